using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The press effect of a tile: it shrinks to 0.925 while pressed and grows back when the pointer leaves.</summary>
public class WidgetAnimation : Behaviour, IPointerDownHandler, IPointerExitHandler
{
    public const float Pressed = 0.925f;
    public const float Seconds = 0.1f;

    public void OnPointerDown(PointerEventData data) => ScaleTo(Pressed);
    public void OnPointerExit(PointerEventData data) => ScaleTo(1f);

    private void ScaleTo(float scale)
    {
        Tweens.Kill(Transform);
        Transform.TweenScale(scale, Seconds);
    }
}
