using System.IO.Compression;
using System.Security.Cryptography;

namespace Tovrin.Platform;

/// <summary>A content bundle: a zip file with a manifest (<see cref="BundleManifest"/>). Loading checks everything
/// before anything is used: the zip, the manifest, each entry's path, size and SHA-256, that the zip holds exactly the
/// listed entries, and the size limits; a bundle that fails any check is refused with a logged reason. Entries are
/// kept in memory and read by path, never extracted. Bundles hold data only (data assets, template descriptions,
/// texts, and files that a registered <see cref="Resources"/> loader reads, such as sprites and clips); no code ever
/// comes from a bundle.</summary>
/// <remarks>Paths are compared in bundle form: lower-cased whole, so "Assets/Set 1!.png" finds "assets/set 1!.png".
/// Loading an asset twice gives the same object until the bundle is unloaded, which destroys every object loaded
/// from it. Main thread only.</remarks>
public sealed class ContentBundle
{
    private static readonly List<ContentBundle> loaded = new();

    private readonly string[] paths;
    private readonly Dictionary<string, byte[]> data;
    private readonly Dictionary<(Type, string), object> objects = new();
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    static ContentBundle() => Statics.Register(Reset);

    private ContentBundle(string name, string source, string[] paths, Dictionary<string, byte[]> data)
    {
        Name = name;
        Source = source;
        this.paths = paths;
        this.data = data;
    }

    /// <summary>Limits every load checks against (tests lower them).</summary>
    public static BundleLimits Limits { get; set; } = new();

    /// <summary>The bundles loaded now, in load order.</summary>
    public static IReadOnlyList<ContentBundle> LoadedBundles => loaded;

    /// <summary>The manifest's name.</summary>
    public string Name { get; }

