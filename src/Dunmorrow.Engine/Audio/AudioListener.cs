namespace Dunmorrow.Engine;

/// <summary>
/// The ears of the scene. Sound is not placed in space, so the component itself only marks the
/// camera that hears; the static <see cref="volume"/> and <see cref="pause"/> act on the current
/// host's mixer.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume (0..1) of every source that does not ignore the listener volume.</summary>
    public static float volume
    {
        get => EngineHost.Current?.Audio.ListenerVolume ?? 1f;
        set
        {
            var mixer = EngineHost.Current?.Audio;
            if (mixer is not null) mixer.ListenerVolume = value;
        }
    }

    /// <summary>Holds every source that does not ignore the listener pause where it is.</summary>
    public static bool pause
    {
        get => EngineHost.Current?.Audio.ListenerPaused ?? false;
        set
        {
            var mixer = EngineHost.Current?.Audio;
            if (mixer is not null) mixer.ListenerPaused = value;
        }
    }
}
