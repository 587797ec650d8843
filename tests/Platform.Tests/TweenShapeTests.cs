/*
 * Samples easing functions directly, then runs tweens on objects in a headless host and compares
 * their state partway and after the end. Many tweens are set to linear ease, so the share of time
 * passed is the share of the way covered and midpoints can be worked out by hand. Values partway
 * are compared with a tolerance through AssertNear and AssertAngle, while several end states must
 * match exactly, which shows that a finished tween writes its target and not a rounded sample.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Eases, and what the property tweens do to their objects: ends, paths, jumps, rotations, shakes, punches.</summary>
[Collection("engine")]
public class TweenShapeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_ease_runs_from_0_to_1_and_the_default_is_the_named_curve()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
            // Eases that overshoot may leave the range 0 to 1 between their ends, so the values in
            // between are tested just for being finite.
            for (float t = 0.05f; t < 1f; t += 0.05f) Assert.True(float.IsFinite(Eases.Evaluate(ease, t)), $"{ease} at {t}");
        }
        for (float t = 0; t <= 1f; t += 0.1f) Assert.Equal(Eases.Evaluate(Eases.DefaultCurve, t), Eases.Evaluate(Ease.Default, t));
    }

    /// <summary>
    /// The values follow from the formulas. InOutSine at 0.25 is (1 - cos 45°) / 2 = 0.1464,
    /// InOutCubic is 4 × 0.25³ = 0.0625 and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. OutBounce first
    /// touches 1 at 4/11, and InBounce mirrors it with a 0 at 7/11.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.3636364f, 1f)]
    [InlineData(Ease.InBounce, 0.6363636f, 0f)]
    [InlineData(Ease.Flash, 1f / 3f, 1f)]     // three swings: at the end value after the first
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    public void Eases_have_their_standard_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_and_an_even_flash_ends_at_the_start()
    {
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        // For Back the amplitude sets how far the curve overshoots, so 4 must go further than the
        // default.
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f, amplitude: 4f) > Eases.Evaluate(Ease.OutBack, 0.7f));
        // For Flash the amplitude is the number of swings. After two the value is back at 0, while
        // the default of three ends at 1, as the next line shows for InFlash.
        Assert.Equal(0f, Eases.Evaluate(Ease.Flash, 1f, amplitude: 2f));
        Assert.Equal(1f, Eases.Evaluate(Ease.InFlash, 1f));
    }

    /// <summary>
    /// Spaces around the name and letter case are ignored. "5" and "InSine, OutSine" need their own
    /// rejection, because Enum.TryParse would accept a number or a comma-separated list.
    /// </summary>
    [Theory]
    [InlineData("InOutSine", true, Ease.InOutSine)]
    [InlineData(" outback ", true, Ease.OutBack)]
    [InlineData("OUTFLASH", true, Ease.OutFlash)]
    [InlineData("Default", true, Ease.Default)]
    [InlineData("5", false, Ease.Default)]
    [InlineData("InSine, OutSine", false, Ease.Default)]
    [InlineData("Wobbly", false, Ease.Default)]
    [InlineData("", false, Ease.Default)]
    [InlineData(null, false, Ease.Default)]
    public void Eases_parse_by_name_only(string? text, bool ok, Ease expected)
    {
        Assert.Equal(ok, Eases.TryParse(text, out var ease));
        Assert.Equal(expected, ease);
        // On failure TryParse hands out Ease.Default, whereas Parse returns the caller's fallback.
        // Linear is used as the fallback to tell the two apart.
        Assert.Equal(ok ? expected : Ease.Linear, Eases.Parse(text, Ease.Linear));
    }

    /// <summary>Each property tween under a moved, scaled parent (so world and local differ) ends at its value.</summary>
    [Fact]
    public void Property_tweens_end_at_their_values()
    {
        var parent = new GameObject("parent", ui: true).Transform;
        // A child at local zero therefore starts at world (10, 20, 30), and one local unit is two
        // world units. A tween that mixed up the two spaces would end in the wrong place.
        parent.LocalPosition = new Vector3(10, 20, 30);
        parent.LocalScale = new Vector3(2);
        // Passing false keeps the child's local values, so it starts at local zero under the
        // parent. With true it would keep its world position instead.
        Transform T() { var go = new GameObject("t", ui: true); go.Transform.SetParent(parent, false); return go.Transform; }
        RectTransform R() => (RectTransform)T();
        // Stores error functions instead of values, because each case is measured twice: after one
        // frame, when it must still be off, and after the end, when it must not.
        var checks = new List<(string name, Func<float> error)>();
        void Case(string name, Func<float> error) => checks.Add((name, error));
        static float D3(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
        static float D2(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

        var a = T(); a.TweenPosition(new Vector3(1, 2, 3), 1f); Case("position", () => D3(a.Position, new Vector3(1, 2, 3)));
        // The single-axis cases compare the whole vector, so a tween that disturbs another axis
        // fails as well.
        var b = T(); b.TweenPositionX(5, 1f); Case("position x", () => D3(b.Position, new Vector3(5, 20, 30)));
        var c = T(); c.TweenPositionY(5, 1f); Case("position y", () => D3(c.Position, new Vector3(10, 5, 30)));
        var d = T(); d.TweenPositionZ(5, 1f); Case("position z", () => D3(d.Position, new Vector3(10, 20, 5)));
        var e = T(); e.TweenLocalPosition(new Vector3(1, 2, 3), 1f); Case("local", () => D3(e.LocalPosition, new Vector3(1, 2, 3)));
        var f = T(); f.TweenLocalPositionX(4, 1f); Case("local x", () => D3(f.LocalPosition, new Vector3(4, 0, 0)));
        var g = T(); g.TweenLocalPositionY(4, 1f); Case("local y", () => D3(g.LocalPosition, new Vector3(0, 4, 0)));
        var h = T(); h.TweenLocalPositionZ(4, 1f); Case("local z", () => D3(h.LocalPosition, new Vector3(0, 0, 4)));
        var i = T(); i.TweenScaleX(3, 1f); Case("scale x", () => D3(i.LocalScale, new Vector3(3, 1, 1)));
        var j = R(); j.TweenAnchoredPosition(new Vector2(7, 8), 1f); Case("anchored", () => D2(j.AnchoredPosition, new Vector2(7, 8)));
        var k = R(); k.TweenAnchoredPositionX(7, 1f); Case("anchored x", () => D2(k.AnchoredPosition, new Vector2(7, 0)));
        var l = R(); l.TweenAnchoredPositionY(7, 1f); Case("anchored y", () => D2(l.AnchoredPosition, new Vector2(0, 7)));
        var m = R(); m.TweenSizeDelta(new Vector2(30, 40), 1f); Case("size", () => D2(m.SizeDelta, new Vector2(30, 40)));
        // The height of 100 is the size a new rect starts with, and a width tween must leave it
        // alone.
        var n = R(); n.TweenWidth(30, 1f); Case("width", () => D2(n.SizeDelta, new Vector2(30, 100)));
        var sw = T().GameObject.AddComponent<Swatch>();
        sw.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Colours and the viewport are compared exactly, so their error is simply 0 or 1.
        sw.TweenAlpha(0.5f, 1f); Case("alpha keeps rgb", () => sw.Color == new Color(0.2f, 0.4f, 0.6f, 0.5f) ? 0 : 1);
        var sc = T().GameObject.AddComponent<Swatch>();
        sc.TweenColor(Color.Red, 1f); Case("colour", () => sc.Color == Color.Red ? 0 : 1);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TweenOrthographicSize(8, 1f); Case("camera size", () => MathF.Abs(cam.OrthographicSize - 8));
        var cam2 = new GameObject("cam2").AddComponent<Camera>();
        cam2.TweenViewport(new Rect(0, 0.1f, 1, 0.9f), 1f); Case("viewport", () => cam2.Viewport == new Rect(0, 0.1f, 1, 0.9f) ? 0 : 1);

        // After one frame every case must still be away from its target, which catches a tween
        // that jumps straight to its end.
        host.Step();
        Assert.All(checks, x => Assert.True(x.error() > 1e-4f, x.name + " ended at once"));
        host.Run(1.1f);
        // Collects the failing cases with their errors, so that one run reports them all instead
        // of stopping at the first.
        Assert.Empty(checks.Where(x => x.error() > 1e-4f).Select(x => $"{x.name}: off by {x.error()}"));
    }

    [Fact]
    public void A_linear_path_moves_at_an_even_pace_through_its_points_in_world_or_local_space()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var w = new GameObject("w").Transform;
        var l = new GameObject("l").Transform;
        w.SetParent(parent, false);
        l.SetParent(parent, false);
        // The starting position isn't listed, yet it counts as the start of the path. From (0, 0,
        // 0) there are two legs of length 1, so the corner is reached at 0.5 s and the middle of
        // the second leg at 0.75 s.
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        // The same path in world space, moved by the parent's x of 10.
        w.TweenPath(new[] { new Vector3(11, 0, 0), new Vector3(11, 1, 0) }, 1f).SetEase(Ease.Linear);
        l.TweenLocalPath(points, 1f).SetEase(Ease.Linear);
        host.Run(0.5f);
        AssertNear(new Vector3(1, 0, 0), l.LocalPosition);
        AssertNear(new Vector3(11, 0, 0), w.Position);
        host.Run(0.25f);
        AssertNear(new Vector3(1, 0.5f, 0), l.LocalPosition);
        host.Run(0.3f);
        // The local end must match exactly. The world position is computed through the parent, so
        // it gets a tolerance.
        Assert.Equal(new Vector3(1, 1, 0), l.LocalPosition);
        AssertNear(new Vector3(11, 1, 0), w.Position);
    }

    [Fact]
    public void A_catmull_rom_path_passes_through_every_point_and_loops_from_its_start()
    {
        var t = new GameObject("hand").Transform;
        var points = new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0), new Vector3(6, 2, 1) };
        // A pass of 2 s is 120 frames of 1/60 s. The loop below stops at 119, so its samples all
        // come from the first pass.
        t.TweenLocalPath(points, 2f, PathType.CatmullRom).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        for (int f = 0; f < 119; f++)
        {
            host.Step();
            // Keeps the nearest approach to each point. The straight legs add up to about 8.7
            // units, or roughly 0.07 a frame, so a curve through a point leaves a sample within
            // the 0.1 allowed.
            for (int p = 0; p < points.Length; p++) closest[p] = MathF.Min(closest[p], Vector3.Distance(points[p], t.LocalPosition));
        }
        Assert.All(closest, d => Assert.True(d < 0.1f, $"closest {d}"));
        host.Step(2); // the second loop starts again at the first start
        Assert.True(Vector3.Distance(Vector3.Zero, t.LocalPosition) < 0.2f, t.LocalPosition.ToString());
    }

    /// <summary>
    /// One jump peaks halfway. With two, each takes half the time: the object is down at 0.5 s and
    /// at its peak at 0.25 s. Meanwhile x moves evenly, 4 × at.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(2, 0.5f, 0f)]
    [InlineData(2, 0.25f, 2f)]
    public void Jumps_hop_to_their_end(int jumps, float at, float height)
    {
        var t = new GameObject("j").Transform;
        t.TweenLocalJump(new Vector3(4, 0, 0), 2f, jumps, 1f).SetEase(Ease.Linear);
        host.Run(at);
        AssertNear(new Vector3(4 * at, height, 0), t.LocalPosition, 0.1f);
        host.Run(1f);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
    }

    public enum Turn { LocalEulerBeyond, LocalZBeyond, LocalZShortest, WorldEulerShortest, WorldZBeyond, By }

    /// <summary>
    /// The columns are the start angle and the angles after a quarter, half and all of the turn,
    /// within 0 to 360. For WorldZBeyond the way is -360 - 350 = -710: a quarter gives 350 - 177.5
    /// = 172.5 and half gives -5, which is 355. The shortest way from 350 to 10 is +20, so it
    /// passes 355 and 0.
    /// </summary>
    [Theory]
    [InlineData(Turn.LocalEulerBeyond, 0f, 270f, 180f, 0f)]      // -360: a full turn backwards
    [InlineData(Turn.LocalZBeyond, 0f, 270f, 180f, 0f)]
    [InlineData(Turn.LocalZShortest, 350f, 355f, 0f, 10f)]      // through 0, not the long way
    [InlineData(Turn.WorldEulerShortest, 350f, 355f, 0f, 10f)]
    [InlineData(Turn.WorldZBeyond, 350f, 172.5f, 355f, 0f)]     // literal: 350 down to -360, nearly two turns
    [InlineData(Turn.By, 30f, 120f, 210f, 30f)]                 // by 360 from where it is
    public void Rotations_travel_by_their_mode(Turn turn, float from, float quarter, float half, float end)
    {
        var t = new GameObject("r").Transform;
        t.LocalAngleZ = from;
        switch (turn)
        {
            case Turn.LocalEulerBeyond: t.TweenLocalRotation(new Vector3(0, 0, -360), 1f, RotateMode.Beyond360); break;
            case Turn.LocalZBeyond: t.TweenLocalAngleZ(-360f, 1f, RotateMode.Beyond360); break;
            case Turn.LocalZShortest: t.TweenLocalAngleZ(10f, 1f); break;
            case Turn.WorldEulerShortest: t.TweenRotation(new Vector3(0, 0, 10), 1f); break;
            case Turn.WorldZBeyond: t.TweenAngleZ(-360f, 1f, RotateMode.Beyond360); break;
            case Turn.By: t.TweenRotateBy(360f, 1f); break;
        }
        // The ease is set here, after the switch, so that the branches needn't repeat it. The
        // transform has a single tween, so index 0 is the one just started.
        Tweens.GetTweens(t)[0].SetEase(Ease.Linear);
        host.Run(0.25f);
        AssertAngle(quarter, t.LocalAngleZ);
        host.Run(0.25f);
        AssertAngle(half, t.LocalAngleZ);
        // The turn must stay purely about z. DeltaAngle lets an x or y of 359.99 count as zero.
        var e = t.LocalEulerAngles;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0, e.X)) < 0.01f && MathF.Abs(Mathf.DeltaAngle(0, e.Y)) < 0.01f, e.ToString());
        host.Run(0.6f);
        AssertAngle(end, t.LocalAngleZ, 0.01f);
    }

    [Fact]
    public void A_world_rotation_ends_at_its_world_angle_under_a_turned_parent()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalAngleZ = 30f;
        var t = new GameObject("c").Transform;
        t.SetParent(parent, false);
        t.TweenRotation(new Vector3(0, 0, 90), 0.5f);
        host.Run(0.6f);
        AssertAngle(90f, t.AngleZ, 0.01f);
        // The parent adds 30°, so a world angle of 90° needs a local one of 60°. Writing the
        // target straight to the local angle would give 120° in the world.
        AssertAngle(60f, t.LocalAngleZ, 0.01f);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_fade_out_and_settle_back()
    {
        var rect = (RectTransform)new GameObject("slot", ui: true).Transform;
        rect.AnchoredPosition = new Vector2(50, 60);
        var spin = new GameObject("picture").Transform;
        rect.TweenShakeAnchoredPosition(0.8f, 20f).SetEase(Ease.Linear);
        spin.TweenShakeRotation(1f, 35f).SetEase(Ease.Linear);
        float early = 0, late = 0, turn = 0;
        // 48 frames are 0.8 s, the full length of the position shake. The rotation shake lasts 1 s
        // and is still running when the loop ends.
        for (int f = 1; f <= 48; f++)
        {
            host.Step();
            var off = rect.AnchoredPosition - new Vector2(50, 60);
            // The strength limits each axis by itself, so the diagonal offset may be longer than
            // 20.
            Assert.True(MathF.Abs(off.X) <= 20.01f && MathF.Abs(off.Y) <= 20.01f, off.ToString());
            // Compares the largest offset in the first quarter with that in the last. The later
            // one must be less than half, which shows the fade.
            if (f <= 12) early = MathF.Max(early, off.Length()); else if (f > 36) late = MathF.Max(late, off.Length());
            turn = MathF.Max(turn, MathF.Abs(Mathf.DeltaAngle(0, spin.LocalAngleZ)));
            var e = spin.LocalEulerAngles;
            Assert.True(MathF.Abs(Mathf.DeltaAngle(0, e.X)) < 0.01f && MathF.Abs(Mathf.DeltaAngle(0, e.Y)) < 0.01f, e.ToString());
        }
        Assert.True(early > 8f, $"early {early}");
        Assert.True(late < early / 2, $"late {late}, early {early}");
        // The lower bound makes sure the shake really turns the object, the upper one that it
        // keeps to its strength of 35°.
        Assert.InRange(turn, 10f, 35.01f);
        // Takes the time to 1.1 s, past the end of both shakes, so both must be back at their
        // starting values.
        host.Run(0.3f);
        Assert.Equal(new Vector2(50, 60), rect.AnchoredPosition);
        AssertAngle(0f, spin.LocalAngleZ, 0.01f);
    }

    /// <summary>
    /// With elasticity 1 the scale also swings below its start; with 0 it never drops below 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_out_and_springs_back(float elasticity)
    {
        var t = new GameObject("p").Transform;
        t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        float max = 1, min = 1;
        // 59 frames stop just short of the 1 s end, so the extremes come from the swing itself.
        // The peak must pass 1.3 out of a possible 1.5.
        for (int f = 0; f < 59; f++)
        {
            host.Step();
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.True(max > 1.3f, $"max {max}");
        if (elasticity == 0) Assert.Equal(1f, min);
        else Assert.True(min < 0.9f, $"min {min}");
        host.Step(2);
        // Exact equality: the punch must leave no remainder in the scale, or repeated punches
        // would make the object drift.
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the shortest difference, so 359.9° and 0° are 0.1° apart, and 360° equals 0°.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance = 2f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");
}
