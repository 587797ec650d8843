namespace Tovrin.Platform;

/// <summary>Collider press events of the primary pointer button, run in the input phase: enter and exit follow the
/// topmost collider under the pointer; a press goes to the object of the topmost collider under it; that object gets
/// a drag every frame from the press to the release, both frames included, and the release, wherever the pointer is
/// by then. Over blocking UI nothing is under the pointer, so no press starts there. A press and release in one frame
/// give press, drag, release.</summary>
internal sealed class ColliderPointer
{
    private GameObject? hoveredObject;
    private GameObject? pressedObject;

    internal void Dispatch(PhysicsSystem world)
    {
        Collider2D? under = null;
        var pos = Input.MousePosition;
        if (Input.MousePresent && !Input.IsWorldBlocked(pos)) under = world.UnderScreenPoint(pos);
        var underObject = under is null ? null : under.GameObject;

        if (!ReferenceEquals(underObject, hoveredObject))
        {
            var old = hoveredObject;
            hoveredObject = underObject;
            Receivers.Send<IColliderPointerExit>(old, static h => h.OnColliderPointerExit());
            Receivers.Send<IColliderPointerEnter>(underObject, static h => h.OnColliderPointerEnter());
        }

        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        if (down && up && held)
        {
            // The previous press ended and a new one began within the frame.
            Release();
            Press(underObject);
            Drag();
            return;
        }
        if (down) Press(underObject);
        Drag();
        if (up) Release();
    }

    private void Press(GameObject? target)
    {
        pressedObject = target;
        Receivers.Send<IColliderPress>(target, static h => h.OnColliderPress());
    }

    private void Drag()
    {
        if (pressedObject is null) return;
        if (pressedObject.destroyed) { pressedObject = null; return; }
        Receivers.Send<IColliderDrag>(pressedObject, static h => h.OnColliderDrag());
    }

    private void Release()
    {
        var p = pressedObject;
        pressedObject = null;
        Receivers.Send<IColliderRelease>(p, static h => h.OnColliderRelease());
    }
}
