using System.Globalization;

namespace Tovrin.Platform.Testing;

/// <summary>Drives the engine on a manual clock for tests: a fresh engine, a temporary data folder, a seeded random
/// source, a fixed wall clock, a non-English culture (so culture-sensitive code shows up) and an address opener that
/// only records.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly CultureInfo previousCulture, previousUiCulture;
    private readonly List<(LogLevel level, string text)> log = new();

    /// <summary>Seconds per frame of <see cref="Step"/> and <see cref="Run"/> unless told otherwise.</summary>
    public float FrameDelta { get; set; }

    public string DataDir { get; }

    public IReadOnlyList<(LogLevel level, string text)> LogLines => log;

    public HeadlessHost(int seed = 12345, float frameDelta = 1f / 60f, string culture = "tr-TR", IContentSource? content = null)
    {
        FrameDelta = frameDelta;
        previousCulture = CultureInfo.CurrentCulture;
        previousUiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nestora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppFolders.UseDataDir(DataDir);
        MainThread.Claim();
        Engine.Reset();
        Log.Reset();
        Log.Output = null;
        Log.Line += (l, t) => { lock (log) log.Add((l, t)); };
        Rng.Seed(seed);
        WallClock.Source = () => FixedNow.AddSeconds(Time.UnscaledTimeAsDouble);
        if (content is not null) Resources.BuiltIn = content;
        OpenUrl.resetOpener = Opener;
        OpenUrl.Opener = Opener;
    }

    /// <summary>Marks of what happened when, checked to within one frame.</summary>
    public Timeline Timeline => timeline ??= new Timeline(this);
    private Timeline? timeline;

    /// <summary>Takes over background scene loads: their progress comes from the returned script (0 until set) and
    /// the scenes built are listed there. Disposing it, or the next engine reset, gives the frame-driven loads back.</summary>
    public SceneLoadScript ScriptSceneLoads() => new();

    /// <summary>Records the addresses the app opens (nothing is opened on the machine).</summary>
    public RecordingUrlOpener Opener { get; } = new();

    /// <summary>The wall clock at frame 0 (it advances with unscaled time).</summary>
    public DateTime FixedNow { get; set; } = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> (default <see cref="FrameDelta"/>) seconds.</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(dt ?? FrameDelta);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void Run(float seconds)
    {
        var end = Time.UnscaledTimeAsDouble + seconds - 1e-6;
        while (Time.UnscaledTimeAsDouble < end) Engine.Tick(FrameDelta);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if <paramref name="timeout"/>
    /// seconds of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeout)
    {
        var end = Time.UnscaledTimeAsDouble + timeout;
        while (!condition())
        {
            if (Time.UnscaledTimeAsDouble >= end) return false;
            Engine.Tick(FrameDelta);
        }
        return true;
    }

    /// <summary>Object by name path from its scene root ("Canvas/Panel/Ok") or "find:NAME".</summary>
    public GameObject? Find(string path) => Lookup.FindByPath(path);

    public bool Logged(LogLevel level, string contains)
    {
        lock (log) return log.Any(l => l.level == level && l.text.Contains(contains, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        OpenUrl.resetOpener = new SystemUrlOpener();
        Engine.Reset();
        Log.Reset();
        AppFolders.ResetToDefaults();
        CultureInfo.CurrentCulture = previousCulture;
        CultureInfo.CurrentUICulture = previousUiCulture;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
