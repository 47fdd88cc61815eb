using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

public partial class SoundManager
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    /// <summary>Pooled sources the service keeps at most. Past this, with every one busy, a new effect
    /// is dropped: that many sounds at once are a runaway caller, not something anyone hears.</summary>
    public const int MaxPooledSources = 64;

    private readonly SoundClipUses clipUses = new();
    private bool poolFullLogged;
    private bool inactiveLogged;

    // ---- the play family -----------------------------------------------------------------------

    /// <summary>Plays the clip at <paramref name="path"/> on <paramref name="source"/>, or on a pooled source
    /// when that is absent or already playing. Returns the clip's length in seconds, 0 when nothing
    /// plays.</summary>
    public float PlaySoundFromResources(string path, AudioSource? source, bool cached = false, float vol = 1f,
        bool addRandomness = true, bool playOneShot = false, float pitchVal = 1f)
    {
        if (string.IsNullOrEmpty(path) || !SoundEnabled() || !LoaderLetsGameRun()) return 0f;

        AudioClip? clip = null;
        if (cached && clipCache.TryGetValue(path, out var hit) && IsUsable(hit)) clip = hit;
        if (clip is null)
        {
            clip = Resources.Load<AudioClip>(path);
            if (cached && clip is not null) clipCache[path] = clip;
        }
        if (clip is null)
        {
            Log.Error("Could not find sound at path " + path);
            return 0f;
        }

        if (!EngineObject.IsAlive(source) || source!.isPlaying)
        {
            source = TakePooledSource();
            if (source is null) return 0f;
            StartRoutine(ReleaseSource(source, clip, cached));
        }

        float volume = addRandomness ? vol * EngineRandom.Range(0.75f, 1.25f) : vol;
        float pitch = addRandomness ? EngineRandom.Range(pitchVal - 0.05f, pitchVal + 0.3f) : pitchVal;
        source.volume = volume;
        source.pitch = pitch;
        if (playOneShot)
        {
            source.PlayOneShot(clip);
        }
        else
        {
            source.loop = false;
            source.clip = clip;
            source.Play();
        }
        clipUses.Add(source, clip, playOneShot, pitch);
        return clip.length;
    }

    /// <summary>Plays one path of the array, chosen at random; 0 for an absent or empty array.</summary>
    public float PlaySoundFromResources(string[]? path, AudioSource? source, bool cached = false, float vol = 1f,
        bool addRandomness = true, bool playOneShot = false, float pitchVal = 1f)
    {
        if (path is null || path.Length == 0) return 0f;
        return PlaySoundFromResources(RandomUtil.Rnd(path), source, cached, vol, addRandomness, playOneShot, pitchVal);
    }

    /// <summary>Plays on a pooled source, not as a one-shot, at pitch 1.</summary>
    public float PlaySoundFromResources(string path, bool cached = false, float vol = 1f, bool addRandomness = true)
        => PlaySoundFromResources(path, null, cached, vol, addRandomness, false, 1f);

    public float PlaySoundFromResources(string[]? path, bool cached = false, float vol = 1f, bool addRandomness = true)
        => PlaySoundFromResources(path, null, cached, vol, addRandomness, false, 1f);

    /// <summary>Plays after <paramref name="wait"/> seconds of game time; which source to use is decided
    /// then.</summary>
    public void PlaySoundFromResourcesDelayed(string path, AudioSource? source, float wait, bool cached = false, float vol = 1f,
        bool addRandomness = true)
        => StartRoutine(PlayDelayed(path, source, wait, cached, vol, addRandomness));

    /// <summary>Picks the path now and plays it after the wait; nothing for an absent or empty array.</summary>
    public void PlaySoundFromResourcesDelayed(string[]? path, AudioSource? source, float wait, bool cached = false, float vol = 1f,
        bool addRandomness = true)
    {
        if (path is null || path.Length == 0) return;
        PlaySoundFromResourcesDelayed(RandomUtil.Rnd(path), source, wait, cached, vol, addRandomness);
    }

    private IEnumerator PlayDelayed(string path, AudioSource? source, float wait, bool cached, float vol, bool addRandomness)
    {
        // Every bear's spawn starts one: the bodies are kept and used again.
        var run = spareDelays.Count > 0 ? spareDelays.Pop() : new DelayedPlayRun(this);
        run.Arm(path, source, wait, cached, vol, addRandomness);
        return run;
    }

    private readonly Stack<DelayedPlayRun> spareDelays = new();

    /// <summary><see cref="PlayDelayed"/> step by step: the wait, then the play.</summary>
    private sealed class DelayedPlayRun(SoundManager sound) : IEnumerator, IRoutineEnd
    {
        private string path = "";
        private AudioSource? source;
        private float wait, vol;
        private bool cached, addRandomness, waited;

        public object? Current { get; private set; }

        public void Arm(string path, AudioSource? source, float wait, bool cached, float vol, bool addRandomness)
        {
            this.path = path;
            this.source = source;
            this.wait = wait;
            this.cached = cached;
            this.vol = vol;
            this.addRandomness = addRandomness;
            waited = false;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = sound.reusedWait.For(wait);
                return true;
            }
            Current = null;
            sound.PlaySoundFromResources(path, source, cached, vol, addRandomness, false, 1f);
            return false;
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            path = "";
            source = null;
            Current = null;
            waited = true;
            sound.spareDelays.Push(this);
        }
    }

    // ---- preloading ----------------------------------------------------------------------------

    /// <summary>Loads every path of <see cref="explicitlyLoadedSounds"/> into the cache, in order; a path
    /// without a clip gets an empty entry.</summary>
    public void ExplicitLoad()
    {
        if (explicitlyLoadedSounds is null) return;
        foreach (var path in explicitlyLoadedSounds)
        {
            if (string.IsNullOrEmpty(path)) continue;
            clipCache[path] = Resources.Load<AudioClip>(path);
        }
    }

    /// <summary>Gives the preloaded clips up (before a video or an offer wall, to free memory); later
    /// plays load them again on demand.</summary>
    public void ExplicitUnload()
    {
        if (explicitlyLoadedSounds is null) return;
        foreach (var path in explicitlyLoadedSounds)
        {
            if (string.IsNullOrEmpty(path) || !clipCache.Remove(path, out var clip) || clip is null) continue;
            Resources.UnloadAsset(clip);
        }
    }

    // ---- the pool ------------------------------------------------------------------------------

    private AudioSource? TakePooledSource()
    {
        // Pooled sources live on the service's object and hand themselves back through its routines.
        if (!isActiveAndEnabled)
        {
            if (!inactiveLogged) Log.Warning("SoundManager: the service's object is inactive; pooled sounds are dropped");
            inactiveLogged = true;
            return null;
        }
        inactiveLogged = false;
        if (sourceAvail.Count == 0)
        {
            if (sourceUsed.Count >= MaxPooledSources)
            {
                if (!poolFullLogged) Log.Warning($"SoundManager: all {MaxPooledSources} pooled sources are busy; a sound was dropped");
                poolFullLogged = true;
                return null;
            }
            var added = gameObject.AddComponent<AudioSource>();
            added.playOnAwake = false;
            sourceAvail.Add(added);
        }
        var source = sourceAvail[0];
        sourceAvail.RemoveAt(0);
        sourceUsed.Add(source);
        return source;
    }

    /// <summary>Hands a pooled source back after its clip's length in game seconds at the game speed
    /// (held while the game is paused), then unloads a clip nobody asked to keep. The unload waits
    /// until no source still plays the clip: another play of the same path shares it.</summary>
    private IEnumerator ReleaseSource(AudioSource source, AudioClip clip, bool cached)
    {
        // Every pooled effect starts one: the bodies are kept and used again.
        var run = spareReleases.Count > 0 ? spareReleases.Pop() : new ReleaseRun(this);
        run.Arm(source, clip, cached);
        return run;
    }

    private readonly Stack<ReleaseRun> spareReleases = new();

    /// <summary><see cref="ReleaseSource"/> step by step: the clip's wait, the hand-back, then (for a
    /// clip nobody keeps) a frame at a time until nothing sounds it, and the unload.</summary>
    private sealed class ReleaseRun(SoundManager sound) : IEnumerator, IRoutineEnd
    {
        private AudioSource? source;
        private AudioClip? clip;
        private bool cached;
        private int phase;

        public object? Current { get; private set; }

        public void Arm(AudioSource source, AudioClip clip, bool cached)
        {
            this.source = source;
            this.clip = clip;
            this.cached = cached;
            phase = 0;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    phase = 1;
                    Current = sound.reusedWait.For(clip!.length * GameController.timeScale);
                    return true;
                case 1:
                    Current = null;
                    sound.sourceAvail.Add(source!);
                    sound.sourceUsed.Remove(source!);
                    sound.poolFullLogged = false;
                    if (cached || sound.precachedAudioClips.Contains(clip!))
                    {
                        phase = 3;
                        return false;
                    }
                    phase = 2;
                    goto case 2;
                case 2:
                    if (sound.clipUses.IsSounding(clip!)) return true;
                    phase = 3;
                    if (!sound.IsKept(clip!)) Resources.UnloadAsset(clip!);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            source = null;
            clip = null;
            Current = null;
            phase = 3;
            sound.spareReleases.Push(this);
        }
    }

    /// <summary>A clip that the cache or the scene keeps must stay loaded, whoever played it.</summary>
    private bool IsKept(AudioClip clip)
    {
        if (precachedAudioClips.Contains(clip)) return true;
        foreach (var kept in clipCache.Values)
            if (ReferenceEquals(kept, clip)) return true;
        return false;
    }

    private static bool IsUsable(AudioClip? clip) => clip is not null && !clip.IsUnloaded;

    // ---- the loader's gate ---------------------------------------------------------------------

    /// <summary>Whether the boot loader lets the game run: its <c>continueLoading</c> flag. Without a
    /// registered loader nothing is let through. Tests may put their own condition here.</summary>
    internal static Func<bool> loaderGate = DefaultLoaderGate;

    internal static bool DefaultLoaderGate() => Singleton<LoadingScript>.GetInstance is { continueLoading: true };

    private static bool LoaderLetsGameRun() => loaderGate();
}
