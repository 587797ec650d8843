using Tovrin.Platform;

namespace Tovrin.Nestora;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        var app = AppOptions.Parse(options.Rest, out var error);
        var loop = app?.CreateLoop(Console.Out, out error);
        if (app is null || loop is null)
        {
            Console.Error.WriteLine(error);
            if (app is null) Console.Error.WriteLine(AppOptions.Usage);
            return AppOptions.CannotStart;
        }
        if (!Start(options, app.Scene)) return AppOptions.CannotStart;
        if (app.Seed is int seed) Rng.Seed(seed);
        return loop.Run();
    }

    /// <summary>Everything before the first frame: settings, preferences, scenes and templates, the engine's
    /// analytics off, then the first scene (build index 0, or <paramref name="firstScene"/>). False when that scene is
    /// not registered.</summary>
    public static bool Start(LaunchOptions options, string? firstScene = null)
    {
        Engine.Reset();
        return Boot(options, firstScene);
    }

    /// <summary>The same on an engine that is already up (the headless host of the tests).</summary>
    public static bool Boot(LaunchOptions options, string? firstScene = null)
    {
        NestoraSettings.Current = SettingsFile.Load<NestoraSettings>(options);
        Prefs.Store = new FilePrefsStore();
        AppScenes.Register();
        DebugScenes.Register();
        EngineAnalyticsDisabler.Run();
        if (firstScene is null) return SceneManager.LoadScene(0);
        if (!SceneManager.IsRegistered(firstScene))
        {
            Log.Error($"No scene '{firstScene}'");
            return false;
        }
        return SceneManager.LoadScene(firstScene);
    }
}
