using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>
/// The bears' voices, cartoon-gruff: a buzzing throat tone (a saw wave, warm through a low pass, with a
/// brighter copy for the mouth) gliding in pitch, a growl of fast vibrato, and breath noise. Punch
/// grunts, cries of falling, screams on fire, the jump's "hup", yawns and snores, chest-pound grunts,
/// taunting laughs and jeers, and a whooping cheer.
/// </summary>
internal static class VoiceSounds
{
    /// <summary>One voiced syllable from <paramref name="at"/>: pitch gliding f0 to f1, a growl of
    /// <paramref name="growl"/> (share of the pitch), and some breath.</summary>
    private static void Syllable(SfxBuffer b, float at, float dur, float f0, float f1, Shape shape, float gain,
        float growl = 0.03f, float vibratoHz = 28f, float mouthHz = 2600f, int seed = 900)
    {
        b.Tone(at, dur, f0, f1, Waveform.Saw, shape, gain, lowPassHz: 900f, vibratoHz: vibratoHz, vibratoDepth: growl);
        b.Tone(at, dur, f0 * 2f, f1 * 2f, Waveform.Saw, shape, gain * 0.35f, lowPassHz: mouthHz, vibratoHz: vibratoHz, vibratoDepth: growl);
        b.Tone(at, dur, f0 * 0.5f, f1 * 0.5f, Waveform.Sine, shape, gain * 0.4f);
        b.Noise(at, dur, shape, gain * 0.12f, seed, 3500f, 1800f, highPassHz: 700f);
    }

