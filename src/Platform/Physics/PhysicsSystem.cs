/*
 * Keeps the lists of live colliders and bodies and runs the 2D world over them. Bodies add and
 * remove themselves through the static current instance as they are activated and deactivated.
 * Each fixed step moves the bodies and then looks for contacts, while the early update hands
 * pointer input to the colliders. Queries scan the whole collider list, drop ineligible shapes and
 * sort what is left, with the topmost rule ordering overlaps and breaking distance ties.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>The 2D physics world: the live colliders and bodies, queries, the fixed-step motion and contacts, and the
/// collider press events of the input phase.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    internal static PhysicsSystem? current;

    internal readonly List<Collider2D> colliders = new();
    internal readonly List<Rigidbody2D> bodies = new();
    internal Vector2 gravity = new(0, -9.81f);
    /// <summary>
    /// Both are incremented before use, so 0 is left to mean "no id yet".
    /// </summary>
    private int nextId, nextSerial;
    private readonly ContactTracker contacts = new();
    private readonly ColliderPointer pointer = new();

    public PhysicsSystem() => current = this;

    /// <summary>After the input snapshot (and the UI's pointer events, which come between).</summary>
    public override int Order => -500;

    protected internal override void Shutdown()
    {
        // A newer system may already have replaced this one; only the current one clears the
        // reference.
        if (ReferenceEquals(current, this)) current = null;
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        // The id survives disabling and re-enabling, but the serial is renewed each time, so a
        // re-enabled collider wins ties in Topmost.
        if (c.id == 0) c.id = ++nextId;
        c.enableSerial = ++nextSerial;
        colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
    }

    internal void Register(Rigidbody2D b)
    {
        if (b.registered) return;
        b.registered = true;
        // Makes the next Integrate start from the present position, so a move made while
        // unregistered is not swept.
        b.hasPose = false;
        bodies.Add(b);
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (!b.registered) return;
        b.registered = false;
        bodies.Remove(b);
    }

    protected internal override void EarlyUpdate() => pointer.Dispatch(this);

    protected internal override void FixedStep(float dt)
    {
        // All bodies move first, so contacts are looked for at this step's final positions.
        foreach (var b in bodies) b.Integrate(dt, gravity);
        contacts.Step(colliders);
    }

    // ---------- queries

    private static bool Eligible(Collider2D c, WorldShape s, int layerMask, float minDepth, float maxDepth) =>
        !s.Degenerate && new LayerMask(layerMask).Contains(c.GameObject.Layer) && s.Z >= minDepth && s.Z <= maxDepth;

    internal List<Collider2D> Overlapping(Func<WorldShape, bool> test, int layerMask, float minDepth, float maxDepth)
    {
        var list = new List<Collider2D>();
        // The test runs inside this loop, so it must not register or unregister colliders:
        // changing the list would make the enumeration throw.
        foreach (var c in colliders)
        {
            var s = c.WorldShape();
            if (Eligible(c, s, layerMask, minDepth, maxDepth) && test(s)) list.Add(c);
        }
        list.Sort(Topmost);
        return list;
    }

    internal List<RaycastHit2D> Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        var hits = new List<RaycastHit2D>();
        // NaN fails every comparison, hence its own check; infinity passes through as an unlimited
        // ray.
        float max = float.IsNaN(distance) || distance < 0 ? 0 : distance;
        // A direction shorter than about 1e-6 cannot be normalized reliably, so the call becomes a
        // point test at the origin and ignores the distance.
        bool point = direction.LengthSquared() < 1e-12f;
        var dir = point ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var c in colliders)
        {
            var s = c.WorldShape();
            if (!Eligible(c, s, layerMask, minDepth, maxDepth)) continue;
            if (point)
            {
                if (Geometry2D.Contains(s, origin)) hits.Add(new RaycastHit2D(c, origin, Vector2.Zero, 0));
            }
            else if (Geometry2D.Raycast(s, origin, dir, max, out float d, out var n))
            {
                hits.Add(new RaycastHit2D(c, origin + dir * d, n, d));
            }
        }
        SortHits(hits);
        return hits;
    }

    internal RaycastHit2D RayIntersection(Ray ray, float distance, int layerMask)
    {
        var d = ray.Direction;
        float max = float.IsNaN(distance) || distance < 0 ? 0 : distance;
        // A ray almost parallel to the z planes would divide by nearly zero below, so it is cast
        // flat in xy against colliders at any depth.
        if (MathF.Abs(d.Z) < 1e-6f)
        {
            var flat = Raycast(ray.Origin.Xy(), d.Xy(), max, layerMask, float.NegativeInfinity, float.PositiveInfinity);
            return flat.Count > 0 ? flat[0] : default;
        }
        var hits = new List<RaycastHit2D>();
        foreach (var c in colliders)
        {
            var s = c.WorldShape();
            if (!Eligible(c, s, layerMask, float.NegativeInfinity, float.PositiveInfinity)) continue;
            // Solves origin.Z + t * d.Z = s.Z: from z -10 with d.Z 1, a collider at z 0 gives t =
            // 10. A negative t lies behind the origin.
            float t = (s.Z - ray.Origin.Z) / d.Z;
            if (t < 0 || t > max) continue;
            var p = ray.GetPoint(t).Xy();
            if (Geometry2D.Contains(s, p)) hits.Add(new RaycastHit2D(c, p, new Vector2(0, 0), t));
        }
        SortHits(hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>
    /// Colliders at the same z get the same t from one ray, so Topmost often decides here.
    /// </summary>
    private static void SortHits(List<RaycastHit2D> hits) =>
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : Topmost(a.Collider!, b.Collider!));

    /// <summary>The topmost rule: lowest world z, then highest draw order, then most recently enabled.</summary>
    internal static int Topmost(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a, b)) return 0;
        float za = a.WorldShape().Z, zb = b.WorldShape().Z;
        if (za != zb) return za.CompareTo(zb);
        int oa = DrawOrderOf(a), ob = DrawOrderOf(b);
        // Operands are swapped for descending order: draw orders 5 and 2 give a negative result,
        // putting a first.
        if (oa != ob) return ob.CompareTo(oa);
        return b.enableSerial.CompareTo(a.enableSerial);
    }

    /// <summary>
    /// The first undestroyed component with a draw order decides; an object without one counts as
    /// 0.
    /// </summary>
    private static int DrawOrderOf(Collider2D c)
    {
        foreach (var comp in c.GameObject.Components)
            if (comp is IDrawOrder d && !comp.destroyed) return d.DrawOrder;
        return 0;
    }

    /// <summary>The topmost collider under a screen point, through the cameras from the one drawn last (highest depth)
    /// down; each camera sees the layers it draws.</summary>
    internal Collider2D? UnderScreenPoint(Vector2 screen)
    {
        var cams = Camera.AllEnabled();
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var cam = cams[i];
            if (!cam.ContainsScreenPoint(screen)) continue;
            var hit = RayIntersection(cam.ScreenPointToRay(screen), float.PositiveInfinity, cam.cullingMask);
            // A miss falls through to the next camera down, so an upper camera blocks lower ones
            // only where it hits a collider.
            if (hit) return hit.Collider;
        }
        return null;
    }
}
