using System.Collections;
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>The axis along which a linear stroke is measured.</summary>
public enum StrokeAxis { Horizontal = 0, Vertical = 1 }

/// <summary>A measured fill applied to a stroke: the tracked value, the image amount after it, whether the amount
/// grew and whether the stroke is now complete. An animated stroke shows its clip at normalised time
/// <see cref="Visible"/>, playing on (speed 1) when it grew and held (speed 0) when not.</summary>
public readonly record struct StrokeFill(float Tracked, float Visible, bool Grew, bool Completed);

/// <summary>The fill measures of finger tracing, as pure functions. Points are world points (the finger at z 0);
/// the centre is the stroke object's world position (its pivot). "Clockwise" is as seen on screen, y up.</summary>
public static class TracingFill
{
    /// <summary>Amount added per frame by the automatic fill of a finished stroke.</summary>
    public const float AutoFillStep = 0.02f;

    /// <summary>The angle offset of a radial image's fill origin (<see cref="Origin360"/> as int) for the sign
    /// <paramref name="sign"/> (+1 clockwise, −1 anticlockwise); 0 for an unknown origin.</summary>
    public static float RadialOriginOffset(int origin, float sign) => origin switch
    {
        (int)Origin360.Bottom => 0f,
        (int)Origin360.Right => sign * 90f,
        (int)Origin360.Top => -180f,
        (int)Origin360.Left => sign * -90f,
        _ => 0f,
    };

    /// <summary>The radial measure: the angle of the finger about the centre, from the image's fill origin in its fill
    /// direction, in [0, 360] before <paramref name="radialAngleOffset"/> is subtracted (no wrap after that), as a
    /// fraction of a turn (its absolute value). Near the origin an offset can give more than 1.</summary>
    public static float Radial(Vector2 finger, Vector2 centre, bool clockwise, int origin, float radialAngleOffset)
    {
        var d = finger - centre;
        float s = clockwise ? 1f : -1f;
        float a = MathF.Atan2(-s * d.X, -d.Y) * Mathf.Rad2Deg + RadialOriginOffset(origin, s);
        if (a < 0) a += 360f;
        a = Math.Clamp(a, 0f, 360f);
        a -= radialAngleOffset;
        return MathF.Abs(a / 360f);
    }

    /// <summary>The ends of a linear stroke: a half vector from the centre, turned by (rotation − offset) and sized
    /// by the stroke's world width (<see cref="StrokeAxis.Horizontal"/>, along (sin t, cos t)) or world height
    /// (<see cref="StrokeAxis.Vertical"/>, along (cos t, sin t)); <paramref name="flip"/> swaps the ends.</summary>
    public static (Vector2 start, Vector2 end) LinearEnds(Vector2 centre, float rotationZ, float offset, StrokeAxis axis,
        float worldWidth, float worldHeight, bool flip)
    {
        float t = (rotationZ - offset) * Mathf.Deg2Rad;
        var h = axis == StrokeAxis.Horizontal
            ? new Vector2(MathF.Sin(t) * worldWidth / 2, MathF.Cos(t) * worldWidth / 2)
            : new Vector2(MathF.Cos(t) * worldHeight / 2, MathF.Sin(t) * worldHeight / 2);
        var start = centre - h;
        var end = centre + h;
        return flip ? (end, start) : (start, end);
    }

    /// <summary>The linear measure: the finger clamped per axis into the box spanned by the stroke's ends
    /// (<paramref name="clamped"/>), its distance from the start over the stroke's length, at most 1. The clamp is not
    /// a projection: off the axis the measure runs ahead of it. A stroke of no length measures 0.</summary>
    public static float Linear(Vector2 finger, Vector2 centre, float rotationZ, float offset, StrokeAxis axis,
        float worldWidth, float worldHeight, bool flip, out Vector2 clamped)
    {
        var (start, end) = LinearEnds(centre, rotationZ, offset, axis, worldWidth, worldHeight, flip);
        clamped = Vector2.Clamp(finger, Vector2.Min(start, end), Vector2.Max(start, end));
        float length = Vector2.Distance(start, end);
        if (!(length > 1e-9f)) return 0f;
        return MathF.Min(1f, Vector2.Distance(clamped, start) / length);
    }

    /// <summary>The linear measure of a stroke object whose rectangle is its fill image: its world position, world
    /// z rotation and rectangle size times its world scale.</summary>
    public static float Linear(Vector2 finger, RectTransform stroke, float offset, StrokeAxis axis, bool flip, out Vector2 clamped)
    {
        var size = stroke.Rect.Size;
        var scale = stroke.LossyScale;
        return Linear(finger, stroke.Position.Xy(), stroke.AngleZ, offset, axis, size.X * scale.X, size.Y * scale.Y, flip, out clamped);
    }

    /// <summary>A point stroke: pressing its start fills it.</summary>
    public const float PointFill = 1f;

    /// <summary>Applies a measured fill: the tracked fill is the measure; the visible amount only grows (a measure at or
    /// above it becomes the amount); the stroke completes when the tracked fill reaches
    /// <paramref name="threshold"/>.</summary>
    public static StrokeFill Apply(float measured, float visibleAmount, float threshold)
    {
        bool grew = measured >= visibleAmount;
        return new StrokeFill(measured, grew ? measured : visibleAmount, grew, measured >= threshold);
    }

    /// <summary>The automatic fill of a finished stroke: each frame adds <see cref="AutoFillStep"/> to the image's
    /// amount until it reaches 1; ends at once when it is already 1.</summary>
    public static IEnumerator AutoFill(Image image)
    {
        while (image.IsAlive() && image.FillAmount < 1f)
        {
            image.FillAmount += AutoFillStep;
            yield return null;
        }
    }
}
