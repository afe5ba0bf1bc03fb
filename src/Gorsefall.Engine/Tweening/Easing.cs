/*
 * Maps linear progress to eased progress with closed-form curves. Evaluate settles the ends first,
 * then picks a formula by ease, leaning on Pow, InOutPow, Back and OutBounce for the shared
 * shapes. It keeps no state; only Ease.Default depends on something outside the arguments, the
 * current Tweens.DefaultEase.
 */
namespace Gorsefall.Engine.Tweening;

/// <summary>The standard easing functions of progress t in 0..1. Every curve returns exactly 0 at 0 and 1 at 1,
/// so tweens land on their end values without drift.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Progress at or beyond an end is pinned to 0 or 1, except for the Back curves, which
        // carry on past it.
        if (t <= 0f) return ease is Ease.InBack or Ease.InOutBack or Ease.OutBack ? Back(ease, t, overshoot) : 0f;
        if (t >= 1f) return ease is Ease.InBack or Ease.InOutBack or Ease.OutBack ? Back(ease, t, overshoot) : 1f;
        switch (ease)
        {
            // If the configured default is itself Default, OutQuad is used; otherwise this call
            // would recurse without end.
            case Ease.Default: return Evaluate(Tweens.DefaultEase == Ease.Default ? Ease.OutQuad : Tweens.DefaultEase, t, overshoot);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            // At t = 0 this formula gives 2^-10, about 0.001, so the exact 0 comes from the end
            // check above; OutExpo relies on the check at 1 in the same way.
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack or Ease.OutBack or Ease.InOutBack: return Back(ease, t, overshoot);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Plain repeated multiplication; n must be at least 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The halves meet at 0.5: for n = 3 and t = 0.5 the first form gives 4 * 0.125 and the second
    /// 1 - 1 / 2.
    /// </summary>
    static float InOutPow(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    // Back curves are exact at the ends by construction, so t outside 0..1 (a sequence's eased time) extrapolates.
    static float Back(Ease ease, float t, float s)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        switch (ease)
        {
            // Dips below zero before rising: with the default overshoot, t = 0.5 gives about
            // -0.088.
            case Ease.InBack: return (s + 1f) * t * t * t - s * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (s + 1f) * u * u * u + s * u * u;
                }
            default:
                {
                    float s2 = s * 1.525f;
                    return t < 0.5f
                        ? 4f * t * t * ((s2 + 1f) * 2f * t - s2) / 2f
                        : ((2f * t - 2f) * (2f * t - 2f) * ((s2 + 1f) * (2f * t - 2f) + s2) + 2f) / 2f;
                }
        }
    }

    /// <summary>
    /// Four parabolas that each reach 1 where they join, since n equals d squared. The added
    /// constants are the low points between bounces: 0.75, 0.9375 and 0.984375.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
