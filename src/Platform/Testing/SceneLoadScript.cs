namespace Tovrin.Platform.Testing;

/// <summary>Scripted background scene loads for a test: while it is installed, a background load's progress is
/// <see cref="Progress"/> (shown at most 0.9) instead of rising over frames, and the load is ready once
/// <see cref="Progress"/> reaches 0.9; it then activates at the end of the frame when its activation is allowed.
/// <see cref="Loads"/> lists every scene built. Install it with <see cref="HeadlessHost.ScriptSceneLoads"/>.</summary>
public sealed class SceneLoadScript : IDisposable
{
    private readonly Func<float> source;

    internal SceneLoadScript()
    {
        source = () => Progress;
        SceneManager.scriptedProgress = source;
    }

    /// <summary>The progress every pending background load reports at the next frame's end (0 to 1).</summary>
    public float Progress { get; set; }

    /// <summary>Lets the pending loads finish (progress 1).</summary>
    public void Finish() => Progress = 1f;

    /// <summary>Every scene built since the engine started, in order.</summary>
    public IReadOnlyList<SceneLoadRecord> Loads => SceneManager.History;

    /// <summary>The names of the scenes built, in order.</summary>
    public IReadOnlyList<string> LoadedNames => SceneManager.History.Select(r => r.Name).ToList();

    /// <summary>Background loads rise over frames again.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(SceneManager.scriptedProgress, source)) SceneManager.scriptedProgress = null;
    }
}
