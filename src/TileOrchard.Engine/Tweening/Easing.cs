namespace TileOrchard.Engine;

/// <summary>
/// Robert Penner's easing equations on normalised time. The end points are pinned rather than computed
/// (Expo and Elastic only approach them), so a tween that reaches its end lands exactly on its end value.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Period of the Elastic curves as a fraction of the duration (In and Out; InOut uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    /// <param name="t">Normalised time; values outside 0..1 are clamped.</param>
    /// <param name="overshoot">Back: how far past the end it swings (NaN: <see cref="DefaultOvershoot"/>).
    /// Elastic: the amplitude (NaN or below 1: 1).</param>
    /// <param name="period">Elastic only: the period as a fraction of the duration; 0 takes the default.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0f)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = 1f - t; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = 1f - t; return 1f - 16f * u * u * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack: { float s = BackOvershoot(overshoot); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = BackOvershoot(overshoot), u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float s = BackOvershoot(overshoot) * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return u * u * ((s + 1f) * u - s) / 2f; }
                float v = 2f * t - 2f;
                return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period > 0f ? period : DefaultPeriod);
            case Ease.OutElastic: return OutElastic(t, overshoot, period > 0f ? period : DefaultPeriod);
            case Ease.InOutElastic:
            {
                float p = period > 0f ? period : DefaultPeriod * 1.5f;
                // Each half is an elastic curve squeezed into half the time, so its period halves too.
                return t < 0.5f
                    ? (1f - OutElastic(1f - 2f * t, overshoot, p)) / 2f
                    : (1f + OutElastic(2f * t - 1f, overshoot, p)) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float BackOvershoot(float overshoot) => float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = amplitude >= 1f ? amplitude : 1f; // NaN too
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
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
}