    /// <summary>Where it was loaded from (the file path, or the label given with the bytes).</summary>
    public string Source { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Every asset path, in bundle order.</summary>
    public IReadOnlyList<string> AssetPaths => paths;

    // ---------- loading

    /// <summary>Loads and checks the bundle file; null (reason logged) when it is refused.</summary>
    public static ContentBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Refuse(path, "the file does not exist");
            if (info.Length > Limits.MaxFileBytes) return Refuse(path, $"the file of {info.Length} bytes exceeds the limit of {Limits.MaxFileBytes}");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(path, $"the file cannot be read ({e.Message})");
        }
        return LoadFromBytes(bytes, path);
    }

    /// <summary>Loads and checks a bundle held in memory; null (reason logged) when it is refused.</summary>
    public static ContentBundle? LoadFromBytes(byte[] bytes, string source = "memory")
    {
        try
        {
            if (bytes.LongLength > Limits.MaxFileBytes) throw new BundleRefusedException($"{bytes.LongLength} bytes exceed the limit of {Limits.MaxFileBytes}");
            var bundle = Read(bytes, source, Limits);
            if (loaded.Any(b => b.Name == bundle.Name))
                throw new BundleRefusedException($"a bundle named '{bundle.Name}' is already loaded");
            loaded.Add(bundle);
            Log.Debug($"Bundle '{bundle.Name}' loaded from '{source}' ({bundle.paths.Length} entries)");
            return bundle;
        }
        catch (BundleRefusedException e)
        {
            return Refuse(source, e.Message);
        }
    }

    private static ContentBundle? Refuse(string source, string reason)
    {
        Log.Error($"Bundle '{source}' refused: {reason}");
        return null;
    }

    private static ContentBundle Read(byte[] bytes, string source, BundleLimits limits)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new BundleRefusedException($"it is not a zip file ({e.Message})");
        }
        using (zip)
        {
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            try
            {
                foreach (var entry in zip.Entries)
                {
                    if (entry.FullName != BundleManifest.EntryName) BundleManifest.CheckPath(entry.FullName);
                    if (!byName.TryAdd(entry.FullName, entry)) throw new BundleRefusedException($"the zip holds '{entry.FullName}' twice");
                    if (byName.Count > limits.MaxEntries + 1) throw new BundleRefusedException($"the zip holds more than {limits.MaxEntries} entries");
                }
            }
            catch (InvalidDataException e)
            {
                throw new BundleRefusedException($"the zip directory is damaged ({e.Message})");
            }

            if (!byName.TryGetValue(BundleManifest.EntryName, out var manifestEntry))
                throw new BundleRefusedException($"it has no {BundleManifest.EntryName}");
            var manifest = BundleManifest.Parse(ReadEntry(manifestEntry, limits.MaxManifestBytes, "the manifest", upTo: true), limits);

            if (byName.Count - 1 != manifest.Entries.Count || manifest.Entries.Any(e => !byName.ContainsKey(e.Path)))
            {
                var listed = manifest.Entries.Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
                var extra = byName.Keys.FirstOrDefault(k => k != BundleManifest.EntryName && !listed.Contains(k));
                if (extra is not null) throw new BundleRefusedException($"the entry '{extra}' is not in the manifest");
                var missing = manifest.Entries.First(e => !byName.ContainsKey(e.Path));
                throw new BundleRefusedException($"the manifest lists '{missing.Path}', which the zip does not hold");
            }

            var data = new Dictionary<string, byte[]>(manifest.Entries.Count, StringComparer.Ordinal);
            var hash = new byte[32];
            foreach (var e in manifest.Entries)
            {
                var entry = byName[e.Path];
                if (entry.Length != e.Size)
                    throw new BundleRefusedException($"the entry '{e.Path}' is {entry.Length} bytes, the manifest says {e.Size}");
                var bytesOf = ReadEntry(entry, e.Size, $"the entry '{e.Path}'", upTo: false);
                SHA256.HashData(bytesOf, hash);
                if (!Convert.ToHexStringLower(hash).Equals(e.Sha256, StringComparison.Ordinal))
                    throw new BundleRefusedException($"the entry '{e.Path}' does not match its SHA-256");
                data[e.Path] = bytesOf;
            }
            return new ContentBundle(manifest.Name, source, manifest.Entries.Select(e => e.Path).ToArray(), data);
        }
    }

    /// <summary>Reads an entry, never more than <paramref name="size"/> bytes: with <paramref name="upTo"/> it may be
    /// shorter (its header gives the length), else it must be exactly that long.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long size, string what, bool upTo)
    {
        if (upTo && entry.Length > size) throw new BundleRefusedException($"{what} exceeds {size} bytes");
        try
        {
            using var s = entry.Open();
            var buffer = new byte[upTo ? entry.Length : size];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = s.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read != buffer.Length || s.ReadByte() >= 0)
                throw new BundleRefusedException($"{what} does not have the size its header gives");
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new BundleRefusedException($"{what} is damaged ({e.Message})");
        }
    }

    // ---------- reading

    /// <summary>The path in bundle form (lower case), or null when it is not an acceptable path.</summary>
    public static string? NormalizePath(string? path) => BundleManifest.NormalizePath(path);

    public bool Contains(string path)
    {
        var n = NormalizePath(path);
        return IsLoaded && n is not null && data.ContainsKey(n);
    }

    /// <summary>A copy of the entry's bytes, or null when the bundle does not hold the path.</summary>
    public byte[]? ReadBytes(string path) => Entry(path)?.ToArray();

    /// <summary>The entry as text (a byte-order mark dropped), or null.</summary>
    public string? ReadText(string path)
    {
        var b = Entry(path);
        return b is null ? null : Files.DecodeText(b);
    }

    /// <summary>A read-only stream over the entry, or null.</summary>
    public Stream? OpenRead(string path)
    {
        var b = Entry(path);
        return b is null ? null : new MemoryStream(b, false);
    }

    private byte[]? Entry(string path)
    {
        var n = NormalizePath(path);
        if (!IsLoaded || n is null) return null;
        return data.TryGetValue(n, out var b) ? b : null;
    }

    /// <summary>Every asset path that contains <paramref name="text"/> (lower-cased) anywhere, in bundle order:
    /// "set_1" matches ".../set_10/...".</summary>
    public List<string> PathsContaining(string text)
    {
        var t = text.ToLowerInvariant();
        var result = new List<string>();
        if (!IsLoaded) return result;
        foreach (var p in paths) if (p.Contains(t, StringComparison.Ordinal)) result.Add(p);
        return result;
    }

    // ---------- assets

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>The asset at the path as <paramref name="type"/>: a <see cref="GameObject"/> template from a template
    /// description, a data asset from JSON, a <see cref="TextAsset"/>, or any type a <see cref="Resources"/> loader
    /// reads from the entry's extension. Null when the bundle does not hold the path, the bundle is unloaded, or the
    /// entry is not of that type (logged).</summary>
    public object? LoadAsset(string path, Type type)
    {
        if (!IsLoaded)
        {
            Log.Warning($"Bundle '{Name}' is unloaded; '{path}' is not loaded");
            return null;
        }
        var n = NormalizePath(path);
        if (n is null)
        {
            Log.Warning($"Bundle path refused: '{path}'");
            return null;
        }
        if (!data.TryGetValue(n, out var bytes)) return null;
        if (objects.TryGetValue((type, n), out var hit))
        {
            if (hit is not EngineObject eo || !eo.IsDestroyed) return hit;
            objects.Remove((type, n));
        }
        if (!loading.Add(n))
        {
            Log.Error($"Bundle '{Name}': '{n}' refers to itself through its references");
            return null;
        }
        var previousScope = AssetJson.ReferenceScope;
        AssetJson.ReferenceScope = FindReference;
        object? asset;
        try
        {
            asset = type == typeof(GameObject)
                ? Templates.BuildFromDescription(Files.DecodeText(bytes), $"{Name}:{n}")
                : Resources.LoadFromStream(new MemoryStream(bytes, false), n, type);
        }
        finally
        {
            AssetJson.ReferenceScope = previousScope;
            loading.Remove(n);
        }
        if (asset is null)
        {
            Log.Warning($"Bundle '{Name}': '{n}' cannot be loaded as {type.Name}");
            return null;
        }
        objects[(type, n)] = asset;
        Resources.SetPath(asset, n);
        return asset;
    }

    /// <summary>Every asset whose path contains <paramref name="text"/> (see <see cref="PathsContaining"/>) that loads
    /// as T, in bundle order.</summary>
    public List<T> LoadAllContaining<T>(string text) where T : class
    {
        var result = new List<T>();
        foreach (var p in PathsContaining(text))
            if (LoadAsset(p, typeof(T)) is T t) result.Add(t);
        return result;
    }

    /// <summary>A reference by path inside one of this bundle's data assets: the path itself, or the path with one
    /// of the type's extensions (".json" for templates); null when the bundle does not hold it.</summary>
    private object? FindReference(string path, Type type)
    {
        var n = NormalizePath(path);
        if (n is null) return null;
        if (data.ContainsKey(n)) return LoadAsset(n, type);
        var exts = type == typeof(GameObject) ? new[] { ".json" } : Resources.ExtensionsFor(type);
        foreach (var ext in exts)
            if (data.ContainsKey(n + ext)) return LoadAsset(n + ext, type);
        return null;
    }

    // ---------- unloading

    /// <summary>Unloads the bundle now: it leaves the loaded list and every object loaded from it is destroyed.</summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        Detach();
        DropObjects();
    }

    /// <summary>Unloads in the background: the bundle leaves the loaded list and stops serving at once; its objects
    /// are destroyed at the start of the next frame, when the operation completes.</summary>
    public AsyncOperation UnloadAsync()
    {
        var op = new AsyncOperation();
        if (!IsLoaded)
        {
            op.Complete();
            return op;
        }
        Detach();
        MainThread.Post(() =>
        {
            DropObjects();
            op.Complete();
        });
        return op;
    }

    /// <summary>Unloads every loaded bundle now.</summary>
    public static void UnloadAll()
    {
        foreach (var b in loaded.ToArray()) b.Unload();
    }

    private void Detach()
    {
        IsLoaded = false;
        loaded.Remove(this);
        Log.Debug($"Bundle '{Name}' unloaded");
    }

    private void DropObjects()
    {
        foreach (var o in objects.Values)
            if (o is EngineObject eo) Lifecycle.DestroyNow(eo);
        objects.Clear();
        data.Clear();
    }

    private static void Reset()
    {
        UnloadAll();
        Limits = new BundleLimits();
    }

    public override string ToString() => $"{Name} ({paths.Length} entries)";
}
