/*
 * Follows a launch from the tap on a tile, widget or line button, through the loading panel, to a
 * game placed in the GamePlay scene, and back again. Tests choose the game by storing SelectedGame
 * in Prefs, and they register a template or write a bundle file when something is to be placed.
 * The road splits by kind of game: a built-in one is placed from a registered template, while a
 * downloaded one needs its bundle file before the scene may load. The rest covers cancels,
 * repeated taps, missing data and where the Home button leads.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class LaunchTests : ShellTest
{
    public LaunchTests() => BootToHome();

    private static void RegisterGame(string path, string name) => Templates.Register(path, () => new GameObject(name));

    [Fact]
    public void A_tile_counts_its_first_launch_once_and_reports_it_in_lower_case()
    {
        // The name of the button's parent becomes the activity id in lower case, so Runelo:CVC:Cat
        // is counted and reported as runelo:cvc:cat.
        var tile = new GameObject("Runelo:CVC:Cat");
        var button = new GameObject("Button");
        button.Transform.SetParent(tile.Transform);
        int callbacks = 0;
        for (int i = 0; i < 2; i++)
        {
            Services.userInterfaceManager.OnWidgetClick(button.Transform, () => callbacks++);
            Loading.OnCancelButton();
            host.Run(0.3f);
        }
        Assert.Equal(2, callbacks);
        Assert.Equal("runelo:cvc:cat", Constants.CurrentActivity);
        // After two launches of one activity only TOTAL_GAMES is 2; the started, per-line,
        // completed and per-activity counters move on the first launch alone.
        Assert.Equal((1, 1, 1, 2, 1), (Prefs.GetInt("ACTIVITIES_STARTED_COUNT"), Prefs.GetInt("ACTIVITIES_STARTED_COUNT_runelo"),
            Prefs.GetInt("ACTIVITIES_COMPLETED_COUNT"), Prefs.GetInt("TOTAL_GAMES"), Prefs.GetInt("runelo:cvc:cat")));
        var started = BackendEvents().Where(e => e.name == "game_started").ToList();
        Assert.Equal(2, started.Count);
        Assert.Equal(new Dictionary<string, string> { ["placement"] = "mainselection", ["id"] = "runelo:cvc:cat" }, started[0].parameters);

        // The placement follows the current line: the hub is reported as mainselection, any other
        // line tried here by its own name.
        Config.currentGameSO = Config.gameBundles[Game.runelo];
        Services.userInterfaceManager.OnWidgetClick(button.Transform, null);
        Assert.Equal("runelo", Services.userInterfaceManager.widgetPlacement);
        Assert.Equal("runelo", BackendEvents().Last(e => e.name == "game_started").parameters["placement"]);
    }

    [Fact]
    public void A_second_tap_during_a_launch_is_ignored()
    {
        int launches = 0;
        var tile = Tile("petcare:hygiene:routine");
        EventsManager.OnUiScreenOpen += () => launches++;
        tile.OnClick();
        tile.OnClick();
        // A line button is held back by the same launch, so CurrentSelection stays on the hub.
        LineButton(Game.puzzle).LoadGame();
        host.Run(0.3f);
        tile.OnClick();
        Assert.Equal(2, launches); // the tile's panel and its step's panel
        Assert.Equal(1, Prefs.GetInt("TOTAL_GAMES"));
        Assert.Equal(Game.Nestora, Constants.CurrentSelection);
    }

    [Fact]
    public void A_built_in_game_is_placed_and_announced()
    {
        // The template must be registered and SelectedGame stored before GamePlay starts, since
        // the scene picks and places its game from them.
        RegisterGame("Prefabs/Hygiene", "HygieneGame");
        Prefs.SetString("SelectedGame", "Hygiene");
        Tile("petcare:hygiene:routine").OnClick();
        SettleIn(AppScenes.GamePlay);
        Assert.Equal("Hygiene", Prefs.GetString("GameType"));
        Assert.Equal(Game.petcare, Config.currentGameSO!.gameType);
        // A built-in game has no bundle description to hold, so the current mini-game stays null
        // while the line still switches to petcare.
        Assert.Null(Config.currentMiniGameSO);
        Assert.NotNull(host.Find("find:HygieneGame (Clone)"));
        Assert.False(host.Find("GamePlay/Arrow")!.ActiveSelf);
        Assert.Contains(BackendEvents(), e => e.name == "Hygiene_start");
        Assert.Contains(("GameData", "{\"Hygiene\":\"start\"}"), SecondaryEvents());
        Assert.True(Loading.directGamePlay);
    }

    private sealed class NoData { }

    [Fact]
    public void A_bundle_game_loads_its_bundle_then_the_scene_and_places_the_bundle_template()
    {
        // The bundle's cvc.json names the template TestSpelling, so the builder has to be known
        // under exactly that name for the game to be placed.
        Templates.RegisterBuilder<NoData>("TestSpelling", _ => new GameObject("SpellingGame"));
        var spelling = Config.miniGameBundles[GameType.CVC];
        new BundleWriter("spellings")
            .Add("assets/_games/_spellings/editor/resources/prefabs/cvc.json", "{\"template\":\"TestSpelling\"}")
            .WriteTo(spelling.mainAsset!.CachePath!);
        // Writing the bundle to CachePath puts the game in the state of one already downloaded.
        Prefs.SetString("SelectedGame", "CVC");
        Tile("runelo:cvc:cat").OnClick();
        // Home is still the active scene when the bundle is ready, which shows the order: bundle
        // first, scene afterwards.
        Assert.True(host.RunUntil(() => spelling.mainAsset.IsBundleLoaded, 2));
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.Same(spelling, Config.currentMiniGameSO);
        SettleIn(AppScenes.GamePlay);
        var placed = host.Find("find:SpellingGame (Clone)")!;
        Assert.Equal("GamePlay", placed.Transform.Parent!.GameObject.Name);
        Assert.True(host.Find("GamePlay/Arrow")!.ActiveSelf);
        // Unlike a built-in game such as Hygiene, a bundle game gets no start event here.
        Assert.DoesNotContain(BackendEvents(), e => e.name.EndsWith("_start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloaded_game_whose_file_was_deleted_does_not_start_though_its_bundle_is_loaded()
    {
        var spelling = Config.miniGameBundles[GameType.CVC];
        new BundleWriter("spellings")
            .Add("assets/_games/_spellings/editor/resources/prefabs/cvc.json", "{}")
            .WriteTo(spelling.mainAsset!.CachePath!);
        int runs = 0;
        spelling.LoadGame(() => runs++, null);
        Assert.True(spelling.mainAsset.IsBundleLoaded);
        // The first load opens the bundle and runs its callback after a short delay. The second
        // finds the bundle loaded and runs the callback within the call, hence no wait before the
        // next assert.
        host.Run(0.6f);
        Assert.Equal(1, runs);
        spelling.LoadGame(() => runs++, null);
        Assert.Equal(2, runs);

        // Deleting the file does not unload the bundle, yet the next load must still refuse: the
        // file on disk decides, not the copy in memory.
        Files.Delete(spelling.mainAsset.CachePath!);
        spelling.LoadGame(() => runs++, null);
        host.Run(0.6f);
        Assert.Equal(2, runs);
        Assert.True(spelling.mainAsset.IsBundleLoaded);
    }

    [Fact]
    public void A_downloaded_game_without_its_file_stays_behind_the_panel_until_cancelled()
    {
        // No bundle was written, so the launch cannot go on, and 3.5 seconds is enough for the
        // cancel button to appear.
        Tile("runelo:cvc:cat").OnClick();
        host.Run(3.5f);
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.True(Loading.closeButton.ActiveSelf);
        Loading.OnCancelButton();
        SettleIn(AppScenes.Home);
        Assert.Null(Config.currentMiniGameSO);
        Assert.True(Config.IsHubCurrent);
    }

    /// <summary>
    /// Covers an empty name, an unknown one, a number, wrong letter case, an unusable stored
    /// GameType, and real names for which this test registers no template. The "0" needs its own
    /// case because Enum.TryParse accepts digits as a value.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("Bogus", null)]
    [InlineData("0", null)]
    [InlineData("hygiene", null)]
    [InlineData("Hygiene", null)]
    [InlineData("CVC", "Nonsense")]
    [InlineData("MatchTheColors", null)]
    public void A_selection_that_places_nothing_leaves_cleanly_without_a_start_event(string selected, string? gameType)
    {
        Prefs.SetString("SelectedGame", selected);
        // With puzzle as the current line, the way out is the selection screen and not Home.
        var line = Config.gameBundles[Game.puzzle];
        Config.currentGameSO = line;
        if (gameType is not null) Prefs.SetString("GameType", gameType);
        SceneManager.LoadScene(AppScenes.GamePlay);
        host.Step();
        Assert.True(host.RunUntil(() => ActiveScene == AppScenes.Selection, 5), "did not leave for the selection screen");
        SettleIn(AppScenes.Selection);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && (l.text.Contains("not found") || l.text.Contains("names no mini-game")));
        Assert.DoesNotContain(BackendEvents(), e => e.name.EndsWith("_start", StringComparison.Ordinal));
    }

    [Fact]
    public void Home_from_a_game_launched_on_the_home_screen_goes_home_and_clears_the_game()
    {
        RegisterGame("Prefabs/Hygiene", "HygieneGame");
        Prefs.SetString("SelectedGame", "Hygiene");
        Tile("petcare:hygiene:routine").OnClick();
        SettleIn(AppScenes.GamePlay);
        // A built-in game leaves this null, so it is set by hand; otherwise the check that going
        // home clears it would prove nothing.
        Config.currentMiniGameSO = Config.miniGameBundles[GameType.CVC];
        Find<Home>("GamePlay/Home").OnClick();
        SettleIn(AppScenes.Home);
        Assert.True(Config.IsHubCurrent);
        Assert.Null(Config.currentMiniGameSO);
        Assert.False(Loading.directGamePlay);
    }

    [Fact]
    public void Home_from_a_game_launched_in_a_line_goes_back_to_its_selection_screen()
    {
        RegisterGame("Prefabs/Hygiene", "HygieneGame");
        Prefs.SetString("SelectedGame", "Hygiene");
        // Entering the line first is what makes the difference: directGamePlay stays false for the
        // widget's launch, so Home returns to petcare's selection screen with the line kept.
        LineButton(Game.petcare).LoadGame();
        SettleIn(AppScenes.Selection);
        var widget = new GameObject("petcare:hygiene:routine");
        var button = new GameObject("Button");
        button.Transform.SetParent(widget.Transform);
        var w = button.AddComponent<Widget>();
        w.game = Game.petcare;
        w.gameType = GameType.Hygiene;
        w.OnClick();
        SettleIn(AppScenes.GamePlay);
        Assert.False(Loading.directGamePlay);
        Find<Home>("GamePlay/Home").OnClick();
        SettleIn(AppScenes.Selection);
        Assert.Equal(Game.petcare, Config.currentGameSO!.gameType);
    }

    [Fact]
    public void A_cancel_drops_the_line_switch_and_the_bundle_delay()
    {
        Tile("petcare:hygiene:routine").OnClick();
        // The line has already switched to petcare by now but the scene has not, so the cancel
        // falls between the two.
        host.Run(0.55f);
        Assert.Equal(Game.petcare, Config.currentGameSO!.gameType);
        Loading.OnCancelButton();
        host.Run(2f);
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.Equal(ScreenType.Splash, Loading.lastScreenType);

        var spelling = Config.miniGameBundles[GameType.CVC];
        new BundleWriter("spellings").Add("assets/_games/_spellings/editor/resources/prefabs/cvc.json", "{}").WriteTo(spelling.mainAsset!.CachePath!);
        Tile("runelo:cvc:cat").OnClick();
        Assert.True(host.RunUntil(() => spelling.mainAsset.IsBundleLoaded, 2));
        // Cancels in the gap after the bundle has loaded and before the scene load, which must
        // then not happen.
        Loading.OnCancelButton();
        host.Run(2f);
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.Null(Config.currentMiniGameSO);
    }

    [Fact]
    public void A_missing_description_or_scene_leaves_the_panel_with_its_cancel_as_the_way_back()
    {
        // The jigsaw has no mini-game description, so the launch stops with a log line and leaves
        // the panel up. Running 3.2 seconds passes the three-second mark at which the cancel
        // button appears.
        var tile = new GameObject("puzzle:jigsaw:animals");
        var button = new GameObject("Button");
        button.Transform.SetParent(tile.Transform);
        var widget = button.AddComponent<Widget>();
        (widget.game, widget.gameType) = (Game.puzzle, GameType.Jigsaw);
        widget.OnClick();
        host.Run(3.2f);
        Assert.True(host.Logged(LogLevel.Error, "MINIGAME SO NOT FOUND: Jigsaw"));
        Assert.True(Loading.closeButton.ActiveSelf);
        Loading.OnCancelButton();
        SettleIn(AppScenes.Home);

        // A scene that is not registered ends the same way: an error is logged, the panel stays,
        // and cancelling returns to Home.
        Loading.OpenLoadingPanel(false, () => SceneManager.LoadScene("NoSuchScene"));
        host.Run(3.2f);
        Assert.True(host.Logged(LogLevel.Error, "Scene 'NoSuchScene' is not registered"));
        Assert.True(Loading.closeButton.ActiveSelf);
        Loading.OnCancelButton();
        SettleIn(AppScenes.Home);
    }
}
