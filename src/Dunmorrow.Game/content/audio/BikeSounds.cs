using Dunmorrow.Engine;
using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>The bears' bikes: a buzzing two-stroke loop and the squeal of a tyre; and a plush bear landing on the road.</summary>
internal static class BikeSounds
{
    /// <summary>A small two-stroke at speed: a bright saw buzz with a fast flutter, one second, seamless.</summary>
    public static float[] EngineLoop()
    {
        const float loop = 1f;
        var b = new SfxBuffer(loop + 0.15f);
        b.Tone(0f, b.Seconds, 96f, 96f, Waveform.Saw, Shape.Steady(), 0.5f, lowPassHz: 1400f, vibratoHz: 24f, vibratoDepth: 0.04f);
        b.Tone(0f, b.Seconds, 192f, 192f, Waveform.Square, Shape.Steady(), 0.15f, lowPassHz: 1800f, duty: 0.3f);
        b.Noise(0f, b.Seconds, Shape.Steady(), 0.1f, 810, 2200f, 2200f, highPassHz: 400f, tremoloHz: 48f, tremoloDepth: 0.5f);
        return b.MasterLoop(loop, 0.5f);
    }

    /// <summary>Rubber scrubbing on asphalt: a bright, wavering whistle over hiss that fades out.</summary>
    public static float[] TireSqueal()
    {
        var b = new SfxBuffer(0.7f);
        b.Tone(0f, 0.7f, 1900f, 1500f, Waveform.Sine, new Shape(0.02f, 0.45f), 0.35f, vibratoHz: 13f, vibratoDepth: 0.03f);
        b.Noise(0f, 0.7f, new Shape(0.02f, 0.4f), 0.4f, 811, 5000f, 3000f, highPassHz: 1200f);
        return b.Master(0.7f);
    }

    /// <summary>A stuffed bear hitting the road: a soft, low thump with a little scuff; variant 1 or 2.</summary>
    public static float[] BearFall(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.35f);
        b.Tone(0f, 0.25f, 95f + (12f * v), 45f, Waveform.Sine, Shape.Hit(0.07f), 1f);
        b.Noise(0f, 0.12f, Shape.Hit(0.03f), 0.45f, 820 + variant, 900f + (200f * v), 250f, brown: true);
        b.Noise(0.02f, 0.2f, Shape.Hit(0.06f), 0.2f, 825 + variant, 3000f, 1500f, highPassHz: 800f);
        return b.Master(0.75f, drive: 1.3f);
    }
}
