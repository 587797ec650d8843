using System.Numerics;

namespace Tovrin.Platform;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>A transform for UI: anchors in the parent's rect, a pivot, an anchored position and a size delta.
/// The local x, y follow from them: local = anchor reference + anchored position; the size is the anchor span plus
/// the size delta. Values are in the parent's units (canvas units under a scaled canvas).</summary>
public class RectTransform : Transform
{
    [Field] internal Vector2 anchorMin = new(0.5f, 0.5f);
    [Field] internal Vector2 anchorMax = new(0.5f, 0.5f);
    [Field] internal Vector2 pivot = new(0.5f, 0.5f);
    [Field] internal Vector2 anchoredPosition;
    [Field] internal Vector2 sizeDelta = new(100, 100);

    /// <summary>Raised after this rect's size or position in its parent changed.</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Recalc(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Recalc(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Recalc(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Recalc(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Recalc(); } }

    public RectTransform? ParentRect => parent as RectTransform;

    /// <summary>The parent's rect in the parent's local space (zero at the origin when the parent has no rect).</summary>
    public Rect ParentRectLocal => parent is RectTransform p ? p.Rect : default;

    /// <summary>Size in the parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRectLocal;
            return new Vector2((anchorMax.X - anchorMin.X) * pr.Width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * pr.Height + sizeDelta.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rect in local space, pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRectLocal;
        if (axis == Axis.Horizontal) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * pr.Width;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * pr.Height;
        Recalc();
    }

    /// <summary>Sets anchors, pivot, position and size in one go (one recalculation).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        this.anchoredPosition = anchoredPosition; this.sizeDelta = sizeDelta;
        Recalc();
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Recalc();
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            Recalc();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            Recalc();
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The world-space bounding rectangle of the rect (x, y only).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    protected override void SetLocalPosition(Vector3 value)
    {
        var delta = new Vector2(value.X - localPosition.X, value.Y - localPosition.Y);
        anchoredPosition += delta;
        localPosition.Z = value.Z;
        Recalc();
    }

    protected override void OnParentChanged() => Recalc();

    /// <summary>Recomputes the local position from the anchors and re-lays the child rects.</summary>
    internal void Recalc()
    {
        var pr = ParentRectLocal;
        var refMin = new Vector2(pr.X + anchorMin.X * pr.Width, pr.Y + anchorMin.Y * pr.Height);
        var refMax = new Vector2(pr.X + anchorMax.X * pr.Width, pr.Y + anchorMax.Y * pr.Height);
        var p = refMin + (refMax - refMin) * pivot + anchoredPosition;
        localPosition = new Vector3(p.X, p.Y, localPosition.Z);
        Changed();
        foreach (var c in children) if (c is RectTransform rc) rc.Recalc();
        RectChanged?.Invoke(this);
    }

    internal override void MoveStateTo(Transform other)
    {
        base.MoveStateTo(other);
        if (other is RectTransform r)
        {
            r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
            r.anchoredPosition = anchoredPosition; r.sizeDelta = sizeDelta;
        }
    }
}
