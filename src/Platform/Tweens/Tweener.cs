/*
 * Moves one struct value from a start to an end by reading it through a getter and writing it back
 * through a setter. ReadValues fixes the two ends, and RenderPass then turns a pass and its local
 * time into a curve position, has ValueAt interpolate there, and hands the result to the setter.
 * ReadValues must therefore run before the first RenderPass. The arithmetic comes from small
 * stateless structs, one for each value type, so the same tween logic serves floats, vectors,
 * colours, rotations and rectangles.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal readonly Func<T> getter;
    internal readonly Action<T> setter;
    /// <summary>
    /// The end as passed in, or an offset when the tween is relative. It stays apart from the
    /// resolved end, so reading the values again does not add the offset to an already resolved
    /// end.
    /// </summary>
    internal T given;
    /// <summary>
    /// Takes precedence over the given end when set; it is called when the values are read, so a
    /// moving goal is sampled at that moment.
    /// </summary>
    internal Func<T>? endSource;
    internal T start, end;

    private protected Tweener(object? target, Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.target = target;
        this.getter = getter;
        this.setter = setter;
        given = end;
        // NaN fails the comparison too, so negative, NaN and infinite input all become 0. For a
        // speed-based tween this number is a speed until ReadValues converts it.
        this.duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>The value read when the tween started (default before that).</summary>
    public T StartValue => start;

    /// <summary>Where the tween ends: the value given, or once started the resolved end (a relative end added to the
    /// start value, a transform's position read at the start).</summary>
    public T EndValue => started ? end : endSource is not null ? endSource() : given;
}

/// <summary>Arithmetic of a tweened type.</summary>
internal interface IValueOps<T> where T : struct
{
    /// <summary>
    /// Implementations do not clamp t, so an overshooting curve passes the end: floats from 0 to 10
    /// at 1.1 give 11.
    /// </summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    /// <summary>The change from <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Delta(T from, T to);
    /// <summary><paramref name="value"/> moved <paramref name="times"/> times by <paramref name="change"/>.</summary>
    T Offset(T value, T change, int times);
    /// <summary>
    /// Divided by the speed to get a duration, so its unit sets the unit of speed; rotations use
    /// degrees.
    /// </summary>
    float Distance(T a, T b);
}

/// <summary>
/// Having the operations as a struct type argument lets default(TOps) supply them without an
/// allocation or a stored instance.
/// </summary>
internal class ValueTweener<T, TOps> : Tweener<T> where T : struct where TOps : struct, IValueOps<T>
{
    internal ValueTweener(object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target, getter, setter, end, duration) { }

    private protected override void ReadValues()
    {
        start = getter();
        var e = endSource is not null ? endSource() : given;
        end = relative ? default(TOps).Add(start, e) : e;
        AfterRead();
        // Swaps speed for seconds: a distance of 10 at speed 5 lasts 2 seconds, and speed 0 gives
        // 0. It comes after AfterRead because an overridden PathLength may need what that hook
        // prepared. Inside a sequence the number is already taken as seconds.
        if (speedBased && parent is null)
        {
            float speed = duration;
            duration = speed > 0 ? PathLength() / speed : 0f;
        }
    }

    /// <summary>Hook for tweens that precompute from the start value (paths, shakes).</summary>
    private protected virtual void AfterRead() { }

    /// <summary>Distance covered by one pass, for speed-based tweens.</summary>
    private protected virtual float PathLength() => default(TOps).Distance(start, end);

    /// <summary>The value at curve position <paramref name="e"/> of pass <paramref name="pass"/>.</summary>
    private protected virtual T ValueAt(float e, int pass)
    {
        var ops = default(TOps);
        // The ends are returned exactly, since a + (b - a) can differ from b by rounding.
        var v = e == 1f ? end : e == 0f ? start : ops.Lerp(start, end, e);
        // Each finished pass shifts the value by one full change: from 2 to 5, halfway through
        // pass 2, gives 3.5 + 3 * 2 = 9.5.
        return loopType == LoopType.Incremental && pass > 0 ? ops.Offset(v, ops.Delta(start, end), pass) : v;
    }

    private protected override void RenderPass(int pass, double local) => setter(ValueAt(CurveAt(pass, local), pass));
}

internal struct FloatOps : IValueOps<float>
{
    public readonly float Lerp(float a, float b, float t) => a + (b - a) * t;
    public readonly float Add(float a, float b) => a + b;
    public readonly float Delta(float from, float to) => to - from;
    public readonly float Offset(float value, float change, int times) => value + change * times;
    public readonly float Distance(float a, float b) => MathF.Abs(b - a);
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public readonly Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public readonly Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public readonly Vector2 Delta(Vector2 from, Vector2 to) => to - from;
    public readonly Vector2 Offset(Vector2 value, Vector2 change, int times) => value + change * times;
    public readonly float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public readonly Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public readonly Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public readonly Vector3 Delta(Vector3 from, Vector3 to) => to - from;
    public readonly Vector3 Offset(Vector3 value, Vector3 change, int times) => value + change * times;
    public readonly float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal struct ColorOps : IValueOps<Color>
{
    public readonly Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public readonly Color Add(Color a, Color b) => a + b;
    public readonly Color Delta(Color from, Color to) => to - from;
    public readonly Color Offset(Color value, Color change, int times) => value + change * times;
    public readonly float Distance(Color a, Color b)
    {
        var d = b - a;
        // Alpha counts like the other channels, so a pure fade still has a length.
        return MathF.Sqrt(d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A);
    }
}

/// <summary>Rotations take the shortest way; an offset is a rotation applied in the rotated frame.</summary>
internal struct QuaternionOps : IValueOps<Quaternion>
{
    public readonly Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// The product applies b in the frame of a, matching Delta, where from * change gives to.
    /// </summary>
    public readonly Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public readonly Quaternion Delta(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    /// <summary>
    /// Scales the angle of the change and keeps its axis, so a 90 degree change taken 3 times turns
    /// 270 degrees.
    /// </summary>
    public readonly Quaternion Offset(Quaternion value, Quaternion change, int times)
    {
        change = Quaternion.Normalize(change);
        // Rounding can push W just past 1, where Acos would return NaN.
        float w = Math.Clamp(change.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        var axis = new Vector3(change.X, change.Y, change.Z);
        // Almost no rotation leaves no usable axis, and normalizing a zero vector would give NaN.
        if (axis.LengthSquared() < 1e-12f) return value;
        return Quaternion.Normalize(value * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * times));
    }

    public readonly float Distance(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped to measure the shorter arc.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Min(1f, dot)) * Mathf.Rad2Deg;
    }
}

internal struct RectOps : IValueOps<Rect>
{
    public readonly Rect Lerp(Rect a, Rect b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);
    public readonly Rect Add(Rect a, Rect b) => new(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height);
    public readonly Rect Delta(Rect from, Rect to) => new(to.X - from.X, to.Y - from.Y, to.Width - from.Width, to.Height - from.Height);
    public readonly Rect Offset(Rect value, Rect change, int times) =>
        new(value.X + change.X * times, value.Y + change.Y * times, value.Width + change.Width * times, value.Height + change.Height * times);
    /// <summary>
    /// Position and size count together: moving X by 3 while widening by 4 is a distance of 5.
    /// </summary>
    public readonly float Distance(Rect a, Rect b)
    {
        float x = b.X - a.X, y = b.Y - a.Y, w = b.Width - a.Width, h = b.Height - a.Height;
        return MathF.Sqrt(x * x + y * y + w * w + h * h);
    }
}
