/*
 * Shapes mono sample buffers held by the caller and packs them into clips, keeping no state
 * between calls. Mixing, scaling, clipping and fades write into the span they are given, while
 * joining and stereo packing build new arrays. Effects therefore add up in call order: normalizing
 * after a soft clip sets the final peak, before it only the drive into the curve.
 */
namespace Dunmorrow.Engine.Synth;

/// <summary>Mixing and shaping helpers for mono sample buffers, and turning them into clips.</summary>
public static class SynthBuffer
{
    public static int Frames(float seconds, int sampleRate = AudioMixer.OutputSampleRate)
        => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="destination"/>
    /// from sample <paramref name="offset"/>; what does not fit is cut.</summary>
    public static void Mix(Span<float> destination, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        // A negative offset skips the head of the source: at -3, destination[0] receives
        // source[3].
        int start = Math.Max(0, offset);
        for (int i = start; i < destination.Length; i++)
        {
            int j = i - offset;
            if (j >= source.Length) break;
            destination[i] += source[j] * gain;
        }
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent. Returns the gain used.</summary>
    public static float Normalize(Span<float> samples, float peak = 0.9f)
    {
        float current = Peak(samples);
        // Near-silence is left alone, as dividing by it would give a huge or infinite gain.
        if (current <= 1e-9f) return 1f;
        float gain = peak / current;
        Scale(samples, gain);
        return gain;
    }

    /// <summary>Rounds off hard peaks (drive 1 is mild): warmth and loudness for explosions and punches.</summary>
    public static void SoftClip(Span<float> samples, float drive = 1f)
    {
        float d = MathF.Max(0.01f, drive);
        // Dividing by tanh(d) keeps an input of 1 at 1 for any drive; the floor on d keeps this
        // from dividing by zero.
        float norm = 1f / MathF.Tanh(d);
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * d) * norm;
    }

    public static void FadeIn(Span<float> samples, int frames)
    {
        int n = Math.Min(frames, samples.Length);
        // Four frames give 0, 0.25, 0.5, 0.75, so the first untouched sample continues the ramp at
        // 1.
        for (int i = 0; i < n; i++) samples[i] *= (float)i / n;
    }

    public static void FadeOut(Span<float> samples, int frames)
    {
        int n = Math.Min(frames, samples.Length);
        int start = samples.Length - n;
        // Four frames give 0.75, 0.5, 0.25, 0: the last sample is exactly silent.
        for (int i = 0; i < n; i++) samples[start + i] *= (float)(n - 1 - i) / n;
    }

    public static float[] Concat(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length;
        var result = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    public static AudioClip ToClip(string name, ReadOnlySpan<float> mono, int sampleRate = AudioMixer.OutputSampleRate)
        => AudioClip.Create(name, Math.Max(1, mono.Length), 1, sampleRate, mono);

    public static AudioClip ToStereoClip(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate = AudioMixer.OutputSampleRate)
    {
        // Length counts frames per channel, so the array holds twice as many samples; the shorter
        // side is padded with silence.
        int n = Math.Max(1, Math.Max(left.Length, right.Length));
        var interleaved = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            interleaved[2 * i] = i < left.Length ? left[i] : 0f;
            interleaved[(2 * i) + 1] = i < right.Length ? right[i] : 0f;
        }
        return AudioClip.Create(name, n, 2, sampleRate, interleaved);
    }
}
