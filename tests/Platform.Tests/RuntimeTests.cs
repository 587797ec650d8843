/*
 * Covers the runtime's small helpers: culture-free number and version texts, letter case, dates,
 * application facts, scripted random numbers and the timeline used for timing checks. Most tests
 * call static helpers directly, but still need the host, which sets the culture and the clock that
 * they rely on. The timeline test also runs a sequence over simulated frames. Random source and
 * application facts are static state, replaced within a test.
 */
using System.Collections;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Texts, clock helpers, app facts and the test doubles of the runtime. The host runs under a Turkish
/// culture, where "I" folds to "ı" and decimals take a comma, so culture-bound code fails here.</summary>
[Collection("engine")]
public class RuntimeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Numbers_read_and_write_the_same_in_every_culture()
    {
        // Guards the premise: under a culture with a decimal point, the checks below could pass
        // even for culture-bound code.
        Assert.Equal("tr-TR", System.Globalization.CultureInfo.CurrentCulture.Name);
        Assert.Equal("37%", Invariant.Percent(37));
        Assert.Equal("12.5%", Invariant.Percent(12.5f));
        Assert.Equal("12", Invariant.Number(12f));
        Assert.Equal("0.1", Invariant.Number(0.1f));
        Assert.Equal("-3", Invariant.Number(-3L));
        Assert.True(Invariant.TryParseFloat("2.5", out var f) && f == 2.5f);
        // The comma is refused even though the current culture uses it; NaN is refused too, so a
        // successful parse does not yield it.
        Assert.False(Invariant.TryParseFloat("2,5", out _));
        Assert.False(Invariant.TryParseFloat("NaN", out _));
        Assert.Equal(7, Invariant.ParseInt(" 7 ", 0));
        // The integer parser ignores outer spaces but takes no fraction, so "7.0" yields the
        // fallback -1.
        Assert.Equal(-1, Invariant.ParseInt("7.0", -1));
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9, and missing parts count as zero. Text that is no
    /// version, such as "beta", ranks below 0.0.1, and two such texts are equal. Five parts are too
    /// many, which puts "1.2.3.4.5" below "1". Swapping the arguments must flip the sign.
    /// </summary>
    [Theory]
    [InlineData("2.10", "2.9", 1)]
    [InlineData("2.5", "2.5.0", 0)]
    [InlineData("2", "2.0", 0)]
    [InlineData("2.4", "2.5", -1)]
    [InlineData("1.0.10", "1.0.9.9", 1)]
    [InlineData("beta", "0.0.1", -1)]
    [InlineData("2.-1", "", 0)]
    [InlineData("1.2.3.4.5", "1", -1)]
    public void Versions_compare_part_by_part(string a, string b, int expected)
    {
        Assert.Equal(expected, Math.Sign(Invariant.CompareVersions(a, b)));
        Assert.Equal(-expected, Math.Sign(Invariant.CompareVersions(b, a)));
    }

    [Fact]
    public void Case_folding_and_ordinal_order_ignore_the_turkish_i()
    {
        Assert.Equal("title_id", Invariant.Fold("TITLE_ID"));
        // Shows that the plain ToLower really goes wrong here: it turns each "I" into a dotless
        // "ı".
        Assert.NotEqual("title_id", "TITLE_ID".ToLower());
        Assert.True(Invariant.EqualsIgnoreCase("FILE", "file"));
        Assert.False(Invariant.EqualsIgnoreCase("I", "ı"));
        var ids = new List<string> { "b", "a", "B", "İ", "I" };
        ids.Sort(Invariant.CompareOrdinal);
        // Order by code unit: capitals come before small letters, and "İ" lies outside ASCII and
        // so comes last.
        Assert.Equal(new[] { "B", "I", "a", "b", "İ" }, ids);
    }

    [Fact]
    public void Month_names_are_english_and_date_texts_round_trip()
    {
        Assert.Equal("March", WallClock.MonthName(WallClock.Now.Month));
        // Month 13 gives an empty text instead of an exception.
        Assert.Equal(new[] { "January", "December", "" }, new[] { 1, 12, 13 }.Select(WallClock.MonthName));
        Assert.Equal(new DateTime(2026, 3, 14), WallClock.Today);

        var local = WallClock.Now;
        var text = WallClock.ToRoundTripText(local);
        Assert.StartsWith("2026-03-14T09:30:00.0000000", text);
        Assert.True(WallClock.TryParseRoundTrip(text, out var back));
        Assert.Equal(local, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, back.Kind);

        var utc = new DateTime(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc);
        Assert.True(WallClock.TryParseRoundTrip(WallClock.ToRoundTripText(utc), out var utcBack));
        Assert.Equal((utc, DateTimeKind.Utc), (utcBack, utcBack.Kind));
        Assert.False(WallClock.TryParseRoundTrip("14.03.2026 09:30", out _));
        Assert.False(WallClock.TryParseRoundTrip(null, out _));
    }

    /// <summary>
    /// The derived version must hold no "+" suffix and must parse as a version; without an assembly
    /// it falls back to "0.0". The reset has to undo both the applied settings and the directly
    /// assigned version.
    /// </summary>
    [Fact]
    public void App_facts_come_from_the_assembly_and_settings_and_reset_with_the_engine()
    {
        var version = AppInfo.DefaultVersion(typeof(RuntimeTests).Assembly);
        Assert.DoesNotContain("+", version);
        Assert.True(Invariant.TryParseVersion(version, out _), version);
        Assert.Equal("0.0", AppInfo.DefaultVersion(null));
        Assert.Equal("Tovrin.Platform.Tests", AppInfo.DefaultProductName(typeof(RuntimeTests).Assembly));

        AppInfo.Apply(new AppSettings { packageId = "org.example.app" });
        AppInfo.Version = "2.5";
        Assert.Equal("org.example.app", AppInfo.PackageId);
        Engine.Reset();
        Assert.Equal("", AppInfo.PackageId);
        Assert.NotEqual("2.5", AppInfo.Version);
    }

    [Fact]
    public void A_scripted_random_source_gives_its_picks_first_then_repeatable_ones()
    {
        var items = new[] { "cat", "dog", "owl" };
        // Picks are used in order: index 2 is "owl", index 0 is "cat", and 0.25 of the range 0 to
        // 4 is 1.
        Rng.Source = new ScriptedRandom(fallbackSeed: 7).Ints(2, 0).Doubles(0.25);
        Assert.Equal("owl", Rng.Pick(items));
        Assert.Equal("cat", Rng.Pick(items));
        Assert.Equal(1f, Rng.Range(0f, 4f));
        var after = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)).ToList();
        // An unscripted source with the same seed gives the same five numbers, so scripted picks
        // use up nothing of the fallback sequence.
        Rng.Source = new ScriptedRandom(fallbackSeed: 7);
        Assert.Equal(after, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)));

        // The upper bound is exclusive, so a scripted 3 does not fit 0 to 3 and throws when drawn.
        // A double of 1.0 is refused as soon as it is scripted.
        Rng.Source = new ScriptedRandom().Ints(3);
        Assert.Throws<InvalidOperationException>(() => Rng.Range(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScriptedRandom().Doubles(1.0));
    }

    private sealed class Chime : Behaviour
    {
        /// <summary>
        /// Must be set before Start runs, since the sequence marks it straight away; the test
        /// assigns it right after adding the component.
        /// </summary>
        public Timeline? timeline;
        protected internal override void Start() => StartSequence(Play());

        private IEnumerator Play()
        {
            timeline!.Mark("start");
            yield return new WaitForSeconds(1.5f);
            timeline!.Mark("chime");
            yield return new WaitForSecondsRealtime(2f);
            timeline!.Mark("chime");
        }
    }

    [Fact]
    public void The_timeline_checks_when_things_happened_to_within_one_frame()
    {
        var chime = new GameObject("chime").AddComponent<Chime>();
        chime.timeline = host.Timeline;
        // At half speed the scaled wait of 1.5 seconds takes 3 real ones, while the realtime wait
        // stays at 2. The second chime thus falls 5 seconds after the start, well within the 8
        // that are run.
        Time.TimeScale = 0.5f;
        host.Run(8f);
        host.Timeline.Expect("chime", 3f, after: "start");
        host.Timeline.Expect("chime", 1.5f, after: "start", scaled: true);
        // Occurrences count from 0, so 1 is the second chime, measured from the first.
        host.Timeline.Expect("chime", 2f, after: "chime", occurrence: 1);
        Assert.Equal(2, host.Timeline.Count("chime"));

        // An error of 0.1 seconds is beyond the tolerance, and the message must name both the
        // expected time and the starting mark.
        var late = Assert.Throws<TimelineMismatchException>(() => host.Timeline.Expect("chime", 3.1f, after: "start"));
        Assert.Contains("expected 3.1 s", late.Message);
        Assert.Contains("start at", late.Message);
        // Only occurrences 0 and 1 exist; a missing occurrence or an unknown mark fails the same
        // way as a wrong time.
        Assert.Throws<TimelineMismatchException>(() => host.Timeline.Expect("chime", 5f, occurrence: 2));
        Assert.Throws<TimelineMismatchException>(() => host.Timeline.Expect("never", 1f));
    }
}
