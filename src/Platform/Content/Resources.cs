using System.Runtime.CompilerServices;

namespace Tovrin.Platform;

/// <summary>Built-in content loaded by path (without extension): templates, data assets, text assets, and whatever
/// other kinds register a loader (sprites, clips). A miss is not cached, so a later load can succeed.</summary>
public static class Resources
{
    private sealed record Loader(Type Type, string[] Extensions, Func<Stream, string, Type, object?> Load, string[] Aliases);

    private static readonly List<Loader> loaders = new();
    private static readonly Dictionary<(Type, string), object> cache = new();
    /// <summary>Assets let go by <see cref="UnloadUnusedAssets"/>: a load finds one again while something still uses it.</summary>
    private static readonly Dictionary<(Type, string), WeakReference<object>> released = new();
    private static readonly ConditionalWeakTable<object, string> paths = new();
    private static IContentSource? builtIn;

    static Resources()
    {
        RegisterLoader<TextAsset>(new[] { ".txt", ".json", ".csv", ".bytes" }, (s, p) => new TextAsset(ReadAll(s), ContentPath.FileName(p)));
        loaders.Add(new Loader(typeof(DataAsset), new[] { ".json" }, (s, p, t) => AssetJson.Read(t, Files.DecodeText(ReadAll(s)), p), Array.Empty<string>()));
        RegisterLoader<AudioClip>(AudioClip.FileExtensions, AudioClip.Load, AudioClip.NameExtensions);
    }

    /// <summary>The built-in content (data/Resources next to the executable unless replaced).</summary>
    public static IContentSource BuiltIn
    {
        get => builtIn ??= new FolderContentSource(AppFolders.ContentRoot);
        set { builtIn = value; cache.Clear(); released.Clear(); }
    }

    public static byte[] ReadAll(Stream s)
    {
        using (s)
        {
            if (s is MemoryStream ms0 && ms0.TryGetBuffer(out var seg) && seg.Offset == 0 && seg.Count == ms0.Length) return seg.ToArray();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }
    }

    /// <summary>Adds a loader for assets of type T from files with the given extensions (".png", ".ogg").
    /// A name asked with one of the <paramref name="aliases"/> (".mp3") means the same asset as the name without it.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<Stream, string, T?> load, string[]? aliases = null) where T : class
    {
        loaders.RemoveAll(l => l.Type == typeof(T));
        loaders.Add(new Loader(typeof(T), extensions, (s, p, _) => load(s, p), aliases ?? Array.Empty<string>()));
    }

    private static string WithoutAlias(string path, Loader loader)
    {
        foreach (var a in loader.Aliases)
            if (path.Length > a.Length && path.EndsWith(a, StringComparison.OrdinalIgnoreCase) && path[^(a.Length + 1)] != '/')
                return path[..^a.Length];
        return path;
    }

    /// <summary>The extensions a type loads from (empty for templates and unknown types).</summary>
    public static IReadOnlyList<string> ExtensionsFor(Type type) => FindLoader(type)?.Extensions ?? Array.Empty<string>();

    private static Loader? FindLoader(Type type)
    {
        foreach (var l in loaders) if (l.Type == type) return l;
        foreach (var l in loaders) if (l.Type.IsAssignableFrom(type)) return l;
        return null;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        if (type == typeof(GameObject)) return Templates.Load(path);
        var n = ContentPath.Normalize(path);
        if (n is null) { Log.Warning($"Content path refused: '{path}'"); return null; }
        var loader = FindLoader(type);
        if (loader is null) { Log.Error($"No loader for {type.Name}"); return null; }
        n = WithoutAlias(n, loader);
        if (cache.TryGetValue((type, n), out var hit))
        {
            if (hit is EngineObject eo && eo.IsDestroyed) cache.Remove((type, n));
            else return hit;
        }
        if (released.Remove((type, n), out var weak) && weak.TryGetTarget(out var kept) && !(kept is EngineObject k && k.IsDestroyed))
        {
            cache[(type, n)] = kept;
            return kept;
        }
        foreach (var ext in loader.Extensions)
        {
            var file = n.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? n : n + ext;
            var stream = BuiltIn.Open(file);
            if (stream is null) continue;
            // Built-in content refers to built-in content only, even when a bundle's asset asked for it.
            var scope = AssetJson.ReferenceScope;
            AssetJson.ReferenceScope = null;
            object? asset;
            try { asset = Apply(loader, stream, file, type); }
            finally { AssetJson.ReferenceScope = scope; }
            if (asset is null) continue;
            cache[(type, n)] = asset;
            paths.AddOrUpdate(asset, n);
            return asset;
        }
        return null;
    }

    /// <summary>Reads an asset of <paramref name="type"/> from a stream holding the file <paramref name="file"/> (a
    /// content bundle's entry) with the loader registered for the type. Null when no loader takes that type and the
    /// file's extension, or the loader fails (logged). The stream is disposed; nothing is cached.</summary>
    public static object? LoadFromStream(Stream stream, string file, Type type)
    {
        var loader = FindLoader(type);
        if (loader is null || !loader.Extensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
        {
            stream.Dispose();
            return null;
        }
        return Apply(loader, stream, file, type);
    }

    private static object? Apply(Loader loader, Stream stream, string file, Type type)
    {
        object? asset;
        try { asset = loader.Load(stream, ContentPath.WithoutExtension(file), type); }
        catch (Exception e) { Log.Error($"Loading '{file}' failed: {e.Message}"); asset = null; }
        finally { stream.Dispose(); }
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Every asset of type T under the folder, ordered by path (ordinal).</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var n = folder.Length == 0 ? "" : ContentPath.Normalize(folder);
        if (n is null) return result;
        var exts = ExtensionsFor(typeof(T));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in BuiltIn.List(n))
        {
            var ext = System.IO.Path.GetExtension(file);
            if (!exts.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
            var p = ContentPath.WithoutExtension(file);
            if (!seen.Add(p)) continue;
            if (Load(p, typeof(T)) is T t) result.Add(t);
        }
        return result;
    }

    /// <summary>The content path an asset was loaded from, or null.</summary>
    public static string? PathOf(object asset) => paths.TryGetValue(asset, out var p) ? p : (asset as DataAsset)?.Path;

    /// <summary>Records where an asset made elsewhere (a bundle) came from.</summary>
    public static void SetPath(object asset, string path) => paths.AddOrUpdate(asset, path);

    /// <summary>Lets go of every cached asset that nothing else uses: its memory is freed by the next collection, and a
    /// later load reads it again. An asset still referenced elsewhere stays the one a load returns.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var key in released.Where(kv => !kv.Value.TryGetTarget(out _)).Select(kv => kv.Key).ToList()) released.Remove(key);
        foreach (var (key, asset) in cache) released[key] = new WeakReference<object>(asset);
        cache.Clear();
    }

    /// <summary>Forgets one asset: the next load of its path reads a fresh copy.</summary>
    public static void Unload(object asset)
    {
        foreach (var key in cache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList()) cache.Remove(key);
        foreach (var key in released.Where(kv => kv.Value.TryGetTarget(out var a) && ReferenceEquals(a, asset)).Select(kv => kv.Key).ToList())
            released.Remove(key);
    }

    internal static void Reset()
    {
        cache.Clear();
        released.Clear();
        builtIn = null;
        Templates.Reset();
    }
}
