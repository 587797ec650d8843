using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A ray in world space with a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public static class CameraRays
{
    /// <summary>The ray from the camera's plane through a screen pixel (y down), along the view direction (+z).</summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screen) =>
        new(camera.ScreenToWorldPoint(screen, 0f), Vector3.UnitZ);
}

/// <summary>The result of a ray or point query; false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider2D? Collider { get; }
    /// <summary>Where the ray met the shape (the origin when it starts inside).</summary>
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    /// <summary>Distance along the ray (along the 3D ray for <see cref="Physics2D.GetRayIntersection"/>).</summary>
    public float Distance { get; }
    public Transform? Transform => Collider.IsAlive() ? Collider!.Transform : null;
    public Rigidbody2D? Rigidbody => Collider.IsAlive() ? Collider!.AttachedRigidbody : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>Queries over the enabled colliders of active objects.
/// Topmost rule, wherever several colliders qualify equally (a point, the same distance along a ray): the one nearest
/// the camera first (lowest world z), then the one drawn on top (highest <see cref="IDrawOrder"/> of its object, 0
/// without one), then the one enabled most recently. Depth ranges filter on the collider object's world z.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    private static PhysicsSystem? World
    {
        get
        {
            var w = PhysicsSystem.current;
            if (w is not null) return w;
            _ = Engine.InFrame;
            return PhysicsSystem.current;
        }
    }

    /// <summary>Acceleration of dynamic bodies (world units per second squared).</summary>
    public static Vector2 Gravity
    {
        get => World?.gravity ?? new Vector2(0, -9.81f);
        set { var w = World; if (w is not null) w.gravity = value; }
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = OverlapPointAll(point, layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider containing the point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        World?.Overlapping(s => Geometry2D.Contains(s, point), layerMask, minDepth, maxDepth) ?? new List<Collider2D>();

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = OverlapCircleAll(center, radius, layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : null;
    }

    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var probe = new WorldShape { Center = center, Radius = MathF.Max(0, radius) };
        probe.FinishCircle();
        return World?.Overlapping(s => Geometry2D.Overlap(probe, s), layerMask, minDepth, maxDepth) ?? new List<Collider2D>();
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> about <paramref name="center"/>, turned by
    /// <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = OverlapBoxAll(center, size, angle, layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : null;
    }

    public static List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var probe = new WorldShape();
        probe.SetPolygonCount(4);
        float c = MathF.Cos(angle * Mathf.Deg2Rad), s = MathF.Sin(angle * Mathf.Deg2Rad);
        var h = size / 2;
        Vector2 Corner(float x, float y) => center + new Vector2(x * c - y * s, x * s + y * c);
        probe.Points[0] = Corner(-h.X, -h.Y);
        probe.Points[1] = Corner(h.X, -h.Y);
        probe.Points[2] = Corner(h.X, h.Y);
        probe.Points[3] = Corner(-h.X, h.Y);
        probe.FinishPolygon();
        if (probe.Degenerate) return OverlapPointAll(center, layerMask, minDepth, maxDepth);
        return World?.Overlapping(x => Geometry2D.Overlap(probe, x), layerMask, minDepth, maxDepth) ?? new List<Collider2D>();
    }

    /// <summary>The first collider along a ray from <paramref name="origin"/>. A zero direction is a point query at the
    /// origin; a ray that starts inside a collider hits it at distance 0. A negative distance counts as 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first (ties by the topmost rule).</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        World?.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth) ?? new List<RaycastHit2D>();

    /// <summary>The first collider a 3D ray meets, each collider lying in the plane of its object's z: nearest along the
    /// ray first. A ray parallel to the plane is cast in the plane.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World?.RayIntersection(ray, distance, layerMask) ?? default;

    /// <summary>The first collider under the pointer, through <paramref name="camera"/> (the main camera by default).</summary>
    public static RaycastHit2D PointerHit(int layerMask = AllLayers, Camera? camera = null)
    {
        var cam = camera.IsAlive() ? camera! : Camera.Main;
        if (cam is null) return default;
        return GetRayIntersection(cam.ScreenPointToRay(Input.MousePosition), float.PositiveInfinity, layerMask);
    }
}
