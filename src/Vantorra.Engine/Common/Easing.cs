/*
 * Turns linear progress into eased progress, with the curve chosen by an Ease value. Evaluate
 * clamps its input and picks a closed formula; the bounce cases all reshape the single OutBounce
 * curve. InOut cases split at t = 0.5 and squeeze an accelerating half and a decelerating half
 * together so that they meet at 0.5. No state is kept, so calls are independent of each other.
 */
namespace Vantorra.Engine;

/// <summary>The easings of tweens and animations.</summary>
public enum Ease
{
    Linear = 0,
    /// <summary>
    /// Values are explicit, so moving a line leaves the numbers alone; renumbering would change the
    /// meaning of any number already stored.
    /// </summary>
    InQuad = 1, OutQuad = 2, InOutQuad = 3,
    InCubic = 4, OutCubic = 5, InOutCubic = 6,
    InQuart = 7, OutQuart = 8, InOutQuart = 9,
    InSine = 10, OutSine = 11, InOutSine = 12,
    InExpo = 13, OutExpo = 14, InOutExpo = 15,
    InCirc = 16, OutCirc = 17, InOutCirc = 18,
    InBack = 19, OutBack = 20, InOutBack = 21,
    InElastic = 22, OutElastic = 23, InOutElastic = 24,
    InBounce = 25, OutBounce = 26, InOutBounce = 27,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back easings swing outside 0..1; a larger value swings further.
    /// </summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for t in [0, 1]; every easing maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamping also keeps the square roots of the Circ cases from going negative.
        t = MathUtil.Clamp01(t);
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // At t = 0.75 the second half gives 1 - 0.5² / 2 = 0.875, the mirror of 0.125 at t =
            // 0.25.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the exact start is returned
            // separately; OutExpo does the same at its end.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                // Falls below 0 before rising: t = 0.5 gives about -0.088. Callers must accept
                // results outside 0..1 here, and from the Elastic cases too.
                return c3 * t * t * t - c1 * t * t;
            }
            case Ease.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.InOutBack:
            {
                // The factor enlarges the overshoot, since each half is drawn at half height.
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? 4f * t * t * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InElastic:
            {
                if (t == 0f || t == 1f) return t;
                // One sine cycle spans 0.3 of t, and the 10.75 offset puts the sine at -1 when t =
                // 1, so the curve arrives at 1.
                const float c4 = 2f * pi / 3f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            }
            case Ease.OutElastic:
            {
                if (t == 0f || t == 1f) return t;
                const float c4 = 2f * pi / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (t == 0f || t == 1f) return t;
                // One cycle spans 0.225 of t; the offset 11.125 makes both halves equal 0.5 at the
                // middle.
                const float c5 = 2f * pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            // The same bounce run backwards in time and flipped, so the small hops come first.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A number outside the enum behaves as Linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, with low points at 0, 0.75, 0.9375 and 0.984375. Since n1
    /// is d1 squared, neighbouring arcs meet at exactly 1 in theory, and the last one ends at
    /// 0.015625 + 0.984375 = 1. Changing one constant alone would break these joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
