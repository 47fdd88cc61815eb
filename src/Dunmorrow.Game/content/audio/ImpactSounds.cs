using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>Hits, bounces, punches and clangs: a short pitched body for weight, a noise transient for
/// the contact, and for metal a few inharmonic partials that ring out.</summary>
internal static class ImpactSounds
{
    /// <summary>The mallet landing on a bear: a heavy wooden thunk with a bright smack.</summary>
    public static float[] MalletHit()
    {
        var b = new SfxBuffer(0.5f);
        b.Tone(0f, 0.35f, 190f, 70f, Waveform.Sine, Shape.Hit(0.08f), 1f);
        b.Tone(0f, 0.2f, 420f, 260f, Waveform.Triangle, Shape.Hit(0.03f), 0.4f);
        b.Noise(0f, 0.12f, Shape.Hit(0.018f), 0.8f, 510, 5000f, 1200f);
        b.Tone(0.005f, 0.4f, 640f, 630f, Waveform.Sine, Shape.Hit(0.07f), 0.12f);
        return b.Master(0.9f, drive: 1.4f);
    }

    /// <summary>The Thor hammer landing: the mallet's thunk under a crack of thunder that rolls away.</summary>
    public static float[] ThorHit()
    {
        var b = new SfxBuffer(1.4f);
        b.Tone(0f, 0.35f, 150f, 55f, Waveform.Sine, Shape.Hit(0.09f), 0.9f);
        b.Noise(0f, 0.09f, Shape.Hit(0.012f), 1f, 590, 9000f, 4000f, highPassHz: 800f);
        b.Crackle(0f, 0.35f, 900f, Shape.Hit(0.1f), 0.7f, 591, 8000f);
        b.Noise(0.02f, 1.35f, new Shape(0.04f, 0.45f), 0.85f, 592, 900f, 160f, brown: true, tremoloHz: 7f, tremoloDepth: 0.5f);
        return b.Master(0.95f, drive: 1.5f);
    }

    /// <summary>A weapon hitting the ground; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] Bounce(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.3f);
        b.Tone(0f, 0.22f, 150f + (25f * v), 65f + (8f * v), Waveform.Sine, Shape.Hit(0.05f), 1f);
        b.Noise(0f, 0.1f, Shape.Hit(0.015f), 0.6f, 520 + variant, 2500f + (600f * v), 600f, brown: false);
        b.Noise(0.01f, 0.2f, Shape.Hit(0.05f), 0.25f, 525 + variant, 700f, 200f, brown: true);
        return b.Master(0.7f, drive: 1.2f);
    }

    /// <summary>A thrown weapon striking a bear: a padded, punchy thud; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] BodyHit(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.32f);
        b.Tone(0f, 0.25f, 130f + (15f * v), 55f, Waveform.Sine, Shape.Hit(0.06f), 1f);
        b.Noise(0f, 0.15f, Shape.Hit(0.025f), 0.7f, 530 + variant, 1800f + (300f * v), 300f);
        b.Tone(0f, 0.06f, 900f - (80f * v), 500f, Waveform.Triangle, Shape.Hit(0.01f), 0.25f);
        return b.Master(0.85f, drive: 1.5f);
    }

    /// <summary>A bear's punch on the truck: a dull body blow with a metal knock behind it.</summary>
    public static float[] Punch(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.4f);
        b.Tone(0f, 0.2f, 110f + (12f * v), 50f, Waveform.Sine, Shape.Hit(0.05f), 1f);
        b.Noise(0f, 0.08f, Shape.Hit(0.012f), 0.9f, 540 + variant, 3500f, 800f);
        b.Tone(0.01f, 0.35f, 310f + (30f * v), 300f + (30f * v), Waveform.Sine, Shape.Hit(0.06f), 0.18f);
        b.Tone(0.01f, 0.35f, 733f + (40f * v), 720f + (40f * v), Waveform.Sine, Shape.Hit(0.04f), 0.1f);
        return b.Master(0.85f, drive: 1.7f);
    }

    /// <summary>A weapon hitting a vehicle or the armoured truck: a metal clang; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] MetalHit(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.7f);
        float f = 330f + (45f * v);
        b.Noise(0f, 0.06f, Shape.Hit(0.01f), 0.7f, 550 + variant, 6000f, 2000f);
        b.Tone(0f, 0.15f, 160f, 90f, Waveform.Sine, Shape.Hit(0.04f), 0.6f);
        b.Tone(0f, 0.7f, f, f, Waveform.Sine, Shape.Hit(0.14f), 0.35f);
        b.Tone(0f, 0.6f, f * 2.76f, f * 2.76f, Waveform.Sine, Shape.Hit(0.09f), 0.2f);
        b.Tone(0f, 0.5f, f * 5.4f, f * 5.4f, Waveform.Sine, Shape.Hit(0.05f), 0.1f);
        return b.Master(0.75f, drive: 1.1f, lowPassHz: 7000f);
    }

    /// <summary>Barrels knocking together on the truck bed; <paramref name="variant"/> 1 to 3.</summary>
    public static float[] BarrelRattle(int variant)
    {
        var b = new SfxBuffer(0.4f);
        int knocks = 2 + variant;
        for (int i = 0; i < knocks; i++)
        {
            float at = (0.055f * i) + (0.012f * ((i * 7 + variant) % 3));
            float f = 210f + (35f * ((i + variant) % 4));
            float level = 1f - (0.15f * i);
            b.Tone(at, 0.12f, f, f * 0.8f, Waveform.Sine, Shape.Hit(0.025f), level);
            b.Noise(at, 0.05f, Shape.Hit(0.008f), 0.35f * level, 560 + (variant * 10) + i, 3000f, 1200f, highPassHz: 300f);
        }
        return b.Master(0.6f);
    }

    /// <summary>The critical hit: a hard smack with a bright rising ring over it.</summary>
    public static float[] CriticalHit()
    {
        var b = new SfxBuffer(0.7f);
        b.Tone(0f, 0.3f, 160f, 60f, Waveform.Sine, Shape.Hit(0.07f), 1f);
        b.Noise(0f, 0.1f, Shape.Hit(0.02f), 0.7f, 570, 6000f, 1500f);
        b.Tone(0.03f, 0.6f, 880f, 1760f, Waveform.Triangle, new Shape(0.01f, 0.18f), 0.45f, lowPassHz: 5000f);
        b.Tone(0.03f, 0.6f, 1320f, 2640f, Waveform.Sine, new Shape(0.01f, 0.12f), 0.2f);
        return b.Master(0.85f, drive: 1.3f);
    }

    /// <summary>The plunger sticking: a wobbly rubber "boing".</summary>
    public static float[] PlungerTwang()
    {
        var b = new SfxBuffer(0.7f);
        b.Tone(0f, 0.65f, 320f, 170f, Waveform.Triangle, new Shape(0.003f, 0.22f), 1f, lowPassHz: 2200f, vibratoHz: 14f, vibratoDepth: 0.06f);
        b.Tone(0f, 0.08f, 120f, 80f, Waveform.Sine, Shape.Hit(0.02f), 0.5f);
        b.Noise(0f, 0.04f, Shape.Hit(0.008f), 0.3f, 580, 3000f, 1000f);
        return b.Master(0.8f);
    }
}
