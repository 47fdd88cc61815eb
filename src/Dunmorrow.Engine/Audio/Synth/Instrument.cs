namespace Dunmorrow.Engine.Synth;

/// <summary>
/// How one voice sounds: a waveform shaped by an envelope, optionally swept in pitch and filtered.
/// <see cref="RenderNote"/> adds one note into a buffer; the sequencer plays patterns with it, and
/// content code calls it directly for single effects (a coin blip, a throw whoosh).
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);
    public float Volume { get; init; } = 1f;
    /// <summary>Frequency the note glides to over its length, as a multiple of its start (1: no glide).</summary>
    public float SweepRatio { get; init; } = 1f;
    public float Duty { get; init; } = 0.5f;
    /// <summary>Low-pass cutoff in Hz; 0 leaves the sound unfiltered.</summary>
    public float LowPassHz { get; init; }
    /// <summary>High-pass cutoff in Hz; 0 leaves the sound unfiltered.</summary>
    public float HighPassHz { get; init; }
    /// <summary>The pitch of a drum hit ("x" in a pattern), which has no note name.</summary>
    public float HitFrequency { get; init; } = 220f;

    /// <summary>Adds a note of <paramref name="gateSeconds"/> (plus the release) to
    /// <paramref name="destination"/> from sample <paramref name="offset"/>, at <paramref name="velocity"/>
    /// times the instrument's volume; whatever does not fit is cut. Returns the note's length in samples.</summary>
    public int RenderNote(Span<float> destination, int offset, float frequency, float gateSeconds, float velocity = 1f,
        int sampleRate = AudioMixer.OutputSampleRate, int seed = 0)
    {
        float duration = Envelope.Duration(gateSeconds);
        int length = (int)MathF.Ceiling(duration * sampleRate);
        if (offset >= destination.Length || length <= 0) return length;
        var osc = new Oscillator(Waveform, frequency, sampleRate, seed) { Duty = Duty };
        var low = LowPassHz > 0f ? OnePoleFilter.LowPass(LowPassHz, sampleRate) : default;
        var high = HighPassHz > 0f ? OnePoleFilter.HighPass(HighPassHz, sampleRate) : default;
        float gain = Volume * velocity;
        float dt = 1f / sampleRate;
        bool sweep = SweepRatio != 1f && SweepRatio > 0f && duration > 0f;
        for (int i = 0; i < length; i++)
        {
            int at = offset + i;
            if (at >= destination.Length) break;
            float t = i * dt;
            if (sweep) osc.Frequency = frequency * MathF.Pow(SweepRatio, t / duration);
            float s = osc.Next();
            if (LowPassHz > 0f) s = low.Process(s);
            if (HighPassHz > 0f) s = high.Process(s);
            if (at >= 0) destination[at] += s * Envelope.Level(t, gateSeconds) * gain;
        }
        return length;
    }

    /// <summary>One note rendered on its own, as a buffer just long enough.</summary>
    public float[] Render(float frequency, float gateSeconds, int sampleRate = AudioMixer.OutputSampleRate, int seed = 0)
    {
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling(Envelope.Duration(gateSeconds) * sampleRate))];
        RenderNote(buffer, 0, frequency, gateSeconds, 1f, sampleRate, seed);
        return buffer;
    }
}
