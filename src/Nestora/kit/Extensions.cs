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
            .Join(group.TweenAlpha(1f, OpenSeconds).SetEase(Ease.Default));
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
            .Join(group.TweenAlpha(0f, CloseSeconds))
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Gives the object the tile's press effect.</summary>
    public static void AddClickEffect(this GameObject gameObject)
    {
        if (gameObject.GetComponent<WidgetAnimation>() is null) gameObject.AddComponent<WidgetAnimation>();
    }

    /// <summary>Scrolls a row so that its active child <paramref name="widgetId"/> comes to the middle.</summary>
    public static void GoToWidgetHorizontal(this ScrollView scroll, int widgetId, float duration)
    {
        var content = scroll.content;
        if (content is null || content.GameObject.GetComponent<HorizontalLayoutGroup>() is null) return;
        if (widgetId < 0 || widgetId >= content.ActiveChildCount()) return;
        if (content.GetActiveChild(0) is not RectTransform c0 || content.GetActiveChild(1) is not RectTransform c1) return;
        if (content.GetActiveChild(widgetId) is not RectTransform target) return;
        float spacing = c1.AnchoredPosition.X - c0.AnchoredPosition.X;
        float half = scroll.RectTransform.SizeDelta.X * 0.5f;
        float width = content.SizeDelta.X;
        if (width == 0) return;
        float p = Mathf.Clamp01((target.AnchoredPosition.X - (half - spacing * 0.5f) - c0.AnchoredPosition.X) / width);
        scroll.TweenHorizontalNormalizedPosition(p, duration);
    }

    /// <summary>The same on the vertical axis: children by plain index, the content's top padding subtracted.</summary>
    public static void GoToWidgetVertical(this ScrollView scroll, int rowID, float duration)
    {
        var content = scroll.content;
        var layout = content is null ? null : content.GameObject.GetComponent<VerticalLayoutGroup>();
        if (content is null || layout is null) return;
        if (rowID < 0 || rowID >= content.ActiveChildCount() || rowID >= content.ChildCount || content.ChildCount < 2) return;
        if (content.GetChild(0) is not RectTransform c0 || content.GetChild(1) is not RectTransform c1 || content.GetChild(rowID) is not RectTransform target) return;
        float spacing = c1.AnchoredPosition.Y - c0.AnchoredPosition.Y;
        float half = scroll.RectTransform.SizeDelta.Y * 0.5f;
        float height = content.SizeDelta.Y;
        if (height == 0) return;
        float p = Mathf.Clamp01((target.AnchoredPosition.Y - (half - spacing * 0.5f) - c0.AnchoredPosition.Y - layout.padding.top) / height);
        scroll.TweenVerticalNormalizedPosition(p, duration);
    }
}
