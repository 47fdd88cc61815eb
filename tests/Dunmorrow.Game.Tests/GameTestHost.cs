using Dunmorrow.Engine;

namespace Dunmorrow.Game.Tests;

/// <summary>A headless engine with an empty scene loaded, on a manual 60 Hz clock, in a private data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public readonly EngineHost Host;

    public GameTestHost(Action? build = null, int seed = 1, string? dataFolder = null)
    {
        // Tests run release builds; the main-thread check is on here so game code that strays off it fails.
        Host = new EngineHost(new EngineOptions { Seed = seed, DataFolder = dataFolder, CheckMainThread = true });
        Host.Scenes.Register("Test", build ?? (() => { }));
        Host.Scenes.LoadSceneNow("Test");
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Host.DataFolder, true); } catch (IOException) { }
    }
}
