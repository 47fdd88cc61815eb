using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>
/// The special enemies: the armoured truck's squealing tyres, its two-tone air horn, its heavy blast
/// and the crew's cry as it goes, its panels clanging off, and the giants' roar (played at a low pitch)
/// and their earth-shaking footsteps.
/// </summary>
internal static class SpecialSounds
{
    /// <summary>A heavy vehicle braking hard into a turn: a low, wavering whistle over grinding hiss.</summary>
    public static float[] TireSqueal()
    {
        var b = new SfxBuffer(1.1f);
        b.Tone(0f, 1.05f, 1250f, 980f, Waveform.Sine, new Shape(0.03f, 0.7f), 0.35f, vibratoHz: 9f, vibratoDepth: 0.04f);
        b.Tone(0f, 1.05f, 1900f, 1500f, Waveform.Sine, new Shape(0.03f, 0.6f), 0.15f, vibratoHz: 11f, vibratoDepth: 0.03f);
        b.Noise(0f, 1.05f, new Shape(0.02f, 0.6f), 0.45f, 1201, 4200f, 2200f, highPassHz: 900f);
        return b.Master(0.7f);
    }

    /// <summary>A truck's air horn: two brassy tones a minor third apart, held, with a puff at the start.</summary>
    public static float[] Horn()
    {
        var b = new SfxBuffer(1.0f);
        foreach (float f in new[] { 233f, 277f })
        {
            b.Tone(0f, 0.9f, f, f, Waveform.Saw, new Shape(0.04f, float.PositiveInfinity), 0.45f, lowPassHz: 2400f);
            b.Tone(0f, 0.9f, f * 2f, f * 2f, Waveform.Square, new Shape(0.04f, float.PositiveInfinity), 0.12f, lowPassHz: 3000f, duty: 0.35f);
        }
        b.Noise(0f, 0.08f, Shape.Hit(0.03f), 0.3f, 1211, 3000f, 1500f);
        var data = b.Master(0.75f, drive: 1.4f);
        int fade = (int)(0.08f * SfxBuffer.Rate);
        for (int i = 0; i < fade && i < data.Length; i++) data[data.Length - 1 - i] *= i / (float)fade;
        return data;
    }

    /// <summary>The armoured truck going up: a deep blast with a long metallic crash and debris.</summary>
    public static float[] TruckExplode()
    {
        const float length = 2.4f;
        var b = new SfxBuffer(length);
        b.Tone(0f, 0.9f, 70f, 24f, Waveform.Sine, Shape.Hit(0.3f), 1f);
        b.Noise(0f, length, new Shape(0.004f, 0.35f), 0.9f, 1221, 5000f, 300f);
        b.Noise(0f, length, new Shape(0.02f, 0.8f), 0.8f, 1222, 800f, 90f, brown: true);
        b.Crackle(0.1f, 2f, 70f, new Shape(0.05f, 0.7f), 0.4f, 1223, 4000f);
        for (int i = 0; i < 5; i++) b.Tone(0.15f + i * 0.21f, 0.4f, 520f + 90f * i, 410f + 60f * i, Waveform.Triangle, Shape.Hit(0.08f), 0.25f - 0.03f * i);
        return b.Master(0.92f, drive: 1.7f, lowPassHz: 9000f);
    }

    /// <summary>The crew's cry as the truck goes: a falling, drawn-out "noooo".</summary>
    public static float[] CrewDie()
    {
        var b = new SfxBuffer(1.3f);
        b.Tone(0.05f, 1.15f, 300f, 120f, Waveform.Saw, new Shape(0.05f, 0.7f, 0.2f), 0.6f, lowPassHz: 1100f, vibratoHz: 6f, vibratoDepth: 0.04f);
        b.Tone(0.05f, 1.15f, 600f, 240f, Waveform.Saw, new Shape(0.05f, 0.7f, 0.2f), 0.2f, lowPassHz: 2400f, vibratoHz: 6f, vibratoDepth: 0.04f);
        b.Noise(0.05f, 1.1f, new Shape(0.05f, 0.6f), 0.08f, 1231, 3000f, 1500f, highPassHz: 700f);
        return b.Master(0.8f, drive: 1.3f);
    }

    /// <summary>A panel clanging off the truck; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] PanelOff(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.8f);
        float f = 340f + 70f * v;
        b.Noise(0f, 0.08f, Shape.Hit(0.02f), 0.8f, 1240 + variant, 7000f, 2500f);
        b.Tone(0f, 0.7f, f, f * 0.96f, Waveform.Sine, Shape.Hit(0.2f), 0.5f);
        b.Tone(0f, 0.6f, f * 2.7f, f * 2.6f, Waveform.Sine, Shape.Hit(0.12f), 0.3f);
        b.Tone(0.12f, 0.4f, f * 1.5f, f * 1.4f, Waveform.Triangle, Shape.Hit(0.08f), 0.25f);
        return b.Master(0.8f, drive: 1.2f);
    }

    /// <summary>A giant's roar: a long, growling bellow that swells and falls (it is played slowed down).</summary>
    public static float[] Roar()
    {
        var b = new SfxBuffer(1.6f);
        b.Tone(0f, 1.5f, 190f, 140f, Waveform.Saw, new Shape(0.12f, 0.8f, 0.3f), 0.7f, lowPassHz: 1300f, vibratoHz: 31f, vibratoDepth: 0.07f);
        b.Tone(0f, 1.5f, 380f, 260f, Waveform.Saw, new Shape(0.12f, 0.8f, 0.3f), 0.25f, lowPassHz: 3000f, vibratoHz: 31f, vibratoDepth: 0.07f);
        b.Tone(0f, 1.5f, 95f, 70f, Waveform.Sine, new Shape(0.1f, 0.8f, 0.3f), 0.4f);
        b.Noise(0f, 1.5f, new Shape(0.1f, 0.8f, 0.3f), 0.3f, 1251, 3200f, 1400f, highPassHz: 500f, tremoloHz: 31f, tremoloDepth: 0.5f);
        return b.Master(0.85f, drive: 1.6f);
    }

    /// <summary>A giant's footfall: a deep, soft thud with a gritty scuff.</summary>
    public static float[] Footstep()
    {
        var b = new SfxBuffer(0.45f);
        b.Tone(0f, 0.35f, 70f, 35f, Waveform.Sine, Shape.Hit(0.1f), 1f);
        b.Noise(0f, 0.15f, Shape.Hit(0.04f), 0.5f, 1261, 700f, 200f, brown: true);
        b.Noise(0.01f, 0.2f, Shape.Hit(0.05f), 0.15f, 1262, 2500f, 1200f, highPassHz: 600f);
        return b.Master(0.8f, drive: 1.4f);
    }
}
