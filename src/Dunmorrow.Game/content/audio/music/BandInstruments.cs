using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio.Music;

/// <summary>The voices of the chase band: a punchy drum kit, a round saw bass, a filtered pulse lead
/// and a soft pad. Filters keep every voice warm; nothing is left as a raw square or bare noise.</summary>
internal static class BandInstruments
{
    public static readonly Instrument Kick = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new Envelope(0.001f, 0.18f, 0f, 0.04f),
        SweepRatio = 0.3f,
        HitFrequency = 125f,
        Volume = 1f,
    };

    public static readonly Instrument SnareNoise = new()
    {
        Waveform = Waveform.WhiteNoise,
        Envelope = new Envelope(0.001f, 0.13f, 0f, 0.05f),
        LowPassHz = 5200f,
        HighPassHz = 350f,
        Volume = 0.5f,
    };

    public static readonly Instrument SnareBody = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new Envelope(0.001f, 0.06f, 0f, 0.02f),
        SweepRatio = 0.7f,
        HitFrequency = 190f,
        Volume = 0.45f,
    };

    public static readonly Instrument Hat = new()
    {
        Waveform = Waveform.WhiteNoise,
        Envelope = new Envelope(0.001f, 0.03f, 0f, 0.015f),
        HighPassHz = 6500f,
        LowPassHz = 11000f,
        Volume = 0.2f,
    };

    public static readonly Instrument Crash = new()
    {
        Waveform = Waveform.WhiteNoise,
        Envelope = new Envelope(0.001f, 1.4f, 0f, 0.4f),
        HighPassHz = 2500f,
        LowPassHz = 9000f,
        Volume = 0.22f,
    };

    public static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new Envelope(0.004f, 0.12f, 0.55f, 0.04f),
        LowPassHz = 620f,
        Volume = 0.6f,
    };

    public static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.3f,
        Envelope = new Envelope(0.006f, 0.2f, 0.6f, 0.08f),
        LowPassHz = 2600f,
        // An uneven pulse carries a constant offset; the high pass takes it out.
        HighPassHz = 150f,
        Volume = 0.3f,
    };

    /// <summary>A rounder second lead for the other track.</summary>
    public static readonly Instrument SoftLead = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new Envelope(0.008f, 0.25f, 0.65f, 0.1f),
        LowPassHz = 4000f,
        Volume = 0.42f,
    };

    public static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new Envelope(0.06f, 0.6f, 0.7f, 0.25f),
        LowPassHz = 1100f,
        Volume = 0.09f,
    };
}
