using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Play metrics of one game line for one profile, stored as {"playTime":…,"progress":…}.</summary>
public class GameMetric
{
    public float playTime;
    public float progress;
}

/// <summary>One downloadable or shipped content bundle: its address and its file name.</summary>
public class GameAssetSO : DataAsset
{
    public string androidURL = "";
    public string iOSURL = "";
    public string contentBundleName = "";

    /// <summary>The bundle once loaded.</summary>
    [NonSerialized] public ContentBundle? contentBundle;

    /// <summary>The download address: a sharing-page link turned into a direct-download address.</summary>
    public string Url
    {
        get => (androidURL ?? "").Replace("/view?usp=sharing", "").Replace("/view?usp=drive_link", "").Replace("file/d/", "uc?export=download&id=");
        set => androidURL = value;
    }

    /// <summary>The bundle file in "DLCs" of the writable cache; null when the name is not a plain file name.</summary>
    public string? CachePath => InFolder(System.IO.Path.Combine(AppFolders.Cache, "DLCs"));

    /// <summary>The bundle file in "DLCs" of the read-only streaming folder; null when the name is not a plain file name.</summary>
    public string? StreamingPath => InFolder(System.IO.Path.Combine(AppFolders.StreamingAssets, "DLCs"));

    /// <summary>The bundle is loaded and serving.</summary>
    public bool IsBundleLoaded => contentBundle is not null && contentBundle.IsLoaded;

    private string? InFolder(string folder)
    {
        var name = contentBundleName ?? "";
        if (name.Length == 0 || name is "." or ".." || name != System.IO.Path.GetFileName(name) || name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
        {
            Log.Error($"Bundle name '{name}' of '{Name}' is not a plain file name");
            return null;
        }
        return System.IO.Path.Combine(folder, name);
    }

    /// <summary>Loads the bundle from a file; false (logged by the loader) when the file is missing or refused.</summary>
    internal bool LoadFrom(string? path)
    {
        if (path is null) return false;
        contentBundle = ContentBundle.LoadFromFile(path);
        return IsBundleLoaded;
    }

    /// <summary>Unloads the bundle in the background, with every object loaded from it, and forgets it.</summary>
    internal void UnloadInBackground()
    {
        if (IsBundleLoaded) contentBundle!.UnloadAsync();
        contentBundle = null;
    }
}

/// <summary>One game line: its scenes, its bundles and a play metric per profile.</summary>
public class GameSO : DataAsset
{
    public bool isContentBundle;
    public Game gameType;
    public GameTag gameTag;
    public ScreenOrientation screenOrientation = ScreenOrientation.LandscapeLeft;
    public string categoryName = "";
    public string[] sceneList = Array.Empty<string>();
    /// <summary>The spoken name of the line.</summary>
    public AudioClip? categoryAudio;
    public GameAssetSO? mainAsset;
    public GameAssetSO? sceneAsset;

    [NonSerialized] public AssetStatus assetStatus;
    [NonSerialized] public GameMetric[]? gameMetric;
    [NonSerialized] public GameLoader? selectedLoader;

    public const string SelectionScene = "Selection_ABC";

    /// <summary>Preference key of the line's metric for a profile: "runelo_gameMetrics_0".</summary>
    public string MetricKey(int profile) => gameType + "_gameMetrics_" + profile.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Status NotLoaded; both metrics read from the store, a missing (or unreadable) one created and saved.</summary>
    public void Init()
    {
        assetStatus = AssetStatus.NotLoaded;
        gameMetric = new GameMetric[2];
        for (int n = 0; n < 2; n++)
        {
            var m = DataStoreManager.DeserializedData<GameMetric>(MetricKey(n));
            if (m is not null)
            {
                gameMetric[n] = m;
                continue;
            }
            gameMetric[n] = new GameMetric();
            SaveGame(n);
        }
    }

    /// <summary>Metric of the profile, creating the array when the line was never initialised.</summary>
    public GameMetric Metric(int id)
    {
        if (gameMetric is null) Init();
        return gameMetric![Math.Clamp(id, 0, 1)];
    }

    public void SaveGame(int id)
    {
        if (gameMetric is null || id < 0 || id >= gameMetric.Length) return;
        DataStoreManager.SerializeData(MetricKey(id), gameMetric[id]);
    }

    public void ClearMetrics()
    {
        var id = Constants.CurrentProfileID;
        var m = Metric(id);
        m.progress = 0;
        m.playTime = 0;
        SaveGame(id);
    }

    /// <summary>Profile <paramref name="id"/> is deleted: its slot is zeroed; deleting profile 0 moves profile 1 into slot 0.</summary>
    public void ClearMetricsAndReplace(int id)
    {
        if (id is not (0 or 1)) return;
        var m = Metric(id);
        m.playTime = 0;
        m.progress = 0;
        if (id == 0)
        {
            var second = Metric(1);
            m.playTime = second.playTime;
            m.progress = second.progress;
            second.playTime = 0;
            second.progress = 0;
            SaveGame(1);
        }
        SaveGame(id);
    }

    /// <summary>Both bundles are loaded (a line without bundles has nothing to load).</summary>
    public bool BundlesLoaded => mainAsset is not null && sceneAsset is not null && mainAsset.IsBundleLoaded && sceneAsset.IsBundleLoaded;

