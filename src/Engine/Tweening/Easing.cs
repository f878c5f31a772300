/*
 * Maps linear progress to an eased fraction. Evaluate settles the ends first, then picks a formula
 * by enum member; the bounce cases all go through OutBounce, flipped or halved as needed. No state
 * is kept, so calls are independent. The back curves leave the 0–1 range midway, so callers must
 * accept such fractions.
 */
namespace Engine.Tweening;

/// <summary>Standard easing curves (the Penner set).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    /// <summary>Pulls back below the start before leaving (overshoot <see cref="Easing.BackOvershoot"/>).</summary>
    InBack,
    /// <summary>Overshoots past the end, then settles on it.</summary>
    OutBack,
    InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates <see cref="Ease"/> curves. Every curve gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.</summary>
public static class Easing
{
    /// <summary>The standard overshoot constant of the "back" curves.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN, which fails the comparison, also gives 0.
        if (!(t > 0)) return 0f;
        if (t >= 1) return 1f;
        // c3 - c1 is 1, which makes InBack land on 1 at t = 1.
        const float c1 = BackOvershoot, c2 = c1 * 1.525f, c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // Negative early on: t = 0.5 gives about 0.338 - 0.425 = -0.088.
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + c3 * u * u * u + c1 * u * u; }
            case Ease.InOutBack:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A value outside the enum falls back to linear.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 exactly at t = 1 / d1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Recentres t on the arc's lowest point: t = 0.5 becomes about -0.045 and gives 0.7656.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
