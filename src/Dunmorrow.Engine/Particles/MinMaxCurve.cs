namespace Dunmorrow.Engine;

public enum ParticleSystemCurveMode
{
    Constant,
    Curve,
    TwoCurves,
    TwoConstants,
}

/// <summary>
/// A particle value: a constant, a random pick between two constants, a curve over the normalised
/// time (× <see cref="curveMultiplier"/>), or a random blend between two curves. Converts from float.
/// </summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;
    public float curveMultiplier;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;

    public MinMaxCurve(float constant)
    {
        this = default;
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        constantMax = constant;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        this = default;
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        this = default;
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        this = default;
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
    }

    /// <summary>The curve of Curve mode (the upper curve of TwoCurves).</summary>
    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set => curveMax = value;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a normalised time; <paramref name="lerp"/> in [0, 1] picks between the
    /// two constants or curves (ignored by the single forms).</summary>
    public readonly float Evaluate(float time, float lerp)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant:
                return constant;
            case ParticleSystemCurveMode.TwoConstants:
                return constantMin + ((constantMax - constantMin) * lerp);
            case ParticleSystemCurveMode.Curve:
                return curveMax is null ? 0f : curveMax.Evaluate(time) * curveMultiplier;
            default:
            {
                float hi = curveMax?.Evaluate(time) ?? 0f;
                float lo = curveMin?.Evaluate(time) ?? hi;
                return (lo + ((hi - lo) * lerp)) * curveMultiplier;
            }
        }
    }

    public readonly float Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>The single number that scales this value: the constant, the upper constant, or the curve
    /// multiplier. Setting it scales a pair of constants together.</summary>
    public float Scalar
    {
        readonly get => mode switch
        {
            ParticleSystemCurveMode.Constant => constant,
            ParticleSystemCurveMode.TwoConstants => constantMax,
            _ => curveMultiplier,
        };
        set
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Constant:
                    constant = value;
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    constantMin = constantMax != 0f ? constantMin * (value / constantMax) : value;
                    constantMax = value;
                    break;
                default:
                    curveMultiplier = value;
                    break;
            }
        }
    }

    /// <summary>A copy with its own curves.</summary>
    internal readonly MinMaxCurve Clone()
    {
        var c = this;
        if (curveMin is not null) c.curveMin = new AnimationCurve(curveMin);
        if (curveMax is not null) c.curveMax = new AnimationCurve(curveMax);
        return c;
    }
}
