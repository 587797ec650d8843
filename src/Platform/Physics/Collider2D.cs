using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Something on the same object that knows its own extent in the object's local space (a sprite renderer),
/// so a box collider added without a size can fit it.</summary>
public interface ILocalBounds
{
    bool TryGetLocalBounds(out Rect bounds);
}

/// <summary>Something on the same object that is drawn in an order (a renderer): higher draws on top. Breaks ties of
/// equal depth in the topmost rule of <see cref="Physics2D"/>.</summary>
public interface IDrawOrder
{
    int DrawOrder { get; }
}

/// <summary>A 2D collider: its shape follows the object's transform (position, rotation, scale, parents). Only enabled
/// colliders of active objects take part in queries, contacts and press events; a collider whose world shape has no
/// area (scale 0) is ignored.</summary>
public abstract class Collider2D : Behaviour
{
    [Field] private Vector2 offset;
    [Field] private bool isTrigger;

    private readonly WorldShape shape = new();
    private Transform? shapeTransform;
    private int shapeTransformVersion = -1;
    private int builtShapeVersion = -1;
    private protected int shapeVersion;

    internal int id;
    internal int enableSerial;
    internal bool registered;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get => offset; set { offset = value; shapeVersion++; } }

    /// <summary>A trigger reports contacts (trigger enter/stay/exit) and is never solid.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody2D"/> on its object or an active
    /// ancestor; none for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (destroyed) return null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody2D>();
                if (rb is not null && t.GameObject.ActiveInHierarchy) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public Rect Bounds => WorldShape().Bounds;

    /// <summary>Whether a world point lies inside the shape (edges included); false for a shape without area.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var s = WorldShape();
        return !s.Degenerate && Geometry2D.Contains(s, point);
    }

    /// <summary>Whether this collider overlaps another now (shapes only; enabled or not).</summary>
    public bool IsTouching(Collider2D other)
    {
        var a = WorldShape();
        var b = other.WorldShape();
        return !a.Degenerate && !b.Degenerate && Geometry2D.Overlap(a, b);
    }

    internal WorldShape WorldShape()
    {
        var t = Transform;
        if (!ReferenceEquals(t, shapeTransform) || t.version != shapeTransformVersion || builtShapeVersion != shapeVersion)
        {
            var m = t.LocalToWorld;
            Build(shape, m);
            shape.Z = m.M43;
            if (!shape.Degenerate)
            {
                float det = m.M11 * m.M22 - m.M12 * m.M21;
                if (MathF.Abs(det) < 1e-12f) shape.Degenerate = true;
            }
            shapeTransform = t;
            shapeTransformVersion = t.version;
            builtShapeVersion = shapeVersion;
        }
        return shape;
    }

    private protected static Vector2 Apply(in Matrix4x4 m, Vector2 local) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    private protected abstract void Build(WorldShape s, in Matrix4x4 m);

    internal override void EngineActivate() => PhysicsSystem.current?.Register(this);
    internal override void EngineDeactivate() => PhysicsSystem.current?.Unregister(this);
    internal override void EngineDestroy() => PhysicsSystem.current?.Unregister(this);
}

/// <summary>A rectangle of <see cref="Size"/> about <see cref="Offset"/>, rotated and scaled with its object. A box
/// that was never given a size fits what an <see cref="ILocalBounds"/> component of its own object reports when it
/// first comes up (a sprite added before it); a child's renderer and scale play no part. Otherwise 1 × 1.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Field] private Vector2 size = Vector2.One;
    [Field] private bool sizeSet;

    public Vector2 Size
    {
        get => size;
        set { size = value; sizeSet = true; shapeVersion++; }
    }

    protected internal override void Awake()
    {
        if (!sizeSet) FitToContent();
    }

    /// <summary>Takes size and offset from the object's own <see cref="ILocalBounds"/>; false when there is none.</summary>
    public bool FitToContent()
    {
        foreach (var c in GameObject.Components)
        {
            if (c is ILocalBounds lb && !c.destroyed && lb.TryGetLocalBounds(out var r))
            {
                Size = r.Size;
                Offset = r.Center;
                return true;
            }
        }
        return false;
    }

    private protected override void Build(WorldShape s, in Matrix4x4 m)
    {
        var h = size / 2;
        var o = Offset;
        s.SetPolygonCount(4);
        s.Points[0] = Apply(m, o + new Vector2(-h.X, -h.Y));
        s.Points[1] = Apply(m, o + new Vector2(h.X, -h.Y));
        s.Points[2] = Apply(m, o + new Vector2(h.X, h.Y));
        s.Points[3] = Apply(m, o + new Vector2(-h.X, h.Y));
        s.FinishPolygon();
    }
}

/// <summary>A circle of <see cref="Radius"/> about <see cref="Offset"/>; the world radius takes the larger of the
/// object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Field] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; shapeVersion++; }
    }

    private protected override void Build(WorldShape s, in Matrix4x4 m)
    {
        s.Center = Apply(m, Offset);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        s.Radius = radius * MathF.Max(sx, sy);
        s.FinishCircle();
    }
}

/// <summary>A closed polygon through <see cref="Points"/> (local space, shifted by <see cref="Offset"/>); concave
/// outlines are allowed, self-crossing ones count by the even-odd rule. Fewer than three points make no shape.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Field] private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>A copy of the outline; setting copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); shapeVersion++; }
    }

    private protected override void Build(WorldShape s, in Matrix4x4 m)
    {
        s.SetPolygonCount(points.Length);
        var o = Offset;
        for (int i = 0; i < points.Length; i++) s.Points[i] = Apply(m, points[i] + o);
        s.FinishPolygon();
    }
}
