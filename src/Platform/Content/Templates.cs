using System.Reflection;

namespace Tovrin.Platform;

/// <summary>Registers a static method <c>static GameObject Build()</c> as the template at a content path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute : Attribute
{
    public TemplateAttribute(string path) => Path = path;
    public string Path { get; }
}

/// <summary>Object templates built by code and registered under content paths. Loading a path builds the template
/// once, outside every scene; <see cref="EngineObject.Instantiate{T}(T)"/> clones it.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> exact = new(StringComparer.Ordinal);
    private static readonly List<(string prefix, Func<string, GameObject?> build)> prefixes = new();
    private static readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> build)
    {
        var n = ContentPath.Normalize(path) ?? throw new ArgumentException($"Bad template path: {path}");
        exact[n] = build;
        built.Remove(n);
    }

    /// <summary>A family of templates: every path under <paramref name="prefix"/> is built from the rest of the path
    /// (a tile template from its widget id, say). The builder returns null for an unknown path.</summary>
    public static void RegisterPrefix(string prefix, Func<string, GameObject?> build)
    {
        var n = ContentPath.Normalize(prefix) ?? throw new ArgumentException($"Bad template prefix: {prefix}");
        prefixes.RemoveAll(p => p.prefix == n);
        prefixes.Add((n, build));
    }

    /// <summary>Registers every [Template] method of the assembly.</summary>
    public static void Scan(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                foreach (var attr in m.GetCustomAttributes<TemplateAttribute>())
                {
                    if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                        throw new InvalidOperationException($"[Template] {type.Name}.{m.Name} must be static GameObject()");
                    var method = m;
                    Register(attr.Path, () => (GameObject)method.Invoke(null, null)!);
                }
            }
        }
    }

    public static IEnumerable<string> RegisteredPaths => exact.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public static bool Exists(string path)
    {
        var n = ContentPath.Normalize(path);
        if (n is null) return false;
        return exact.ContainsKey(n) || built.ContainsKey(n) || Load(n) is not null;
    }

    /// <summary>The template at the path, or null (logged) when none is registered or its builder fails.</summary>
    public static GameObject? Load(string path)
    {
        var n = ContentPath.Normalize(path);
        if (n is null) return null;
        if (built.TryGetValue(n, out var existing) && existing.IsAlive()) return existing;
        GameObject? go = null;
        using (SceneManager.Dormant())
        {
            try
            {
                if (exact.TryGetValue(n, out var b)) go = b();
                else
                {
                    foreach (var (prefix, build) in prefixes)
                    {
                        if (n.Length > prefix.Length && n.StartsWith(prefix, StringComparison.Ordinal) && n[prefix.Length] == '/')
                        {
                            go = build(n[(prefix.Length + 1)..]);
                            if (go is not null) break;
                        }
                    }
                }
            }
            catch (Exception e)
            {
                Log.Error($"Building template '{n}' failed: {e}");
                go = null;
            }
        }
        if (go is null) return null;
        if (go.Transform.parent is not null || go.rootScene is not null)
        {
            Log.Error($"Template '{n}' must return a root object created inside its builder");
            return null;
        }
        built[n] = go;
        return go;
    }

    internal static void Reset()
    {
        foreach (var go in built.Values) Lifecycle.DestroyNow(go);
        built.Clear();
    }
}
