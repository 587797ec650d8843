/*
 * Pins down the timing of the loading panel: it slides in, runs its step, offers a cancel button
 * after three seconds and closes when the new scene starts. Each opening begins a session that
 * replaces the one before, so an older step, timer or closing must not touch a newer panel. The
 * tests move the host's clock and compare times with a tolerance of a few frames.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class LoadingPanelTests : ShellTest
{
    /// <summary>
    /// Bounds are widened by whole frames because the host advances in steps, not to exact moments.
    /// </summary>
    private const float Frame = 1f / 60f;

    private RectTransform Panel => Loading.loadingPanel.RectTransform!;

    public LoadingPanelTests()
    {
        BootToHome();
    }

    [Fact]
    public void Opening_slides_in_then_runs_the_step_and_shows_cancel_after_three_seconds()
    {
        int screens = 0;
        EventsManager.OnUiScreenOpen += () => screens++;
        float? stepAt = null;
        float t0 = Time.UnscaledTime;
        Loading.OpenLoadingPanel(false, () => stepAt = Time.UnscaledTime - t0);
        Assert.Equal(1, screens);
        Assert.True(Loading.loadingPanel.ActiveSelf && Loading.loadingCamera.ActiveSelf);
        Assert.Equal(-1080f, Panel.AnchoredPosition.Y);
        Assert.Equal("", Loading.ProgressText);
        host.Run(0.2f);
        Assert.Equal(Vector2.Zero, Panel.AnchoredPosition);
        Assert.Null(stepAt);
        Assert.True(host.RunUntil(() => stepAt is not null, 1));
        // The step runs about 0.65 seconds after opening: not while the panel slides in, and at
        // most three frames late.
        Assert.InRange(stepAt!.Value, 0.65f - Frame, 0.65f + 3 * Frame);
        Assert.False(Loading.closeButton.ActiveSelf);
        // Runs to two frames short of three seconds since the opening, however long the steps
        // above took; four more frames then cross the mark.
        host.Run(t0 + 3f - 2 * Frame - Time.UnscaledTime);
        Assert.False(Loading.closeButton.ActiveSelf);
        host.Run(4 * Frame);
        Assert.True(Loading.closeButton.ActiveSelf);
    }

    [Fact]
    public void A_newer_opening_ends_the_earlier_session()
    {
        int first = 0, second = 0;
        Loading.OpenLoadingPanel(false, () => first++);
        host.Run(2f);
        Loading.OpenLoadingPanel(false, () => second++);
        // The panel is already up, so it does not slide in again, and the step follows after about
        // 0.5 seconds instead of 0.65.
        Assert.Equal(Vector2.Zero, Panel.AnchoredPosition);
        host.Run(0.5f + 2 * Frame);
        Assert.Equal((1, 1), (first, second));
        // It is now about 3.7 seconds since the first opening but 1.7 since the second, so a
        // visible button would mean the old timer survived.
        host.Run(1.2f);
        Assert.False(Loading.closeButton.ActiveSelf);
        host.Run(1.4f);
        Assert.True(Loading.closeButton.ActiveSelf);

        Loading.OpenLoadingPanel(false, () => first++);
        Loading.OpenLoadingPanel(false, () => second++);
        host.Run(1f);
        // The first of two openings in a row is replaced before its step runs, so its count stays
        // at 1.
        Assert.Equal((1, 2), (first, second));
    }

    [Fact]
    public void A_cancel_drops_the_pending_step_and_closes_the_panel()
    {
        int ran = 0, cancels = 0;
        EventsManager.onLoadingCancel += () => cancels++;
        Loading.OpenLoadingPanel(false, () => ran++);
        host.Run(0.3f);
        Loading.OnCancelButton();
        Assert.False(Loading.IsBusy);
        // Four seconds outlasts both the step's delay and the cancel button's three seconds, so
        // neither can still be pending.
        host.Run(4f);
        Assert.Equal((0, 1), (ran, cancels));
        Assert.False(Loading.loadingPanel.ActiveSelf);
        Assert.False(Loading.closeButton.ActiveSelf);
    }

    [Fact]
    public void Progress_shows_the_percentage_and_eases_the_bar_over_ten_frames()
    {
        host.Step();
        Loading.UpdateLoadingProgress(37);
        Assert.Equal("37%", Loading.ProgressText);
        float start = Loading.FillAmount;
        host.Step(5);
        // Halfway through, the bar must lie strictly between its old value and 0.37, whichever is
        // larger; jumping straight to the target would fail.
        Assert.InRange(Loading.FillAmount, MathF.Min(start, 0.37f) + 0.01f, MathF.Max(start, 0.37f) - 0.01f);
        host.Step(6);
        Assert.Equal(0.37f, Loading.FillAmount, 4);
    }

    [Fact]
    public void Going_back_to_a_selection_screen_counts_up_to_85_then_100_after_the_hold()
    {
        var seen = new List<string>();
        Config.currentGameSO = Config.gameBundles[Game.runelo];
        Loading.LoadScene(0);
        float t0 = Time.GameTime;
        float? hundredAt = null;
        // The condition doubles as a probe: it notes a progress text when it changes and the
        // moment 100% first shows.
        Assert.True(host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != Loading.ProgressText) seen.Add(Loading.ProgressText);
            if (Loading.ProgressText == "100%" && hundredAt is null) hundredAt = Time.GameTime - t0;
            return ActiveScene == AppScenes.Selection;
        }, 3));
        Assert.Equal(new[] { "0%", "30%", "60%", "100%" }, seen);
        Assert.InRange(hundredAt!.Value, 1.25f, 1.25f + 6 * Frame);
    }

    [Fact]
    public void Scene_loads_run_at_low_priority_until_the_arriving_scene_starts()
    {
        Config.currentGameSO = Config.gameBundles[Game.runelo];
        Loading.LoadScene(0);
        Assert.Equal(LoadingPriority.Low, SceneManager.BackgroundLoadingPriority);
        Assert.True(host.RunUntil(() => ActiveScene == AppScenes.Selection, 3));
        Assert.Equal(LoadingPriority.Low, SceneManager.BackgroundLoadingPriority);
        // Becoming the active scene is not enough; the priority rises one step later, when the
        // scene's own start has run.
        host.Step();
        Assert.Equal(LoadingPriority.High, SceneManager.BackgroundLoadingPriority);
    }

    [Fact]
    public void An_arriving_scene_closes_the_panel_unless_a_newer_load_has_opened_it()
    {
        Loading.OpenLoadingPanel(false, () => SceneManager.LoadScene(AppScenes.Selection));
        SettleIn(AppScenes.Selection);
        Assert.Equal(1f, Loading.FillAmount);

        Loading.OpenLoadingPanel(false, () => SceneManager.LoadScene(AppScenes.Selection));
        host.Run(0.7f);
        Assert.Equal(AppScenes.Selection, ActiveScene);
        // Opens a newer session before the arriving scene has closed the panel; that closing
        // belongs to the older load and must leave this one alone.
        Loading.OpenLoadingPanel(false, null);
        host.Run(2f);
        Assert.True(Loading.loadingPanel.ActiveSelf);
    }
}
