using System.Numerics;

namespace Tovrin.Platform;

/// <summary>The UI event system: once per frame, in the input phase after the input snapshot and before collider
/// presses, it finds the topmost UI element under the pointer over all canvases (sorting order, then hierarchy; see
/// <see cref="UiRaycast"/>) and sends the pointer events of the primary button.
/// <list type="bullet">
/// <item>Down, up and click go to the hit object or its nearest ancestor with a handler. A click needs the release over
/// the element that took the press and no drag in between.</item>
/// <item>Enter and exit follow the objects under the pointer (the hit and its ancestors). A release lifts the pointer
/// as a finger does: the hovered objects get exit, and enter comes again when the pointer moves or presses.</item>
/// <item>A drag starts once a press has moved <see cref="DragThreshold"/> pixels. It goes to the nearest object from the
/// pressed one up with a drag handler that wants it (<see cref="IDragFilter"/>); the handlers there that want it get
/// begin drag, a drag on every frame the pointer moves, and end drag at the release. A drag that starts cancels the
/// pending click: the pressed element gets up, the hovered ones exit, and hover rests until the release.</item>
/// <item>The wheel goes to the nearest scroll handler under the pointer.</item>
/// </list>
/// Canvas groups that do not block raycasts let hits through; non-interactable groups are honoured by the controls.
/// The system installs <see cref="Input.WorldBlocked"/>: UI that takes hits under a point hides the world there.</summary>
public sealed class EventSystem : EngineSystem
{
    internal static EventSystem? current;

    private readonly PointerEventData data = new();
    private readonly List<Graphic> raycast = new();
    private readonly List<GameObject> hovered = new(), nextHover = new();
    private readonly List<Behaviour> dragHandlers = new();
    private GameObject? clickTarget, selected;
    private bool pressActive, lifted = true;
    private Vector2 liftedAt = new(float.NaN, float.NaN);
    // WorldBlocked cache: the answer for one point, valid until a handler runs or the frame ends.
    private int cacheFrame = -1;
    private Vector2 cachePoint;
    private bool cacheValue;

    public EventSystem()
    {
        current = this;
        var input = InputSystem.current;
        if (input is not null) input.worldBlocked = BlocksAt;
    }

    /// <summary>The running event system (recreated by every engine reset).</summary>
    public static EventSystem? Current
    {
        get
        {
            if (current is null) _ = Engine.InFrame; // the engine's first reset creates the systems
            return current;
        }
    }

    /// <summary>Between the input snapshot (-1000) and collider presses (-500).</summary>
    public override int Order => -750;

    /// <summary>Pixels a press must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer's state as the handlers saw it this frame.</summary>
    public PointerEventData Pointer => data;

    /// <summary>The selected (focused) element, such as an input field being edited.</summary>
    public GameObject? Selected => selected.IsAlive() ? selected : null;

    /// <summary>The topmost UI object under the pointer this frame.</summary>
    public GameObject? PointerOver => data.PointerCurrentRaycast.IsAlive() ? data.PointerCurrentRaycast : null;

    /// <summary>UI takes hits under the pointer this frame.</summary>
    public bool IsPointerOverUI => PointerOver is not null;

    /// <summary>Objects the pointer is over and that got enter (the hit first, then its ancestors).</summary>
    public IReadOnlyList<GameObject> Hovered => hovered;

    protected internal override void Shutdown()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected internal override void EndOfFrame() => cacheFrame = -1;

