using Tovrin.Platform;

namespace Tovrin.Nestora;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        Start(options);
        return new AppLoop().Run();
    }

    /// <summary>Everything before the first frame: settings, preferences, scenes and templates, the engine's
    /// analytics off, then the first scene.</summary>
    public static void Start(LaunchOptions options)
    {
        Engine.Reset();
        Boot(options);
    }

    /// <summary>The same on an engine that is already up (the headless host of the tests).</summary>
    public static void Boot(LaunchOptions options)
    {
        NestoraSettings.Current = SettingsFile.Load<NestoraSettings>(options);
        Prefs.Store = new FilePrefsStore();
        AppScenes.Register();
        EngineAnalyticsDisabler.Run();
        SceneManager.LoadScene(0);
    }
}
