/*
 * Checks the buttons that open a game line: the selection they record, the event they report, and
 * how they recover when a load is cancelled. A press marks the line as Loading, and for a line
 * with content bundles that state lasts until its files load or a cancel arrives through
 * EventsManager. The cancel must put the line back to NotLoaded, or the button could not start it
 * again.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class LineButtonTests : ShellTest
{
    public LineButtonTests() => BootToHome();

    [Fact]
    public void A_line_button_opens_the_selection_screen_and_reports_the_line()
    {
        // Starts from a value other than -1 so that the reset can be seen.
        Constants.ScrollValue = 0.4f;
        LineButton(Game.runelo).LoadGame();
        Assert.Equal(Game.runelo, Constants.CurrentSelection);
        Assert.Equal(-1f, Constants.ScrollValue);
        Assert.Same(Config.gameBundles[Game.runelo], Config.selectedGameSO);
        SettleIn(AppScenes.Selection);
        Assert.Equal(Game.runelo, Config.currentGameSO!.gameType);
        Assert.Equal(AssetStatus.Loaded, Config.currentGameSO.assetStatus);
        var selected = BackendEvents().Single(e => e.name == "category_selected");
        // The placement is the line that was current at the press, here the hub, and not the line
        // being opened.
        Assert.Equal(new Dictionary<string, string> { ["categoryname"] = "runelo", ["placement"] = "nestora" }, selected.parameters);
    }

    [Fact]
    public void A_line_whose_bundles_are_missing_waits_for_a_cancel_that_resets_it()
    {
        var line = Config.gameBundles[Game.melvara];
        line.isContentBundle = true;
        // The line is given a bundle asset whose file is absent, so its load cannot finish.
        line.mainAsset = Resources.Load<GameAssetSO>("SO/GameAssetSO/cards");
        var button = LineButton(Game.melvara);
        button.LoadGame();
        Assert.Equal(AssetStatus.Loading, line.assetStatus);
        host.Run(3.2f);
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.True(Loading.closeButton.ActiveSelf);
        // A press while the panel is busy must not upset the reset made by the cancel that
        // follows.
        button.LoadGame();
        Loading.OnCancelButton();
        Assert.Equal(AssetStatus.NotLoaded, line.assetStatus);
        Assert.Null(Config.selectedGameSO);
        host.Run(0.3f);
        button.LoadGame();
        Assert.True(Loading.IsBusy);
        Assert.Equal(AssetStatus.Loading, line.assetStatus);
    }

    [Fact]
    public void A_line_button_hears_cancels_from_the_moment_it_is_enabled()
    {
        SceneManager.LoadScene(AppScenes.Selection);
        SettleIn(AppScenes.Selection);
        var line = Config.gameBundles[Game.melvara];
        line.isContentBundle = true;
        var holder = new GameObject("Extra");
        // Adding the loader to an inactive object lets gameType be set before the component is
        // enabled.
        holder.SetActive(false);
        var loader = holder.AddComponent<GameLoader>();
        loader.gameType = Game.melvara;
        holder.SetActive(true);
        loader.gameData = line;
        // Starts at 40 so that the cancel's return to 0 is visible.
        loader.progress = 40;
        loader.LoadGame();
        EventsManager.CancelLoading();
        Assert.Equal((AssetStatus.NotLoaded, 0), (line.assetStatus, loader.progress));

        // Switching off and on again checks that cancels are still heard after a second enabling.
        holder.SetActive(false);
        holder.SetActive(true);
        Config.selectedGameSO = null;
        loader.LoadGame(null);
        Assert.Equal(AssetStatus.Loading, line.assetStatus);
        EventsManager.CancelLoading();
        Assert.Equal(AssetStatus.NotLoaded, line.assetStatus);
    }
}
