namespace Tovrin.Platform;

/// <summary>Tweens of colour and alpha of anything coloured (sprite renderers, images, texts, canvas groups), and of
/// cameras. The coloured object or the camera is the target.</summary>
public static class ColorTweens
{
    public static Tweener<Color> TweenColor(this IColored c, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(c);
        return Tweens.To(c, () => c.Color, v => c.Color = v, end, duration);
    }

    /// <summary>Tweens the alpha only; red, green and blue stay as they are each frame.</summary>
    public static Tweener<float> TweenAlpha(this IColored c, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(c);
        return Tweens.To(c, () => c.Color.A, a => c.Color = c.Color.WithAlpha(a), end, duration);
    }

    /// <summary>Tweens the orthographic size (half the view height in world units).</summary>
    public static Tweener<float> TweenOrthographicSize(this Camera camera, float end, float duration) =>
        Tweens.To(camera, () => camera.OrthographicSize, v => camera.OrthographicSize = v, end, duration);

    /// <summary>Tweens the normalised viewport rectangle.</summary>
    public static Tweener<Rect> TweenViewport(this Camera camera, Rect end, float duration) =>
        Tweens.To(camera, () => camera.Viewport, v => camera.Viewport = v, end, duration);
}
