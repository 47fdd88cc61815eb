using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>Movement through the air and small mechanics: whooshes of throws and swings, the
/// grenade's pin, pouring oil and the truck being mended.</summary>
internal static class MotionSounds
{
    /// <summary>A whoosh: noise whose colour opens and closes as the object passes.</summary>
    private static float[] Whoosh(float length, float lowHz, float highHz, int seed, float gain, float body)
    {
        var b = new SfxBuffer(length);
        float half = length * 0.45f;
        b.Noise(0f, half, new Shape(half, float.PositiveInfinity), gain, seed, lowHz, highHz, highPassHz: 150f);
        b.Noise(half, length - half, Shape.Hit((length - half) * 0.35f), gain, seed + 1, highHz, lowHz, highPassHz: 150f);
        if (body > 0f) b.Tone(0f, length, 140f, 90f, Waveform.Sine, new Shape(half, length * 0.3f), body);
        return b.Master(0.7f);
    }

    /// <summary>A weapon leaving the hand; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] Toss(int variant) => Whoosh(0.22f + (0.03f * variant), 500f, 2600f + (400f * variant), 600 + (variant * 3), 1f, 0.15f);

    /// <summary>The mallet swinging; <paramref name="variant"/> 1 or 2.</summary>
    public static float[] MalletSwing(int variant) => Whoosh(0.32f + (0.05f * variant), 300f, 1800f + (500f * variant), 610 + (variant * 3), 1f, 0.35f);

    /// <summary>The pin pulled from a grenade: a small metallic tick and ring.</summary>
    public static float[] GrenadePin()
    {
        var b = new SfxBuffer(0.35f);
        b.Noise(0f, 0.03f, Shape.Hit(0.004f), 0.6f, 620, 7000f, 3000f, highPassHz: 800f);
        b.Tone(0.004f, 0.3f, 2350f, 2350f, Waveform.Sine, Shape.Hit(0.05f), 0.35f);
        b.Tone(0.004f, 0.25f, 3470f, 3470f, Waveform.Sine, Shape.Hit(0.03f), 0.18f);
        b.Noise(0.09f, 0.03f, Shape.Hit(0.004f), 0.35f, 621, 6000f, 2500f, highPassHz: 800f);
        return b.Master(0.55f, lowPassHz: 9000f);
    }

    /// <summary>Oil glugging out of a barrel: muffled gurgle with bubbles that rise in pitch.</summary>
    public static float[] OilPour()
    {
        const float length = 1.4f;
        var b = new SfxBuffer(length);
        b.Noise(0f, length, new Shape(0.08f, float.PositiveInfinity), 0.5f, 630, 500f, 350f, brown: true, tremoloHz: 7f, tremoloDepth: 0.7f);
        for (int i = 0; i < 11; i++)
        {
            float at = 0.05f + (0.115f * i) + (0.02f * (i % 3));
            float f = 180f + (40f * (i % 4));
            b.Tone(at, 0.09f, f, f * 1.9f, Waveform.Sine, Shape.Hit(0.03f), 0.55f);
        }
        return b.Master(0.7f, lowPassHz: 3000f);
    }

    /// <summary>The truck repaired: a few ratchet clicks, then a bright rising chime.</summary>
    public static float[] TruckRepair()
    {
        var b = new SfxBuffer(1.1f);
        for (int i = 0; i < 5; i++)
        {
            float at = 0.06f * i;
            b.Noise(at, 0.03f, Shape.Hit(0.005f), 0.5f, 640 + i, 5000f, 2500f, highPassHz: 600f);
            b.Tone(at, 0.05f, 900f, 700f, Waveform.Triangle, Shape.Hit(0.01f), 0.25f);
        }
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note.Frequency(notes[i]);
            b.Tone(0.32f + (0.09f * i), 0.6f, f, f, Waveform.Triangle, new Shape(0.005f, 0.18f), 0.5f, lowPassHz: 6000f);
            b.Tone(0.32f + (0.09f * i), 0.5f, f * 2f, f * 2f, Waveform.Sine, new Shape(0.005f, 0.1f), 0.12f);
        }
        return b.Master(0.75f);
    }
}
