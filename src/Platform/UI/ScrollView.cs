using System.Numerics;

namespace Tovrin.Platform;

public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays inside its edges.</summary>
    Clamped,
}

/// <summary>A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (the view's own rect when unset; put
/// a <see cref="RectMask2D"/> on it to clip) along the enabled axes, dragged by the pointer, flung with inertia, moved by
/// the wheel and by code through the normalised positions: 0 is the left or bottom edge, 1 the right or top edge, and
/// both are clamped to [0, 1]. Movement and springs run on unscaled time in LateUpdate, which also raises
/// <see cref="onValueChanged"/> with the normalised position whenever the content or its size moved.
/// A disabled scroll view ignores drags. A drag across the only axis of a view that has a drag handler above it (a
/// horizontal row in a vertical list) is declined, so it goes to that handler; ties stay with the view. The wheel across
/// its only axis goes to a scroll handler above it in the same way.
/// The content's anchored position is taken to be in the view's units (the content a child of the viewport).</summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, IDragFilter
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units the content moves per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public EventList<Vector2> onValueChanged = new();

    private Vector2 velocity;
    private bool dragging, scrolling;
    private Vector2 pointerStartLocal, contentStartPosition;
    private Vector2 prevPosition;
    private Rect prevViewBounds, prevContentBounds;
    private bool hasPrev;

    public EventList<Vector2> OnValueChanged => onValueChanged;
    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Content speed in units per second (a fling); set to push the content.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public new RectTransform RectTransform => (RectTransform)Transform;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.EnsureRectTransform();
    }

    private RectTransform ViewRect => viewport.IsAlive() ? viewport! : RectTransform;

    /// <summary>Stops a fling and a spring where the content is.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---------------------------------------------------------------- normalised positions

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!content.IsAlive()) return 0;
        var view = ViewBounds;
        var cb = ContentBounds(view);
        float hidden = Size(cb, axis) - Size(view, axis);
        if (hidden <= 0) return Min(view, axis) > Min(cb, axis) ? 1 : 0;
        return Mathf.Clamp01((Min(view, axis) - Min(cb, axis)) / hidden);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!content.IsAlive() || float.IsNaN(value)) return;
        value = Mathf.Clamp01(value);
        var view = ViewBounds;
        var cb = ContentBounds(view);
        float hidden = Size(cb, axis) - Size(view, axis);
        float targetMin = Min(view, axis) - value * hidden;
        float move = targetMin - Min(cb, axis);
        if (MathF.Abs(move) <= 1e-4f) return;
        var p = content!.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        content.AnchoredPosition = p;
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
    }

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    // ---------------------------------------------------------------- bounds

    /// <summary>The view's rect in its own local space.</summary>
    private Rect ViewBounds => ViewRect.Rect;

    /// <summary>The content's rect in the view's local space, widened to the view's size when smaller (about the
    /// content's pivot), so a short list rests at its pivot side.</summary>
    private Rect ContentBounds(Rect view)
    {
        var c = content!;
        var v = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = v.InverseTransformPoint(corners[i]).Xy();
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        var size = max - min;
        var excess = view.Size - size;
        var pivot = c.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        return Rect.MinMax(min, max);
    }

    /// <summary>How far the content must move to sit inside its edges after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !content.IsAlive()) return Vector2.Zero;
        var view = ViewBounds;
        var cb = ContentBounds(view);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = cb.XMin + delta.X, max = cb.XMax + delta.X;
            if (min > view.XMin) offset.X = view.XMin - min;
            else if (max < view.XMax) offset.X = view.XMax - max;
        }
        if (vertical)
        {
            float min = cb.YMin + delta.Y, max = cb.YMax + delta.Y;
            if (max < view.YMax) offset.Y = view.YMax - max;
            else if (min > view.YMin) offset.Y = view.YMin - min;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        var c = content!;
        var now = c.AnchoredPosition;
        if (!horizontal) position.X = now.X;
        if (!vertical) position.Y = now.Y;
        if (position != now) c.AnchoredPosition = position;
    }

    // ---------------------------------------------------------------- pointer

    public bool WantsDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled) return false;
        var d = data.Position - data.PressPosition;
        float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
        bool fits = (horizontal && vertical) || (horizontal && dx >= dy) || (vertical && dy >= dx);
        if (fits) return true;
        var parent = Transform.Parent;
        return parent is null || UiEvents.FindHandler<IDragHandler>(parent.GameObject) is null;
    }

    public void OnInitializePotentialDrag(PointerEventData data) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !content.IsAlive()) return;
        if (!UiPointer.ScreenToLocal(ViewRect, data.Position, out pointerStartLocal)) return;
        contentStartPosition = content!.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || !IsActiveAndEnabled || !content.IsAlive()) return;
        if (!UiPointer.ScreenToLocal(ViewRect, data.Position, out var local)) return;
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !content.IsAlive()) return;
        // How far to move on to the right and downwards: the wheel towards the user (and a tilt to the right) moves on.
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        bool across = (horizontal, vertical) switch
        {
            (true, false) => MathF.Abs(delta.Y) > MathF.Abs(delta.X),
            (false, true) => MathF.Abs(delta.X) > MathF.Abs(delta.Y),
            (false, false) => true,
            _ => false,
        };
        if (across && UiEvents.ExecuteParent<IScrollHandler>(GameObject, data, static (h, d) => h.OnScroll(d)) is not null) return;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content!.AnchoredPosition + new Vector2(-delta.X, delta.Y) * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        velocity = Vector2.Zero;
        scrolling = true;
    }

    /// <summary>How far an elastic drag actually moves past an edge when the pointer is <paramref name="over"/> past it.</summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    // ---------------------------------------------------------------- frame

    protected internal override void OnEnable()
    {
        hasPrev = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, scrolling ? elasticity / 3f : elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var moved = (content!.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1, dt * 10));
        }
        if (velocity == Vector2.Zero && offset == Vector2.Zero) scrolling = false;

        var view = ViewBounds;
        var cb = ContentBounds(view);
        var now = content!.AnchoredPosition;
        if (hasPrev && (now != prevPosition || view != prevViewBounds || cb != prevContentBounds))
            onValueChanged.Invoke(NormalizedPosition);
        prevPosition = now; prevViewBounds = view; prevContentBounds = cb;
        hasPrev = true;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
