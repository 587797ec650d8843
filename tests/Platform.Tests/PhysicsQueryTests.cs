/*
 * Checks which colliders the point, ray, circle, box and pointer queries find, and in what order.
 * Each test places objects by hand with recording off, then queries at once, mostly without
 * stepping the host, so the queries must see moves, toggles and layer changes made in the same
 * frame. Expected numbers follow from the unit boxes of the fixture and its camera at z = -10. The
 * last test covers how a box collider picks its size when none is given.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>
/// The shared collection keeps these tests from running in parallel with other "engine" tests,
/// which use the same static engine state.
/// </summary>
[Collection("engine")]
public class PhysicsQueryTests : PhysicsFixture
{
    /// <summary>
    /// Adds one ranking rule at a time to three boxes that start level: first recency alone, then
    /// draw order, then depth. Each step must overturn the winner of the step before, which proves
    /// the precedence.
    /// </summary>
    [Fact]
    public void Topmost_is_nearest_the_camera_then_drawn_on_top_then_most_recently_enabled()
    {
        var a = Box("a", 0, 0, record: false);
        var b = Box("b", 0, 0, record: false);
        var c = Box("c", 0, 0, record: false);
        Assert.Equal("c", Physics2D.OverlapPoint(Vector2.Zero)!.Name);           // last enabled

        a.GetComponent<Collider2D>()!.Enabled = false;
        a.GetComponent<Collider2D>()!.Enabled = true;
        Assert.Equal("a", Physics2D.OverlapPoint(Vector2.Zero)!.Name);           // re-enabled is the most recent

        b.AddComponent<FakeRenderer>().drawOrder = 5;
        Assert.Equal("b", Physics2D.OverlapPoint(Vector2.Zero)!.Name);           // drawn on top beats recency

        // At z = -1 box c is 9 units from the camera and the others 10, so depth outranks the draw
        // order of b. A zero direction turns the ray into a point test with the same winner.
        c.Transform.Position = new Vector3(0, 0, -1);
        Assert.Equal(new[] { "c", "b", "a" }, Physics2D.OverlapPointAll(Vector2.Zero).Select(x => x.Name));
        Assert.Equal("c", Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Collider!.Name);
    }

    [Fact]
    public void Shapes_follow_rotation_scale_and_parents()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = Box("box", 0, 0, record: false);
        // Passing false keeps the local position (0, 0, 0), which puts the box at the parent's x =
        // 10.
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var col = box.GetComponent<BoxCollider2D>()!;
        col.Size = new Vector2(2, 0.5f);
        // Local x turns to world y; the parent's x scale of 2 then stretches the box's local y extent.
        Assert.True(col.OverlapPoint(new Vector2(10, 0.95f)));
        Assert.False(col.OverlapPoint(new Vector2(10, 1.05f)));
        Assert.True(col.OverlapPoint(new Vector2(10.45f, 0)));
        Assert.False(col.OverlapPoint(new Vector2(10.55f, 0)));
        // Half extents are 1 and 0.25 before the turn. Afterwards y reaches 1, and x reaches 0.25
        // × 2 = 0.5 either side of 10, hence 9.5 for XMin.
        var bounds = col.Bounds;
        Assert.Equal(9.5f, bounds.XMin, 3);
        Assert.Equal(1f, bounds.YMax, 3);

        var circle = new GameObject("c").AddComponent<CircleCollider2D>();
        circle.Transform.LocalScale = new Vector3(1, 3, 1);
        circle.Offset = new Vector2(1, 0);
        Assert.True(circle.OverlapPoint(new Vector2(1, 1.45f)));                 // radius 0.5 × the larger scale
        Assert.False(circle.OverlapPoint(new Vector2(1, 1.55f)));

        var poly = new GameObject("l").AddComponent<PolygonCollider2D>();
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        // The points are local, so the two probes become (0.5, 1.5), inside the upright arm, and
        // (1.5, 1.5), in the notch. A convex hull would wrongly...
        poly.Transform.Position = new Vector3(-5, -5, 0);
        Assert.True(poly.OverlapPoint(new Vector2(-4.5f, -3.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(-3.5f, -3.5f)));               // the notch of the L
    }

    /// <summary>
    /// Sets up three ways to be invisible to queries at the same point: a disabled collider, an
    /// inactive parent, and a zero y scale that leaves no area. Null from the point query and false
    /// from the ray cover both query paths.
    /// </summary>
    [Fact]
    public void Only_enabled_colliders_of_active_objects_with_area_are_found()
    {
        var disabled = Box("disabled", 0, 0, record: false);
        disabled.GetComponent<Collider2D>()!.Enabled = false;
        var parent = new GameObject("parent");
        var hidden = Box("hidden", 0, 0, record: false);
        hidden.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var flat = Box("flat", 0, 0, record: false);
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX));

        var doomed = Box("doomed", 0, 0, record: false);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        // The query comes after a full step, so the test does not pin down whether the collider
        // goes at once or at the end of the frame.
        EngineObject.Destroy(doomed);
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        // Only the inactive parent is undone; the disabled and the flat box must still be skipped,
        // leaving one possible answer.
        parent.SetActive(true);
        Assert.Equal("hidden", Physics2D.OverlapPoint(Vector2.Zero)!.Name);
    }

    /// <summary>
    /// Layer names match as exact text, so "User Layer 03" is unknown although its number reads as
    /// 3. A mask has one bit per layer: layers 0 and 3 give 0b1001, and the unknown name adds no
    /// bit.
    /// </summary>
    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(3, LayerMask.NameToLayer("User Layer 3"));
        Assert.Equal(-1, LayerMask.NameToLayer("User Layer 03"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("User Layer 3", LayerMask.LayerToName(3));
        Assert.Equal(0b1001, LayerMask.GetMask("Default", "User Layer 3", "Nope"));

        var onDefault = Box("default", 0, 0, record: false);
        // At z = 1 this box lies behind the default one and would lose an unfiltered query, so
        // finding it shows that the mask is applied before the topmost is chosen.
        var onThree = Box("three", 0, 0, z: 1, record: false);
        onThree.Layer = LayerMask.NameToLayer("User Layer 3");
        int three = LayerMask.GetMask("User Layer 3");
        Assert.Equal("three", Physics2D.OverlapPoint(Vector2.Zero, three)!.Name);
        Assert.Equal("default", Physics2D.OverlapPoint(Vector2.Zero, ~three)!.Name);
        Assert.Equal("three", Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, three).Collider!.Name);
        onThree.Layer = 0;                                                        // layers change at run time
        Assert.False(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, three));
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, 5).Count);           // mask 5 = layers 0 and 2
        _ = onDefault;
    }

    /// <summary>
    /// Ray distance is measured in the plane: "near" comes first although its z of 5 puts it
    /// further from the camera.
    /// </summary>
    [Fact]
    public void Raycast_takes_the_nearest_within_distance_and_depth()
    {
        Box("near", 3, 0, z: 5, record: false);
        Box("far", 6, 0, z: 0, record: false);
        var circle = new GameObject("round");
        circle.Transform.Position = new Vector3(0, 4, 0);
        circle.AddComponent<CircleCollider2D>().Radius = 1;

        // The direction has length 5 but the distance is 2.5, the left face of the box at 3 - 0.5,
        // so the direction is normalised first. A limit of 2.4 stops just short of that face.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(5, 0));
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f));
        // The last two arguments bound z to -1 through 1, which drops "near" at z = 5 and lets the
        // ray go on to "far".
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, Physics2D.AllLayers, -1, 1).Collider!.Name);
        Assert.Equal(new[] { "near", "far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider!.Name));

        var up = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        Assert.Equal("round", up.Collider!.Name);
        Assert.Equal(3f, up.Distance, 4);

        // The origin lies inside "far", which spans 5.5 to 6.5, so the hit is reported at distance
        // 0.
        var inside = Physics2D.Raycast(new Vector2(6, 0), Vector2.UnitX);
        Assert.Equal(("far", 0f), (inside.Collider!.Name, inside.Distance));
        // A negative distance is a point test at the origin.
        Assert.Equal("far", Physics2D.Raycast(new Vector2(6.2f, 0.2f), new Vector2(640, 360), -500).Collider!.Name);
        // This origin sits in the gap between 3.5 and 5.5; a ray that ignored the sign would run
        // on and hit "far".
        Assert.False(Physics2D.Raycast(new Vector2(4.5f, 0), Vector2.UnitX, -500));
    }

    [Fact]
    public void Overlap_circle_and_box()
    {
        Box("a", 0, 0, record: false);
        Box("b", 3, 0, record: false);
        // The left edge of a is at -0.5, a gap of 0.7 from the centre at -1.2: radius 0.8 reaches
        // it and 0.6 does not.
        Assert.Equal(new[] { "a" }, Physics2D.OverlapCircleAll(new Vector2(-1.2f, 0), 0.8f).Select(c => c.Name));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(-1.2f, 0), 0.6f));
        // The box spans 0.4 to 2.6 and so overlaps each neighbour by 0.1, a's edge being at 0.5
        // and b's at 2.5.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(1.5f, 0), new Vector2(2.2f, 0.2f)).Count);
        // Turned 90°, the thin box no longer reaches either.
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(1.5f, 0), new Vector2(2.2f, 0.2f), 90));
    }

    [Fact]
    public void Camera_ray_through_the_pointer_finds_the_first_hit()
    {
        Box("back", 1, 1, z: 2, record: false);
        Box("front", 1, 1, z: 1, record: false);
        var behind = Box("behind the camera", 1, 1, z: -20, record: false);
        host.Move(new Vector3(1, 1, 0));
        host.Step();
        var hit = Physics2D.PointerHit();
        Assert.Equal("front", hit.Collider!.Name);
        // From the camera at z = -10 to the box at z = 1. The box at z = -20 lies behind the ray's
        // origin and must not count.
        Assert.Equal(11f, hit.Distance, 3);
        Assert.False(Physics2D.PointerHit(LayerMask.GetMask("User Layer 7")));
        // An orthographic camera's ray projected on the plane is a point query (which knows no camera).
        behind.SetActive(false);
        // The camera looks along z, so the x and y of the ray's direction are zero.
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        Assert.Equal("front", Physics2D.Raycast(ray.Origin.Xy(), ray.Direction.Xy()).Collider!.Name);
    }

    /// <summary>
    /// The fit takes the size from the bounds and the offset from their centre: left -1 with width
    /// 2 gives 0, bottom 0 with height 3 gives 1.5. The scaled child has bounds of its own and must
    /// not widen the result.
    /// </summary>
    [Fact]
    public void A_box_added_without_a_size_fits_its_own_objects_bounds()
    {
        var go = new GameObject("sprite");
        go.AddComponent<FakeRenderer>().bounds = new Rect(-1, 0, 2, 3);
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        child.Transform.LocalScale = new Vector3(5, 5, 1);
        child.AddComponent<FakeRenderer>();
        var fitted = go.AddComponent<BoxCollider2D>();
        Assert.Equal(new Vector2(2, 3), fitted.Size);
        Assert.Equal(new Vector2(0, 1.5f), fitted.Offset);

        var plain = new GameObject("plain").AddComponent<BoxCollider2D>();
        Assert.Equal(Vector2.One, plain.Size);

        // A size given before the collider comes up is kept; so is the clone's.
        var template = new GameObject("t");
        // Inactive while it is assembled, so the size is set before the collider comes up; the 2 ×
        // 1 bounds of the renderer would show if the fit still ran.
        template.SetActive(false);
        template.AddComponent<FakeRenderer>();
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.25f, 0.25f);
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        Assert.Equal(new Vector2(0.25f, 0.25f), copy.GetComponent<BoxCollider2D>()!.Size);
    }
}
