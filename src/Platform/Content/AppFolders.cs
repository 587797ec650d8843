namespace Tovrin.Platform;

/// <summary>Where the app reads and writes. Built-in content sits next to the executable (data/); writable state goes
/// to the user's data folder, or under one folder given with --data-dir.</summary>
public static class AppFolders
{
    private static string? dataRoot, persistent, cache;

    /// <summary>The built-in data folder (holds Resources/, StreamingAssets/, settings.json).</summary>
    public static string DataRoot
    {
        get => dataRoot ??= FindDataRoot();
        set => dataRoot = System.IO.Path.GetFullPath(value);
    }

    public static string ContentRoot => System.IO.Path.Combine(DataRoot, "Resources");

    /// <summary>Read-only content shipped with the app.</summary>
    public static string StreamingAssets => System.IO.Path.Combine(DataRoot, "StreamingAssets");

    /// <summary>The persistent data folder (preferences, lists, analytics).</summary>
    public static string PersistentData
    {
        get
        {
            persistent ??= DefaultPersistent();
            Directory.CreateDirectory(persistent);
            return persistent;
        }
    }

    /// <summary>The writable persistent cache (downloaded bundles live in its "DLCs").</summary>
    public static string Cache
    {
        get
        {
            cache ??= DefaultCache();
            Directory.CreateDirectory(cache);
            return cache;
        }
    }

    /// <summary>The name of the bundle folder inside the cache and the streaming folder.</summary>
    public const string BundleFolderName = "DLCs";

    /// <summary>Downloaded bundles: "DLCs" in the writable cache (created when asked for).</summary>
    public static string CachedBundles
    {
        get
        {
            var dir = System.IO.Path.Combine(Cache, BundleFolderName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Bundles shipped with the app: "DLCs" in the read-only streaming folder (never created).</summary>
    public static string StreamingBundles => System.IO.Path.Combine(StreamingAssets, BundleFolderName);

    /// <summary>Puts every writable folder under <paramref name="dir"/> (the --data-dir option, tests).</summary>
    public static void UseDataDir(string dir)
    {
        var full = System.IO.Path.GetFullPath(dir);
        persistent = System.IO.Path.Combine(full, "data");
        cache = System.IO.Path.Combine(full, "cache");
    }

    public static void ResetToDefaults()
    {
        persistent = null;
        cache = null;
    }

    private static string DefaultPersistent()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "nestora");
    }

    private static string DefaultCache()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return System.IO.Path.Combine(baseDir, "nestora");
    }

    /// <summary>data/ next to the executable, else the nearest data/ with Resources/ walking up (a source checkout).</summary>
    private static string FindDataRoot()
    {
        var start = AppContext.BaseDirectory;
        var direct = System.IO.Path.Combine(start, "data");
        if (Directory.Exists(System.IO.Path.Combine(direct, "Resources"))) return direct;
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "data");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "Resources")) && File.Exists(System.IO.Path.Combine(d.FullName, "Nestora.sln")))
                return candidate;
        }
        return direct;
    }
}
