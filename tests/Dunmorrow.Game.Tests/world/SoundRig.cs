using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

/// <summary>
/// A headless host with a sound service on its own object, the loader letting the game run, both
/// switches at their defaults and short test clips registered by path (each path counts how often it
/// was built, so loads can be counted).
/// </summary>
public sealed class SoundRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();
    public readonly Dictionary<string, int> Builds = new(StringComparer.Ordinal);
    public bool LoaderOpen = true;

    public SoundRig(Action<SoundManager>? configure = null, int seed = 1)
    {
        ResetStatics();
        Test = new GameTestHost(seed: seed);
        SoundManager.loaderGate = () => LoaderOpen;
        Time.timeScale = GameController.timeScale;
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        Sound = go.AddComponent<SoundManager>();
        Music = go.AddComponent<AudioSource>();
        Music.playOnAwake = false;
        Sound.musicSource = Music;
        configure?.Invoke(Sound);
        go.SetActive(true);
    }

    public SoundManager Sound { get; }

    public AudioSource Music { get; }

    public EngineHost Host => Test.Host;

    public double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>Registers a silent-free test clip of <paramref name="seconds"/> at <paramref name="path"/>.</summary>
    public void Clip(string path, float seconds)
    {
        Builds[path] = 0;
        Host.Resources.Register(path, () =>
        {
            Builds[path]++;
            int frames = (int)MathF.Round(seconds * AudioMixer.OutputSampleRate);
            var data = new float[frames];
            Array.Fill(data, 0.1f);
            return AudioClip.Create(path, frames, 1, AudioMixer.OutputSampleRate, data);
        });
    }

    /// <summary>The three clips of a music track folder; a length of 0 leaves that clip out.</summary>
    public void Track(string folder, float intro, float loop, float outro)
    {
        if (intro > 0) Clip("Sounds/Music/" + folder + "/intro", intro);
        if (loop > 0) Clip("Sounds/Music/" + folder + "/loop", loop);
        if (outro > 0) Clip("Sounds/Music/" + folder + "/outro", outro);
    }

    public AudioSource NewSource(string name = "Caller")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    /// <summary>Runs frames until <paramref name="done"/> holds (true) or the time is up (false).</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        double end = Now + maxSeconds;
        while (Now < end)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        KeychainPrefs.ResetForTests();
        GameController.ResetForTests();
        SoundManager.instance = null;
        SoundManager.loaderGate = SoundManager.DefaultLoaderGate;
        Singleton<LoadingScript>.ResetForTests();
        Menu.ResetEventsForTests();
    }
}
