using System.Numerics;

namespace Tovrin.Platform;

/// <summary>The pointer as the UI event system sees it: positions in screen pixels (y down), the objects it is over,
/// pressed and dragging. One instance lives for the whole run of an <see cref="EventSystem"/>; handlers receive it and
/// may pass it on (a row that hands its drag to the list around it).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Where the current (or last) press went down.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Wheel notches this frame (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }
    /// <summary>The topmost UI object under the pointer.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }
    /// <summary>The object that took the press (its pointer-down handler, else its click handler).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The topmost object under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; set; }
    /// <summary>The object whose handlers receive the current drag.</summary>
    public GameObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    /// <summary>A release over the pressed element clicks it (cleared when a drag starts).</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Camera of the canvas hit by the press (null for overlay canvases).</summary>
    public Camera? PressEventCamera { get; set; }
    /// <summary>Camera of the canvas under the pointer now (null for overlay canvases).</summary>
    public Camera? EnterEventCamera { get; set; }

    /// <summary>From here on this drag goes to <paramref name="target"/>'s drag handlers (see
    /// <see cref="EventSystem.HandDragTo"/>).</summary>
    public void HandDragTo(GameObject target) => EventSystem.Current?.HandDragTo(this, target);
}

// Pointer callbacks of the UI event system. They go to the enabled behaviours of the UI object under the pointer, or of
// its nearest ancestor that has such a handler, in the input phase of the frame.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
/// <summary>The press that went to this object ended: released, or cancelled by a drag.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>A press and release over this object with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
/// <summary>A press landed under this drag handler: a drag may follow (stop a fling here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
/// <summary>Mouse wheel over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>A drag handler that may decline a drag when it begins (a horizontal list declines a vertical swipe). A
/// declined drag goes to the nearest ancestor that wants it. Handlers without this interface want every drag.</summary>
public interface IDragFilter { bool WantsDrag(PointerEventData data); }

/// <summary>Sends UI callbacks to objects: to every enabled handler on one object, or up the hierarchy to the nearest
/// object that has one. A failing handler is logged and the others still run.</summary>
public static class UiEvents
{
    /// <summary>The object is active and has an enabled behaviour implementing <typeparamref name="T"/>.</summary>
    public static bool Has<T>(GameObject? go) where T : class
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.enabledState && !b.destroyed) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up (itself first) with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        if (start is null || start.destroyed) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (Has<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="go"/>; false when it has none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!Has<T>(go)) return false;
        EventSystem.Current?.NoteDispatch();
        Receivers.Send(go, (data, call), static (T h, (PointerEventData d, Action<T, PointerEventData> c) s) => s.c(h, s.d));
        return true;
    }

    /// <summary>Sends to the nearest object from <paramref name="start"/> up that has a handler; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>Sends to the nearest handler above <paramref name="go"/> (not <paramref name="go"/> itself).</summary>
    public static GameObject? ExecuteParent<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var parent = go.Transform.Parent;
        return parent is null ? null : ExecuteHierarchy(parent.GameObject, data, call);
    }

    internal static void Send<T>(Behaviour b, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (b is not T handler || !b.enabledState || b.destroyed) return;
        EventSystem.Current?.NoteDispatch();
        try { call(handler, data); }
        catch (Exception e) { Log.Error($"{typeof(T).Name} of {b.GetType().Name} on '{b.Name}' failed: {e}"); }
    }
}
