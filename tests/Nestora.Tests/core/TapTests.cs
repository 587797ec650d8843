/*
 * Drives the home screen, the game scene and the parental gate through the host's pointer, then
 * watches scene changes, the loading state and scale. The constructor boots to a settled home
 * scene, so every test starts from there. Taps set off animations and scene loads, so the tests
 * run the host for a while before asserting.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Nestora.Tests;

/// <summary>The shell's controls answer real taps, and its panels keep taps from what lies beneath them.</summary>
public class TapTests : ShellTest
{
    private const string Gate = "Services/GateCanvas/GatePanel/Panel";

    public TapTests() => BootToHome();

    /// <summary>
    /// Makes the gate's challenge predictable, so that two taps on key 2 answer it. The requested
    /// range is ignored, so this source suits only callers for which 1 is a valid draw.
    /// </summary>
    private sealed class FixedRandom : IRandomSource
    {
        public double NextDouble() => 0.5;
        public int Next(int min, int maxExclusive) => 1;
    }

    [Fact]
    public void Line_buttons_tiles_the_home_button_and_the_cancel_answer_taps()
    {
        host.Tap("Home/Lines/numora");
        SettleIn(AppScenes.Selection);
        Assert.Equal(Game.numora, Config.currentGameSO!.gameType);

        SceneManager.LoadScene(AppScenes.Home);
        // Loading the scene directly does not go through the home button, so the test makes the
        // hub current itself.
        Config.currentGameSO = Config.Hub;
        SettleIn(AppScenes.Home);
        Templates.Register("Prefabs/KitchenSkills", () => new GameObject("KitchenGame"));
        Prefs.SetString("SelectedGame", "KitchenSkills");
        host.Tap("Home/Tiles/petcare:kitchenskills:table/Button");
        SettleIn(AppScenes.GamePlay);
        host.Tap("GamePlay/Home");
        SettleIn(AppScenes.Home);

        // The game created from the registered template must not outlive the return to the home
        // scene.
        Assert.Null(host.Find("find:KitchenGame (Clone)"));

        host.Tap("Home/Tiles/runelo:cvc:cat/Button");
        host.Run(3.2f);
        host.Tap("Services/LoadingCanvas/LoadingPanel/Cancel");
        SettleIn(AppScenes.Home);
        Assert.True(Config.IsHubCurrent);
    }

    [Fact]
    public void The_gate_takes_its_digits_by_tap_and_blocks_every_tap_beneath_it()
    {
        Rng.Source = new FixedRandom();
        int runs = 0;
        Services.parentalControl.OpenParentalControl(() => runs++);
        host.Run(0.5f);
        host.Tap("Home/Lines/numora");
        // Together with the tap before it, this tries a line button and an empty corner. Neither
        // may start a load, and the gate must still accept its digits afterwards.
        host.Tap(new Vector2(5, 5));
        host.Run(0.6f);
        Assert.False(Loading.IsBusy);
        Assert.Equal(AppScenes.Home, ActiveScene);
        host.Tap(Gate + "/Keys/Key 2");
        host.Tap(Gate + "/Keys/Key 2");
        host.Run(1f);
        Assert.Equal(1, runs);
        Assert.False(Services.parentalControl.IsOpen);
        // The same tap that did nothing earlier now starts a load, which shows that the open gate
        // was what held it back.
        host.Tap("Home/Lines/numora");
        Assert.True(Loading.IsBusy);
    }

    [Fact]
    public void A_tile_shrinks_while_pressed_and_grows_back_when_the_pointer_leaves()
    {
        host.Step();
        var face = host.Find("Home/Tiles/runelo:cvc:cat/Button")!.Transform;
        host.Press("Home/Tiles/runelo:cvc:cat/Button");
        host.Run(0.2f);
        Assert.Equal(0.925f, face.LocalScale.X, 3);
        // Leaving the tile gives up the press, so the release further down must not count as a tap
        // and start a load.
        host.Move(new Vector2(5, 5));
        host.Run(0.2f);
        Assert.Equal(1f, face.LocalScale.X, 3);
        host.Release();
        host.Step();
        Assert.False(Loading.IsBusy);
    }
}
