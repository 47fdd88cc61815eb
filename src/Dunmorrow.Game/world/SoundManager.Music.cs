using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

public partial class SoundManager
{
    private const string MusicFolder = "Sounds/Music";
    private const string IntroRoutineName = "IntroThenLoop";

    /// <summary>Loads a track's intro, loop and outro: from the folder <paramref name="usePath"/> under
    /// "Sounds/Music" when it has a loop, otherwise from a random numbered track ("Track" + N), with
    /// track 1 as the fallback when that track has no intro.</summary>
    public void LoadRandomMusic(string usePath = "")
    {
        if (!string.IsNullOrEmpty(usePath))
        {
            LoadTrack(MusicFolder + "/" + usePath);
            if (musicLoop is not null) return;
        }
        int tracks = CountMusicResources() / 3;
        int n = tracks < 1 ? 1 : EngineRandom.Range(1, tracks + 1);
        LoadTrack(MusicFolder + "/Track" + n);
        if (musicIntro is null)
        {
            Log.Error("Unable to load music track " + n + ", loading track 1 as backup");
            LoadTrack(MusicFolder + "/Track1");
        }
    }

    /// <summary>The menu's music: the loop, when music is on. The source's looping flag stays as the
    /// scene set it.</summary>
    public void PlayMenuLoop()
    {
        if (!MusicEnabled() || !HasMusicSource()) return;
        musicSource!.clip = musicLoop;
        musicSource.Play();
    }

    /// <summary>Starts the music of a run: the intro, then the loop.</summary>
    public void StartMusic()
    {
        CallJournal.Record("SoundManager.StartMusic");
        StartRoutine(IntroRoutineName, IntroThenLoop());
    }

    /// <summary>The ending after the truck's death, once, when music is on and the track has one. An
    /// intro still waiting is stopped so its loop cannot cut in over the ending.</summary>
    public void PlayMusicOutro()
    {
        CallJournal.Record("SoundManager.PlayMusicOutro");
        if (!MusicEnabled() || musicOutro is null || !HasMusicSource()) return;
        StopRoutine(IntroRoutineName);
        musicSource!.clip = musicOutro;
        musicSource.Play();
        musicSource.loop = false;
    }

    /// <summary>Plays the intro and waits out its length in real time (a pause does not hold it), then
    /// loops the loop if music is still on.</summary>
    private IEnumerator IntroThenLoop()
    {
        if (!MusicEnabled() || !HasMusicSource()) yield break;
        var source = musicSource!;
        if (musicIntro is not null)
        {
            source.clip = musicIntro;
            source.Play();
            source.loop = false;
            double end = Time.realtimeSinceStartupAsDouble + musicIntro.length;
            while (Time.realtimeSinceStartupAsDouble < end) yield return WaitForEndOfFrame.Instance;
        }
        if (!EngineObject.IsAlive(source)) yield break;
        source.clip = musicLoop;
        if (!MusicEnabled()) yield break;
        source.Play();
        source.loop = true;
    }

    private void LoadTrack(string folder)
    {
        musicIntro = Resources.Load<AudioClip>(folder + "/intro");
        musicLoop = Resources.Load<AudioClip>(folder + "/loop");
        musicOutro = Resources.Load<AudioClip>(folder + "/outro");
    }

    /// <summary>Resources registered under the music folder; every track folder holds three.</summary>
    private static int CountMusicResources()
    {
        var host = EngineHost.Current;
        if (host is null) return 0;
        int count = 0;
        foreach (var path in host.Resources.RegisteredPaths)
            if (path.StartsWith(MusicFolder + "/", StringComparison.Ordinal)) count++;
        return count;
    }

    private bool HasMusicSource()
    {
        if (EngineObject.IsAlive(musicSource)) return true;
        if (!musicSourceMissingLogged) Log.Warning("SoundManager: no music source is set; music stays silent");
        musicSourceMissingLogged = true;
        return false;
    }

    private bool musicSourceMissingLogged;
}
