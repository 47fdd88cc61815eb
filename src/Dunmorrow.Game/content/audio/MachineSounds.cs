using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>Electricity and engines: the fence's buzz and arcs, the truck's idle hum and the hiss of a
/// burning fuse. The loops fold their tails over their starts so they repeat without a seam.</summary>
internal static class MachineSounds
{
    /// <summary>The fence powering up: a mains buzz that climbs in pitch with sparks.</summary>
    public static float[] FenceOn()
    {
        var b = new SfxBuffer(0.7f);
        b.Tone(0f, 0.7f, 55f, 120f, Waveform.Saw, new Shape(0.15f, 0.25f, 0.2f), 0.8f, lowPassHz: 1400f);
        b.Tone(0f, 0.7f, 110f, 240f, Waveform.Square, new Shape(0.15f, 0.2f, 0.2f), 0.25f, lowPassHz: 1800f);
        b.Crackle(0.05f, 0.6f, 140f, new Shape(0.1f, 0.3f), 0.5f, 700, 4500f);
        return b.Master(0.75f, drive: 1.2f);
    }

    /// <summary>The fence switching off: the buzz sags and dies.</summary>
    public static float[] FenceOff()
    {
        var b = new SfxBuffer(0.6f);
        b.Tone(0f, 0.6f, 120f, 40f, Waveform.Saw, Shape.Hit(0.2f), 0.8f, lowPassHz: 1200f);
        b.Tone(0f, 0.4f, 240f, 80f, Waveform.Square, Shape.Hit(0.1f), 0.2f, lowPassHz: 1500f);
        b.Crackle(0f, 0.25f, 80f, Shape.Hit(0.1f), 0.35f, 701, 4000f);
        return b.Master(0.7f, drive: 1.1f);
    }

    /// <summary>An arc jumping across the fence: a burst of crackle over a buzzing snap.</summary>
    public static float[] FenceArc(int variant)
    {
        float v = variant - 1;
        var b = new SfxBuffer(0.45f + (0.1f * v));
        b.Crackle(0f, b.Seconds, 400f + (200f * v), new Shape(0.005f, 0.12f + (0.05f * v)), 1f, 710 + variant, 6000f);
        b.Tone(0f, b.Seconds, 100f + (20f * v), 90f, Waveform.Saw, Shape.Hit(0.1f), 0.45f, lowPassHz: 2500f);
        b.Noise(0f, 0.08f, Shape.Hit(0.02f), 0.4f, 715 + variant, 7000f, 3000f, highPassHz: 1000f);
        return b.Master(0.75f, drive: 1.3f, lowPassHz: 10000f);
    }

    /// <summary>A bear zapped by the fence: a harsh-edged buzz, softened so it does not bite.</summary>
    public static float[] FenceZap()
    {
        var b = new SfxBuffer(0.5f);
        b.Tone(0f, 0.5f, 150f, 130f, Waveform.Saw, new Shape(0.005f, 0.18f), 0.7f, lowPassHz: 2200f, vibratoHz: 30f, vibratoDepth: 0.08f);
        b.Tone(0f, 0.5f, 301f, 262f, Waveform.Square, new Shape(0.005f, 0.12f), 0.2f, lowPassHz: 2600f, duty: 0.3f);
        b.Crackle(0f, 0.45f, 600f, Shape.Hit(0.15f), 0.6f, 720, 6000f);
        return b.Master(0.8f, drive: 1.4f, lowPassHz: 9000f);
    }

    /// <summary>The fence's hum while it is up: a mains buzz (whole cycles a second, so it joins without a
    /// seam) with a faint crackle over it.</summary>
    public static float[] FenceHumLoop()
    {
        const float loop = 1f;
        var b = new SfxBuffer(loop + 0.15f);
        b.Tone(0f, b.Seconds, 60f, 60f, Waveform.Saw, Shape.Steady(), 0.7f, lowPassHz: 900f);
        b.Tone(0f, b.Seconds, 120f, 120f, Waveform.Square, Shape.Steady(), 0.18f, lowPassHz: 1400f, duty: 0.4f);
        b.Tone(0f, b.Seconds, 180f, 180f, Waveform.Sine, Shape.Steady(), 0.15f);
        b.Crackle(0f, b.Seconds, 45f, Shape.Steady(), 0.35f, 750, 6000f);
        return b.MasterLoop(loop, 0.5f, lowPassHz: 8000f);
    }

    /// <summary>The truck's engine at cruise: a low, firing rumble. One second, seamless when looped;
    /// every partial is a whole number of cycles per second so the tone itself joins without a fold.</summary>
    public static float[] TruckEngineLoop()
    {
        const float loop = 1f;
        var b = new SfxBuffer(loop + 0.15f);
        var data = b.Data;
        var lp = OnePoleFilter.LowPass(420f, SfxBuffer.Rate);
        var lp2 = OnePoleFilter.LowPass(420f, SfxBuffer.Rate);
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)SfxBuffer.Rate;
            // Four-stroke firing at 28 Hz over a 56 Hz body; the firing pulse gives the chug.
            float firing = 0.5f + (0.5f * MathF.Sin(MathF.Tau * 28f * t));
            float body = (0.6f * Saw(56f * t)) + (0.3f * MathF.Sin(MathF.Tau * 112f * t)) + (0.15f * MathF.Sin(MathF.Tau * 168f * t));
            data[i] = lp2.Process(lp.Process(body * (0.55f + (0.45f * firing * firing))));
        }
        b.Noise(0f, b.Seconds, Shape.Steady(), 0.12f, 730, 300f, 300f, brown: true);
        return b.MasterLoop(loop, 0.55f);
    }

    /// <summary>A lit fuse: sizzling hiss with sparks popping, seamless when looped.</summary>
    public static float[] FuseLoop()
    {
        const float loop = 1.2f;
        var b = new SfxBuffer(loop + 0.2f);
        b.Noise(0f, b.Seconds, Shape.Steady(), 0.5f, 740, 5000f, 5000f, highPassHz: 1500f, tremoloHz: 9f, tremoloDepth: 0.3f);
        b.Crackle(0f, b.Seconds, 35f, Shape.Steady(), 0.9f, 741, 7000f);
        return b.MasterLoop(loop, 0.5f, lowPassHz: 9000f);
    }

    private static float Saw(float cycles) => (2f * (cycles - MathF.Floor(cycles))) - 1f;
}
