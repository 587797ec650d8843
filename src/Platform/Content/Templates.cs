using System.Reflection;
using System.Text.Json;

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
        var go = Build(n, () =>
        {
            if (exact.TryGetValue(n, out var b)) return b();
            foreach (var (prefix, build) in prefixes)
            {
                if (n.Length > prefix.Length && n.StartsWith(prefix, StringComparison.Ordinal) && n[prefix.Length] == '/')
                {
                    var made = build(n[(prefix.Length + 1)..]);
                    if (made is not null) return made;
                }
            }
            return null;
        });
        if (go is not null) built[n] = go;
        return go;
    }

    /// <summary>Runs a builder where new objects belong to no scene; null (logged) when it fails or returns an
    /// object that is not a fresh root.</summary>
    private static GameObject? Build(string label, Func<GameObject?> build)
    {
        GameObject? go;
        using (SceneManager.Dormant())
        {
            try { go = build(); }
            catch (Exception e)
            {
                Log.Error($"Building template '{label}' failed: {e}");
                return null;
            }
        }
        if (go is null) return null;
        if (go.Transform.parent is not null || go.rootScene is not null)
        {
            Log.Error($"Template '{label}' must return a root object created inside its builder");
            return null;
        }
        return go;
    }

    // ---------- data-driven templates (template descriptions in content bundles)

    private static readonly Dictionary<string, Func<string, GameObject?>> dataBuilders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder that makes a template from data: a template description names it and gives its
    /// data, which is read into <typeparamref name="TData"/> like a data asset (fields by exact name, assets by
    /// path). Only registered builders run; a description never brings code.</summary>
    public static void RegisterBuilder<TData>(string name, Func<TData, GameObject?> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A template builder needs a name");
        dataBuilders[name] = data =>
        {
            var value = JsonSerializer.Deserialize<TData>(data, AssetJson.Options);
            if (value is null) throw new JsonException($"Template data for '{name}' is null");
            return build(value);
        };
    }

    public static bool IsBuilderRegistered(string name) => dataBuilders.ContainsKey(name);

    /// <summary>Builds a template from a description {"template": NAME, "data": {...}} ("data" may be left out). The
    /// object is built outside every scene; the caller owns it. Null (logged) when the text is not a description,
    /// names no registered builder, or the builder fails. <paramref name="source"/> names it in the log.</summary>
    public static GameObject? BuildFromDescription(string json, string source)
    {
        string name, data;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("template", out var t) || t.ValueKind != JsonValueKind.String)
            {
                Log.Error($"Template description '{source}' has no \"template\" name");
                return null;
            }
            name = t.GetString()!;
            data = root.TryGetProperty("data", out var d) ? d.GetRawText() : "{}";
        }
        catch (JsonException e)
        {
            Log.Error($"Template description '{source}' is not valid JSON: {e.Message}");
            return null;
        }
        if (!dataBuilders.TryGetValue(name, out var build))
        {
            Log.Error($"Template description '{source}' names '{name}', which is not a registered template builder");
            return null;
        }
        return Build(source, () => build(data));
    }

    internal static void Reset()
    {
        foreach (var go in built.Values) Lifecycle.DestroyNow(go);
        built.Clear();
    }
}