    /// <summary>Loads the line's selection scene (the home scene for the hub) in the background, activated when the bar is full.</summary>
    public void LoadGame()
    {
        var services = ServiceManager.instance;
        if (!services.IsAlive()) return;
        var scene = SelectionScene;
        if (gameType == Game.Nestora)
        {
            var hub = services!.configurationManager.Hub;
            scene = hub.sceneList.Length > 0 ? hub.sceneList[0] : "Init";
        }
        var op = SceneManager.LoadSceneAsync(scene);
        if (op is not null)
        {
            op.AllowSceneActivation = false;
            services!.loadingManager.FillComplete(1f, op);
        }
        else Log.Error($"Line {gameType}: scene '{scene}' cannot be loaded");
        var current = services!.configurationManager.currentGameSO;
        services.userInterfaceManager.SetOrientation(current.IsAlive() ? current!.screenOrientation : screenOrientation);
    }

    /// <summary>Leaving the line: its bundles are unloaded in the background and its metric of the current profile saved.</summary>
    internal void Leave()
    {
        mainAsset?.UnloadInBackground();
        sceneAsset?.UnloadInBackground();
        SaveGame(Constants.CurrentProfileID);
    }

    /// <summary>Unloads both bundles now, forgets them, status NotLoaded, and deletes both cache files.</summary>
    public void Clear()
    {
        foreach (var a in new[] { mainAsset, sceneAsset })
        {
            if (a is null) continue;
            if (a.IsBundleLoaded) a.contentBundle!.Unload();
            a.contentBundle = null;
        }
        assetStatus = AssetStatus.NotLoaded;
        Delete(mainAsset?.CachePath);
        Delete(sceneAsset?.CachePath);
    }

    public void Delete(string? path)
    {
        if (path is not null && Files.Exists(path)) Files.Delete(path);
    }

    public bool IsCached => isContentBundle && mainAsset?.CachePath is { } a && sceneAsset?.CachePath is { } b && Files.Exists(a) && Files.Exists(b);
}

/// <summary>One kind of mini-game: its content folder inside its bundle and how the bundle ships.</summary>
public class MiniGameSO : DataAsset
{
    public bool isContentBundle;
    public bool isStreaming;
    public string gamePath = "";
    public GameType gameType;
    public ScreenOrientation screenOrientation = ScreenOrientation.LandscapeLeft;
    public GameAssetSO? mainAsset;

    [NonSerialized] public AssetStatus assetStatus;

    public void Init() => assetStatus = AssetStatus.NotLoaded;

    public bool IsCached => isContentBundle && mainAsset?.CachePath is { } p && Files.Exists(p);

    /// <summary>Makes the mini-game current and opens its scene (after its bundle, when it has one).</summary>
    public void LoadGame(string sceneName, string? widgetID) => Launch(() => LoadScene(sceneName));

    /// <summary>The same bundle handling, running <paramref name="action"/> where the other form loads the scene.</summary>
    public void LoadGame(Action? action, string? widgetID) => Launch(() => action?.Invoke());

    private void Launch(Action then)
    {
        var services = ServiceManager.instance;
        if (!services.IsAlive()) return;
        var config = services!.configurationManager;
        if (!isContentBundle)
        {
            config.currentMiniGameSO = null;
            then();
            return;
        }
        config.currentMiniGameSO = this;
        if (mainAsset is null)
        {
            Log.Error($"Mini-game {gameType} has no bundle description");
            return;
        }
        string? file;
        if (isStreaming) file = mainAsset.StreamingPath;
        else
        {
            // A downloaded game whose file is gone does not start, even while its bundle is still in memory.
            file = mainAsset.CachePath;
            if (file is null || !Files.Exists(file))
            {
                Log.Debug($"Mini-game {gameType}: no downloaded bundle at '{file}'");
                return;
            }
        }
        if (mainAsset.IsBundleLoaded)
        {
            then();
            return;
        }
        if (!mainAsset.LoadFrom(file)) return;
        services.loadingManager.InSession(0.5f, then);
    }

    public void LoadScene(string sceneName)
    {
        if (!SceneManager.LoadScene(sceneName)) return;
        var services = ServiceManager.instance;
        if (services.IsAlive()) services!.userInterfaceManager.SetOrientation(screenOrientation);
    }

    /// <summary>Deletes a downloaded bundle's cache file; never a file of the built-in streaming folder.</summary>
    public void Delete()
    {
        if (!isContentBundle || isStreaming) return;
        var path = mainAsset?.CachePath;
        if (path is null || !Files.Exists(path)) return;
        var streaming = System.IO.Path.GetFullPath(AppFolders.StreamingAssets) + System.IO.Path.DirectorySeparatorChar;
        if (System.IO.Path.GetFullPath(path).StartsWith(streaming, StringComparison.Ordinal)) return;
        Files.Delete(path);
    }
}

/// <summary>A category's tile templates; nothing reads it.</summary>
public class CategorySO : DataAsset
{
    public GameObject[] widgets = Array.Empty<GameObject>();
}

/// <summary>A game line's widget ids and categories, read by the home screen's suggestions.</summary>
public class GameLinkSO : DataAsset
{
    public Game gameType;
    public string[] widgetIDs = Array.Empty<string>();
    public GameObject[] categories = Array.Empty<GameObject>();
}

/// <summary>Settings of the home and selection screens.</summary>
public class SettingsSO : DataAsset
{
    public int emptyObjectsInTopRow = 1;
    public int widgetsToPlayWithProgression = 9;
    public int horizontalScrollStartingPoint = 5;
    public int verticalScrollStartingPoint = 5;
}

/// <summary>A bundle record of the configuration manager.</summary>
public class ContentBundleRecord
{
    public string androidURL = "";
    public string iOSURL = "";
    public string contentBundleName = "";
}
