/*
 * Fills a scene with still circles and moving trigger boxes, then times a physics frame and, on
 * the state that leaves, a point query.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

/// <summary>Contacts and queries at the scale of a busy game scene.</summary>
public static class PhysicsCases
{
    public static void Run()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("blob" + i);
            // Circles of radius 0.3 stand one unit apart in 20 columns and 15 rows, so they do not
            // touch each other.
            go.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 7, 0);
            go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("tool" + i);
            go.Transform.Position = new Vector3(-10, i % 15 - 7, 0);
            go.AddComponent<BoxCollider2D>().IsTrigger = true;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            // At 0.02 units per step, the 605 steps carry the boxes about 12 units, from x = -10
            // through the columns of circles.
            rb.Velocity = new Vector2(1, 0);
        }
        host.Step(5);
        Harness.Measure("frame: 330 colliders, 30 moving triggers (one fixed step)", () => host.Step(), 500, 100, "< 1000 us");
        Harness.Measure("point query over 330 colliders", () => Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)), 2000, 200, "< 50 us");
    }
}
