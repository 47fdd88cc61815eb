using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>Rewards and interface sounds: coin blips, clicks, slides and fanfares. Bright but rounded:
/// triangles and filtered pulses rather than raw squares.</summary>
internal static class ChimeSounds
{
    /// <summary>Notes one after another, each ringing on under the next.</summary>
    private static float[] Arpeggio(string[] notes, float step, float ring, float gain = 0.6f, Waveform wave = Waveform.Triangle,
        float lowPassHz = 6000f, float sparkle = 0.15f)
    {
        var b = new SfxBuffer((step * notes.Length) + (ring * 3f));
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note.Frequency(notes[i]);
            b.Tone(step * i, ring * 3f, f, f, wave, new Shape(0.003f, ring), gain, lowPassHz: lowPassHz, duty: 0.3f);
            if (sparkle > 0f) b.Tone(step * i, ring * 2f, f * 2f, f * 2f, Waveform.Sine, new Shape(0.003f, ring * 0.5f), sparkle);
        }
        return b.Master(0.7f);
    }

    /// <summary>A coin picked up: the classic two-note blip.</summary>
    public static float[] Coin() => Arpeggio(["B5", "E6"], 0.07f, 0.08f, wave: Waveform.Square, lowPassHz: 4500f, sparkle: 0.2f);

    /// <summary>Several coins at once: a quick run of blips.</summary>
    public static float[] CoinMulti() => Arpeggio(["B5", "E6", "B5", "E6", "G#6"], 0.055f, 0.07f, wave: Waveform.Square, lowPassHz: 4500f);

    /// <summary>A gem: a glassy rising sparkle.</summary>
    public static float[] Gem() => Arpeggio(["E6", "G#6", "B6", "E7"], 0.05f, 0.12f, gain: 0.5f, wave: Waveform.Sine, sparkle: 0.25f);

    /// <summary>A button press: a soft, short wooden tick.</summary>
    public static float[] Select()
    {
        var b = new SfxBuffer(0.09f);
        b.Tone(0f, 0.08f, 1250f, 900f, Waveform.Sine, Shape.Hit(0.015f), 1f);
        b.Noise(0f, 0.015f, Shape.Hit(0.003f), 0.3f, 800, 6000f, 3000f, highPassHz: 500f);
        return b.Master(0.5f);
    }

    /// <summary>Play pressed: a confident up-beat.</summary>
    public static float[] Start() => Arpeggio(["G4", "C5", "E5", "G5"], 0.06f, 0.12f, gain: 0.6f);

    /// <summary>A panel sliding in or out: a soft airy swish.</summary>
    public static float[] Slide()
    {
        var b = new SfxBuffer(0.3f);
        b.Noise(0f, 0.3f, new Shape(0.08f, 0.08f), 0.8f, 810, 800f, 3500f, highPassHz: 300f);
        return b.Master(0.5f);
    }

    /// <summary>A purchase: a till-like double chime.</summary>
    public static float[] Buy() => Arpeggio(["E5", "A5", "C#6"], 0.08f, 0.15f, gain: 0.6f);

    /// <summary>A tick of progress (mission check mark, ammunition added).</summary>
    public static float[] Tick() => Arpeggio(["A5", "E6"], 0.05f, 0.06f, gain: 0.5f, wave: Waveform.Sine);

    /// <summary>A small item collected.</summary>
    public static float[] Pickup() => Arpeggio(["C6", "G6"], 0.045f, 0.07f, gain: 0.5f);

    /// <summary>A crate's prize: a short fanfare.</summary>
    public static float[] CrateAward() => Arpeggio(["C5", "E5", "G5", "C6", "E6"], 0.07f, 0.16f, gain: 0.55f);

    /// <summary>A level reached: a longer fanfare ending on a held chord.</summary>
    public static float[] LevelUp()
    {
        var b = new SfxBuffer(1.6f);
        string[] run = ["C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Note.Frequency(run[i]);
            b.Tone(0.1f * i, 0.3f, f, f, Waveform.Triangle, new Shape(0.004f, 0.1f), 0.55f, lowPassHz: 6000f);
        }
        foreach (var name in new[] { "C5", "E5", "G5", "C6" })
        {
            float f = Note.Frequency(name);
            b.Tone(0.32f, 1.25f, f, f, Waveform.Triangle, new Shape(0.01f, 0.45f, 0.2f), 0.35f, lowPassHz: 5000f, vibratoHz: 5f, vibratoDepth: 0.004f);
        }
        return b.Master(0.75f);
    }

    /// <summary>A mission card moving in or out: a quick swish with a tone that rises (in) or falls (out).</summary>
    public static float[] MissionMove(bool rising)
    {
        var b = new SfxBuffer(0.3f);
        b.Noise(0f, 0.25f, new Shape(0.06f, 0.07f), 0.5f, rising ? 820 : 821, 700f, 2500f, highPassHz: 300f);
        b.Tone(0f, 0.25f, rising ? 500f : 900f, rising ? 900f : 500f, Waveform.Sine, new Shape(0.02f, 0.08f), 0.4f);
        return b.Master(0.5f);
    }
}
