using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

/// <summary>
/// The game's one sound service. Effects are played by resource path on the caller's audio source or
/// on one from a pool that grows on demand; every play returns the clip's length. The music is a
/// track of intro, loop and outro on one dedicated source. The sound and music switches are stored
/// integers. Sources of bears, weapons and the fence can be registered to fall silent while the pause
/// or game-over screen is up. No effect plays before the boot loader has let the game start.
/// </summary>
public partial class SoundManager : Behaviour
{
    /// <summary>The service; set when one is created (the last one created wins) and never cleared.</summary>
    public static SoundManager? instance;

    /// <summary>Free pooled sources: taken from the front, released ones appended at the end.</summary>
    public readonly List<AudioSource> sourceAvail = new();

    /// <summary>Pooled sources handed out and not yet released.</summary>
    public readonly List<AudioSource> sourceUsed = new();

    /// <summary>Clips of plays that asked for caching, by path. An entry without a clip is a miss.</summary>
    public readonly Dictionary<string, AudioClip?> clipCache = new(StringComparer.Ordinal);

    /// <summary>Clips that a release never unloads (set in the scene).</summary>
    public List<AudioClip> precachedAudioClips = new();

    /// <summary>The source of all music (set in the scene).</summary>
    public AudioSource? musicSource;

    public AudioClip? musicIntro;
    public AudioClip? musicLoop;
    public AudioClip? musicOutro;

    /// <summary>The pause registry; a source is in it at most once.</summary>
    public readonly List<AudioSource> sourcesToPauseOnPause = new();

    /// <summary>The registered sources that were playing when the current pause began.</summary>
    public readonly List<AudioSource> sourcesPlayingOnPause = new();

    public static string musicParam = "MusicOnPref";
    public static string soundParam = "SoundOnPref";

    /// <summary>Paths preloaded into the cache when the service is created (set in the scene).</summary>
    public string[] explicitlyLoadedSounds = [];

    protected override void Awake()
    {
        instance = this;
        ExplicitLoad();
    }

    protected override void Start()
    {
        Menu.OnPauseListener += PauseRegisteredSources;
        Menu.OnUnPauseListener += ResumeRegisteredSources;
    }

    protected override void OnDestroy()
    {
        Menu.OnPauseListener -= PauseRegisteredSources;
        Menu.OnUnPauseListener -= ResumeRegisteredSources;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- switches ------------------------------------------------------------------------------

    /// <summary>Whether the sound switch is on: the stored value 1, or no stored value.</summary>
    public bool SoundEnabled() => KeychainPrefs.GetInt(soundParam, 1) == 1;

    /// <summary>Stores the sound switch. Loops already running on other objects' sources are theirs to
    /// stop or restart.</summary>
    public void SetSoundEnabled(bool enabled) => KeychainPrefs.SetInt(soundParam, enabled ? 1 : 0);

    public bool MusicEnabled() => KeychainPrefs.GetInt(musicParam, 1) == 1;

    /// <summary>Stores the music switch: on starts the music (intro, then loop), off stops it at once.</summary>
    public void SetMusicEnabled(bool enabled)
    {
        KeychainPrefs.SetInt(musicParam, enabled ? 1 : 0);
        if (enabled)
        {
            StartMusic();
            return;
        }
        StopRoutine(IntroRoutineName);
        if (EngineObject.IsAlive(musicSource)) musicSource!.Stop();
    }

    // ---- pause registry ------------------------------------------------------------------------

    /// <summary>Adds a source that should fall silent during the pause screen.</summary>
    public void RegisterSourceForPause(AudioSource source)
    {
        if (source is null || sourcesToPauseOnPause.Contains(source)) return;
        sourcesToPauseOnPause.Add(source);
    }

    public void UnRegisterSourceForPause(AudioSource source)
    {
        if (source is not null) sourcesToPauseOnPause.Remove(source);
    }

    /// <summary>The pause or game-over screen opened: every registered source that is playing holds
    /// where it is. Entries of sources destroyed without unregistering are dropped here.</summary>
    internal void PauseRegisteredSources()
    {
        for (int i = sourcesToPauseOnPause.Count - 1; i >= 0; i--)
            if (!EngineObject.IsAlive(sourcesToPauseOnPause[i])) sourcesToPauseOnPause.RemoveAt(i);
        foreach (var source in sourcesToPauseOnPause)
        {
            if (!source.isPlaying) continue;
            source.Pause();
            if (!sourcesPlayingOnPause.Contains(source)) sourcesPlayingOnPause.Add(source);
        }
    }

    /// <summary>Play goes on: the sources held at the pause carry on from where they stopped, even one
    /// unregistered in between.</summary>
    internal void ResumeRegisteredSources()
    {
        foreach (var source in sourcesPlayingOnPause)
            if (EngineObject.IsAlive(source)) source.UnPause();
        sourcesPlayingOnPause.Clear();
    }
}
