namespace Dunmorrow.Engine;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one interleaved stereo stream at
/// <see cref="OutputSampleRate"/>. It runs after LateUpdate each frame and moves every source on by the
/// frame's real (unscaled) time, whether or not a sound device listens, so clip ends, positions and
/// music sequencing are the same in headless runs and tests as in play. Moving the sources on is all
/// the frame does itself: what they sound like is recorded (<see cref="MixBatch"/>) and turned into
/// samples right away, or, once <see cref="StartWorker"/> was called, on a thread of the mixer's own, so
/// the frame does not wait for it. While <see cref="Muted"/> nothing is sounded at all: the stream
/// carries silence. The mixed samples wait in a bounded buffer that the sound device drains with
/// <see cref="ReadOutput"/> (from any thread); samples nobody reads are dropped, oldest first. A
/// limiter keeps the sum within -1..1.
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

    // The batch the frame fills, and (with a worker) the one the worker sounds; swapped under the gate.
    private MixBatch filling = new();
    private MixBatch handed = new();
    private readonly object gate = new();
    private bool workerBusy;
    private Thread? worker;
    private SemaphoreSlim? wake;
    private volatile bool stopping;
    private long soundedFrames;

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

    /// <summary>Whether the samples are made on the mixer's own thread (see <see cref="StartWorker"/>).</summary>
    public bool MixesOnWorker => worker is not null;

    /// <summary>Output frames of single voices turned into samples so far (all voices summed).</summary>
    internal long SoundedVoiceFrames => Interlocked.Read(ref soundedFrames);

    /// <summary>The managed id of the thread that last turned voices into samples, 0 before any.</summary>
    internal int LastMixThread { get; private set; }

    /// <summary>
    /// From now on the samples are made on a thread of the mixer's own: the frame only moves the
    /// sources on and hands over what they sound like, and <see cref="ReadOutput"/> gets the mix of the
    /// frames handed over before (about a frame later than without the worker, well inside the sound
    /// device's own buffering). For a sound device that is drained once a frame.
    /// </summary>
    public void StartWorker()
    {
        if (worker is not null) return;
        stopping = false;
        wake = new SemaphoreSlim(0);
        worker = new Thread(WorkerLoop) { IsBackground = true, Name = "Dunmorrow audio mix", Priority = ThreadPriority.AboveNormal };
        worker.Start();
    }

    /// <summary>Waits until the worker has mixed everything handed over so far (for tests and for an
    /// orderly stop); without a worker there is nothing to wait for.</summary>
    public void Flush()
    {
        if (worker is null) return;
        while (true)
        {
            HandOver();
            lock (gate)
            {
                while (workerBusy) Monitor.Wait(gate);
                if (filling.ChunkCount == 0) return;
            }
        }
    }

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
        var batch = filling;
        batch.Silent = muted;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            batch.BeginChunk(n);
            AdvanceSources(batch, n);
            batch.EndChunk();
            frames -= n;
        }
        if (worker is null)
        {
            Sound(batch);
            batch.Clear();
        }
        else HandOver();
    }

    public void Shutdown(EngineHost host)
    {
        StopWorker();
        foreach (var s in sources) s.StopFromMixer();
        sources.Clear();
        filling.Clear();
        output.Clear();
    }

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>Every source moves on by one chunk and records what it sounds like in it.</summary>
    private void AdvanceSources(MixBatch batch, int frames)
    {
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
                keep = s.Advance(batch, frames, volume, paused);
                if (!keep) s.DetachFromMixer();
            }
            if (keep) i++;
            else sources.RemoveAt(i);
        }
    }

    /// <summary>Turns a batch into samples in the output buffer, chunk by chunk (on the frame's thread
    /// or the worker's; only one of them ever does).</summary>
    private void Sound(MixBatch batch)
    {
        long sounded = 0;
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            int frames = batch.FramesOf(c);
            var buffer = chunk.AsSpan(0, frames * 2);
            buffer.Clear();
            var voices = batch.VoicesOf(c);
            for (int v = 0; v < voices.Length; v++) sounded += voices[v].AddTo(buffer);
            if (voices.Length > 0) Limit(buffer, frames);
            else Rest(frames);
            output.Write(buffer);
        }
        if (sounded > 0)
        {
            Interlocked.Add(ref soundedFrames, sounded);
            LastMixThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Hands the filled batch to an idle worker; a busy one gets it, with whatever more is
    /// filled meanwhile, next time.</summary>
    private void HandOver()
    {
        lock (gate)
        {
            if (workerBusy || filling.ChunkCount == 0) return;
            (handed, filling) = (filling, handed);
            workerBusy = true;
        }
        wake!.Release();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            wake!.Wait();
            if (stopping) return;
            MixBatch batch;
            lock (gate) batch = handed;
            try
            {
                Sound(batch);
            }
            catch (Exception ex)
            {
                // Bad clip data must not take the sound thread down with it: that stretch is silence.
                Log.Exception(ex, "AudioMixer: mixing");
            }
            lock (gate)
            {
                batch.Clear();
                workerBusy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void StopWorker()
    {
        var w = worker;
        if (w is null) return;
        Flush();
        stopping = true;
        wake!.Release();
        w.Join();
        worker = null;
        wake.Dispose();
        wake = null;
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

    /// <summary>Silence lets the limiter go on releasing as it would have over it.</summary>
    private void Rest(int frames)
    {
        if (limiterGain < 1f) limiterGain = 1f - ((1f - limiterGain) * MathF.Pow(1f - LimiterRelease, frames));
    }
}
