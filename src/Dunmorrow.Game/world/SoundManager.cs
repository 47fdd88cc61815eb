using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>The sound service; here the music entry points of a run.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public bool musicPlaying;
    public bool outroPlaying;
    public int musicStarts;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the music (intro, then loop).</summary>
    public void StartMusic()
    {
        musicPlaying = true;
        outroPlaying = false;
        musicStarts++;
        NeighbourCalls.Record("SoundManager.StartMusic");
    }

    /// <summary>Plays the music's outro once.</summary>
    public void PlayMusicOutro()
    {
        musicPlaying = false;
        outroPlaying = true;
        NeighbourCalls.Record("SoundManager.PlayMusicOutro");
    }
}
