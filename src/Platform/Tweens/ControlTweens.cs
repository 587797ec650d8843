using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Tweens of UI values: a canvas group's alpha, an image's fill amount, a slider's value and a scroll view's
/// normalised positions. The component is the target. Values go through the controls' own setters, so they stay clamped and raise their change events.</summary>
public static class ControlTweens
{
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(group, () => group.Alpha, v => group.Alpha = v, end, duration);
    }

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);
    }

    public static Tweener<float> TweenValue(this Slider slider, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return Tweens.To(slider, () => slider.Value, v => slider.Value = v, end, duration);
    }

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollView scroll, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return Tweens.To(scroll, () => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration);
    }

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollView scroll, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return Tweens.To(scroll, () => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration);
    }

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollView scroll, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return Tweens.To(scroll, () => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration);
    }
}
