using System.Collections;
using Tovrin.Core;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The single services object: its static <see cref="instance"/> is how every screen and game reaches the
/// shell's managers. It outlives scene changes and holds the current line's dependency object.</summary>
public class ServiceManager : Behaviour
{
    static ServiceManager() => Statics.Register(() => instance = null);

    /// <summary>The live services object, or null before it exists.</summary>
    public static ServiceManager? instance;

    public AdsManager adsManager = null!;
    public ConfigurationManager configurationManager = null!;
    public LoadingManager loadingManager = null!;
    public UIManager userInterfaceManager = null!;
    public DownloadManager downloadManager = null!;
    public SearchManager searchManager = null!;
    public OfflineChecker offlineChecker = null!;
    public NotificationManager notificationManager = null!;
    public ParentalControl parentalControl = null!;
    public StoreReviewManager storeReviewManager = null!;
    public SoundManager soundManager = null!;
    /// <summary>Registered by the home screen's settings component when it is created; may be null.</summary>
    [NonCloned] public Settings? settings;
    public Transform dependencyParentTransform = null!;
    /// <summary>The kind of mini-game a game menu chose last.</summary>
    public GameType currentType = GameType.CVC;

    /// <summary>A second copy deactivates its object at once, so none of its managers is ever enabled, and destroys it.</summary>
    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        instance = this;
        if (storeReviewManager.IsAlive()) storeReviewManager.LoadReview();
        DontDestroyOnLoad(GameObject);
        if (notificationManager.IsAlive()) StartSequence(notificationManager.Initialize());
        Log.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Attaches the built-in template at <paramref name="dependencyUrl"/> under the holder, replacing what was
    /// there; null when that path is attached already or names no template (the holder is cleared all the same).</summary>
    public GameObject? AddDependency(string dependencyUrl)
    {
        var holder = dependencyParentTransform;
        if (!holder.IsAlive()) return null;
        if (holder.ChildCount > 0 && holder.GetChild(0).GameObject.Name == dependencyUrl) return null;
        ClearDependencies();
        var template = Resources.Load<GameObject>(dependencyUrl);
        if (template is null)
        {
            Log.Error($"Dependency template '{dependencyUrl}' not found");
            return null;
        }
        var go = Instantiate(template, holder);
        go.Name = dependencyUrl;
        return go;
    }

    /// <summary>Takes every child off the holder at once (last first) and destroys it at the end of the frame, so a
    /// replacement can be attached in the same frame.</summary>
    public void ClearDependencies()
    {
        var holder = dependencyParentTransform;
        if (!holder.IsAlive()) return;
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }
}

/// <summary>In the first scene: creates the services object from its template, unless one is alive already.</summary>
public class ServiceSpawner : Behaviour
{
    public GameObject? spawnObject;

    protected override void Awake()
    {
        if (ServiceManager.instance.IsAlive()) return;
        if (spawnObject is null)
        {
            Log.Error("Services template is missing");
            return;
        }
        Instantiate(spawnObject).Name = spawnObject.Name;
    }
}

/// <summary>Switches the current line's dependency object on or off when enabled.</summary>
public class ToggleDependency : Behaviour
{
    public bool isOn;

    protected override void OnEnable()
    {
        var holder = ServiceManager.instance.IsAlive() ? ServiceManager.instance!.dependencyParentTransform : null;
        if (holder.IsAlive() && holder!.ChildCount > 0) holder.GetChild(0).GameObject.SetActive(isOn);
    }
}
