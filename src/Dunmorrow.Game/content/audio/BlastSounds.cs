using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>Explosions: a deep thump under a rumbling burst that darkens as it dies, with debris
/// crackle. Every variant differs in pitch, length and texture so back-to-back blasts do not sound
/// copied.</summary>
internal static class BlastSounds
{
    /// <summary>One of the close explosions; <paramref name="variant"/> 1 to 5.</summary>
    public static float[] Close(int variant)
    {
        float v = variant - 1;
        float length = 1.5f + (0.15f * v);
        var b = new SfxBuffer(length);
        float thump = 95f - (7f * v);
        b.Tone(0f, 0.6f, thump, thump * 0.35f, Waveform.Sine, Shape.Hit(0.16f + (0.02f * v)), 1f);
        b.Tone(0f, 0.25f, thump * 2f, thump * 0.6f, Waveform.Triangle, Shape.Hit(0.05f), 0.35f);
        b.Noise(0f, length, new Shape(0.004f, 0.22f + (0.04f * v)), 0.9f, 100 + variant, 4200f - (300f * v), 220f, brown: false);
        b.Noise(0f, length, new Shape(0.01f, 0.45f + (0.05f * v)), 0.7f, 200 + variant, 900f, 120f, brown: true);
        b.Crackle(0.05f, length * 0.8f, 90f + (25f * v), new Shape(0.02f, 0.35f), 0.35f, 300 + variant, 3500f);
        return b.Master(0.9f, drive: 1.6f, lowPassHz: 9000f);
    }

    /// <summary>The nuke: a long, slow blast with a swelling rumble that rolls away.</summary>
    public static float[] Nuke()
    {
        const float length = 4f;
        var b = new SfxBuffer(length);
        b.Tone(0f, 1.4f, 70f, 22f, Waveform.Sine, Shape.Hit(0.45f), 1f);
        b.Tone(0.02f, 0.8f, 140f, 40f, Waveform.Triangle, Shape.Hit(0.15f), 0.3f);
        b.Noise(0f, length, new Shape(0.01f, 0.5f), 0.8f, 410, 3000f, 150f);
        b.Noise(0f, length, new Shape(0.15f, 1.3f), 1f, 411, 600f, 60f, brown: true, tremoloHz: 3.5f, tremoloDepth: 0.35f);
        b.Crackle(0.1f, 3f, 60f, new Shape(0.2f, 0.9f), 0.3f, 412, 2500f);
        return b.Master(0.92f, drive: 1.8f, lowPassHz: 7000f);
    }

    /// <summary>A falling bomb's whistle that drops in pitch and grows louder.</summary>
    public static float[] NukeDrop()
    {
        const float length = 1.8f;
        var b = new SfxBuffer(length);
        b.Tone(0f, length, 1500f, 420f, Waveform.Sine, new Shape(1.2f, 0.6f), 0.8f, vibratoHz: 6f, vibratoDepth: 0.006f);
        b.Noise(0f, length, new Shape(1.4f, 0.5f), 0.15f, 420, 2500f, 900f, highPassHz: 400f);
        return b.Master(0.75f);
    }

    /// <summary>The air-raid siren: one rise and fall, seamless when looped.</summary>
    public static float[] NukeAlarmLoop()
    {
        const float cycle = 1.6f;
        var b = new SfxBuffer(cycle * 2f);
        float f = 0f;
        var data = b.Data;
        var lp = OnePoleFilter.LowPass(2500f, SfxBuffer.Rate);
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)SfxBuffer.Rate;
            float sweep = 0.5f - (0.5f * MathF.Cos(MathF.Tau * t / cycle));
            f = 480f + (420f * sweep);
            phase += f / SfxBuffer.Rate;
            float p = (float)(phase - Math.Floor(phase));
            float tri = p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
            data[i] = lp.Process((tri * 0.8f) + (0.2f * MathF.Sin(2f * MathF.Tau * p)));
        }
        return b.MasterLoop(cycle, 0.6f);
    }
}
