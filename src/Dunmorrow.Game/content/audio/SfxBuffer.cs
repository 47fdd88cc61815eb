using Dunmorrow.Engine;
using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>How a layer's loudness moves: a linear rise over <see cref="Attack"/> seconds, an optional
/// hold at full level, then an exponential fall with time constant <see cref="Decay"/> (about a third
/// of the level is left after one <see cref="Decay"/>).</summary>
internal readonly record struct Shape(float Attack, float Decay, float Hold = 0f)
{
    public static Shape Hit(float decay) => new(0.001f, decay);

    public static Shape Swell(float attack, float decay) => new(attack, decay);

    /// <summary>Rises, stays up and is cut only by the layer's end fade (loops, sustained buzzes).</summary>
    public static Shape Steady(float attack = 0.01f) => new(attack, float.PositiveInfinity);

    public float Level(float t)
    {
        if (t < 0f) return 0f;
        if (t < Attack) return t / Attack;
        float after = t - Attack - Hold;
        if (after <= 0f || float.IsPositiveInfinity(Decay)) return 1f;
        return MathF.Exp(-after / MathF.Max(1e-4f, Decay));
    }
}

/// <summary>
/// A mono buffer that game sounds are layered into: pitched tones with glides and vibrato, filtered
/// noise with swept cut-offs, crackle, then a master stage that rounds off peaks and sets the level.
/// Everything is seeded, so the same recipe always gives the same samples.
/// </summary>
internal sealed class SfxBuffer
{
    public const int Rate = AudioMixer.OutputSampleRate;

    // Every layer fades in and out over a few milliseconds so no layer starts or ends on a click.
    private const float EdgeSeconds = 0.003f;

    public SfxBuffer(float seconds)
    {
        Data = new float[Math.Max(1, SynthBuffer.Frames(seconds, Rate))];
    }

    public float[] Data { get; }

    public float Seconds => Data.Length / (float)Rate;

