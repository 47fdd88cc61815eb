using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Audio;

/// <summary>A headless host with one audio source and a drain that keeps every mixed frame, as a
/// sound device would.</summary>
public sealed class AudioRig : IDisposable
{
    public readonly TestHost Test = new();
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();
    private readonly float[] scratch = new float[2 * AudioMixer.DefaultBufferFrames];

    public AudioRig()
    {
        Source = NewSource("speaker");
    }

    public EngineHost Host => Test.Host;

    public AudioMixer Mixer => Test.Host.Audio;

    public AudioSource Source { get; }

    public AudioSource NewSource(string name)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    /// <summary>Runs frames of the manual 60 Hz clock, draining the output after each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.RunFrame();
            Drain();
        }
    }

    public void Drain()
    {
        int got = Mixer.ReadOutput(scratch);
        for (int i = 0; i < got; i += 2)
        {
            Left.Add(scratch[i]);
            Right.Add(scratch[i + 1]);
        }
    }

    /// <summary>Index one past the last frame louder than the threshold; 0 when all is silent.</summary>
    public int SoundEnd(float threshold = 1e-3f)
    {
        for (int i = Left.Count - 1; i >= 0; i--)
            if (MathF.Abs(Left[i]) > threshold || MathF.Abs(Right[i]) > threshold) return i + 1;
        return 0;
    }

    public float Peak(int from = 0, int to = int.MaxValue)
    {
        float p = 0f;
        for (int i = from; i < Math.Min(to, Left.Count); i++) p = MathF.Max(p, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return p;
    }

    public static AudioClip Sine(float seconds, float hz, float amplitude, int rate = 44100)
    {
        int n = (int)Math.Round(seconds * rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(MathF.Tau * hz * i / rate);
        return AudioClip.Create("sine", n, 1, rate, data);
    }

    public static AudioClip Constant(float seconds, float value, int rate = 44100)
    {
        int n = (int)Math.Round(seconds * rate);
        var data = new float[n];
        Array.Fill(data, value);
        return AudioClip.Create("dc", n, 1, rate, data);
    }

    /// <summary>Sample i holds i / length, so the output shows where in the clip playback is.</summary>
    public static AudioClip Ramp(int frames, int rate = 44100)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = (float)i / frames;
        return AudioClip.Create("ramp", frames, 1, rate, data);
    }

    public void Dispose() => Test.Dispose();
}
