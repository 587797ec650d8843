using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>UI operations shared by the shell and the home screens: active children of a layout, sliding a panel in
/// and out.</summary>
public static class Extensions
{
    public const float PanelOffset = 300f;
    public const float OpenSeconds = 0.4f;
    public const float CloseSeconds = 0.25f;

    /// <summary>Direct children that are active in the hierarchy.</summary>
    public static int ActiveChildCount(this Transform t)
    {
        int n = 0;
        foreach (var c in t.Children) if (c.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>The index-th active direct child, or null.</summary>
    public static Transform? GetActiveChild(this Transform t, int index)
    {
        if (index < 0) return null;
        int n = 0;
        foreach (var c in t.Children)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (n == index) return c;
            n++;
        }
        return null;
    }

    /// <summary>Position among the parent's active children; -1 when it is not among them.</summary>
    public static int GetActiveSiblingsID(this Transform t)
    {
        var parent = t.Parent;
        if (parent is null) return -1;
        int count = parent.ActiveChildCount();
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(parent.GetActiveChild(i), t)) return i;
        return -1;
    }

    private static CanvasGroup Group(RectTransform panel) =>
        panel.GameObject.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();

    private static Tween Fade(CanvasGroup group, float to, float seconds) =>
        Tweens.To(group, () => group.Alpha, v => group.Alpha = v, to, seconds);

    /// <summary>Stops the panel's tweens, puts it 300 below <paramref name="target"/> at alpha 0 and brings it there,
    /// fading in, in 0.4 s. The returned sequence holds both tweens.</summary>
    public static Tween OpenPanel(this RectTransform panel, Vector2 target)
    {
        var group = Group(panel);
        Tweens.Kill(group);
        Tweens.Kill(panel);
        group.Alpha = 0f;
        panel.AnchoredPosition = target - new Vector2(0, PanelOffset);
        return Tweens.Sequence()
            .Append(panel.TweenAnchoredPosition(target, OpenSeconds).SetEase(Ease.Default))
            .Join(Fade(group, 1f, OpenSeconds).SetEase(Ease.Default));
    }

    /// <summary>Stops the panel's tweens, fades it out and moves it to <paramref name="target"/> in 0.25 s, then calls
    /// back.</summary>
    public static Tween ClosePanel(this RectTransform panel, Vector2 target, Action? callback)
    {
        var group = Group(panel);
        Tweens.Kill(group);
        Tweens.Kill(panel);
        return Tweens.Sequence()
            .Append(panel.TweenAnchoredPosition(target, CloseSeconds))
            .Join(Fade(group, 0f, CloseSeconds))
            .OnComplete(() => callback?.Invoke());
    }
}
