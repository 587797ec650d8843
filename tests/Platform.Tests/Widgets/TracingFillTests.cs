using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class TracingFillMeasureTests
{
    private static readonly Vector2 C = new(2, 1);

    [Theory]
    // origin, clockwise, finger direction from the centre, fill
    [InlineData(0, true, 0f, -1f, 0f)]       // bottom, clockwise: below 0, left 0.25, above 0.5, right 0.75
    [InlineData(0, true, -1f, 0f, 0.25f)]
    [InlineData(0, true, 0f, 1f, 0.5f)]
    [InlineData(0, true, 1f, 0f, 0.75f)]
    [InlineData(0, false, 1f, 0f, 0.25f)]    // anticlockwise from the bottom reaches the right first
    [InlineData(0, false, -1f, 0f, 0.75f)]
    [InlineData(1, true, 1f, 0f, 0f)]        // right, clockwise: right 0, below 0.25
    [InlineData(1, true, 0f, -1f, 0.25f)]
    [InlineData(1, false, 0f, 1f, 0.25f)]    // right, anticlockwise: above 0.25
    [InlineData(2, true, 0f, 1f, 0f)]        // top, clockwise: above 0, right 0.25
    [InlineData(2, true, 1f, 0f, 0.25f)]
    [InlineData(2, false, -1f, 0f, 0.25f)]
    [InlineData(3, true, -1f, 0f, 0f)]       // left, clockwise: left 0, above 0.25
    [InlineData(3, true, 0f, 1f, 0.25f)]
    [InlineData(3, false, 0f, -1f, 0.25f)]
    [InlineData(7, true, -1f, 0f, 0.25f)]    // an unknown origin measures like the bottom
    [InlineData(0, true, 0.05f, -1f, 0.992f)] // just past the start the other way: nearly full at once
    public void Radial_measures_the_turn_from_the_origin_in_the_fill_direction(int origin, bool clockwise, float dx, float dy, float fill)
    {
        var finger = C + new Vector2(dx, dy) * 3;
        Assert.Equal(fill, TracingFill.Radial(finger, C, clockwise, origin, 0), 3);
    }

    [Theory]
    // Bottom, clockwise, with a radial angle offset: the zero moves, no wrap after the offset, the absolute value.
    [InlineData(-1f, 0f, 10f, 80f / 360)]
    [InlineData(0.05f, -1f, -10f, (357.14f + 10f) / 360)] // over 1 near the origin
    [InlineData(-0.05f, -1f, 10f, (10f - 2.86f) / 360)]   // a negative angle reads as its size
    public void The_radial_angle_offset_shifts_the_zero_without_wrapping(float dx, float dy, float offset, float fill) =>
        Assert.Equal(fill, TracingFill.Radial(C + new Vector2(dx, dy), C, true, 0, offset), 3);

    [Theory]
    // axis, rotation, offset, flip, finger, fill. The stroke is 4 wide and 2 high about (2, 1).
    [InlineData(StrokeAxis.Horizontal, 0f, 0f, false, 2f, 1f, 0.5f)]    // rotation 0: the "horizontal" axis runs up
    [InlineData(StrokeAxis.Horizontal, 0f, 0f, false, 2f, 2f, 0.75f)]
    [InlineData(StrokeAxis.Horizontal, 0f, 0f, false, 9f, 9f, 1f)]      // past the end: clamped to it
    [InlineData(StrokeAxis.Horizontal, 0f, 0f, false, 5f, 0f, 0.25f)]   // beside the stroke: clamped into its box
    [InlineData(StrokeAxis.Horizontal, 0f, 0f, true, 2f, 2f, 0.25f)]    // flipped: from the other end
    [InlineData(StrokeAxis.Vertical, 0f, 0f, false, 2.5f, 1f, 0.75f)]   // rotation 0: the "vertical" axis runs right
    [InlineData(StrokeAxis.Vertical, 0f, 0f, false, -4f, 1f, 0f)]
    [InlineData(StrokeAxis.Vertical, 0f, 0f, true, 2.5f, 1f, 0.25f)]
    [InlineData(StrokeAxis.Vertical, 30f, 120f, false, 2f, 0.5f, 0.75f)] // rot − offset = −90: runs down
    [InlineData(StrokeAxis.Horizontal, 30f, -60f, false, 3f, 1f, 0.75f)] // rot − offset = 90: runs right
    public void Linear_measures_along_the_turned_axis_with_a_box_clamp(StrokeAxis axis, float rotation, float offset, bool flip,
        float fx, float fy, float fill)
    {
        float measured = TracingFill.Linear(new Vector2(fx, fy), C, rotation, offset, axis, 4, 2, flip, out var q);
        Assert.Equal(fill, measured, 4);
        var (start, end) = TracingFill.LinearEnds(C, rotation, offset, axis, 4, 2, flip);
        Assert.True(q.X >= MathF.Min(start.X, end.X) - 1e-5f && q.X <= MathF.Max(start.X, end.X) + 1e-5f);
        Assert.True(q.Y >= MathF.Min(start.Y, end.Y) - 1e-5f && q.Y <= MathF.Max(start.Y, end.Y) + 1e-5f);
    }

    [Theory]
    [InlineData(10f, 0.3f)]
    [InlineData(-35f, 0.9f)]
    public void Offsets_that_follow_the_local_axes(float rotation, float alongFraction)
    {
        // Vertical with offset −90 runs along local +y; horizontal with offset 2·rot − 90 along local +x.
        var up = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(rotation * Mathf.Deg2Rad));
        var right = Vector2.Transform(Vector2.UnitX, Matrix3x2.CreateRotation(rotation * Mathf.Deg2Rad));
        float v = TracingFill.Linear(C + up * (alongFraction - 0.5f) * 2, C, rotation, -90, StrokeAxis.Vertical, 4, 2, false, out _);
        float h = TracingFill.Linear(C + right * (alongFraction - 0.5f) * 4, C, rotation, 2 * rotation - 90, StrokeAxis.Horizontal, 4, 2, false, out _);
        Assert.Equal(alongFraction, v, 4);
        Assert.Equal(alongFraction, h, 4);
    }

    [Fact]
    public void The_box_clamp_is_no_projection()
    {
        // A diagonal stroke from (0, 0) to (1, 1): the corner (1, 0) measures 1/√2, where a projection would give 0.5.
        float h = MathF.Sqrt(2);
        float fill = TracingFill.Linear(new Vector2(1, 0), new Vector2(0.5f, 0.5f), 45, 0, StrokeAxis.Vertical, 0, h, false, out var q);
        Assert.Equal(1 / MathF.Sqrt(2), fill, 4);
        Assert.Equal(1f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
    }

    [Fact]
    public void A_stroke_of_no_size_measures_nothing()
    {
        Assert.Equal(0f, TracingFill.Linear(new Vector2(3, 3), C, 0, 0, StrokeAxis.Horizontal, 0, 0, false, out var q));
        Assert.Equal(C, q);
    }

    [Theory]
    // measured, image amount, threshold → tracked, amount, grew, completed
    [InlineData(0.6f, 0.5f, 0.9f, 0.6f, true, false)]
    [InlineData(0.5f, 0.5f, 0.9f, 0.5f, true, false)]
    [InlineData(0.3f, 0.5f, 0.9f, 0.5f, false, false)]   // the finger went back: the image keeps its amount
    [InlineData(0.9f, 0.5f, 0.9f, 0.9f, true, true)]
    [InlineData(0.85f, 0.95f, 0.85f, 0.95f, false, true)] // completion reads the tracked fill
    [InlineData(0.84f, 0.95f, 0.85f, 0.95f, false, false)]
    [InlineData(TracingFill.PointFill, 0f, 1f, 1f, true, true)] // a point stroke completes on the press
    public void Applying_a_measure_grows_the_image_only_and_completes_on_the_tracked_fill(float measured, float amount, float threshold,
        float visible, bool grew, bool completed)
    {
        var r = TracingFill.Apply(measured, amount, threshold);
        Assert.Equal(new StrokeFill(measured, visible, grew, completed), r);
    }
}

