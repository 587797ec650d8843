using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A visible UI element: a colour, a rectangle, and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour, IColored
{
    public Color color = Color.White;
    /// <summary>Takes pointer hits (over its whole rectangle).</summary>
    public bool raycastTarget = true;

    public virtual Color Color { get => color; set => color = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public new RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(false);

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.EnsureRectTransform();
    }

    /// <summary>Appends the graphic's drawing. <paramref name="alpha"/> is the canvas groups' alpha; a shadow pass
    /// draws the shape in <paramref name="shadowColor"/> instead of the graphic's own colours.</summary>
    internal abstract void Paint(DrawList list, in Matrix3x2 toScreen, float alpha, bool shadowPass, Color shadowColor);

    /// <summary>Whether a point in local space hits the graphic (its rectangle).</summary>
    public virtual bool HitsLocal(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>A multiplier the controls set for their states (a button's disabled tint, a toggle's hidden mark);
    /// separate from <see cref="color"/>, which stays the caller's.</summary>
    internal Color stateTint = Color.White;

    /// <summary>The state tint in effect (white unless a control tints this graphic).</summary>
    public Color StateTint => stateTint;

    /// <summary>The colour to paint with on this pass.</summary>
    private protected Color PassColor(float alpha, bool shadowPass, Color shadowColor)
    {
        var c = shadowPass ? shadowColor.WithAlpha(shadowColor.A * stateTint.A) : color * stateTint;
        c.A *= alpha;
        return c;
    }
}

/// <summary>Alpha, interactivity and hit blocking for a UI subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    [Field] private float alpha = 1f;
    public bool interactable = true;
    /// <summary>Graphics below take pointer hits (false lets them pass through).</summary>
    public bool blocksRaycasts = true;
    /// <summary>Groups above do not apply below this one.</summary>
    public bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    /// <summary>The product of the enabled groups' alphas from <paramref name="t"/> up.</summary>
    public static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = EnabledOn(p);
            if (g is null) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Every enabled group from <paramref name="t"/> up allows interaction.</summary>
    public static bool InteractableAt(Transform t) => AllAllow(t, static g => g.interactable);

    /// <summary>Every enabled group from <paramref name="t"/> up lets pointer hits land.</summary>
    public static bool BlocksRaycastsAt(Transform t) => AllAllow(t, static g => g.blocksRaycasts);

    private static bool AllAllow(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = EnabledOn(p);
            if (g is null) continue;
            if (!allows(g)) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? EnabledOn(Transform t)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) return g;
        return null;
    }
}

/// <summary>Draws a copy of its object's graphic behind it, offset and tinted. Disable it to switch the shadow off.</summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Offset in the graphic's local units (x right, y up).</summary>
    public Vector2 effectDistance = new(1, -1);
    /// <summary>The shadow fades with the graphic's own alpha.</summary>
    public bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set => effectColor = value; }
    public Vector2 EffectDistance { get => effectDistance; set => effectDistance = value; }
}

/// <summary>Clips its object's subtree to its rectangle (the screen-space bounds of the rect).</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>Clips its object's subtree to its rectangle like <see cref="RectMask2D"/>; the object's own graphic is drawn
/// only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }
}
