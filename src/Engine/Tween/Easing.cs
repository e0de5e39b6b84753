/*
 * Maps a progress value to an eased fraction, with Evaluate choosing the formula and helpers
 * covering spring, bounce, elastic and the powers. Out curves are mostly the in curve mirrored as
 * 1 - f(1 - t), and in-out curves join two half-size pieces at t = 0.5. Nothing is stored between
 * calls. Evaluate does not clamp its input; only some curves limit it themselves.
 */
namespace Engine.Tween;

/// <summary>
/// Evaluates the easing curves on a progress of 0 to 1. Every curve gives 0 at 0 and 1 at 1;
/// back and elastic overshoot in between, bounce stays inside 0..1.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: EaseInBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The in-out form halves its result, so it needs a larger factor to dip to about the same
    /// -0.1.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    public static float Evaluate(EaseType ease, float t)
    {
        switch (ease)
        {
            case EaseType.Linear:
                return t;
            case EaseType.Spring:
                return Spring(t);
            case EaseType.EaseInQuad:
                return t * t;
            case EaseType.EaseOutQuad:
                // Equals 1 - (1 - t)², the mirrored square: 0.25 gives 0.4375.
                return t * (2f - t);
            case EaseType.EaseInOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case EaseType.EaseInCubic:
                return t * t * t;
            case EaseType.EaseOutCubic:
                return 1f - Pow3(1f - t);
            case EaseType.EaseInOutCubic:
                // The factor makes both halves meet at 0.5, since 4 * 0.5³ = 0.5. For the same
                // reason the quartic uses 8 and the quintic 16.
                return t < 0.5f ? 4f * t * t * t : 1f - (4f * Pow3(1f - t));
            case EaseType.EaseInQuart:
                return t * t * t * t;
            case EaseType.EaseOutQuart:
                return 1f - Pow4(1f - t);
            case EaseType.EaseInOutQuart:
                return t < 0.5f ? 8f * Pow4(t) : 1f - (8f * Pow4(1f - t));
            case EaseType.EaseInQuint:
                return Pow4(t) * t;
            case EaseType.EaseOutQuint:
                return 1f - (Pow4(1f - t) * (1f - t));
            case EaseType.EaseInOutQuint:
                return t < 0.5f ? 16f * Pow4(t) * t : 1f - (16f * Pow4(1f - t) * (1f - t));
            case EaseType.EaseInSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case EaseType.EaseInExpo:
                // The power alone would give 2^-10, about 0.001, at t = 0; the test makes the
                // start exactly 0. EaseOutExpo does the same for its end.
                return t <= 0f ? 0f : float.Exp2(10f * (t - 1f));
            case EaseType.EaseOutExpo:
                return t >= 1f ? 1f : 1f - float.Exp2(-10f * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? 0.5f * float.Exp2((20f * t) - 10f) : 1f - (0.5f * float.Exp2((-20f * t) + 10f));
            case EaseType.EaseInCirc:
                // Max keeps the root's argument from going negative, which would give NaN: t = 1.1
                // yields 1 instead.
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case EaseType.EaseOutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - ((t - 1f) * (t - 1f))));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t))))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (((2f * t) - 2f) * ((2f * t) - 2f)))) + 1f);
            case EaseType.EaseInBounce:
                return 1f - BounceOut(1f - t);
            case EaseType.EaseOutBounce:
                return BounceOut(t);
            case EaseType.EaseInOutBounce:
                // Each half runs a whole bounce at double speed and half height: 0.75 uses
                // BounceOut(0.5) = 0.765625 and gives about 0.883.
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - (2f * t))) : (0.5f * BounceOut((2f * t) - 1f)) + 0.5f;
            case EaseType.EaseInBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case EaseType.EaseOutBack:
            {
                float u = t - 1f;
                return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
            }

            case EaseType.EaseInOutBack:
            {
                // u runs from 0 to 2; the second half shifts it to -1..0. At t = 0.5 the shifted u
                // is -1, which gives 0.5 * (-1 + 2) = 0.5.
                float u = 2f * t;
                if (u < 1f)
                {
                    return 0.5f * (u * u * (((BackOvershootInOut + 1f) * u) - BackOvershootInOut));
                }

                u -= 2f;
                return 0.5f * ((u * u * (((BackOvershootInOut + 1f) * u) + BackOvershootInOut)) + 2f);
            }

            case EaseType.EaseInElastic:
                return ElasticIn(t, 0.3f);
            case EaseType.EaseOutElastic:
                return 1f - ElasticIn(1f - t, 0.3f);
            case EaseType.EaseInOutElastic:
                // The second half feeds 2 - 2t, which falls from 1 to 0, so it mirrors the first.
                // The longer period makes the swings wider.
                return t < 0.5f ? 0.5f * ElasticIn(2f * t, 0.45f) : 1f - (0.5f * ElasticIn(2f - (2f * t), 0.45f));
            default:
                return t;
        }
    }

    /// <summary>Overshoots and settles like a released spring; clamps its input to 0..1.</summary>
    private static float Spring(float t)
    {
        // Above 1 the base 1 - t would be negative, and raising it to 2.2 gives NaN.
        t = t < 0f ? 0f : (t > 1f ? 1f : t);
        // The sine term vanishes at both ends, leaving 0 and 1; at t = 0.5 the result is about
        // 1.05.
        return ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t) * (1f + (1.2f * (1f - t)));
    }

    /// <summary>
    /// Four parabolas of equal steepness. The first rises to n / d² = 1 at t = 1/d; each later one
    /// is centred on the offset subtracted from t, bottoms at its added constant and returns to 1,
    /// so neighbouring arcs meet without a jump.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>Penner's elastic-in with amplitude 1 and the given period.</summary>
    private static float ElasticIn(float t, float period)
    {
        // The formula leaves a small remainder at 0, so the ends are returned exactly.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // A quarter-period shift puts the sine at -1 when t reaches its end, so the negated
        // product arrives at 1.
        float s = period / 4f;
        t -= 1f;
        return -(float.Exp2(10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period));
    }

    private static float Pow3(float x) => x * x * x;

    private static float Pow4(float x) => x * x * x * x;
}
