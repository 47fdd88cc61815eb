using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>Fills interleaved stereo float samples (left, right, left, ...): the mixer's ReadOutput.</summary>
public delegate void AudioReader(Span<float> interleavedStereo);

/// <summary>
/// The sound device: one stereo float stream at the mixer's sample rate, topped up every frame from
/// <see cref="Reader"/> (the engine mixer's ReadOutput; silence while none is attached). Without a
/// device, or with --mute, nothing is opened and <see cref="IsOpen"/> is false; the mixer keeps
/// running either way, so the game behaves the same. A missing device is one warning in the log; the
/// sound library's own lines about it are kept off the console (<see cref="SoundLibraryMessages"/>).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IEngineModule, IDisposable
{
    /// <summary>Frames per half of the stream's double buffer (about 46 ms at 44.1 kHz).</summary>
    public const int BufferFrames = 2048;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool deviceOpened;

    private RaylibAudioOutput(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Where samples come from; null plays silence.</summary>
    public AudioReader? Reader { get; set; }

    public int Order => 900;

    /// <summary>Opens the device and the stream; when that fails the output stays closed and silent.</summary>
    public static RaylibAudioOutput Open(int sampleRate, bool mute, AudioReader? reader = null)
    {
        var output = new RaylibAudioOutput(sampleRate) { Reader = reader };
        if (mute)
        {
            Log.Info("Audio: muted; no sound device opened");
            return output;
        }
        SoundLibraryMessages.Quiet();
        // A device that fails is reported once, below; raylib's warnings of the same failure stay out.
        var least = RaylibLog.Level;
        RaylibLog.SetLevel(TraceLogLevel.Error);
        Rl.InitAudioDevice();
        RaylibLog.SetLevel(least);
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device; playing silently");
            return output;
        }
        output.deviceOpened = true;
        Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
        output.stream = Rl.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Rl.IsAudioStreamValid(output.stream))
        {
            Log.Warning("Audio: could not open a stream; playing silently");
            Rl.CloseAudioDevice();
            output.deviceOpened = false;
            return output;
        }
        output.IsOpen = true;
        output.Feed();
        Rl.PlayAudioStream(output.stream);
        Log.Info($"Audio: stream open at {sampleRate} Hz stereo");
        return output;
    }

    /// <summary>Tops up the stream once per frame, after the mixer has advanced.</summary>
    public void AfterLateUpdate(EngineHost host) => Feed();

    private void Feed()
    {
        if (!IsOpen) return;
        // Each processed half of the double buffer is refilled with exactly one mixer read.
        int guard = 0;
        while (Rl.IsAudioStreamProcessed(stream) && guard++ < 2)
        {
            var span = buffer.AsSpan();
            if (Reader is { } read)
            {
                try { read(span); }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Audio: the mixer failed; this block plays silence");
                    span.Clear();
                }
            }
            else span.Clear();
            fixed (float* p = buffer) Rl.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Shutdown(EngineHost host) => Dispose();

    public void Dispose()
    {
        if (IsOpen)
        {
            Rl.StopAudioStream(stream);
            Rl.UnloadAudioStream(stream);
            IsOpen = false;
        }
        if (deviceOpened)
        {
            Rl.CloseAudioDevice();
            deviceOpened = false;
        }
    }
}