[Collection("engine")]
public class TracingAutoFillTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour { }

    private static (Runner runner, Image image) Stroke(float amount)
    {
        var go = new GameObject("stroke", true);
        var image = go.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.FillAmount = amount;
        return (go.AddComponent<Runner>(), image);
    }

    [Fact]
    public void A_finished_stroke_fills_by_two_hundredths_a_frame_to_one()
    {
        var (runner, image) = Stroke(0);
        var seq = runner.StartSequence(TracingFill.AutoFill(image));
        Assert.Equal(0.02f, image.FillAmount, 5);
        host.Step(10);
        Assert.Equal(0.22f, image.FillAmount, 4);
        int frames = 10;
        while (seq.IsRunning && frames < 100) { host.Step(); frames++; }
        Assert.Equal(1f, image.FillAmount);
        Assert.InRange(frames, 49, 51);
    }

    [Fact]
    public void A_stroke_already_full_ends_at_once()
    {
        var (runner, image) = Stroke(1);
        var seq = runner.StartSequence(TracingFill.AutoFill(image));
        Assert.False(seq.IsRunning);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_world_rect_stroke_measures_with_its_size_scale_and_rotation()
    {
        var go = new GameObject("stroke", true);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(200, 50);
        rt.LocalScale = new Vector3(0.01f, 0.02f, 1);
        rt.Position = new Vector3(1, 1, 0);
        rt.AngleZ = 90;
        // Horizontal at rotation 90: the width (2 world units) runs along +x from (0, 1) to (2, 1).
        Assert.Equal(0.75f, TracingFill.Linear(new Vector2(1.5f, 3), rt, 0, StrokeAxis.Horizontal, false, out var q), 4);
        Assert.Equal(1f, q.Y, 4);
    }
}
