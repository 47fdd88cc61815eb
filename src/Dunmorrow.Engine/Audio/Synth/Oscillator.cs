namespace Dunmorrow.Engine.Synth;

/// <summary>
/// A phase-accumulating tone or noise generator, one sample per <see cref="Next"/>. The frequency may
/// change between samples (sweeps, vibrato) without clicks. Noise comes from the engine's seedable
/// generator, so the same seed makes the same sound.
/// </summary>
public sealed class Oscillator
{
    private readonly RandomGenerator noise;
    private double phase;
    private float brown;

    public Oscillator(Waveform waveform, float frequency, int sampleRate = AudioMixer.OutputSampleRate, int seed = 0)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Waveform = waveform;
        Frequency = frequency;
        SampleRate = sampleRate;
        noise = new RandomGenerator(seed);
    }

    public Waveform Waveform { get; set; }

    /// <summary>Cycles per second; ignored by the noises.</summary>
    public float Frequency { get; set; }

    /// <summary>Share of each square cycle spent high (0.5 is a plain square).</summary>
    public float Duty { get; set; } = 0.5f;

    public int SampleRate { get; }

    /// <summary>Where in the cycle the next sample lies (0..1).</summary>
    public double Phase
    {
        get => phase;
        set => phase = value - Math.Floor(value);
    }

    /// <summary>The next sample in -1..1.</summary>
    public float Next()
    {
        float p = (float)phase;
        float s = Waveform switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < Duty ? 1f : -1f,
            Waveform.Saw => (2f * p) - 1f,
            // Starts at 0 and rises, like the sine.
            Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - (4f * p) : (4f * p) - 4f,
            Waveform.WhiteNoise => White(),
            Waveform.BrownNoise => Brown(),
            _ => 0f,
        };
        phase += Frequency / (double)SampleRate;
        if (phase >= 1.0 || phase < 0.0) phase -= Math.Floor(phase);
        return s;
    }

    /// <summary>Writes the next samples times <paramref name="amplitude"/> into <paramref name="destination"/>.</summary>
    public void Render(Span<float> destination, float amplitude = 1f)
    {
        for (int i = 0; i < destination.Length; i++) destination[i] = Next() * amplitude;
    }

    private float White() => (noise.Value * 2f) - 1f;

    private float Brown()
    {
        brown = (brown + (0.02f * White())) / 1.02f;
        return Math.Clamp(brown * 3.5f, -1f, 1f);
    }
}