    /// <summary>Selects <paramref name="go"/> (null clears): the old selection gets deselect, the new one select.</summary>
    public void SetSelected(GameObject? go)
    {
        var old = Selected;
        if (ReferenceEquals(old, go)) return;
        selected = go;
        if (old is not null) Receivers.Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go is not null && ReferenceEquals(selected, go)) Receivers.Send<ISelectHandler>(go, static h => h.OnSelect());
        NoteDispatch();
    }

    /// <summary>The topmost UI object that takes hits at a screen point, or null.</summary>
    public GameObject? RaycastAt(Vector2 screen) => Hit(screen, out _);

    /// <summary>True when UI that takes hits lies under the screen point.</summary>
    public bool BlocksAt(Vector2 screen)
    {
        if (Canvas.AllEnabled.Count == 0) return false;
        if (Engine.InFrame && cacheFrame == Time.FrameCount && cachePoint == screen) return cacheValue;
        cacheValue = Hit(screen, out _) is not null;
        cacheFrame = Engine.InFrame ? Time.FrameCount : -1;
        cachePoint = screen;
        return cacheValue;
    }

    /// <summary>Handlers may have changed the UI: blocking answers are computed afresh.</summary>
    internal void NoteDispatch() => cacheFrame = -1;

    /// <summary>Hands the current drag to <paramref name="target"/>: the handlers that had it get end drag, every
    /// enabled drag handler of <paramref name="target"/> gets begin drag and, from then on, the drags and the end.
    /// Ignored when no drag is under way or the target is missing.</summary>
    public void HandDragTo(PointerEventData eventData, GameObject target)
    {
        if (!ReferenceEquals(eventData, data) || !data.Dragging || !target.IsAlive()) return;
        if (ReferenceEquals(target, data.PointerDrag)) return;
        var old = dragHandlers.ToArray();
        dragHandlers.Clear();
        foreach (var b in old) UiEvents.Send<IEndDragHandler>(b, data, static (h, d) => h.OnEndDrag(d));
        data.PointerDrag = target;
        CollectDragHandlers(target, filter: false);
        foreach (var b in dragHandlers.ToArray()) UiEvents.Send<IBeginDragHandler>(b, data, static (h, d) => h.OnBeginDrag(d));
    }

    protected internal override void EarlyUpdate()
    {
        if (!Input.MousePresent)
        {
            data.PointerCurrentRaycast = null;
            return;
        }
        if (Canvas.AllEnabled.Count > 0) Canvas.ForceUpdateCanvases();
        var pos = Input.MousePosition;
        data.Position = pos;
        data.Delta = Input.MouseDelta;
        data.ScrollDelta = Input.ScrollDelta;
        var hit = Hit(pos, out var camera);
        data.PointerCurrentRaycast = hit;
        data.EnterEventCamera = camera;
        cacheFrame = Time.FrameCount; cachePoint = pos; cacheValue = hit is not null;

        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        if (down || pos != liftedAt) lifted = false;

        if (down && up && held)
        {
            // The previous press ended and a new one began within the frame.
            Release(hit);
            lifted = false;
            UpdateHover(hit);
            Press(hit, camera);
            Drag();
        }
        else
        {
            if (!lifted && !data.Dragging) UpdateHover(hit);
            if (down) Press(hit, camera);
            Drag();
            if (up) Release(hit);
        }

        if (data.ScrollDelta != Vector2.Zero && hit is not null)
            UiEvents.ExecuteHierarchy<IScrollHandler>(hit, data, static (h, d) => h.OnScroll(d));
    }

    private GameObject? Hit(Vector2 screen, out Camera? camera)
    {
        camera = null;
        if (Canvas.AllEnabled.Count == 0) return null;
        UiRaycast.RaycastAll(screen, raycast);
        if (raycast.Count == 0) return null;
        var g = raycast[0];
        var canvas = g.Canvas;
        camera = canvas is null ? null : canvas.EventCamera;
        var go = g.GameObject;
        raycast.Clear();
        return go;
    }

    private void UpdateHover(GameObject? hit)
    {
        nextHover.Clear();
        for (var t = hit is null ? null : hit.Transform; t is not null; t = t.Parent) nextHover.Add(t.GameObject);
        if (SameRefs(hovered, nextHover)) return;
        var old = hovered.ToArray();
        hovered.Clear();
        hovered.AddRange(nextHover);
        NoteDispatch();
        foreach (var go in old)
            if (!ContainsRef(nextHover, go)) Receivers.Send(go, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
        foreach (var go in nextHover.ToArray())
            if (!ContainsRef(old, go)) Receivers.Send(go, data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
    }

    private static bool SameRefs(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void ExitAll()
    {
        if (hovered.Count == 0) return;
        var old = hovered.ToArray();
        hovered.Clear();
        foreach (var go in old) Receivers.Send(go, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
        NoteDispatch();
    }

    private static bool ContainsRef(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], go)) return true;
        return false;
    }

    private void Press(GameObject? hit, Camera? camera)
    {
        pressActive = true;
        data.PressPosition = data.Position;
        data.PressEventCamera = camera;
        data.RawPointerPress = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PointerDrag = null;
        dragHandlers.Clear();
        if (hit is null)
        {
            data.PointerPress = null;
            clickTarget = null;
            SetSelected(null);
            return;
        }
        var selectable = UiEvents.FindHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, Selected)) SetSelected(null);
        var press = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = press ?? clickTarget;
        UiEvents.ExecuteHierarchy<IInitializePotentialDragHandler>(hit, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag()
    {
        if (!pressActive) return;
        if (data.Dragging && !data.PointerDrag.IsAlive()) { data.Dragging = false; data.PointerDrag = null; dragHandlers.Clear(); }
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            var target = FindDragTarget(data.RawPointerPress);
            if (target is null) return;
            // The drag takes over the press: no click, the pressed element lets go, hover rests.
            data.EligibleForClick = false;
            var pressed = data.PointerPress;
            data.PointerPress = null;
            if (pressed is not null) UiEvents.Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            ExitAll();
            data.Dragging = true;
            data.PointerDrag = target;
            foreach (var b in dragHandlers.ToArray())
            {
                if (!ReferenceEquals(data.PointerDrag, target)) break; // handed on: the rest goes to the new target
                UiEvents.Send<IBeginDragHandler>(b, data, static (h, d) => h.OnBeginDrag(d));
            }
            SendDrag();
            return;
        }
        if (data.Delta != Vector2.Zero) SendDrag();
    }

    private void SendDrag()
    {
        if (!data.Dragging) return;
        var target = data.PointerDrag;
        foreach (var b in dragHandlers.ToArray())
        {
            if (!data.Dragging || !ReferenceEquals(data.PointerDrag, target)) break;
            UiEvents.Send<IDragHandler>(b, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> up with drag handlers that want the drag; fills
    /// <see cref="dragHandlers"/> with them.</summary>
    private GameObject? FindDragTarget(GameObject? start)
    {
        for (var t = start.IsAlive() ? start!.Transform : null; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.activeInHierarchy) continue;
            CollectDragHandlers(go, filter: true);
            if (dragHandlers.Count > 0) return go;
        }
        return null;
    }

    private void CollectDragHandlers(GameObject go, bool filter)
    {
        dragHandlers.Clear();
        foreach (var c in go.components)
        {
            if (c is not Behaviour b || !b.enabledState || b.destroyed) continue;
            if (c is not (IBeginDragHandler or IDragHandler or IEndDragHandler)) continue;
            if (filter && c is IDragFilter f && !Wants(f, b)) continue;
            dragHandlers.Add(b);
        }
    }

    private bool Wants(IDragFilter f, Behaviour b)
    {
        try { return f.WantsDrag(data); }
        catch (Exception e) { Log.Error($"WantsDrag of {b.GetType().Name} on '{b.Name}' failed: {e}"); return false; }
    }

    private void Release(GameObject? hit)
    {
        if (!pressActive) return;
        pressActive = false;
        var pressed = data.PointerPress;
        data.PointerPress = null;
        if (pressed is not null) UiEvents.Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        var target = clickTarget;
        clickTarget = null;
        if (data.EligibleForClick && target.IsAlive() && ReferenceEquals(UiEvents.FindHandler<IPointerClickHandler>(hit), target))
            UiEvents.Execute<IPointerClickHandler>(target, data, static (h, d) => h.OnPointerClick(d));
        data.EligibleForClick = false;
        if (data.Dragging)
        {
            var handlers = dragHandlers.ToArray();
            dragHandlers.Clear();
            data.Dragging = false;
            foreach (var b in handlers) UiEvents.Send<IEndDragHandler>(b, data, static (h, d) => h.OnEndDrag(d));
            data.PointerDrag = null;
        }
        ExitAll();
        lifted = true;
        liftedAt = data.Position;
    }
}

/// <summary>Screen ↔ UI helpers for controls.</summary>
public static class UiPointer
{
    /// <summary>The camera that maps screen points into the space of <paramref name="t"/>'s canvas (null for overlays).</summary>
    public static Camera? EventCameraOf(Transform t)
    {
        var canvas = t.GameObject.GetComponentInParent<Canvas>(false);
        return canvas is null ? null : canvas.EventCamera;
    }

    /// <summary>A screen point in the local space of <paramref name="rect"/>, through its canvas's camera.</summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local) =>
        UiSpace.ScreenToLocal(rect, screen, EventCameraOf(rect), out local);

    /// <summary>The centre of a rect in screen pixels, after laying out the canvases; null when it is squashed to
    /// nothing or not under a canvas.</summary>
    public static Vector2? ScreenCentreOf(RectTransform rect)
    {
        if (rect.GameObject.GetComponentInParent<Canvas>(false) is null) return null;
        Canvas.ForceUpdateCanvases();
        var m = UiSpace.LocalToScreen(rect, EventCameraOf(rect));
        if (Affine.IsDegenerate(m)) return null;
        return Vector2.Transform(rect.Rect.Center, m);
    }
}
