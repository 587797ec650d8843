using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

/// <summary>Base of the shell's tests: boots the app as the program does (settings, preference file, scenes,
/// templates) on the headless host, with the local analytics back end answering at once.</summary>
public abstract class ShellTest : AppTest
{
    protected ShellTest(IContentSource? content = null) : base(content)
    {
        if (OutsideServices.AnalyticsBackend is LocalAnalyticsBackend local) local.CheckDelay = TimeSpan.Zero;
    }

    protected static ServiceManager Services => ServiceManager.instance ?? throw new InvalidOperationException("no services object");
    protected static LoadingManager Loading => Services.loadingManager;
    protected static ConfigurationManager Config => Services.configurationManager;
    protected static string ActiveScene => SceneManager.ActiveScene.Name;

    /// <summary>Boots into the splash scene (the services object exists afterwards).</summary>
    protected void Boot(params string[] args)
    {
        Program.Boot(LaunchOptions.Parse(args));
        host.Step();
    }

    /// <summary>Boots and runs the splash until the home scene has settled with the panel gone.</summary>
    protected void BootToHome()
    {
        Boot();
        Assert.True(host.RunUntil(() => ActiveScene == AppScenes.Home && !Loading.loadingPanel.ActiveSelf, 10), "home scene did not settle");
        WaitForAnalytics();
    }

    /// <summary>Waits (real time, briefly) for the local back end's dependency check on its worker thread.</summary>
    protected static void WaitForAnalytics() =>
        Assert.True(SpinWait.SpinUntil(() => AnalyticsBackend.initialized, 5000), "analytics back end did not initialise");

    /// <summary>Runs until the active scene is <paramref name="scene"/> and the loading panel has closed.</summary>
    protected void SettleIn(string scene, float timeout = 10)
    {
        Assert.True(host.RunUntil(() => ActiveScene == scene && !Loading.loadingPanel.ActiveSelf, timeout),
            $"did not settle in {scene}; in {ActiveScene}, panel {(Loading.loadingPanel.ActiveSelf ? "up" : "down")}");
    }

    protected T Find<T>(string path) where T : class =>
        host.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    protected Widget Tile(string id) => Find<Widget>("Home/Tiles/" + id + "/Button");
    protected GameLoader LineButton(Game game) => Find<GameLoader>("Home/Lines/" + game);

    /// <summary>Events the local back end wrote (analytics/backend.jsonl).</summary>
    protected static List<(string name, Dictionary<string, string> parameters)> BackendEvents()
    {
        var file = new JsonLinesFile("analytics/backend.jsonl");
        return file.ReadAll().Select(e => (e.GetProperty("event").GetString()!,
            e.TryGetProperty("parameters", out var ps)
                ? ps.EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("value").GetString()!)
                : new Dictionary<string, string>())).ToList();
    }

    protected static List<(string name, string value)> SecondaryEvents() =>
        new JsonLinesFile("analytics/secondary.jsonl").ReadAll()
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("value").GetString()!)).ToList();
}
