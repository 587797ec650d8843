namespace Tovrin.Platform;

/// <summary>Scenes built by code: a registry by name, one build list, loads by name or index (replacing or additive,
/// at once or in the background), scene-loaded and scene-unloaded events, and the persistent scene.
/// A load asked for inside a frame takes effect at that frame's end; outside a frame, inside the call.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static readonly List<string?> buildList = new();
    private static readonly List<Scene> loaded = new();
    private static readonly List<Op> operations = new();
    private static Scene persistent = new("DontDestroyOnLoad", -1);
    private static Scene? active;
    private static Scene? buildingScene;
    private static int dormantDepth;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int BackgroundLoadFrames { get; set; } = 3;

    private static bool firstLoadDone;

    /// <summary>Raised once per engine run, just before the first scene is built: the start-up hook.</summary>
    public static event Action? BeforeFirstSceneLoad;

    /// <summary>Kept for callers that set it; loading order and speed do not depend on it.</summary>
    public static LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    /// <summary>Every scene built since the engine started, in order (tests and diagnostics).</summary>
    public static BoundedLog<SceneLoadRecord> History { get; } = new(256);

    /// <summary>When set (a test's scripted loads), background loads do not rise over frames: their progress is this
    /// value, shown at most 0.9, and they are ready once it reaches 0.9.</summary>
    internal static Func<float>? scriptedProgress;

    /// <summary>Raised after a scene's objects ran Awake/OnEnable, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    private sealed class Op
    {
        public required string Name;
        public required LoadSceneMode Mode;
        public AsyncOperation? Async;
        public Scene? Unload;
        public int Frames;
    }


    internal static void Reset()
    {
        foreach (var s in loaded.ToArray()) Lifecycle.DestroySceneObjects(s);
        Lifecycle.DestroySceneObjects(persistent);
        loaded.Clear();
        operations.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        BackgroundLoadFrames = 3;
        BeforeFirstSceneLoad = null;
        firstLoadDone = false;
        BackgroundLoadingPriority = LoadingPriority.Normal;
        History.Clear();
        scriptedProgress = null;
        dormantDepth = 0;
        buildingScene = null;
        persistent = new Scene("DontDestroyOnLoad", -1) { loaded = true };
        active = new Scene("Untitled", -1) { loaded = true };
        loaded.Add(active);
    }

    // ---------- registry

    /// <summary>Registers a scene builder under a name; the builder creates the scene's objects.</summary>
    public static void Register(string name, Action build) => builders[name] = build;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Sets the build list; an index may hold null to keep it free.</summary>
    public static void SetBuildList(IEnumerable<string?> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    public static int SceneCountInBuildSettings => buildList.Count;

    public static int BuildIndexOf(string name) => buildList.IndexOf(name);

    public static string? NameAtBuildIndex(int index) => index >= 0 && index < buildList.Count ? buildList[index] : null;

    // ---------- state

    public static Scene ActiveScene => active!;

    public static int SceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => loaded[index];

    public static Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    internal static IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        foreach (var s in loaded.ToArray()) if (s.IsLoaded) yield return s;
        yield return persistent;
    }

    public static Scene PersistentScene => persistent;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == persistent) return false;
        var old = active;
        active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Where a new root object goes: the scene being built, none while a template is built, else the active scene.</summary>
    internal static Scene? SceneForNewObjects => dormantDepth > 0 ? null : buildingScene ?? active;

    /// <summary>Objects created inside the scope belong to no scene (templates).</summary>
    internal static DormantScope Dormant() { dormantDepth++; return new DormantScope(); }

    internal readonly struct DormantScope : IDisposable
    {
        public void Dispose() => dormantDepth--;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.rootScene == persistent) return;
        root.rootScene?.roots.Remove(root);
        root.rootScene = persistent;
        persistent.roots.Add(root);
        Lifecycle.RefreshActive(root);
    }

    // ---------- loading

    private static string? Resolve(string name)
    {
        if (builders.ContainsKey(name)) return name;
        Log.Error($"Scene '{name}' is not registered");
        return null;
    }

    private static string? Resolve(int index)
    {
        var name = NameAtBuildIndex(index);
        if (name is null) { Log.Error($"No scene at build index {index}"); return null; }
        return Resolve(name);
    }

    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var n = Resolve(name);
        if (n is null) return false;
        if (Engine.InFrame) operations.Add(new Op { Name = n, Mode = mode });
        else DoLoad(n, mode, false);
        return true;
    }

    public static bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var n = Resolve(buildIndex);
        return n is not null && LoadScene(n, mode);
    }

    /// <summary>Starts a background load; null when the scene is unknown.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var n = Resolve(name);
        if (n is null) return null;
        var op = new AsyncOperation();
        operations.Add(new Op { Name = n, Mode = mode, Async = op });
        return op;
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var n = Resolve(buildIndex);
        return n is null ? null : LoadSceneAsync(n, mode);
    }

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return null;
        var op = new AsyncOperation();
        operations.Add(new Op { Name = name, Mode = LoadSceneMode.Additive, Async = op, Unload = scene });
        return op;
    }

    /// <summary>Advances background operations and runs queued loads; called at the end of each frame.</summary>
    internal static void ProcessOperations()
    {
        if (operations.Count == 0) return;
        var pending = operations.ToArray();
        foreach (var op in pending)
        {
            if (op.Async is null)
            {
                operations.Remove(op);
                DoLoad(op.Name, op.Mode, false);
                continue;
            }
            op.Frames++;
            var a = op.Async;
            if (op.Unload is not null)
            {
                operations.Remove(op);
                DoUnload(op.Unload);
                a.Complete();
                continue;
            }
            bool ready;
            if (scriptedProgress is not null)
            {
                float p = scriptedProgress();
                if (float.IsNaN(p)) p = 0;
                a.Progress = MathF.Max(a.Progress, Math.Clamp(p, 0f, 0.9f));
                ready = p >= 0.9f;
            }
            else
            {
                int frames = Math.Max(1, BackgroundLoadFrames);
                a.Progress = MathF.Min(0.9f, 0.9f * op.Frames / frames);
                ready = op.Frames >= frames;
            }
            if (ready && a.AllowSceneActivation)
            {
                operations.Remove(op);
                DoLoad(op.Name, op.Mode, true);
                a.Complete();
            }
        }
    }

    private static void DoLoad(string name, LoadSceneMode mode, bool background)
    {
        if (!firstLoadDone)
        {
            firstLoadDone = true;
            try { BeforeFirstSceneLoad?.Invoke(); }
            catch (Exception e) { Log.Error($"Start-up hook failed: {e}"); }
        }
        History.Add(new SceneLoadRecord(name, mode, background, Time.FrameCount, Time.UnscaledTimeAsDouble));
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) DoUnload(s);
        }
        var scene = new Scene(name, BuildIndexOf(name)) { loaded = true, building = true };
        loaded.Add(scene);
        var prevBuilding = buildingScene;
        buildingScene = scene;
        try { builders[name](); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        finally { buildingScene = prevBuilding; scene.building = false; }
        if (mode == LoadSceneMode.Single || active is null || !active.IsLoaded) SetActiveScene(scene);
        foreach (var r in scene.roots.ToArray()) Lifecycle.RefreshActive(r);
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Error($"Scene-loaded handler failed: {e}"); }
    }

    private static void DoUnload(Scene s)
    {
        if (!s.loaded) return;
        Lifecycle.DestroySceneObjects(s);
        s.loaded = false;
        loaded.Remove(s);
        if (active == s) active = loaded.Count > 0 ? loaded[^1] : null;
        try { SceneUnloaded?.Invoke(s); }
        catch (Exception e) { Log.Error($"Scene-unloaded handler failed: {e}"); }
    }
}
