/*
 * Boots the app to the home screen and checks that the intro video was counted once.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class RoadSmokeTests : ShellTest
{
    [Fact]
    public void Start_reaches_home()
    {
        BootToHome();
        Assert.Equal(AppScenes.Home, ActiveScene);
        Assert.Equal(1, Prefs.GetInt("NESTORA_INTRO_VIDEO_COUNT"));
    }
}
