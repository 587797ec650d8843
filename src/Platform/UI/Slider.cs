using System.Numerics;

namespace Tovrin.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value in [<see cref="minValue"/>, <see cref="maxValue"/>] (whole numbers optionally), shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/> along the slider; pressing or dragging on it sets the
/// value from the pointer while interactable. <see cref="onValueChanged"/> is raised on every change.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction;
    [Field] private float minValue;
    [Field] private float maxValue = 1f;
    [Field] private bool wholeNumbers;
    [Field] private float value;
    public EventList<float> onValueChanged = new();

    public EventList<float> OnValueChanged => onValueChanged;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0 : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
    }

    private int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Stretches the fill from the start to the value and puts the handle at the value.</summary>
    public void UpdateVisuals()
    {
        int axis = AxisIndex;
        float n = NormalizedValue;
        if (fillRect.IsAlive())
        {
            var aMin = fillRect!.AnchorMin; var aMax = fillRect.AnchorMax;
            Put(ref aMin, axis, Reversed ? 1 - n : 0);
            Put(ref aMax, axis, Reversed ? 1 : n);
            if (aMin != fillRect.AnchorMin || aMax != fillRect.AnchorMax) { fillRect.anchorMin = aMin; fillRect.AnchorMax = aMax; }
        }
        if (handleRect.IsAlive())
        {
            var aMin = handleRect!.AnchorMin; var aMax = handleRect.AnchorMax;
            float at = Reversed ? 1 - n : n;
            Put(ref aMin, axis, at);
            Put(ref aMax, axis, at);
            if (aMin != handleRect.AnchorMin || aMax != handleRect.AnchorMax) { handleRect.anchorMin = aMin; handleRect.AnchorMax = aMax; }
        }
    }

    private static void Put(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The rect the pointer is measured in: the handle's parent, else the fill's parent, else the slider.</summary>
    private RectTransform Track =>
        handleRect.IsAlive() && handleRect!.ParentRect is { } h ? h
        : fillRect.IsAlive() && fillRect!.ParentRect is { } f ? f
        : RectTransform;

    private void SetFromPointer(PointerEventData data)
    {
        var track = Track;
        if (!UiPointer.ScreenToLocal(track, data.Position, out var local)) return;
        var r = track.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = Mathf.Clamp01(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data);
    }
}
