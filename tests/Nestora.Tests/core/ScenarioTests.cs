/*
 * Plays whole journeys through the app and checks three results together: the active scene, the
 * values saved to disk and the events reported. The first journey launches the same activity from
 * inside a line and then from the home screen, since the two differ in where Home leads and in the
 * placement reported. The others take the parental gate through a right and a wrong answer, and
 * cancel a load halfway before trying it again.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

/// <summary>The road of the app, end to end on the headless host: what the child sees, what is stored and what is
/// reported.</summary>
public class ScenarioTests : ShellTest
{
    /// <summary>
    /// Both numbers of the sum are 2, so 4 is the right answer at the gate.
    /// </summary>
    private sealed class FixedRandom : IRandomSource
    {
        public double NextDouble() => 0.5;
        public int Next(int min, int maxExclusive) => 2;
    }

    /// <summary>
    /// Saves and then opens a second store on the same file, so the asserts see what a restart
    /// would find. It needs Prefs.Store to be a FilePrefsStore, or the cast throws.
    /// </summary>
    private FilePrefsStore Saved()
    {
        Prefs.Save();
        return new FilePrefsStore(((FilePrefsStore)Prefs.Store).FilePath);
    }

    private static string Text(FilePrefsStore s, string key) => s.TryGet(key, out var v) ? v.Text ?? "" : "<none>";
    private static long Int(FilePrefsStore s, string key) => s.TryGet(key, out var v) ? v.Int : -99;

    [Fact]
    public void Start_home_a_line_a_tile_a_game_and_back()
    {
        Templates.Register("Prefabs/ObjectTracing", () => new GameObject("TracingGame"));
        BootToHome();
        host.Run(0.3f);
        var saved = Saved();
        Assert.Equal(("2026-3-14", 1L, 0L, 0L, 1L), (Text(saved, "INSTALL_DATE"), Int(saved, "DAYS_AFTER_INSTALL"),
            Int(saved, "TOTAL_GAMES"), Int(saved, "LAUNCH_FIRST_TIME"), Int(saved, "NESTORA_INTRO_VIDEO_COUNT")));
        Assert.Equal("{\"playTime\":0.0,\"progress\":0.0}", Text(saved, "runelo_gameMetrics_0"));
        // Only the launch event has been sent so far; starting the app reports nothing else.
        Assert.Equal(new[] { "Launch_first_time" }, BackendEvents().Select(e => e.name));

        LineButton(Game.puzzle).LoadGame();
        SettleIn(AppScenes.Selection);
        Assert.Equal(Game.puzzle, Config.currentGameSO!.gameType);

        var tile = new GameObject("puzzle:objecttracing:shapes");
        var button = new GameObject("Button");
        button.Transform.SetParent(tile.Transform);
        var widget = button.AddComponent<Widget>();
        (widget.game, widget.gameType, widget.theme) = (Game.puzzle, GameType.ObjectTracing, "shapes");
        Prefs.SetString("SelectedGame", "ObjectTracing");
        widget.OnClick();
        SettleIn(AppScenes.GamePlay);
        Assert.NotNull(host.Find("find:TracingGame (Clone)"));
        Assert.Equal("shapes", Constants.CurrentTheme);
        Find<Home>("GamePlay/Home").OnClick();
        SettleIn(AppScenes.Selection);

        // Home is loaded directly and not through its button, so the hub has to be made current by
        // hand before the tile can count as a launch from the home screen.
        SceneManager.LoadScene(AppScenes.Home);
        SettleIn(AppScenes.Home);
        Config.currentGameSO = Config.Hub;
        Tile("puzzle:objecttracing:shapes").OnClick();
        SettleIn(AppScenes.GamePlay);
        Find<Home>("GamePlay/Home").OnClick();
        SettleIn(AppScenes.Home);
        Assert.True(Config.IsHubCurrent);

        saved = Saved();
        // Both launches share one activity id, so TOTAL_GAMES reaches 2 while the counters for
        // started and completed activities stay at 1.
        Assert.Equal((2L, 1L, 1L, 1L, 1L), (Int(saved, "TOTAL_GAMES"), Int(saved, "ACTIVITIES_STARTED_COUNT"),
            Int(saved, "ACTIVITIES_STARTED_COUNT_puzzle"), Int(saved, "ACTIVITIES_COMPLETED_COUNT"), Int(saved, "puzzle:objecttracing:shapes")));
        Assert.Equal(("ObjectTracing", "ObjectTracing"), (Text(saved, "GameType"), Text(saved, "SelectedGame")));

        var events = BackendEvents();
        Assert.Equal(new[] { "Launch_first_time", "category_selected", "game_started", "game_started" }, events.Select(e => e.name));
        // The widget inside the line reports puzzle and the home tile reports mainselection,
        // although the activity is the same.
        Assert.Equal(new[] { "puzzle", "mainselection" }, events.Where(e => e.name == "game_started").Select(e => e.parameters["placement"]));
        Assert.Empty(SecondaryEvents());
    }

    [Fact]
    public void The_gate_right_and_wrong()
    {
        BootToHome();
        Rng.Source = new FixedRandom();
        int runs = 0;
        var gate = Services.parentalControl;
        gate.OpenParentalControl(() => runs++);
        Assert.True(Services.userInterfaceManager.IsUIOpened);
        host.Run(0.5f);
        gate.EnterDigit(4);
        host.Run(1f);
        gate.OpenParentalControl(() => runs++);
        host.Run(0.5f);
        // 2 + 2 is not 3, so the second opening is reported as wrong and runs stays at 1.
        gate.EnterDigit(3);
        host.Run(1.2f);
        Assert.Equal(1, runs);
        var closed = BackendEvents().Where(e => e.name == "Parents_popup_closed").Select(e => e.parameters["result"]);
        Assert.Equal(new[] { "correct", "wrong" }, closed);
        Assert.False(Services.userInterfaceManager.IsUIOpened);
    }

    [Fact]
    public void A_cancel_during_a_load_stays_home_for_good()
    {
        BootToHome();
        LineButton(Game.numora).LoadGame();
        // Far enough in for the line to have switched to numora, so the cancel has to bring back
        // the hub as well as stop the scene load.
        host.Run(0.8f);
        Assert.Equal(Game.numora, Config.currentGameSO!.gameType);
        Loading.OnCancelButton();
        host.Run(3f);
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.True(Config.IsHubCurrent);
        Assert.False(Loading.loadingPanel.ActiveSelf);
        Assert.Null(Config.selectedGameSO);

        LineButton(Game.numora).LoadGame();
        SettleIn(AppScenes.Selection);
        // The cancelled try was reported too, so the retry makes two events.
        Assert.Equal(2, BackendEvents().Count(e => e.name == "category_selected"));
    }
}