    /// <summary>A tone from <paramref name="at"/> for <paramref name="dur"/> seconds whose frequency glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>, with optional vibrato (a rate in
    /// Hz and a depth as a share of the frequency) and a low pass.</summary>
    public SfxBuffer Tone(float at, float dur, float f0, float f1, Waveform wave, Shape shape, float gain,
        float lowPassHz = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, float duty = 0.5f)
    {
        var osc = new Oscillator(wave, f0, Rate) { Duty = duty };
        var lp1 = lowPassHz > 0f ? OnePoleFilter.LowPass(lowPassHz, Rate) : default;
        var lp2 = lowPassHz > 0f ? OnePoleFilter.LowPass(lowPassHz, Rate) : default;
        int start = Frame(at);
        int length = Math.Max(1, Frame(dur));
        float ratio = f1 / f0;
        for (int i = 0; i < length; i++)
        {
            int k = start + i;
            if (k >= Data.Length) break;
            float t = i / (float)Rate;
            float u = t / dur;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, u);
            if (vibratoHz > 0f) f *= 1f + (vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t));
            osc.Frequency = f;
            float s = osc.Next();
            if (lowPassHz > 0f) s = lp2.Process(lp1.Process(s));
            if (k >= 0) Data[k] += s * gain * shape.Level(t) * Edge(i, length);
        }
        return this;
    }

    /// <summary>Noise through a two-pole low pass whose cut-off glides from <paramref name="lp0"/> to
    /// <paramref name="lp1"/> Hz, and an optional high pass. Brown noise for rumbles, white for hiss.</summary>
    public SfxBuffer Noise(float at, float dur, Shape shape, float gain, int seed, float lp0, float lp1,
        float highPassHz = 0f, bool brown = false, float tremoloHz = 0f, float tremoloDepth = 0f)
    {
        var osc = new Oscillator(brown ? Waveform.BrownNoise : Waveform.WhiteNoise, 0f, Rate, seed);
        var hp = highPassHz > 0f ? OnePoleFilter.HighPass(highPassHz, Rate) : default;
        float a = 0f, b = 0f;
        int start = Frame(at);
        int length = Math.Max(1, Frame(dur));
        float ratio = lp1 / lp0;
        for (int i = 0; i < length; i++)
        {
            int k = start + i;
            if (k >= Data.Length) break;
            float t = i / (float)Rate;
            float fc = lp0 * MathF.Pow(ratio, t / dur);
            float c = 1f - MathF.Exp(-MathF.Tau * MathF.Min(fc, Rate * 0.45f) / Rate);
            float s = osc.Next();
            a += c * (s - a);
            b += c * (a - b);
            s = b;
            if (highPassHz > 0f) s = hp.Process(s);
            float level = shape.Level(t);
            if (tremoloHz > 0f) level *= 1f - (tremoloDepth * 0.5f * (1f + MathF.Sin(MathF.Tau * tremoloHz * t)));
            if (k >= 0) Data[k] += s * gain * level * Edge(i, length);
        }
        return this;
    }

    /// <summary>Scattered short clicks, softened by a low pass: the crackle of fire, debris and sparks.</summary>
    public SfxBuffer Crackle(float at, float dur, float perSecond, Shape shape, float gain, int seed, float lowPassHz)
    {
        var rng = new RandomGenerator(seed);
        var lp = OnePoleFilter.LowPass(lowPassHz, Rate);
        int start = Frame(at);
        int length = Math.Max(1, Frame(dur));
        float chance = perSecond / Rate;
        float click = 0f;
        for (int i = 0; i < length; i++)
        {
            int k = start + i;
            if (k >= Data.Length) break;
            if (rng.Value < chance) click = (rng.Value * 2f) - 1f;
            click *= 0.93f;
            float s = lp.Process(click);
            if (k >= 0) Data[k] += s * gain * shape.Level(i / (float)Rate) * Edge(i, length);
        }
        return this;
    }

    /// <summary>Warmth and level: optional soft clipping, a gentle low pass over the whole sound,
    /// normalising to <paramref name="peak"/>, and short fades at both ends.</summary>
    public float[] Master(float peak = 0.85f, float drive = 0f, float lowPassHz = 0f)
    {
        BlockDc(Data);
        if (lowPassHz > 0f) OnePoleFilter.LowPass(lowPassHz, Rate).Apply(Data);
        if (drive > 0f)
        {
            SynthBuffer.Normalize(Data, 1f);
            SynthBuffer.SoftClip(Data, drive);
        }
        SynthBuffer.Normalize(Data, peak);
        SynthBuffer.FadeIn(Data, Frame(0.001f));
        SynthBuffer.FadeOut(Data, Frame(0.01f));
        return Data;
    }

    /// <summary>Like <see cref="Master"/>, for a sound that loops: the part past
    /// <paramref name="loopSeconds"/> is folded back over the start with an equal-power cross-fade, so the
    /// end runs into the beginning without a seam.</summary>
    public float[] MasterLoop(float loopSeconds, float peak = 0.7f, float lowPassHz = 0f)
    {
        BlockDc(Data);
        if (lowPassHz > 0f) OnePoleFilter.LowPass(lowPassHz, Rate).Apply(Data);
        var loop = FoldLoop(Data, Frame(loopSeconds));
        SynthBuffer.Normalize(loop, peak);
        return loop;
    }

    /// <summary>The first <paramref name="loopFrames"/> frames with everything after them cross-faded
    /// into the start.</summary>
    public static float[] FoldLoop(float[] source, int loopFrames)
    {
        loopFrames = Math.Clamp(loopFrames, 1, source.Length);
        var loop = source[..loopFrames];
        int fade = Math.Min(source.Length - loopFrames, loopFrames);
        for (int i = 0; i < fade; i++)
        {
            float u = (i + 0.5f) / fade;
            loop[i] = (loop[i] * MathF.Sin(u * MathF.PI * 0.5f)) + (source[loopFrames + i] * MathF.Cos(u * MathF.PI * 0.5f));
        }
        return loop;
    }

    /// <summary>Takes out any constant offset (pulse waves with an uneven duty carry one), which would
    /// otherwise waste headroom and thump when a clip starts or stops.</summary>
    public static void BlockDc(Span<float> samples) => OnePoleFilter.HighPass(20f, Rate).Apply(samples);

    private static int Frame(float seconds) => (int)MathF.Round(seconds * Rate);

    private static float Edge(int i, int length)
    {
        int edge = (int)(EdgeSeconds * Rate);
        if (i < edge) return i / (float)edge;
        int left = length - 1 - i;
        return left < edge ? left / (float)edge : 1f;
    }
}
