namespace Dunmorrow.Engine;

/// <summary>
/// Plays a clip (and any number of one-shots on top) into the engine's mixer. Playback follows real
/// time, not the game's time scale: a 1 s clip ends 1 s of real time after it started, whatever the
/// time scale. A pitch of zero or below holds the source silent and frozen in place until the pitch
/// turns positive again. A source plays only while it is enabled on an active object; deactivation
/// or disabling stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots a source keeps at once; a new one past this replaces the oldest.</summary>
    public const int MaxOneShots = 32;

    private AudioClip? clipRef;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopFlag;
    private bool muteFlag;
    private bool playOnAwakeFlag = true;
    private bool ignoreListenerPauseFlag;
    private bool ignoreListenerVolumeFlag;
    private bool paused;

    private AudioVoice main;
    private readonly AudioVoice[] oneShots = new AudioVoice[MaxOneShots];
    private int oneShotCount;
    private AudioMixer? mixer;

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the clip that was playing
    /// (one-shots go on) and moves the position back to the start.</summary>
    public AudioClip? clip
    {
        get => clipRef;
        set
        {
            if (ReferenceEquals(clipRef, value)) return;
            clipRef = value;
            main = default;
            ReleaseIfSilent();
        }
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed (and so pitch): 2 plays an octave up in half the time. Zero or below
    /// pauses progress and silences the source; a non-finite value is refused.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"AudioSource on {name}: pitch {value} refused");
                return;
            }
            pitchValue = value;
        }
    }

    public bool loop
    {
        get => loopFlag;
        set => loopFlag = value;
    }

    /// <summary>Silences the source; it keeps playing (and its position keeps moving).</summary>
    public bool mute
    {
        get => muteFlag;
        set => muteFlag = value;
    }

    /// <summary>Plays the clip each time the source becomes enabled on an active object.</summary>
    public bool playOnAwake
    {
        get => playOnAwakeFlag;
        set => playOnAwakeFlag = value;
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (interface sounds).</summary>
    public bool ignoreListenerPause
    {
        get => ignoreListenerPauseFlag;
        set => ignoreListenerPauseFlag = value;
    }

    /// <summary>Not scaled by <see cref="AudioListener.volume"/>.</summary>
    public bool ignoreListenerVolume
    {
        get => ignoreListenerVolumeFlag;
        set => ignoreListenerVolumeFlag = value;
    }

    /// <summary>True while the clip or a one-shot is playing, including the wait of a delayed play and
    /// a listener pause; false when stopped, finished or paused with <see cref="Pause"/>.</summary>
    public bool isPlaying => !paused && (main.Active || oneShotCount > 0);

    /// <summary>Paused with <see cref="Pause"/> and not yet resumed.</summary>
    public bool isPaused => paused;

    /// <summary>The clip's position in seconds. Setting it while stopped chooses where the next
    /// <see cref="Play"/> starts.</summary>
    public float time
    {
        get => clipRef is null ? 0f : (float)(main.Position / clipRef.frequency);
        set
        {
            if (clipRef is null || !float.IsFinite(value)) return;
            Seek(value * (double)clipRef.frequency);
        }
    }

    /// <summary>The clip's position in sample frames.</summary>
    public int timeSamples
    {
        get => clipRef is null ? 0 : (int)Math.Min(main.Position, clipRef.samples);
        set
        {
            if (clipRef is null) return;
            Seek(value);
        }
    }

    /// <summary>One-shots playing now.</summary>
    public int PlayingOneShotCount => oneShotCount;

    /// <summary>Plays the clip from the start, or from where it was when paused. Ignored (with a
    /// warning) when the source is disabled or its object is inactive.</summary>
    public void Play() => StartMain(0);

    /// <summary>Plays the clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        long frames = float.IsFinite(delay) && delay > 0f ? (long)Math.Round(delay * (double)AudioMixer.OutputSampleRate) : 0;
        StartMain(frames);
    }

    /// <summary>Plays a clip on top of whatever plays, at this source's volume times
    /// <paramref name="volumeScale"/>; the source's clip and loop flag stay as they are.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"AudioSource on {name}: PlayOneShot was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        if (oneShotCount == MaxOneShots) RemoveOneShot(0);
        oneShots[oneShotCount++] = new AudioVoice
        {
            Clip = oneShot,
            VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f,
            Active = true,
        };
        Join();
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        main = default;
        Array.Clear(oneShots, 0, oneShotCount);
        oneShotCount = 0;
        paused = false;
        Leave();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (main.Active || oneShotCount > 0) paused = true;
    }

    public void UnPause() => paused = false;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (playOnAwakeFlag && clipRef is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnComponentDestroyed() => Stop();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not AudioSource s) return;
        clipRef = s.clipRef;
        volumeValue = s.volumeValue;
        pitchValue = s.pitchValue;
        loopFlag = s.loopFlag;
        muteFlag = s.muteFlag;
        playOnAwakeFlag = s.playOnAwakeFlag;
        ignoreListenerPauseFlag = s.ignoreListenerPauseFlag;
        ignoreListenerVolumeFlag = s.ignoreListenerVolumeFlag;
    }

    // ---- mixing --------------------------------------------------------------------------------

    /// <summary>Enabled and on an active object in a live scene (Awake of a neighbour counts).</summary>
    internal bool IsLive => !IsDestroyed && enabled && gameObject.activeInHierarchy;

    /// <summary>Moves this source on by <paramref name="frames"/> output frames and records what it
    /// sounds like in them. Returns false when nothing is left playing.</summary>
    internal bool Advance(MixBatch batch, int frames, float listenerVolume, bool listenerPaused)
    {
        if (paused || (listenerPaused && !ignoreListenerPauseFlag)) return true;
        if (pitchValue <= 0f) return true;
        float gain = muteFlag ? 0f : volumeValue * (ignoreListenerVolumeFlag ? 1f : listenerVolume);
        double rate = pitchValue / (double)AudioMixer.OutputSampleRate;
        if (main.Active && !main.Advance(batch, frames, rate * main.Clip!.frequency, loopFlag, gain))
        {
            // Finished: back to the start so the next Play begins there.
            main.Active = false;
            main.Position = 0;
        }
        for (int i = 0; i < oneShotCount;)
        {
            ref var v = ref oneShots[i];
            if (v.Advance(batch, frames, rate * v.Clip!.frequency, false, gain * v.VolumeScale)) i++;
            else RemoveOneShot(i);
        }
        return main.Active || oneShotCount > 0;
    }

    /// <summary>The mixer found the source dead or inactive, or is shutting down.</summary>
    internal void StopFromMixer()
    {
        mixer = null;
        main = default;
        Array.Clear(oneShots, 0, oneShotCount);
        oneShotCount = 0;
        paused = false;
    }

    internal void DetachFromMixer() => mixer = null;

    private void StartMain(long delayFrames)
    {
        if (!CanPlay("Play")) return;
        if (clipRef is null) return;
        if (paused && main.Active && delayFrames == 0)
        {
            paused = false;
            return;
        }
        paused = false;
        double start = main.Active ? 0 : main.Position;
        main = new AudioVoice { Clip = clipRef, Position = start, VolumeScale = 1f, DelayFrames = delayFrames, Active = true };
        Join();
    }

    private bool CanPlay(string what)
    {
        if (IsLive) return true;
        Log.Warning($"AudioSource on {name}: {what} ignored, the source is disabled or its object is inactive");
        return false;
    }

    private void Seek(double frames)
    {
        int length = clipRef!.samples;
        main.Position = Math.Clamp(frames, 0, Math.Max(0, length - 1));
        main.Clip = clipRef;
    }

    private void RemoveOneShot(int index)
    {
        oneShotCount--;
        if (index < oneShotCount) Array.Copy(oneShots, index + 1, oneShots, index, oneShotCount - index);
        oneShots[oneShotCount] = default;
    }

    private void Join()
    {
        if (mixer is not null) return;
        var m = EngineHost.Current?.Audio;
        if (m is null) return;
        mixer = m;
        m.Add(this);
    }

    private void Leave()
    {
        if (mixer is null) return;
        var m = mixer;
        mixer = null;
        m.Remove(this);
    }

    private void ReleaseIfSilent()
    {
        if (!main.Active && oneShotCount == 0) { paused = false; Leave(); }
    }
}
