/*
 * Turns a tween's linear progress into an eased share by plain arithmetic, with no state kept
 * between calls. The three-argument `Evaluate` deals with a caller's own curve and hands the named
 * eases to the two-argument one, which pins both ends and then picks a formula. The bounce eases
 * all go through `OutBounce`, mirrored or halved as needed.
 */
namespace Dunmorrow.Engine;

/// <summary>
/// The ease functions: progress t in [0, 1] to an eased share (0 at t = 0 and 1 at t = 1; back and
/// elastic overshoot in between). "In" eases start slowly, "Out" eases end slowly.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back eases swing past their range: with this value InBack dips to about
    /// -0.1 near t = 0.42 before it rises to 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticTurn = 2f * MathF.PI / 3f;
    private const float ElasticTurnInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value; <see cref="Ease.Custom"/> without a curve is linear.</summary>
    public static float Evaluate(Ease ease, float t, Func<float, float>? curve = null)
    {
        // This branch comes before any clamping, so the curve receives t exactly as given and may
        // return shares outside 0..1.
        if (ease == Ease.Custom)
        {
            if (curve is null) return t;
            float v = curve(t);
            // A NaN or infinite result falls back to linear progress, which keeps it out of the
            // value being tweened.
            return float.IsFinite(v) ? v : t;
        }
        // Binds to the overload without a curve parameter, so this doesn't recurse.
        return Evaluate(ease, t);
    }

    public static float Evaluate(Ease ease, float t)
    {
        // Pins the ends exactly; the InExpo formula alone would give 2^-10, about 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InBack: return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            }
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * (((BackOvershootInOut + 1f) * 2f * t) - BackOvershootInOut) / 2f
                    : ((MathF.Pow((2f * t) - 2f, 2f) * (((BackOvershootInOut + 1f) * ((t * 2f) - 2f)) + BackOvershootInOut)) + 2f) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticTurn);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticTurn)) + 1f;
            // Both halves give 0.5 at t = 0.5, where the sine's angle is -1.125 * ElasticTurnInOut
            // = -π/2; changing one offset or turn alone makes the value jump there.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticTurnInOut)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticTurnInOut) / 2f) + 1f;
            // An "in" bounce is the "out" bounce run backwards and flipped.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, since n = d * d. Each later one is centred on its shifted t
    /// and lifted so its ends reach 1: t = 0.5 becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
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
}
