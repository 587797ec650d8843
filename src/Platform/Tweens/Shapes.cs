using System.Numerics;

namespace Tovrin.Platform;

/// <summary>How a path passes through its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth open curve through every point.</summary>
    CatmullRom,
}

/// <summary>Shortest-way or literal travel of rotation tweens.</summary>
public enum RotateMode
{
    /// <summary>Turns the short way to the target orientation (at most 180° about one axis).</summary>
    Shortest,
    /// <summary>Turns through the Euler angles as given, so −360 about z is a full turn.</summary>
    Beyond360,
}

/// <summary>Moves from the start to the end in <c>jumps</c> hops of height <c>power</c> along the y axis of its space.</summary>
internal sealed class JumpTween : ValueTweener<Vector3, Vector3Ops>
{
    private readonly float power;
    private readonly int jumps;

    internal JumpTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(target, getter, setter, end, duration)
    {
        this.power = power;
        this.jumps = Math.Max(1, jumps);
    }

    private protected override Vector3 ValueAt(float e, int pass)
    {
        var v = base.ValueAt(e, pass);
        if (e != 0f && e != 1f) v.Y += power * MathF.Abs(MathF.Sin(MathF.PI * jumps * e));
        return v;
    }
}

/// <summary>Moves from the start through the waypoints at constant speed along the path. Catmull-Rom paths are
/// sampled with <c>resolution</c> points per segment; the ends are extended by mirroring their neighbours.</summary>
internal sealed class PathTween : ValueTweener<Vector3, Vector3Ops>
{
    private readonly Vector3[] waypoints;
    private readonly PathType type;
    private readonly int resolution;
    private Vector3[] samples = Array.Empty<Vector3>();
    private float[] lengths = Array.Empty<float>();

    internal PathTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, PathType type, int resolution, float duration)
        : base(target, getter, setter, waypoints.Length > 0 ? waypoints[^1] : default, duration)
    {
        this.waypoints = (Vector3[])waypoints.Clone();
        this.type = type;
        this.resolution = Math.Max(1, resolution);
    }

    private protected override void ReadValues()
    {
        if (waypoints.Length == 0) given = getter();
        base.ReadValues();
    }

    private protected override void AfterRead()
    {
        var points = new Vector3[waypoints.Length + 1];
        points[0] = start;
        for (int i = 0; i < waypoints.Length; i++) points[i + 1] = relative ? start + waypoints[i] : waypoints[i];
        if (type == PathType.CatmullRom && points.Length > 2)
        {
            int segments = points.Length - 1;
            samples = new Vector3[segments * resolution + 1];
            for (int s = 0; s < segments; s++)
            {
                var p0 = s > 0 ? points[s - 1] : 2 * points[0] - points[1];
                var p1 = points[s];
                var p2 = points[s + 1];
                var p3 = s + 2 < points.Length ? points[s + 2] : 2 * points[^1] - points[^2];
                for (int j = 0; j < resolution; j++) samples[s * resolution + j] = CatmullRom(p0, p1, p2, p3, (float)j / resolution);
            }
            samples[^1] = points[^1];
        }
        else samples = points;
        lengths = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private protected override float PathLength() => lengths.Length > 0 ? lengths[^1] : 0f;

    private protected override Vector3 ValueAt(float e, int pass)
    {
        var v = PointAt(e);
        return loopType == LoopType.Incremental && pass > 0 ? v + (end - start) * pass : v;
    }

    /// <summary>The point at share <paramref name="e"/> of the length; outside [0, 1] it continues along the end segments.</summary>
    private Vector3 PointAt(float e)
    {
        int n = samples.Length;
        if (n == 0) return start;
        if (n == 1) return samples[0];
        float total = lengths[n - 1];
        if (total <= 0f) return samples[n - 1];
        float d = e * total;
        int lo = 0, hi = n - 1;
        if (d <= 0f) hi = 1;
        else if (d >= total) lo = n - 2;
        else
        {
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (lengths[mid] <= d) lo = mid; else hi = mid;
            }
        }
        hi = lo + 1;
        float seg = lengths[hi] - lengths[lo];
        float f = seg > 0 ? (d - lengths[lo]) / seg : 1f;
        return samples[lo] + (samples[hi] - samples[lo]) * f;
    }
}

/// <summary>Shakes around the start value and returns to it: random offsets of the given strength per axis, about
/// <c>vibrato</c> per second, each turned up to <c>randomness</c> degrees from the opposite of the previous one,
/// optionally fading to nothing.</summary>
internal sealed class ShakeTween : ValueTweener<Vector3, Vector3Ops>
{
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3[] keys = Array.Empty<Vector3>();

    internal ShakeTween(object? target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(target, getter, setter, default, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
    }

    private protected override void ReadValues()
    {
        relative = false;
        speedBased = false;
        start = getter();
        end = start;
        int count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        keys = new Vector3[count];
        float angle = Rng.Range(0f, 360f);
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0) angle += 180f + Rng.Range(-randomness, randomness);
            float amount = fadeOut ? 1f - (float)i / (count - 1) : 1f;
            float c = MathF.Cos(angle * Mathf.Deg2Rad), s = MathF.Sin(angle * Mathf.Deg2Rad);
            keys[i] = new Vector3(c * strength.X, s * strength.Y, c * strength.Z) * amount;
        }
        keys[count - 1] = Vector3.Zero;
    }

    private protected override Vector3 ValueAt(float e, int pass)
    {
        float p = Math.Clamp(e, 0f, 1f) * keys.Length;
        int i = Math.Min((int)p, keys.Length - 1);
        var from = i == 0 ? Vector3.Zero : keys[i - 1];
        return start + from + (keys[i] - from) * (p - i);
    }
}

/// <summary>Swings out by <c>amount</c> and back around the start value, <c>vibrato</c> half-swings that die away;
/// the back-swings are scaled by <c>elasticity</c> (0 = none, 1 = as far as the swing out).</summary>
internal sealed class PunchTween : ValueTweener<Vector3, Vector3Ops>
{
    private readonly Vector3 amount;
    private readonly int vibrato;
    private readonly float elasticity;

    internal PunchTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 amount, float duration, int vibrato, float elasticity)
        : base(target, getter, setter, default, duration)
    {
        this.amount = amount;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void ReadValues()
    {
        relative = false;
        speedBased = false;
        start = getter();
        end = start;
    }

    private protected override Vector3 ValueAt(float e, int pass)
    {
        e = Math.Clamp(e, 0f, 1f);
        float wave = MathF.Sin(MathF.PI * vibrato * e);
        if (wave < 0) wave *= elasticity;
        return start + amount * (wave * (1f - e));
    }
}
