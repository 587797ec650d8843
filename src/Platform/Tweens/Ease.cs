namespace Tovrin.Platform;

/// <summary>Easing curves by name. <see cref="Default"/> stands for <see cref="Eases.DefaultCurve"/>.</summary>
public enum Ease
{
    Default = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Swings between start and end a number of times (the amplitude, 3 by default; odd ends at the end value).</summary>
    Flash,
    /// <summary>As <see cref="Flash"/>, the swings speeding up.</summary>
    InFlash,
    /// <summary>As <see cref="Flash"/>, the swings slowing down.</summary>
    OutFlash,
}

/// <summary>Evaluation and parsing of <see cref="Ease"/> curves. Every curve maps 0 to 0 and 1 to 1 (but a flash curve
/// with an even count ends back at 0); back and elastic curves overshoot in between.</summary>
public static class Eases
{
    /// <summary>The curve used wherever a tween asks for the default ease.</summary>
    public const Ease DefaultCurve = Ease.OutQuad;

    /// <summary>Overshoot of the back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Swings of the flash curves when none are given.</summary>
    public const int DefaultFlashes = 3;

    private static readonly string[] names = Enum.GetNames<Ease>();
    private static readonly Ease[] values = Enum.GetValues<Ease>();

    /// <summary>The curve at <paramref name="t"/> in [0, 1]. <paramref name="amplitude"/> is the overshoot of back
    /// curves, the amplitude of elastic curves (at least 1) and the number of swings of flash curves;
    /// <paramref name="period"/> is the period of elastic curves. NaN means the curve's own default.</summary>
    public static float Evaluate(Ease ease, float t, float amplitude = float.NaN, float period = float.NaN)
    {
        if (ease == Ease.Default) ease = DefaultCurve;
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease is Ease.Flash or Ease.InFlash or Ease.OutFlash ? Swings(1f, amplitude) : 1f;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return MathF.Pow(t, 4);
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude, Or(period, 0.3f));
            case Ease.OutElastic: return OutElastic(t, amplitude, Or(period, 0.3f));
            case Ease.InOutElastic:
                {
                    float p = Or(period, 0.45f);
                    return t < 0.5f
                        ? (1f - OutElastic(1f - 2f * t, amplitude, p)) / 2f
                        : (1f + OutElastic(2f * t - 1f, amplitude, p)) / 2f;
                }
            case Ease.InBack:
                {
                    float s = Or(amplitude, DefaultOvershoot);
                    return (s + 1f) * t * t * t - s * t * t;
                }
            case Ease.OutBack:
                {
                    float s = Or(amplitude, DefaultOvershoot), u = t - 1f;
                    return 1f + (s + 1f) * u * u * u + s * u * u;
                }
            case Ease.InOutBack:
                {
                    float s = Or(amplitude, DefaultOvershoot) * 1.525f;
                    return t < 0.5f
                        ? 4f * t * t * ((s + 1f) * 2f * t - s) / 2f
                        : ((2f * t - 2f) * (2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Swings(t, amplitude);
            case Ease.InFlash: return Swings(t * t, amplitude);
            case Ease.OutFlash: return Swings(1f - (1f - t) * (1f - t), amplitude);
            default: return t;
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float InOutPower(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(1f, Or(amplitude, 1f));
        float shift = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>A triangle wave of <paramref name="count"/> legs over [0, 1]: 0 → 1 → 0 → …</summary>
    private static float Swings(float t, float count)
    {
        int n = float.IsNaN(count) ? DefaultFlashes : Math.Max(1, (int)MathF.Round(count));
        float p = t * n;
        int leg = Math.Min((int)p, n - 1);
        float f = p - leg;
        return (leg & 1) == 0 ? f : 1f - f;
    }

    /// <summary>The curve named <paramref name="text"/> (case-insensitive; surrounding blanks ignored). Numbers are refused.</summary>
    public static bool TryParse(string? text, out Ease ease)
    {
        ease = Ease.Default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        for (int i = 0; i < names.Length; i++)
        {
            if (s.Equals(names[i], StringComparison.OrdinalIgnoreCase))
            {
                ease = values[i];
                return true;
            }
        }
        return false;
    }

    /// <summary>The curve named <paramref name="text"/>, or <paramref name="fallback"/> when the name is missing or unknown.</summary>
    public static Ease Parse(string? text, Ease fallback = Ease.Default) => TryParse(text, out var e) ? e : fallback;
}
