using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>
/// A game host with its own remote-configuration service over remote-config.json in the host's data
/// folder, a log capture and a count of <see cref="FirebaseRemoteConfigService.ConfigChangedEvent"/>.
/// Disposing forgets the client, so every registry holder falls back to its default for the next test.
/// </summary>
internal sealed class RemoteConfigHost : IDisposable
{
    public readonly GameTestHost Game;
    public readonly LocalRemoteConfigService Service;
    public readonly LogCapture Log = new();
    private readonly FirebaseRemoteConfigService.ConfigChangedDelegate counter;

    public RemoteConfigHost(string? remoteJson = null, bool servicesReady = true)
    {
        FirebaseRemoteConfigService.ResetForTests();
        GameParameters.cachedCoinDrops = null;
        Game = new GameTestHost();
        if (remoteJson is not null) WriteConfig(remoteJson);
        Service = new LocalRemoteConfigService(Game.Host.DataFolder);
        RemoteConfig.DefaultInstance = Service;
        FirebaseInitializer.FIREBASE_INITIALIZED = servicesReady;
        counter = () => ConfigChanged++;
        FirebaseRemoteConfigService.ConfigChangedEvent += counter;
    }

    public int ConfigChanged { get; private set; }

    public void WriteConfig(string json) => File.WriteAllText(Path.Combine(Game.Host.DataFolder, LocalRemoteConfigService.FileName), json);

    public FirebaseRemoteConfigService StartClient()
        => new GameObject("FirebaseRemoteConfigService").AddComponent<FirebaseRemoteConfigService>();

    /// <summary>Starts the client and runs frames until its start-up fetch has completed.</summary>
    public FirebaseRemoteConfigService StartInitialized()
    {
        var client = StartClient();
        RunUntil(() => client.IsInitialized);
        return client;
    }

    /// <summary>Fetches again through the client and waits for the fetch to complete.</summary>
    public void Refetch(FirebaseRemoteConfigService client, string? newJson = null)
    {
        if (newJson is not null) WriteConfig(newJson);
        int before = ConfigChanged;
        client.ForceFetchConfig();
        RunUntil(() => ConfigChanged > before);
    }

    /// <summary>Changes what the service holds without the client knowing (no event, no cache reset).</summary>
    public void ChangeBehindTheClientsBack(string newJson)
    {
        WriteConfig(newJson);
        var task = Service.FetchAndActivateAsync();
        RunUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>Frames until the condition holds; file and network reads finish on other threads, so real time passes too.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for the remote configuration");
            Game.Frames(1);
            Thread.Sleep(1);
        }
    }

    public int Count(LogLevel level, string contains) => Log.Messages(level).Count(m => m.Contains(contains, StringComparison.Ordinal));

    public void Dispose()
    {
        FirebaseRemoteConfigService.ConfigChangedEvent -= counter;
        FirebaseRemoteConfigService.ResetForTests();
        FirebaseInitializer.FIREBASE_INITIALIZED = false;
        GameParameters.cachedCoinDrops = null;
        Log.Dispose();
        Game.Dispose();
    }
}
