using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>
/// A headless host on a data folder that survives <see cref="Restart"/> (a new process on the same
/// device), the built-in data registered, a loopback content server and a log capture.
/// </summary>
internal sealed class FetchFixture : IDisposable
{
    public readonly FetchTestServer Server = new();
    public readonly LogCapture Log = new();
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "dunmorrow-fetch-" + Guid.NewGuid().ToString("N")[..12]);

    public FetchFixture(bool online = true)
    {
        Directory.CreateDirectory(DataFolder);
        FetchService.ContentBaseUrl = online ? Server.BaseUrl : null;
        Host = StartHost();
    }

    public EngineHost Host { get; private set; }

    public string CachePath(string file = "settings.txt") => Path.Combine(DataFolder, file);

    private EngineHost StartHost()
    {
        FetchSettings.ResetForTests();
        var host = new EngineHost(new EngineOptions { Seed = 1, DataFolder = DataFolder });
        GameData.Register(host.Resources);
        host.Scenes.Register("Test", () => { });
        host.Scenes.LoadSceneNow("Test");
        return host;
    }

    /// <summary>Quits and launches again on the same data folder.</summary>
    public void Restart()
    {
        Host.Shutdown();
        Host.Dispose();
        Host = StartHost();
    }

    /// <summary>The settings service. The manual clock runs far ahead of real time, so downloads that
    /// should succeed get a time-out no loopback request can miss.</summary>
    public FetchSettings CreateSettings(float timeOut = LongTimeOut)
    {
        var settings = new GameObject("FetchSettings").AddComponent<FetchSettings>();
        settings.timeOut = timeOut;
        return settings;
    }

    public const float LongTimeOut = 3600f;

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames until the condition holds, giving loopback requests real time to finish.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition never held");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while of real time, for asserting that nothing happens.</summary>
    public void RunRealTime(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until the service has no download in flight and its last request is done.</summary>
    public void RunUntilIdle(FetchService service) => RunUntil(() => service.didSucceed && service.RunningRoutineCount == 0);

    public void Dispose()
    {
        FetchService.ContentBaseUrl = null;
        FetchSettings.ResetForTests();
        Host.Dispose();
        Server.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
