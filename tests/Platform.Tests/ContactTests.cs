/*
 * Checks when 2D colliders report trigger and collision contacts, and how bodies move under
 * velocity, force, gravity and damping. Objects from the fixture's Box log their messages to a
 * shared journal; a test advances the host by whole steps and compares what Drain returns. Two
 * rules run through the cases: a pair reports when one side has a kinematic or dynamic body, and
 * movement by velocity or MovePosition is swept along its path while a jump in position is not.
 * Exact counts and positions depend on the fixed step length, so changing that breaks the numbers
 * here.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Contacts and body motion. One fixed step (0.02 s) per frame.</summary>
[Collection("engine")]
public class ContactTests : PhysicsFixture
{
    /// <summary>
    /// Puts a small box with a body on a straight course. At the default size of 0.2 it touches a
    /// unit box at the origin while its centre is within 0.5 + 0.1 = 0.6 of it along the axis.
    /// </summary>
    private GameObject Mover(string name, float x, float y, Vector2 velocity, float size = 0.2f, bool trigger = false)
    {
        var go = Box(name, x, y, size: size, trigger: trigger);
        Body(go).Velocity = velocity;
        return go;
    }

    [Fact]
    public void Trigger_enter_comes_once_per_entry_to_both_sides_with_stays_between()
    {
        var zone = Box("zone", 0, 0, trigger: true);
        // Stays are recorded for the zone and not for the mover, so the mover's side of the log
        // holds enter and exit.
        zone.GetComponent<Recorder>()!.recordStays = true;
        var m = Mover("m", -2.05f, 0, new Vector2(5, 0));             // 0.1 per step; touches at x = -0.55 .. 0.55
        host.Step(40);
        var log = Drain();
        Assert.Equal(new[] { "zone.triggerEnter(m)", "m.triggerEnter(zone)" }, log.Take(2));
        Assert.Equal(1, log.Count(e => e == "zone.triggerEnter(m)"));
        Assert.Equal(1, log.Count(e => e == "zone.triggerExit(m)"));
        // The mover touches in 12 steps, from x = -0.55 to 0.55 in steps of 0.1. The first of them
        // is the enter, which leaves 11 stays; the exit follows at 0.65.
        Assert.Equal(11, log.Count(e => e == "zone.triggerStay(m)"));
        Assert.Equal(new[] { "zone.triggerExit(m)", "m.triggerExit(zone)" }, log.Skip(log.Count - 2));

        // After 40 steps the mover is at x = 1.95, so reversing the speed takes it through the
        // zone again. A second pass has to give a fresh enter.
        m.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-5, 0);
        host.Step(40);
        Assert.Equal(1, Drain().Count(e => e == "zone.triggerEnter(m)"));
    }

    /// <summary>
    /// Each row pairs a way to end the contact with the messages expected from it. An object that
    /// is deactivated or destroyed gets no exit itself, though its partner does; if just the
    /// collider goes, both objects are still there and both are told. Leaving and returning between
    /// two steps gives nothing, because contacts are compared at the step.
    /// </summary>
    public static TheoryData<string, string[]> Leaving => new()
    {
        { "collider disabled", new[] { "zone.triggerExit(m)", "m.triggerExit(zone)" } },
        { "object deactivated", new[] { "zone.triggerExit(m)" } },
        { "object destroyed", new[] { "zone.triggerExit(m)" } },
        { "collider destroyed", new[] { "zone.triggerExit(m)", "m.triggerExit(zone)" } },
        { "teleported away", new[] { "zone.triggerExit(m)", "m.triggerExit(zone)" } },
        { "teleported away and back", new string[0] },
        { "parent of the trigger deactivated", new[] { "m.triggerExit(zone)" } },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_contact_exits_when_a_side_stops_touching(string how, string[] expected)
    {
        var parent = new GameObject("parent");
        var zone = Box("zone", 0, 0, trigger: true);
        zone.Transform.SetParent(parent.Transform);
        var m = Mover("m", 0, 0, Vector2.Zero);
        host.Step();
        // Makes sure the contact exists, with one enter for each side, before the case tries to
        // end it.
        Assert.Equal(2, Drain().Count);
        switch (how)
        {
            case "collider disabled": m.GetComponent<Collider2D>()!.Enabled = false; break;
            case "object deactivated": m.SetActive(false); break;
            case "object destroyed": EngineObject.Destroy(m); break;
            case "collider destroyed": EngineObject.Destroy(m.GetComponent<Collider2D>()); break;
            case "teleported away": m.Transform.Position = new Vector3(5, 0, 0); break;
            // Both writes happen before the next step, so the step finds the body where it was.
            case "teleported away and back": m.Transform.Position = new Vector3(5, 0, 0); m.Transform.Position = Vector3.Zero; break;
            case "parent of the trigger deactivated": parent.SetActive(false); break;
        }
        host.Step(5);                                                   // a destroy lands at the end of the first frame
        Assert.Equal(expected, Drain());
    }

    [Theory]
    [InlineData("collider enabled")]
    [InlineData("parent activated")]
    [InlineData("added while overlapping")]
    public void A_collider_that_comes_up_while_overlapping_enters(string how)
    {
        var parent = new GameObject("parent");
        var zone = Box("zone", 0, 0, trigger: true);
        zone.Transform.SetParent(parent.Transform);
        // At x = 0.3 the mover is well inside the 0.6 reach and does not move, so the only thing
        // that can start a contact is the collider coming up.
        var m = Mover("m", 0.3f, 0, Vector2.Zero);
        if (how == "collider enabled") zone.GetComponent<Collider2D>()!.Enabled = false;
        if (how == "parent activated") parent.SetActive(false);
        // DestroyImmediate removes the collider before the first step. A plain Destroy would leave
        // it in place until the end of that frame and let an enter through.
        if (how == "added while overlapping") EngineObject.DestroyImmediate(zone.GetComponent<Collider2D>());
        host.Step(3);
        Assert.Empty(Drain());
        switch (how)
        {
            case "collider enabled": zone.GetComponent<Collider2D>()!.Enabled = true; break;
            case "parent activated": parent.SetActive(true); break;
            case "added while overlapping": zone.AddComponent<BoxCollider2D>().IsTrigger = true; break;
        }
        host.Step(3);
        // Sorted before comparing, so the test accepts either side being told first.
        Assert.Equal(new[] { "m.triggerEnter(zone)", "zone.triggerEnter(m)" }, Drain().Order());
        _ = m;
    }

    /// <summary>
    /// Null stands for no Rigidbody2D at all. Such an object, like a static body, is not a mover
    /// even when its transform changes.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, true)]
    public void Only_pairs_with_a_moving_body_report(RigidbodyType2D? moverBody, bool reported)
    {
        Box("zone", 0, 0, trigger: true);
        var m = Box("m", 3, 0, size: 0.2f);
        // The pattern skips the null case, so that object keeps its collider and gets no body.
        // Gravity is off so that a dynamic body stays on the line y = 0.
        if (moverBody is { } type) Body(m, type, gravityScale: 0);
        host.Step();
        // Moved by its transform a little each frame, as a tween does.
        for (int i = 0; i < 30; i++)
        {
            m.Transform.Position -= new Vector3(0.1f, 0, 0);
            host.Step();
        }
        var log = Drain();
        Assert.Equal(reported ? 1 : 0, log.Count(e => e == "zone.triggerEnter(m)"));
    }

    public static TheoryData<string, string> Shapes => new()
    {
        { "box", "box" }, { "circle", "box" }, { "box", "circle" }, { "circle", "circle" }, { "polygon", "polygon" },
    };

    /// <summary>
    /// Swaps the object's box for a trigger collider of the given kind. The old collider is removed
    /// at once, so two shapes never take part in the same step.
    /// </summary>
    private static void Shape(GameObject go, string kind, Vector2 size)
    {
        EngineObject.DestroyImmediate(go.GetComponent<Collider2D>());
        Collider2D c = kind switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "circle" => go.AddComponent<CircleCollider2D>(),
            _ => go.AddComponent<PolygonCollider2D>(),
        };
        if (c is BoxCollider2D b) b.Size = size;
        // A circle takes its size from the height alone: a size of 0.2 gives a radius of 0.1.
        if (c is CircleCollider2D r) r.Radius = size.Y / 2;
        // A triangle pointing down. For a size of 0.2 by 0.2 its corners are (0, -0.1), (0.1, 0.1)
        // and (-0.1, 0.1).
        if (c is PolygonCollider2D p) p.Points = new[] { new Vector2(0, -size.Y / 2), new Vector2(size.X / 2, size.Y / 2), new Vector2(-size.X / 2, size.Y / 2) };
        c.IsTrigger = true;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_fast_body_passing_through_in_one_step_enters_and_exits_in_that_step(string mover, string wall)
    {
        var zone = Box("zone", 0, 0);
        Shape(zone, wall, new Vector2(0.1f, 0.1f));
        var m = Box("m", -2, 0, size: 0.2f);
        Shape(m, mover, new Vector2(0.2f, 0.2f));
        var rb = Body(m, RigidbodyType2D.Dynamic, gravityScale: 0);
        rb.Velocity = new Vector2(200, 0);                              // 4 units in one step: from -2 to +2
        host.Step();
        // Neither the start nor the end position touches the zone, so these four messages can only
        // come from testing the path between them. Both enters come before both exits.
        Assert.Equal(new[] { "zone.triggerEnter(m)", "m.triggerEnter(zone)", "zone.triggerExit(m)", "m.triggerExit(zone)" }, Drain());
        Assert.Equal(2f, m.Transform.Position.X, 3);

        // A move that misses is still a miss.
        rb.Velocity = Vector2.Zero;
        // Set back with the speed at zero and given a step to settle, so the jump itself is not
        // taken for a move. At y = 0.5 the path passes clear of the zone, as the two shapes reach
        // 0.05 + 0.1 = 0.15 together.
        m.Transform.Position = new Vector3(-2, 0.5f, 0);
        host.Step();
        rb.Velocity = new Vector2(200, 0);
        host.Step();
        Assert.Empty(Drain());
    }

    [Fact]
    public void A_teleport_is_not_swept_but_MovePosition_is()
    {
        Box("zone", 0, 0, size: 0.1f, trigger: true);
        var m = Box("m", -2, 0, size: 0.2f);
        var rb = Body(m);
        host.Step();
        m.Transform.Position = new Vector3(2, 0, 0);                    // teleport across: nothing
        host.Step();
        rb.Position = new Vector2(-2, 0);                               // and back: nothing
        host.Step();
        Assert.Empty(Drain());
        // The move is carried out by the next step, which sweeps the 4 units from x = -2 to 2 and
        // so crosses the zone. The same distance covered by the two position writes above reported
        // nothing.
        rb.MovePosition(new Vector2(2, 0));
        host.Step();
        Assert.Equal(new[] { "zone.triggerEnter(m)", "m.triggerEnter(zone)", "zone.triggerExit(m)", "m.triggerExit(zone)" }, Drain());
        rb.MovePosition(new Vector2(-2, 0));
        m.Transform.Position = new Vector3(-2, 0, 0);                   // a teleport after the move cancels the sweep
        host.Step();
        Assert.Empty(Drain());
    }

    /// <summary>
    /// Keeps the Collision2D object itself, since the journal holds text and cannot show the
    /// collider, body or relative velocity.
    /// </summary>
    private sealed class CollisionProbe : Behaviour, ICollisionEnter2D
    {
        public Collision2D? last;
        public void OnCollisionEnter2D(Collision2D collision) => last = collision;
    }

    [Fact]
    public void Solid_collision_enter_and_exit_carry_the_other_object_and_tag()
    {
        // The floor's top is at y = -0.5, so the ball of radius 0.25 touches when its centre has
        // fallen from 1 to about -0.25.
        var floor = Box("floor", 0, -1, size: 1);
        floor.Tag = "grass";
        floor.Transform.LocalScale = new Vector3(10, 1, 1);
        var probe = floor.AddComponent<CollisionProbe>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ball.AddComponent<Recorder>();
        var rb = Body(ball, RigidbodyType2D.Dynamic);
        Assert.True(host.RunUntil(() => Journal.Count > 0, 2));
        Assert.Equal(new[] { "floor.collisionEnter(ball:Untagged)", "ball.collisionEnter(floor:grass)" }, Drain());
        Assert.Same(ball.GetComponent<CircleCollider2D>(), probe.last!.Collider);
        Assert.Same(rb, probe.last.Rigidbody);
        // A fall of 1.25 gives a speed of about sqrt(2 * 9.81 * 1.25) = 4.95 downwards, which
        // leaves room below the limit of -3 for the step size.
        Assert.True(probe.last.RelativeVelocity.Y < -3);               // the falling ball relative to the floor

        host.Step(3);                                                   // contacts are reported, not resolved
        Assert.Empty(Drain());
        // Setting the position lifts the ball out of the floor, so the next step ends the contact
        // for both sides.
        rb.Position = new Vector2(0, 20);
        host.Step();
        Assert.Equal(new[] { "floor.collisionExit(ball)", "ball.collisionExit(floor)" }, Drain());
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_the_body_object_too()
    {
        Box("zone", 0, 0, trigger: true);
        var car = new GameObject("car");
        car.AddComponent<Recorder>();
        car.Transform.Position = new Vector3(-3, 0, 0);
        var front = Box("front", 0, 0, size: 0.2f);
        var back = Box("back", 0.1f, 0, size: 0.2f);                   // overlaps front: same body, no contact
        // With false the local positions are kept, so the parts land at x = -3 and -2.9 and move
        // along with the car's body.
        front.Transform.SetParent(car.Transform, false);
        back.Transform.SetParent(car.Transform, false);
        Body(car).Velocity = new Vector2(10, 0);
        // At 0.2 per step, 30 steps carry the car from x = -3 to 3, so both parts enter the zone
        // and leave it again.
        host.Step(30);
        var log = Drain();
        foreach (var part in new[] { "front", "back" })
        {
            Assert.Single(log, "zone.triggerEnter(" + part + ")");
            Assert.Single(log, part + ".triggerEnter(zone)");
            Assert.Single(log, "zone.triggerExit(" + part + ")");
        }
        Assert.Equal(2, log.Count(e => e == "car.triggerEnter(zone)"));   // once for each of its colliders
        Assert.Equal(2, log.Count(e => e == "car.triggerExit(zone)"));
        // Two colliders under one body never report each other, although front and back overlap
        // from the start.
        Assert.DoesNotContain(log, e => e.Contains("(front)") && e.StartsWith("back", StringComparison.Ordinal));
    }

    private sealed class Pusher : Behaviour
    {
        public Rigidbody2D? body;
        public Vector2 localForce;
        /// <summary>
        /// The force is applied anew in each fixed step, in the body's own axes, so disabling this
        /// behaviour ends the push.
        /// </summary>
        protected internal override void FixedUpdate() => body!.AddRelativeForce(localForce);
    }

    [Fact]
    public void Bodies_integrate_gravity_forces_and_velocity_by_type()
    {
        var falling = Body(new GameObject("falling"), RigidbodyType2D.Dynamic);
        var floating = Body(new GameObject("floating"), RigidbodyType2D.Dynamic, gravityScale: 0);
        floating.Transform.AngleZ = 90;
        var pusher = floating.GameObject.AddComponent<Pusher>();
        pusher.body = floating;
        pusher.localForce = new Vector2(2, 0);                          // own x is world y at 90°
        floating.Mass = 2;
        var kinematic = Body(new GameObject("kinematic"), RigidbodyType2D.Kinematic);
        kinematic.Velocity = new Vector2(1, 0);
        // A kinematic body keeps the velocity it was given: the force must leave it at (1, 0). The
        // static body below likewise stays where it is despite its velocity.
        kinematic.AddForce(new Vector2(100, 100));
        var fixedBody = Body(new GameObject("static"), RigidbodyType2D.Static);
        fixedBody.Velocity = new Vector2(5, 5);
        var spinner = Body(new GameObject("spinner"), RigidbodyType2D.Kinematic);
        spinner.AngularVelocity = 90;

        host.Step(50);                                                   // one second

        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Velocity is updated before position, so step n moves by 9.81 * 0.02 * 0.02 * n. Summing
        // n from 1 to 50 gives 50 * 51 / 2 = 1275, a fall of about 5.003 and not the 4.905 of the
        // continuous formula.
        Assert.Equal(-9.81f * 0.02f * 0.02f * 50 * 51 / 2, falling.Position.Y, 3);
        Assert.Equal(0, floating.Velocity.X, 4);
        Assert.Equal(0.98f, floating.Velocity.Y, 3);                     // 2 N on 2 kg for 49 steps (FixedUpdate starts after Start)
        Assert.Equal(new Vector2(1, 0), kinematic.Velocity);
        Assert.Equal(1f, kinematic.Position.X, 3);
        Assert.Equal(0, kinematic.Position.Y);
        Assert.Equal(Vector2.Zero, fixedBody.Position);
        Assert.Equal(90f, spinner.Rotation, 2);

        pusher.Enabled = false;
        floating.LinearDamping = 1;
        host.Step(50);
        // Damping divides the speed by 1 + 1 * 0.02 in each step. After 50 steps 0.98 has dropped
        // to about 0.364.
        Assert.Equal(0.98f * MathF.Pow(1 / 1.02f, 50), floating.Velocity.Y, 3);
    }
}
