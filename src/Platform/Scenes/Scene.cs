namespace Tovrin.Platform;

public enum LoadSceneMode { Single, Additive }

/// <summary>How much of the frame background loading may take (kept for callers; loading ignores it).</summary>
public enum LoadingPriority { Low, BelowNormal, Normal, High }

/// <summary>A scene that was built: its name, how it was loaded, and the frame and real time of the load.</summary>
public readonly record struct SceneLoadRecord(string Name, LoadSceneMode Mode, bool Background, int Frame, double Time)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} {Mode}{(Background ? " background" : "")} at {Time:0.###} s (frame {Frame})");
}

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool loaded;
    internal bool building;
    internal bool unloading;
    private static int nextHandle;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = ++nextHandle;
    }

    public string Name { get; }
    /// <summary>Index in the build list, or -1.</summary>
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded => loaded && !unloading;
    internal bool IsLive => loaded && !building && !unloading;
    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A background operation (scene load or unload): progress rises over frames; a held load waits at 0.9
/// until <see cref="AllowSceneActivation"/> is set.</summary>
public class AsyncOperation : IWait
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Kept for callers; loading order does not depend on it.</summary>
    public int Priority { get; set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;
    bool IWait.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var c = Completed;
        Completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Log.Error($"Scene operation callback failed: {e}"); }
    }
}
