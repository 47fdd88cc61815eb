namespace Dunmorrow.Engine;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one interleaved stereo stream at
/// <see cref="OutputSampleRate"/>. It runs after LateUpdate each frame and moves every source on by the
/// frame's real (unscaled) time, whether or not a sound device listens, so clip ends, positions and
/// music sequencing are the same in headless runs and tests as in play. The mixed samples wait in a
/// bounded buffer that the sound device drains with <see cref="ReadOutput"/> (from any thread);
/// samples nobody reads are dropped, oldest first. A limiter keeps the sum within -1..1.
/// </summary>
public sealed class AudioMixer : IEngineModule
{
    public const int OutputSampleRate = 44100;

    /// <summary>About a third of a second: enough to ride out a slow frame, short enough to keep
    /// effects on the beat.</summary>
    public const int DefaultBufferFrames = 16384;

    /// <summary>The longest stretch one <see cref="Advance"/> mixes; a longer stall is not caught up.</summary>
    public const float MaxAdvanceSeconds = 10f;

    private const int ChunkFrames = 1024;

    // The limiter lets go over about 50 ms, so a loud hit ducks the mix without pumping.
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.05f * OutputSampleRate));

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private readonly List<AudioSource> sources = new(64);
    private readonly AudioRingBuffer output;
    private double pendingFrames;
    private float limiterGain = 1f;
    private float listenerVolume = 1f;
    private volatile bool muted;

    public AudioMixer(int bufferFrames = DefaultBufferFrames)
    {
        output = new AudioRingBuffer(bufferFrames);
    }

    /// <summary>After animation, particles and tweens, so volume fades set this frame are heard.</summary>
    public int Order => 900;

    /// <summary>Sample frames per second of <see cref="ReadOutput"/>'s stream.</summary>
    public int SampleRate => OutputSampleRate;

    /// <summary>Everything keeps playing and moving, but the output is silence (the --mute switch).</summary>
    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    /// <summary>Master volume of every source that does not ignore it (0..1).</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every source that does not ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Sources with something playing or paused.</summary>
    public int ActiveSourceCount => sources.Count;

    /// <summary>Output frames mixed since the mixer was made.</summary>
    public long MixedFrames { get; private set; }

    public int BufferCapacityFrames => output.CapacityFrames;

    /// <summary>Frames mixed and not yet read.</summary>
    public int BufferedFrames => output.BufferedFrames;

    /// <summary>Frames dropped because nobody read them in time.</summary>
    public long DroppedFrames => output.DroppedFrames;

    /// <summary>
    /// Takes mixed samples for the sound device: interleaved stereo floats (left, right, ...) at
    /// <see cref="SampleRate"/>. Fills whole frames up to the span's length; what the buffer does not
    /// hold is filled with silence. Returns the number of floats that came from the mix (even).
    /// Safe to call from an audio callback thread.
    /// </summary>
    public int ReadOutput(Span<float> interleavedStereo) => output.Read(interleavedStereo);

    /// <summary>Drops whatever is waiting in the output buffer (after a long stall, say).</summary>
    public void ClearOutput() => output.Clear();

    public void AfterLateUpdate(EngineHost host) => Advance(host.Time.unscaledDeltaTime);

    /// <summary>Mixes <paramref name="realSeconds"/> of sound (at most <see cref="MaxAdvanceSeconds"/>)
    /// and moves every source on by as much.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds <= 0f) return;
        pendingFrames += Math.Min(realSeconds, MaxAdvanceSeconds) * (double)OutputSampleRate;
        // A hair of slack so that 1/60 s, rounded to a float, is exactly 735 frames.
        int frames = (int)(pendingFrames + 1e-6);
        if (frames <= 0) return;
        pendingFrames = Math.Max(0, pendingFrames - frames);
        MixedFrames += frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            MixChunk(chunk.AsSpan(0, n * 2), n);
            frames -= n;
        }
    }

    public void Shutdown(EngineHost host)
    {
        foreach (var s in sources) s.StopFromMixer();
        sources.Clear();
        output.Clear();
    }

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    private void MixChunk(Span<float> buffer, int frames)
    {
        buffer.Clear();
        float volume = listenerVolume;
        bool paused = ListenerPaused;
        for (int i = 0; i < sources.Count;)
        {
            var s = sources[i];
            bool keep;
            if (!s.IsLive)
            {
                // Deactivated without telling us (inside a scene build, say): it must not go on.
                s.StopFromMixer();
                keep = false;
            }
            else
            {
                keep = s.Render(buffer, frames, volume, paused);
                if (!keep) s.DetachFromMixer();
            }
            if (keep) i++;
            else sources.RemoveAt(i);
        }
        Limit(buffer, frames);
        if (muted) buffer.Clear();
        output.Write(buffer);
    }

    /// <summary>Instant attack, smooth release: the gain drops at once to what keeps the loudest
    /// channel at 1 and climbs back afterwards. Non-finite samples (bad clip data) become silence.</summary>
    private void Limit(Span<float> buffer, int frames)
    {
        float g = limiterGain;
        for (int i = 0; i < frames; i++)
        {
            float l = buffer[2 * i];
            float r = buffer[(2 * i) + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g += (1f - g) * LimiterRelease;
            if (peak * g > 1f) g = 1f / peak;
            buffer[2 * i] = Math.Clamp(l * g, -1f, 1f);
            buffer[(2 * i) + 1] = Math.Clamp(r * g, -1f, 1f);
        }
        limiterGain = g;
    }
}
