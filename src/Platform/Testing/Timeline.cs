using System.Globalization;
using System.Text;

namespace Tovrin.Platform.Testing;

/// <summary>One mark of a <see cref="Timeline"/>: what happened, the real and scaled time and the frame.</summary>
public readonly record struct TimelineMark(string What, double Time, double GameTime, int Frame)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{What} at {Time:0.###} s (game {GameTime:0.###} s, frame {Frame})");
}

/// <summary>Thrown by <see cref="Timeline.Expect"/> when a mark is missing or off by more than one frame.</summary>
public sealed class TimelineMismatchException : Exception
{
    public TimelineMismatchException(string message) : base(message) { }
}

/// <summary>Records when things happen on the host's clock, so a test states "X at t" and checks it to within one
/// frame: code under test calls <see cref="Mark"/>, the test calls <see cref="Expect"/>.</summary>
public sealed class Timeline
{
    private readonly HeadlessHost host;
    private readonly List<TimelineMark> marks = new();

    internal Timeline(HeadlessHost host) => this.host = host;

    public IReadOnlyList<TimelineMark> Marks => marks;

    /// <summary>Records <paramref name="what"/> at the current frame's time.</summary>
    public void Mark(string what) => marks.Add(new TimelineMark(what, Time.UnscaledTimeAsDouble, Time.GameTimeAsDouble, Time.FrameCount));

    /// <summary>The real (or scaled) time of the <paramref name="occurrence"/>-th mark of <paramref name="what"/>
    /// (0 = first), or null when there is none.</summary>
    public double? TimeOf(string what, int occurrence = 0, bool scaled = false)
    {
        foreach (var m in marks)
            if (m.What == what && occurrence-- == 0) return scaled ? m.GameTime : m.Time;
        return null;
    }

    /// <summary>How many times <paramref name="what"/> was marked.</summary>
    public int Count(string what) => marks.Count(m => m.What == what);

    /// <summary>Checks that <paramref name="what"/> happened <paramref name="seconds"/> after the start (or after the
    /// first mark of <paramref name="after"/>), give or take one frame of the host; throws with the whole timeline
    /// otherwise. <paramref name="scaled"/> measures game time instead of real time.</summary>
    public void Expect(string what, double seconds, string? after = null, int occurrence = 0, bool scaled = false)
    {
        var at = TimeOf(what, occurrence, scaled);
        double origin = 0;
        if (after is not null)
        {
            var o = TimeOf(after, 0, scaled);
            if (o is null) throw new TimelineMismatchException($"'{after}' never happened.\n{this}");
            origin = o.Value;
        }
        if (at is null) throw new TimelineMismatchException($"'{what}' (#{occurrence}) never happened.\n{this}");
        double tolerance = host.FrameDelta + 1e-6;
        double actual = at.Value - origin;
        if (Math.Abs(actual - seconds) > tolerance)
            throw new TimelineMismatchException(string.Create(CultureInfo.InvariantCulture,
                $"'{what}' came {actual:0.###} s {(after is null ? "after the start" : $"after '{after}'")}, expected {seconds:0.###} s ± {host.FrameDelta:0.###} s.\n{this}"));
    }

    public void Clear() => marks.Clear();

    public override string ToString()
    {
        var sb = new StringBuilder("Timeline:");
        foreach (var m in marks) sb.Append("\n  ").Append(m);
        return sb.ToString();
    }
}
