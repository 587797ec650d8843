/*
 * Taps the settings button to check that the gate opens and reports its reason once, and
 * separately checks how activity ids and game types become tile labels.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Nestora.Tests;

/// <summary>The home screen's settings button goes through the ask-an-adult gate, with real taps.</summary>
public class SettingsGateTests : ShellTest
{
    [Fact]
    public void The_settings_button_opens_the_gate_and_reports_why()
    {
        BootToHome();
        host.Tap("Home/Settings");
        host.Run(0.6f);
        Assert.True(Services.parentalControl.IsOpen);
        var shown = BackendEvents().Single(e => e.name == "Parents_popup_shown");
        Assert.Equal("settings", shown.parameters["reason"]);
        // This tap lands while the gate is open; the event count staying at one shows that it
        // caused no second report.
        host.Tap("Home/Settings");
        host.Run(0.2f);
        Assert.Single(BackendEvents(), e => e.name == "Parents_popup_shown");
    }
}

public class TileLabelTests
{
    /// <summary>
    /// The word breaks must come from the enum name, as the ids are lower case without separators.
    /// ABC_TracingCapital loses its prefix and splits at capitals, while CVC stays whole.
    /// </summary>
    [Theory]
    [InlineData("runelo:tracingcapital:a", GameType.ABC_TracingCapital, "Tracing Capital")]
    [InlineData("runelo:cvc:cat", GameType.CVC, "CVC")]
    [InlineData("petcare:dishwashing:plates", GameType.DishWashing, "Dish Washing")]
    [InlineData("puzzle:catchthematch:letters", GameType.CatchTheMatch, "Catch The Match")]
    public void Interim_tiles_read_as_words(string id, GameType type, string label) =>
        Assert.Equal(label, AppScenes.TileLabel(id, type));
}
