namespace Tovrin.Platform;

public enum SelectionTransition { None, ColorTint, SpriteSwap }

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints of a control's target graphic per state, multiplied by <see cref="colorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>Sprites shown on the target image per state (none keeps the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, disabledSprite;
}

/// <summary>Base of the controls: an interactable flag (also off under a canvas group that is not interactable, or while
/// the control is disabled) and the look of its state on <see cref="targetGraphic"/>, by colour tint or sprite swap.
/// The state follows the pointer: pressed while the press is down and inside, highlighted while the pointer is over it,
/// disabled while not interactable.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    /// <summary>The graphic that shows the state; the graphic on the control's own object when unset.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;

    private bool pointerInside, pointerDown;
    private SelectionState shown = (SelectionState)(-1);
    private Graphic? tinted;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyState(); }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { Untint(); targetGraphic = value; ApplyState(); }
    }

    public new RectTransform RectTransform => (RectTransform)Transform;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.EnsureRectTransform();
    }

    /// <summary>Interactable here: the flag is on, every canvas group above allows interaction, and the control is
    /// enabled on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The press is down on this control (cleared by the release or by a drag that takes the press).</summary>
    protected bool IsPointerDown => pointerDown;

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        pointerDown = pointerInside = false;
        Untint();
    }

    protected internal override void LateUpdate() => ApplyState();

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        pointerInside = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic (done every frame; call after changes for at once).</summary>
    protected void ApplyState()
    {
        if (!IsActiveAndEnabled) return;
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
        var state = CurrentState;
        if (state == shown && ReferenceEquals(tinted, targetGraphic)) return;
        Untint();
        shown = state;
        var g = targetGraphic;
        if (!g.IsAlive()) return;
        tinted = g;
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                g!.stateTint = c * colors.colorMultiplier;
                break;
            case SelectionTransition.SpriteSwap:
                if (g is Image image)
                    image.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    private void Untint()
    {
        if (tinted.IsAlive())
        {
            tinted!.stateTint = Color.White;
            if (tinted is Image image) image.overrideSprite = null;
        }
        tinted = null;
        shown = (SelectionState)(-1);
    }
}
