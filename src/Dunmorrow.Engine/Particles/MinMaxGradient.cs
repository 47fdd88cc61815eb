/*
 * Yields a particle colour from a normalised time and a blend factor. The constructor or
 * conversion used sets the mode, and Evaluate reads just the fields that mode needs. The single
 * forms are read from the max fields. Gradients are held by reference, so later edits to one show
 * up here, until Clone gives a copy its own.
 */
namespace Dunmorrow.Engine;

public enum ParticleSystemGradientMode
{
    Color,
    Gradient,
    TwoColors,
    TwoGradients,
}

/// <summary>A particle colour: one colour, a random pick between two, a gradient over the normalised
/// time, or a random blend of two gradients. Converts from <see cref="Color"/> and <see cref="Gradient"/>.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient(Color color)
    {
        this = default;
        mode = ParticleSystemGradientMode.Color;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        this = default;
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        this = default;
        mode = ParticleSystemGradientMode.Gradient;
        gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        this = default;
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    /// <summary>The colour of Color mode.</summary>
    public Color color
    {
        readonly get => colorMax;
        // Writes both ends, so in TwoColors mode the pick collapses to this one colour; the mode
        // stays as it is.
        set => colorMin = colorMax = value;
    }

    /// <summary>The gradient of Gradient mode.</summary>
    public Gradient? gradient
    {
        readonly get => gradientMax;
        set => gradientMax = value;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>
    /// A lerp of 0 gives the min side and 1 the max side; 0.25 lies a quarter of the way from min
    /// to max. The single forms ignore it.
    /// </summary>
    public readonly Color Evaluate(float time, float lerp)
    {
        switch (mode)
        {
            case ParticleSystemGradientMode.Color:
                return colorMax;
            case ParticleSystemGradientMode.TwoColors:
                return Color.LerpUnclamped(colorMin, colorMax, lerp);
            case ParticleSystemGradientMode.Gradient:
                return gradientMax?.Evaluate(time) ?? Color.white;
            default:
            {
                // A missing upper gradient counts as white and a missing lower one as the upper,
                // so with gradientMax alone lerp changes nothing.
                var hi = gradientMax?.Evaluate(time) ?? Color.white;
                var lo = gradientMin?.Evaluate(time) ?? hi;
                return Color.LerpUnclamped(lo, hi, lerp);
            }
        }
    }

    /// <summary>
    /// With lerp at 1 the two-value modes return their max side.
    /// </summary>
    public readonly Color Evaluate(float time) => Evaluate(time, 1f);

    internal readonly MinMaxGradient Clone()
    {
        // Assignment copies the colours but just the references to the gradients, so those present
        // are rebuilt.
        var c = this;
        if (gradientMin is not null) c.gradientMin = new Gradient(gradientMin);
        if (gradientMax is not null) c.gradientMax = new Gradient(gradientMax);
        return c;
    }
}
