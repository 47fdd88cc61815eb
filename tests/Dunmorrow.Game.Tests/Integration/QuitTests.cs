using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// A new install quits mid-run, before any game over, in each way a player or the system can end the
/// game; the integers the run kept in the store's batch must be on the disk afterwards, and so must
/// the run snapshot that the pause screen's Quit writes, so the next launch goes on with the run.
/// </summary>
public sealed class QuitTests : IDisposable
{
    public enum WayOut { FramesRunOut, QuitRequest, Sigterm, Sigint, Sighup, WindowClosed }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-quit-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(WayOut.FramesRunOut)]
    [InlineData(WayOut.QuitRequest)]
    [InlineData(WayOut.Sigterm)]
    [InlineData(WayOut.Sigint)]
    [InlineData(WayOut.Sighup)]
    [InlineData(WayOut.WindowClosed)]
    public void QuittingMidRunKeepsTheStartCoinsTheTntTutorialCountAndTheRun(WayOut way)
    {
        if (way == WayOut.WindowClosed) Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        // The front end is played through with scripted taps (the splash, then the play button), and
        // the scripted throws come 4, 7 and 10 game seconds into the run, further apart than the TNT's
        // 2 s reload. By the third the start coins (granted 6.5 game seconds after the truck starts)
        // and the TNT taken into the hand after an earlier throw (count 2 or more) are in the batch. In
        // a window the first swipe can be lost to the frame that loads its textures, hence three.
        var environment = new Dictionary<string, string> { [DevAids.PlayVariable] = "1", [DevAids.ThrowVariable] = "4,7,10" };
        if (way == WayOut.QuitRequest) environment[DevAids.QuitVariable] = "0.5";
        List<string> args = way == WayOut.WindowClosed ? ["--mute"] : ["--headless"];
        args.AddRange(["--data-dir", dataDir]);
        // The run starts some 4 s in (the splash's second, the tap, the menu, the play button's spin);
        // 1000 frames later are another 12 s, 16 game seconds of play.
        if (way == WayOut.FramesRunOut) args.AddRange(["--frames", "1000"]);

        using var game = RunningGame.Start(environment, [.. args]);
        if (way is WayOut.Sigterm or WayOut.Sigint or WayOut.Sighup or WayOut.WindowClosed)
        {
            Assert.True(game.WaitForOutput("DevThrowScript: swipe 3", Patience), "the third throw never came");
            if (way == WayOut.WindowClosed) Assert.Equal(1, X11Windows.RequestClose(game.Pid));
            else game.Signal(way switch { WayOut.Sigterm => RunningGame.SIGTERM, WayOut.Sigint => RunningGame.SIGINT, _ => RunningGame.SIGHUP });
        }
        var r = game.WaitForExit(Patience);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains("DevFrontEndScript: the run is playing", r.StdOut);
        if (way is WayOut.Sigterm or WayOut.Sigint or WayOut.Sighup)
            Assert.Contains($"Dunmorrow: {way.ToString().ToUpperInvariant()} received: saving and quitting", r.StdOut);
        var saved = new PreferenceStore(dataDir);
        // The start coins, and whatever coins the throws won from the wave's bears.
        Assert.InRange(saved.GetInt("Coins"), Truck.FallbackStartCoins, Truck.FallbackStartCoins + 200);
        Assert.Equal(1, saved.GetInt(Truck.GaveStartCoinsKey));
        Assert.InRange(saved.GetInt(GrenadeManager.TNT_USED_KEY), 2, 21);
        // The run in progress, as the pause screen's Quit writes it: marked for this version, some 16
        // game seconds into the first waves, the truck alive.
        Assert.Equal(1, saved.GetInt(SaveGame.useSavedParam));
        Assert.Equal(ApplicationInfo.DefaultVersion, saved.GetString(SaveGame.saveVersionParam));
        Assert.InRange(saved.GetInt(SaveGame.waveParam), 0, 2);
        Assert.InRange(saved.GetInt(SaveGame.healthParam), 1, 100);
        Assert.True(saved.GetInt(SaveGame.distParam) > 0, "the snapshot holds no distance");
    }
}
