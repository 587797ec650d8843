/*
 * Prepares the shared state in Start, then runs a sequence that raises the loading percentage,
 * waits briefly and loads the home scene. The loading panel is optional: without a live
 * LoadingManager the sequence keeps the same timing and still goes home.
 */
using System.Collections;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The first scene's start-up: screen settings, scroll memory, analytics, a rising percentage on the loading
/// panel over 2 s, then the home scene.</summary>
public class Splash : Behaviour
{
    public const float FillSeconds = 2f;
    public const float HoldSeconds = 0.4f;
    public const int HomeBuildIndex = 2;

    protected override void Start()
    {
        Screen.KeepAwake = true;
        Screen.MultiTouchEnabled = false;
        Constants.MainScrollValue = 1;
        Constants.ScrollValue = -1;
        Constants.CategoryScrollValue = -1;
        Constants.IsIntroVO = true;
        Constants.HorizontalScrollValue = 1;
        Constants.RowID = -1;
        Analytics.Initialize();
        var lm = ServiceManager.instance.IsAlive() ? ServiceManager.instance!.loadingManager : null;
        if (lm.IsAlive())
        {
            lm!.lastScreenType = ScreenType.Splash;
            lm.ShowLoadingPanel();
        }
        StartSequence(Run(lm));
    }

    private static IEnumerator Run(LoadingManager? lm)
    {
        Prefs.SetInt("NESTORA_INTRO_VIDEO_COUNT", Prefs.GetInt("NESTORA_INTRO_VIDEO_COUNT", 0) + 1);
        float t = 0f;
        while (t < FillSeconds)
        {
            t += Time.DeltaTime;
            // The factor 0.5 is 1 / FillSeconds, so the two must change together. At t = 0.51 this
            // gives 25.5, shown as 26; a last frame ending at t = 2.03 gives 102, which is capped
            // at 100.
            Show(lm, Math.Min(100, (int)MathF.Ceiling(t * 0.5f * 100f)));
            yield return null;
        }
        Show(lm, 100);
        yield return new WaitForSeconds(HoldSeconds);
        SceneManager.LoadScene(HomeBuildIndex);
    }

    private static void Show(LoadingManager? lm, int value)
    {
        // Checked on each update, since the manager may be destroyed while the sequence runs.
        if (lm.IsAlive()) lm!.UpdateLoadingProgress(value);
    }
}
