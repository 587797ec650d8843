/*
 * Checks the splash counter, its hand-over to the home scene and the stored count of starts. Watch
 * polls the progress text while the host runs and returns the values seen, which the tests then
 * judge for order and range. Durations are measured on the host's unscaled clock, from the moment
 * Boot has returned.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class SplashTests : ShellTest
{
    /// <summary>
    /// Drops only consecutive repeats, so a counter that ran backwards would show up as an unsorted
    /// list. Texts that do not end in a percent sign are skipped, and running out of time fails the
    /// test.
    /// </summary>
    private List<int> Watch(Func<bool> until)
    {
        var seen = new List<int>();
        Assert.True(host.RunUntil(() =>
        {
            var text = Loading.ProgressText;
            if (text.EndsWith('%'))
            {
                int v = int.Parse(text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
                if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            }
            return until();
        }, 10));
        return seen;
    }

    [Fact]
    public void The_splash_counts_to_100_over_two_seconds_behind_the_panel_then_opens_home()
    {
        // Values other than the defaults, so that the -1 pair asserted after Boot proves that
        // start-up resets them.
        Constants.ScrollValue = 0.3f;
        Constants.RowID = 4;
        Boot();
        Assert.Equal(AppScenes.Splash, ActiveScene);
        Assert.True(Loading.loadingPanel.ActiveSelf);
        Assert.True(Screen.KeepAwake);
        Assert.Equal((-1f, -1), (Constants.ScrollValue, Constants.RowID));
        Assert.Equal(ScreenType.Splash, Loading.lastScreenType);
        float t0 = Time.UnscaledTime;
        var seen = Watch(() => Loading.ProgressText == "100%");
        Assert.InRange(Time.UnscaledTime - t0, 1.95f, 2.05f);
        Assert.True(seen.Count > 50);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.True(host.RunUntil(() => ActiveScene == AppScenes.Home, 1));
        Assert.InRange(Time.UnscaledTime - t0, 2.4f, 2.5f);
        Assert.Equal(1, Prefs.GetInt("NESTORA_INTRO_VIDEO_COUNT"));
    }

    [Fact]
    public void Long_frames_never_show_more_than_100()
    {
        // Steps of 0.3 s do not divide two seconds evenly: the seventh ends at 2.1 s, where an
        // unlimited linear count would read 105%.
        host.FrameDelta = 0.3f;
        Boot();
        var seen = Watch(() => ActiveScene == AppScenes.Home);
        Assert.Equal(100, seen.Max());
        Assert.Equal(100, seen[^1]);
    }

    [Fact]
    public void Each_start_counts_once_and_a_damaged_preference_file_is_set_aside()
    {
        BootToHome();
        Prefs.Save();
        // Plays the part of a restart. The count can reach 2 only because the preferences were
        // saved to disk first.
        Engine.Reset();
        Boot();
        Assert.Equal(2, Prefs.GetInt("NESTORA_INTRO_VIDEO_COUNT"));

        var file = ((FilePrefsStore)Prefs.Store).FilePath;
        Engine.Reset();
        File.WriteAllText(file, "{ not json");
        BootToHome();
        Assert.Equal(1, Prefs.GetInt("NESTORA_INTRO_VIDEO_COUNT"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.json.damaged-*"));
    }
}
