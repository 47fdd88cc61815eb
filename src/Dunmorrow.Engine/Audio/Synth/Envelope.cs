namespace Dunmorrow.Engine.Synth;

/// <summary>
/// Attack, decay, sustain, release: the loudness of a note over time. The note rises to full level in
/// <see cref="Attack"/> seconds, falls to <see cref="Sustain"/> (0..1) over <see cref="Decay"/>, holds
/// while the gate is open and fades to silence over <see cref="Release"/> once it closes.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A click-free percussive shape: quick rise, fall to nothing.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Total sound length for a gate of this many seconds.</summary>
    public float Duration(float gateSeconds) => Math.Max(0f, gateSeconds) + Math.Max(0f, Release);

    /// <summary>The level <paramref name="t"/> seconds after the note began, the gate open for
    /// <paramref name="gateSeconds"/>.</summary>
    public float Level(float t, float gateSeconds)
    {
        if (t < 0f) return 0f;
        float gate = Math.Max(0f, gateSeconds);
        if (t < gate) return Held(t);
        float release = Math.Max(0f, Release);
        if (release <= 0f) return 0f;
        float after = t - gate;
        return after >= release ? 0f : Held(gate) * (1f - (after / release));
    }

    /// <summary>Multiplies the samples (starting at the note's start) by the envelope.</summary>
    public void Apply(Span<float> samples, int sampleRate, float gateSeconds)
    {
        float dt = 1f / sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= Level(i * dt, gateSeconds);
    }

    private float Held(float t)
    {
        float attack = Math.Max(0f, Attack);
        if (t < attack) return t / attack;
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float decay = Math.Max(0f, Decay);
        float d = t - attack;
        if (d < decay) return 1f - ((1f - sustain) * (d / decay));
        return sustain;
    }
}
