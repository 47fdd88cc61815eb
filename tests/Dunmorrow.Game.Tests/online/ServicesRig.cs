using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>
/// A headless game host for the platform services (analytics, error reports, plug-ins, offer wall, diagnostics): the statics of the core and of these services at
/// their process-start values, a local analytics service over the host's data folder, and a log capture.
/// Make it inside the test method: the host's main-thread context must be the one in place when the
/// method returns, or work still queued for the next frame keeps the test runner waiting for ever.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public readonly GameTestHost Game;
    public readonly LocalAnalyticsService Analytics;
    public readonly LogCapture Log = new();

    public ServicesRig(bool analyticsReady = true, string? dataFolder = null)
    {
        CoreHost.ResetStatics();
        OnlineStatics.Reset();
        Game = new GameTestHost(dataFolder: dataFolder);
        Analytics = new LocalAnalyticsService(Game.Host.DataFolder);
        Engine.Analytics.DefaultInstance = Analytics;
        FirebaseInitializer.FIREBASE_INITIALIZED = analyticsReady;
    }

    public EngineHost Host => Game.Host;

    public string DataFolder => Game.Host.DataFolder;

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    public void Frames(int n = 1) => Game.Frames(n);

    public void Seconds(double s) => Game.Seconds(s);

    /// <summary>Frames until the condition holds; requests to loopback servers finish on other threads, so real time passes too.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "the condition never held");
            Game.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>The events in analytics.jsonl, oldest first: name and parameters in their order.</summary>
    public List<(string Name, List<KeyValuePair<string, string>> Parameters)> FileEvents()
    {
        var path = PathOf(LocalAnalyticsService.FileName);
        var events = new List<(string, List<KeyValuePair<string, string>>)>();
        if (!File.Exists(path)) return events;
        foreach (var line in File.ReadAllLines(path))
        {
            var record = (Dictionary<string, object?>)Json.Parse(line)!;
            var parameters = ((Dictionary<string, object?>)record["parameters"]!).Select(p => new KeyValuePair<string, string>(p.Key, (string)p.Value!)).ToList();
            events.Add(((string)record["name"]!, parameters));
        }
        return events;
    }

    public static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public void Dispose()
    {
        Log.Dispose();
        CoreHost.DestroyCameras();
        Game.Dispose();

        CoreHost.ResetStatics();
        OnlineStatics.Reset();
    }
}

/// <summary>The statics of the online services back at their process-start values.</summary>
internal static class OnlineStatics
{
    public static void Reset()
    {
        StatsTracking.ResetForTests();
        FirebaseInitializer.FIREBASE_INITIALIZED = false;
        PushError.ResetForTests();
        Dunmorrow.Game.Content.Dev.DevKeyScript.ResetForTests();
        Dunmorrow.Game.Online.Native.NativeCall.ResetForTests();
        Dunmorrow.Game.Online.Native.AndroidNotificationBinding.ResetForTests();
        Dunmorrow.Game.Online.Native.Desktop.NotificationStore.ResetForTests();
        Dunmorrow.Game.Online.Offers.OfferWallLedger.ResetForTests();
        Dunmorrow.Game.Online.Offers.OfferWallPlugins.ResetForTests();
    }
}
