/*
 * Follows analytics calls from the app's entry points to recording clients that stand in for the
 * outside services. The constructor plugs the clients in; a test then starts initialisation, lets
 * the dependency check finish through backend.Complete and looks at what was recorded. Where
 * timing matters, the host is run for set stretches of time, and facts kept between starts are
 * read back from Prefs.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class AnalyticsTests : AppTest
{
    private readonly RecordingBackend backend = new();
    private readonly RecordingSecondary secondary = new();

    /// <summary>
    /// The base constructor has already built the fresh host when this body runs, so the recorders
    /// replace whatever clients that set-up left in place.
    /// </summary>
    public AnalyticsTests()
    {
        OutsideServices.AnalyticsBackend = backend;
        OutsideServices.SecondaryAnalytics = secondary;
    }

    /// <summary>
    /// Underscores split the name: the last part is the value and each earlier part a key one level
    /// deeper. Two in a row give an empty key, and a name without any becomes a bare JSON string.
    /// </summary>
    [Theory]
    [InlineData("MatchTheLetters_start", "{\"MatchTheLetters\":\"start\"}")]
    [InlineData("CatchTheMatch_clocks_start", "{\"CatchTheMatch\":{\"clocks\":\"start\"}}")]
    [InlineData("a__b", "{\"a\":{\"\":\"b\"}}")]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say\"hi_x", "{\"say\\\"hi\":\"x\"}")]
    public void Progression_events_nest_their_parts_as_escaped_json(string name, string json)
    {
        AnalyticsBackend.Initialize(AnalyticsBackend.OnInitialization);
        // Initialize has to come first, since Complete waits for the initialised flag and an empty
        // callback queue, and fails the test after five seconds.
        backend.Complete();
        Analytics.LogEvent(name);
        Assert.Equal(("GameData", json), secondary.Events.Single());
        Assert.Equal(name.Replace(' ', '_'), backend.Events.Single().name);
        Assert.Empty(backend.Events.Single().parameters);
    }

    [Fact]
    public void Events_before_the_check_are_dropped_and_names_lose_blanks_and_points()
    {
        Analytics.LogEvent(GameEvents.game_started, ("placement", "runelo"));
        Analytics.LogEvent("");
        AnalyticsBackend.Initialize(AnalyticsBackend.OnInitialization);
        // Even an unavailable status ends in the initialised state, and the two events logged
        // after it are recorded.
        backend.Complete(DependencyStatus.UnavailableMissing);
        AnalyticsBackend.LogEvent("a b.c", Array.Empty<KeyValuePair<string, string>>());
        Analytics.LogEvent(GameEvents.game_started, ("placement", "runelo"), ("id", "runelo:cvc:cat"));
        Assert.Equal(new[] { "a_b_c", "game_started" }, backend.Events.Select(e => e.name));
        Assert.Equal(new[] { "placement", "id" }, backend.Events[1].parameters.Select(p => p.Key));
        Assert.Empty(secondary.Events);
    }

    [Fact]
    public void First_start_records_install_facts_and_the_first_launch_once()
    {
        Analytics.Initialize();
        backend.Complete();
        // 1.9 and then 0.2 seconds bracket the two-second delay before the install facts are
        // written: absent at 1.9, present at 2.1.
        host.Run(1.9f);
        Assert.False(Prefs.HasKey("INSTALL_DATE"));
        host.Run(0.2f);
        Assert.Equal("2026-3-14", Prefs.GetString("INSTALL_DATE"));
        Assert.Equal(1, Prefs.GetInt("DAYS_AFTER_INSTALL"));
        // The default of -5 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("TOTAL_GAMES", -5));
        Assert.Single(backend.Events, e => e.name == "Launch_first_time");
        Assert.False(Constants.LaunchFirstTime);
        Assert.Equal(new DateTime(2026, 3, 14, 9, 30, 2), Analytics.ParseLaunchDateTime(Prefs.GetString("LAUNCH_FIRST_TIME_DATETIME")));

        Prefs.SetInt("TOTAL_GAMES", 7);
        // A second call raises the day count from 1 to 2, though no host time has passed since the
        // first, but keeps the stored total of 7 and sends no second launch event.
        Analytics.SetUserProperties();
        Assert.Equal(2, Prefs.GetInt("DAYS_AFTER_INSTALL"));
        Assert.Equal(7, Prefs.GetInt("TOTAL_GAMES"));
        Assert.Single(backend.Events, e => e.name == "Launch_first_time");
    }

    [Fact]
    public void A_late_back_end_still_gets_the_first_launch()
    {
        Analytics.Initialize();
        // The two-second delay passes while the check is still pending. The first-launch flag must
        // stay set until the event can be sent, or the launch would be lost.
        host.Run(2.5f);
        Assert.True(Constants.LaunchFirstTime);
        backend.Complete();
        host.Step(2);
        Assert.Single(backend.Events, e => e.name == "Launch_first_time");
        Assert.False(Constants.LaunchFirstTime);
    }

    [Theory]
    [InlineData("2026-03-14T09:30:02")]
    [InlineData("3/14/2026 9:30:02 AM")]
    public void Launch_date_time_parses_leniently(string text) =>
        Assert.Equal(new DateTime(2026, 3, 14, 9, 30, 2), Analytics.ParseLaunchDateTime(text));

    [Fact]
    public void Ad_revenue_in_micros_reaches_both_services_in_dollars()
    {
        var attribution = new RecordingAttribution();
        OutsideServices.Attribution = attribution;
        AdRevenueReporter.SendAdRevenueEvent(1_500_000);
        SecondaryAnalytics.ReportAdRevenue(1_500_000, SecondaryAnalytics.AdFormat.Interstitial, "unit", "Home");
        SecondaryAnalytics.ReportAdRevenue(1_500_000, SecondaryAnalytics.AdFormat.Banner, "unit", "Home");
        Assert.Equal(1.5, attribution.Revenue.Single());
        Assert.Equal(new[] { 1.5, 1.5 }, secondary.Revenue.Select(r => r.Revenue));
        // The interstitial's placement arrives in lower case, while the banner's is dropped to
        // null although both calls passed "Home".
        Assert.Equal(new[] { "home", null }, secondary.Revenue.Select(r => r.Placement));
    }

    private sealed class RecordingAttribution : IAttributionClient
    {
        public readonly List<double> Revenue = new();
        public void TrackAdRevenue(string source, double revenue, string currency) => Revenue.Add(revenue);
    }
}
