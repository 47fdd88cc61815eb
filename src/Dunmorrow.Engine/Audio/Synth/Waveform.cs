namespace Dunmorrow.Engine.Synth;

/// <summary>The basic shapes an <see cref="Oscillator"/> makes.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>Flat hiss: every sample independent.</summary>
    WhiteNoise,
    /// <summary>Deep rumble: white noise integrated with a slow leak (explosions, engines).</summary>
    BrownNoise,
}
