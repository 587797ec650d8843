/*
 * Checks how a Bezier path is measured and queried: length, vertices, point and rotation at a
 * distance, closest distance, end rules, change events, saving and cloning. Path and Polyline put
 * a BezierPath on a new object, and Circle supplies anchors whose exact length and tangents are
 * known, so results are compared with plain geometry. The path is flattened into vertices, which
 * is why curves are compared within a tolerance and straight paths almost exactly. xUnit makes a
 * new instance of the class for a test case, so the host exists before the path objects do and is
 * disposed after them.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class BezierPathTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Control-point distance of a quarter circle drawn as one cubic segment.</summary>
    private const float Kappa = 0.55228475f;

    /// <summary>
    /// Anchors are given as position, incoming control and outgoing control, with the controls as
    /// points in the path's own space and not as offsets from the anchor.
    /// </summary>
    private static BezierPath Path(string name, IEnumerable<BezierAnchor> anchors, bool closed = false)
    {
        var p = new GameObject(name).AddComponent<BezierPath>();
        p.SetAnchors(anchors, closed);
        return p;
    }

    private static BezierPath Polyline(params Vector3[] points) => Path("poly", points.Select(BezierAnchor.Corner));

    /// <summary>A counter-clockwise circle of radius r about the origin, starting at (r, 0).</summary>
    private static BezierAnchor[] Circle(float r)
    {
        // The controls lie on the tangent at the anchor, k before and k after it in the direction
        // of travel, so the outgoing control at (r, 0) is (r, k) and the circle runs
        // anticlockwise.
        float k = Kappa * r;
        return new[]
        {
            new BezierAnchor(new(r, 0, 0), new(r, -k, 0), new(r, k, 0)),
            new BezierAnchor(new(0, r, 0), new(k, r, 0), new(-k, r, 0)),
            new BezierAnchor(new(-r, 0, 0), new(-r, k, 0), new(-r, -k, 0)),
            new BezierAnchor(new(0, -r, 0), new(-k, -r, 0), new(k, -r, 0)),
        };
    }

    /// <summary>
    /// Maps the angle to the range from 0 to 360, so a heading just below 0 reads as almost 360;
    /// checks near that seam go through DeltaAngle instead of comparing the numbers.
    /// </summary>
    private static float AngleOf(Quaternion q) => Mathf.Repeat360(Mathf.AngleZ(q));

    [Fact]
    public void A_straight_path_has_its_chord_length_and_points_along_it()
    {
        // A 3-4-5 triangle: the length is 5, half of it lands on (1.5, 2), and the heading is
        // about 53.13°.
        var p = Polyline(new(0, 0, 0), new(3, 4, 0));
        Assert.Equal(5f, p.Length, 5);
        Assert.Equal(2, p.VertexCount);
        Assert.Equal(new Vector3(3, 4, 0), p.GetVertex(p.VertexCount - 1));
        var mid = p.GetPointAtDistance(2.5f);
        Assert.Equal(1.5f, mid.X, 5);
        Assert.Equal(2f, mid.Y, 5);
        Assert.Equal(MathF.Atan2(4, 3) * Mathf.Rad2Deg, AngleOf(p.GetRotationAtDistance(1f)), 3);
        // There are two vertices, so index 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetVertex(2));
    }

    [Fact]
    public void A_curved_segment_whose_controls_pull_sideways_is_longer_than_its_chord()
    {
        // At t = 0.5 the cubic gives x = (3·4 + 4) / 8 = 2 and y = (3·2 + 3·2) / 8 = 1.5. Its
        // length must lie between the chord of 4 and the control polygon of 2 + 4 + 2 = 8.
        var p = Path("arc", new[]
        {
            new BezierAnchor(Vector3.Zero, Vector3.Zero, new(0, 2, 0)),
            new BezierAnchor(new(4, 0, 0), new(4, 2, 0), new(4, 0, 0)),
        });
        Assert.True(p.VertexCount > 10);
        Assert.InRange(p.Length, 5.5f, 7f);
        // The symmetric arc peaks half way along; its tangent there is horizontal.
        var top = p.GetPointAtDistance(p.Length / 2);
        Assert.Equal(2f, top.X, 2);
        Assert.Equal(1.5f, top.Y, 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0, AngleOf(p.GetRotationAtDistance(p.Length / 2))), 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_closed_circle_measures_two_pi_r_and_runs_anticlockwise_on_its_radius(float r)
    {
        var p = Path("circle", Circle(r), closed: true);
        Assert.Equal(2 * MathF.PI * r, p.Length, 2 * MathF.PI * r * 1e-3f);
        // A closed path repeats its first vertex at the end, so the closing segment counts in the
        // length.
        Assert.Equal(p.GetVertex(0), p.GetVertex(p.VertexCount - 1));
        for (int i = 0; i < 16; i++)
        {
            // Stops at 15/16 of the length, before the seam. Equal steps of distance must give
            // equal steps of angle: i = 4 is a quarter of the way and lies at 90°.
            float d = p.Length * i / 16;
            var point = p.GetPointAtDistance(d);
            Assert.Equal(r, point.Length(), r * 1e-3f);
            float polar = Mathf.Repeat360(MathF.Atan2(point.Y, point.X) * Mathf.Rad2Deg);
            Assert.Equal(0f, Mathf.DeltaAngle(360f * i / 16, polar), 0.5f);
            // The tangent of an anticlockwise circle leads the radius by 90°.
            Assert.Equal(0f, Mathf.DeltaAngle(polar + 90, AngleOf(p.GetRotationAtDistance(d))), 1f);
        }
    }

    [Fact]
    public void Queries_follow_the_world_transform()
    {
        var p = Path("circle", Circle(1), closed: true);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Passing false keeps the local position, so the path takes on the parent's offset and
        // scale. The start (1, 0) turns to (0, 1), scales to (0, 2) and moves to (5, 3).
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.LocalAngleZ = 90;

        Assert.Equal(4 * MathF.PI, p.Length, 4 * MathF.PI * 1e-3f);
        // Turned 90°, the start (1, 0) lies above the centre and the path heads left.
        var start = p.GetPointAtDistance(0);
        Assert.Equal(5f, start.X, 3);
        Assert.Equal(3f, start.Y, 3);
        Assert.Equal(180f, AngleOf(p.GetRotationAtDistance(0)), 1);
        // (1, 1) is straight left of the centre (5, 1), a quarter turn on from the start at the
        // top.
        Assert.Equal(p.Length / 4, p.GetClosestDistanceAlongPath(new Vector3(1, 1, 0)), 0.02f);
    }

    [Theory]
    // A straight path of length 10 along x.
    [InlineData(EndOfPathRule.Loop, 4f, 4f)]
    [InlineData(EndOfPathRule.Loop, 12f, 2f)]
    [InlineData(EndOfPathRule.Loop, -3f, 7f)]
    [InlineData(EndOfPathRule.Loop, 30f, 0f)]
    [InlineData(EndOfPathRule.Reverse, 12f, 8f)]
    [InlineData(EndOfPathRule.Reverse, 23f, 3f)]
    [InlineData(EndOfPathRule.Reverse, -3f, 3f)]
    [InlineData(EndOfPathRule.Reverse, 10f, 10f)]
    [InlineData(EndOfPathRule.Stop, 12f, 10f)]
    [InlineData(EndOfPathRule.Stop, -3f, 0f)]
    [InlineData(EndOfPathRule.Stop, float.NaN, 0f)]
    public void End_rules_wrap_ping_pong_or_clamp(EndOfPathRule rule, float distance, float x)
    {
        // The middle vertex at 6 makes distances cross a segment boundary. Loop takes 12 modulo 10
        // to 2 and −3 to 7; Reverse repeats every 20, so 23 gives 3 and 12 folds back to 8; Stop
        // turns NaN into 0.
        var p = Polyline(Vector3.Zero, new(6, 0, 0), new(10, 0, 0));
        Assert.Equal(x, p.GetPointAtDistance(distance, rule).X, 4);
    }

    [Fact]
    public void Stop_at_the_end_gives_exactly_the_last_vertex_and_the_end_tangent()
    {
        var p = Path("circle", Circle(2), closed: false);
        var last = p.GetVertex(p.VertexCount - 1);
        // Compared without a tolerance: at or past the end the result must be the stored vertex
        // itself, not a point interpolated close to it.
        Assert.Equal(last, p.GetPointAtDistance(p.Length + 5, EndOfPathRule.Stop));
        Assert.Equal(last, p.GetPointAtDistance(p.Length, EndOfPathRule.Stop));
        // The open three-quarter circle ends at (0, -2) heading +x.
        Assert.Equal(0f, Mathf.DeltaAngle(0, AngleOf(p.GetRotationAtDistance(p.Length + 5, EndOfPathRule.Stop))), 1f);
    }

    [Theory]
    // An L: (0,0) → (4,0) → (4,4).
    [InlineData(2f, 1f, 2f)]
    [InlineData(2f, -5f, 2f)]
    [InlineData(5f, 1.5f, 5.5f)]
    [InlineData(-1f, -1f, 0f)]
    [InlineData(9f, 9f, 8f)]
    [InlineData(3f, 1f, 3f)]        // as near the first leg as the second: the first wins
    [InlineData(3.5f, 1f, 5f)]      // nearer the second leg (0.5) than the first (1)
    public void Closest_distance_projects_onto_the_polyline(float x, float y, float expected)
    {
        // The projection is clamped to the legs: (−1, −1) gives the start, 0, and (9, 9) the end,
        // 8. For (5, 1.5) the second leg gives 4 + 1.5 = 5.5.
        var p = Polyline(Vector3.Zero, new(4, 0, 0), new(4, 4, 0));
        Assert.Equal(expected, p.GetClosestDistanceAlongPath(new Vector3(x, y, 0)), 4);
    }

    [Fact]
    public void The_change_event_is_raised_by_edits_only()
    {
        var p = Polyline(Vector3.Zero, new(4, 0, 0));
        int changes = 0;
        // Subscribed after Polyline has set the anchors, so that first edit is not counted.
        p.PathChanged += () => changes++;

        _ = p.Length; _ = p.GetPointAtDistance(1); _ = p.GetClosestDistanceAlongPath(Vector3.One);
        p.Transform.Position = new Vector3(1, 2, 0);
        host.Step(3);
        Assert.Equal(0, changes);
        // Moving the object raises no event, yet the vertices are in world space and follow it:
        // (4, 0) plus (1, 2) is (5, 2).
        Assert.Equal(new Vector3(5, 2, 0), p.GetVertex(1));

        p.SetAnchors(new[] { BezierAnchor.Corner(Vector3.Zero), BezierAnchor.Corner(new(0, 6, 0)) }, false);
        Assert.Equal(1, changes);
        Assert.Equal(6f, p.Length, 5);
        // Closing adds the way back, 6 + 6 = 12. The new data below does not set the closed flag,
        // so the path is open again and measures 2, not 4.
        p.IsClosed = true;
        Assert.Equal(2, changes);
        Assert.Equal(12f, p.Length, 5);
        p.Data = new BezierPathData { anchors = { BezierAnchor.Corner(Vector3.Zero), BezierAnchor.Corner(new(2, 0, 0)) } };
        Assert.Equal(3, changes);
        Assert.Equal(2f, p.Length, 5);
    }

    [Fact]
    public void Path_data_survives_json_and_cloning()
    {
        var p = Path("circle", Circle(2), closed: true);
        var json = JsonUtil.ToJson(p.Data);
        Assert.Contains("\"anchors\"", json);
        Assert.Contains("\"controlOut\"", json);

        var q = new GameObject("q").AddComponent<BezierPath>();
        q.Data = JsonUtil.FromJson<BezierPathData>(json)!;
        Assert.True(q.IsClosed);
        Assert.Equal(p.Length, q.Length, 5);

        var clone = EngineObject.Instantiate(p.GameObject).GetComponent<BezierPath>()!;
        Assert.Equal(p.Length, clone.Length, 5);
        // Editing the clone must leave the source alone; its circle of radius 2 still measures 4π.
        clone.SetAnchors(new[] { BezierAnchor.Corner(Vector3.Zero), BezierAnchor.Corner(Vector3.UnitX) }, false);
        Assert.Equal(4 * MathF.PI, p.Length, 0.02f);
    }

    [Fact]
    public void Paths_without_segments_answer_without_failing()
    {
        var empty = new GameObject("empty").AddComponent<BezierPath>();
        empty.Transform.Position = new Vector3(1, 2, 0);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(0, empty.VertexCount);
        // Without vertices the point falls back to the object's own position.
        Assert.Equal(new Vector3(1, 2, 0), empty.GetPointAtDistance(3));
        Assert.Equal(0f, empty.GetClosestDistanceAlongPath(Vector3.Zero));

        var single = Polyline(new Vector3(3, 3, 0));
        Assert.Equal(1, single.VertexCount);
        // One vertex makes a path of length 0, so there is no range to fold the distance into; the
        // vertex and the identity rotation are returned.
        Assert.Equal(new Vector3(3, 3, 0), single.GetPointAtDistance(5, EndOfPathRule.Reverse));
        Assert.Equal(Quaternion.Identity, single.GetRotationAtDistance(1));
    }
}
