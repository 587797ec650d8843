using System.Globalization;

namespace Tovrin.Platform;

/// <summary>Frame time. In the app a real clock with a frame cap; in tests a manual clock.</summary>
public static class Time
{
    internal static double gameTime, unscaledTime, fixedTime;
    private static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)gameTime;
    public static double GameTimeAsDouble => gameTime;
    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime => (float)unscaledTime;
    public static double UnscaledTimeAsDouble => unscaledTime;
    public static int FrameCount { get; private set; }
    /// <summary>Seconds per fixed step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled frame; a stall never advances game time by more.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Frames per second the app's real clock aims for (60 by default).</summary>
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        unscaledTime += unscaledDelta;
        gameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        gameTime = unscaledTime = fixedTime = 0;
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = 60;
        InFixedStep = false;
    }
}

/// <summary>The wall clock (local date and time). Tests fix it.</summary>
public static class WallClock
{
    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static Func<DateTime> Source { get; set; } = () => DateTime.Now;
    public static DateTime Now => Source();
    /// <summary>Today at midnight (local).</summary>
    public static DateTime Today => Now.Date;
    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>The English name of a month, 1 = "January" to 12 = "December", whatever the culture; "" outside 1–12.</summary>
    public static string MonthName(int month) => month is >= 1 and <= 12 ? inv.DateTimeFormat.GetMonthName(month) : "";

    /// <summary>ISO 8601 round-trip text of a date and time ("2026-03-14T09:30:00.0000000+01:00" for a local time),
    /// the same in every culture.</summary>
    public static string ToRoundTripText(DateTime value) => value.ToString("o", inv);

    /// <summary>Reads text written by <see cref="ToRoundTripText"/> back to the same instant (a local time with its
    /// offset comes back as local time, a UTC time as UTC). False for anything else.</summary>
    public static bool TryParseRoundTrip(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, "o", inv, DateTimeStyles.RoundtripKind, out value);

    internal static void Reset() => Source = () => DateTime.Now;
}