    /// <summary>The effort of a punch: a short, low "hngh"; variant 1 to 3.</summary>
    public static float[] Attack(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.32f);
        Syllable(b, 0f, 0.26f, 150f + (15f * v), 105f, new Shape(0.01f, 0.1f), 1f, growl: 0.05f, seed: 900 + variant);
        return b.Master(0.8f, drive: 1.6f);
    }

    /// <summary>A bear knocked off its bike: a falling "waaargh"; variant 1 to 3.</summary>
    public static float[] Die(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.9f);
        Syllable(b, 0f, 0.8f, 260f + (30f * v), 90f, new Shape(0.03f, 0.5f, 0.15f), 1f, growl: 0.04f, vibratoHz: 22f, seed: 910 + variant);
        return b.Master(0.85f, drive: 1.4f);
    }

    /// <summary>A bear on fire: a high, wavering scream; variant 1 or 2.</summary>
    public static float[] Scream(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(1.1f);
        Syllable(b, 0f, 1.0f, 420f + (60f * v), 520f - (40f * v), new Shape(0.05f, 0.6f, 0.3f), 1f, growl: 0.06f, vibratoHz: 9f, mouthHz: 4000f, seed: 920 + variant);
        b.Noise(0f, 1f, new Shape(0.05f, 0.5f, 0.3f), 0.25f, 925 + variant, 6000f, 3000f, highPassHz: 1500f);
        return b.Master(0.8f, drive: 1.3f);
    }

    /// <summary>The leap onto the truck: a quick rising "hup!"; variant 1 to 3.</summary>
    public static float[] Jump(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.3f);
        Syllable(b, 0f, 0.22f, 200f + (20f * v), 330f + (25f * v), new Shape(0.01f, 0.08f), 1f, growl: 0.02f, seed: 930 + variant);
        return b.Master(0.8f, drive: 1.3f);
    }

    /// <summary>A dozy yawn: up, a long open hold, and a sigh down; variant 2 or 3.</summary>
    public static float[] Yawn(int variant)
    {
        float v = variant - 2;
        var b = new SfxBuffer(1.5f);
        Syllable(b, 0f, 0.6f, 140f, 230f + (20f * v), new Shape(0.2f, float.PositiveInfinity), 0.8f, growl: 0.01f, vibratoHz: 5f, seed: 940 + variant);
        Syllable(b, 0.6f, 0.8f, 230f + (20f * v), 110f, new Shape(0.01f, 0.35f, 0.2f), 0.8f, growl: 0.01f, vibratoHz: 5f, seed: 945 + variant);
        b.Noise(0.1f, 1.2f, new Shape(0.3f, 0.6f), 0.2f, 948 + variant, 1800f, 900f);
        return b.Master(0.7f);
    }

    /// <summary>A snore: a rattling, nasal inhale over a low rumble.</summary>
    public static float[] Snore()
    {
        var b = new SfxBuffer(0.8f);
        b.Tone(0f, 0.7f, 70f, 85f, Waveform.Saw, new Shape(0.25f, 0.3f, 0.15f), 0.8f, lowPassHz: 500f, vibratoHz: 32f, vibratoDepth: 0.25f);
        b.Noise(0f, 0.7f, new Shape(0.25f, 0.3f, 0.15f), 0.6f, 950, 1200f, 900f, tremoloHz: 30f, tremoloDepth: 0.8f);
        return b.Master(0.6f);
    }

    /// <summary>Pounding the chest: a short, deep, puffed "hoh"; variant 1 to 3.</summary>
    public static float[] Grunt(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.28f);
        Syllable(b, 0f, 0.2f, 110f + (10f * v), 95f, Shape.Hit(0.07f), 1f, growl: 0.06f, vibratoHz: 35f, mouthHz: 1600f, seed: 960 + variant);
        b.Tone(0f, 0.12f, 80f, 50f, Waveform.Sine, Shape.Hit(0.05f), 0.6f);
        return b.Master(0.8f, drive: 1.5f);
    }

    /// <summary>A taunt: laughs ("ha-ha-ha", a belly "ho-ho"), a jeering "nyah-nyah" and a gruff "yeah!"; variant 1 to 5.</summary>
    public static float[] Taunt(int variant)
    {
        var b = new SfxBuffer(1.1f);
        switch (variant)
        {
            case 1:
                for (int i = 0; i < 4; i++) Syllable(b, 0.18f * i, 0.14f, 300f - (15f * i), 260f - (15f * i), Shape.Hit(0.07f), 1f, seed: 970 + i);
                break;
            case 2:
                for (int i = 0; i < 3; i++) Syllable(b, 0.25f * i, 0.2f, 170f, 140f, new Shape(0.01f, 0.09f), 1f, growl: 0.05f, seed: 975 + i);
                break;
            case 3:
                Syllable(b, 0f, 0.28f, 330f, 390f, new Shape(0.02f, float.PositiveInfinity), 0.9f, growl: 0.01f, vibratoHz: 6f, mouthHz: 3500f, seed: 980);
                Syllable(b, 0.32f, 0.35f, 300f, 250f, new Shape(0.02f, 0.2f), 0.9f, growl: 0.01f, vibratoHz: 6f, mouthHz: 3500f, seed: 981);
                Syllable(b, 0.72f, 0.3f, 330f, 300f, new Shape(0.02f, 0.15f), 0.9f, growl: 0.01f, vibratoHz: 6f, mouthHz: 3500f, seed: 982);
                break;
            case 4:
                Syllable(b, 0f, 0.45f, 160f, 260f, new Shape(0.02f, 0.3f, 0.1f), 1f, growl: 0.05f, seed: 985);
                break;
            default:
                for (int i = 0; i < 5; i++) Syllable(b, 0.15f * i, 0.12f, 360f - (20f * i), 320f - (20f * i), Shape.Hit(0.06f), 0.9f, seed: 990 + i);
                break;
        }
        return b.Master(0.8f, drive: 1.3f);
    }

    /// <summary>A cheer: "woo" sliding up, "hoo" higher still; variant 1 or 2.</summary>
    public static float[] Woohoo(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.9f);
        Syllable(b, 0f, 0.35f, 220f + (20f * v), 340f + (20f * v), new Shape(0.03f, float.PositiveInfinity), 0.9f, growl: 0.015f, vibratoHz: 7f, mouthHz: 1800f, seed: 995 + variant);
        Syllable(b, 0.38f, 0.45f, 380f + (20f * v), 470f + (30f * v), new Shape(0.02f, 0.25f, 0.1f), 0.9f, growl: 0.015f, vibratoHz: 7f, mouthHz: 1800f, seed: 997 + variant);
        return b.Master(0.8f, drive: 1.2f);
    }
}
