using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// A new install quits mid-run, before any game over, in each way a player or the system can end the
/// game; the integers the run kept in the store's batch must be on the disk afterwards.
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
    public void QuittingMidRunKeepsTheStartCoinsAndTheTntTutorialCount(WayOut way)
    {
        if (way == WayOut.WindowClosed) Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        // Scripted throws at 4, 7 and 10 game seconds, further apart than the TNT's 2 s reload. By the
        // third the start coins (granted at 6.5 s) and the TNT taken into the hand after an earlier
        // throw (count 2 or more) are in the batch. In a window the first swipe can be lost to the
        // frame that loads its textures, hence three.
        var environment = new Dictionary<string, string> { [DevAids.ThrowVariable] = "4,7,10" };
        if (way == WayOut.QuitRequest) environment[DevAids.QuitVariable] = "0.5";
        List<string> args = way == WayOut.WindowClosed ? ["--mute"] : ["--headless"];
        args.AddRange(["--data-dir", dataDir]);
        // 700 frames are 15 game seconds.
        if (way == WayOut.FramesRunOut) args.AddRange(["--frames", "700"]);

        using var game = RunningGame.Start(environment, [.. args]);
        if (way is WayOut.Sigterm or WayOut.Sigint or WayOut.Sighup or WayOut.WindowClosed)
        {
            Assert.True(game.WaitForOutput("DevThrowScript: swipe 3", Patience), "the third throw never came");
            if (way == WayOut.WindowClosed) Assert.Equal(1, X11Windows.RequestClose(game.Pid));
            else game.Signal(way switch { WayOut.Sigterm => RunningGame.SIGTERM, WayOut.Sigint => RunningGame.SIGINT, _ => RunningGame.SIGHUP });
        }
        var r = game.WaitForExit(Patience);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        if (way is WayOut.Sigterm or WayOut.Sigint or WayOut.Sighup)
            Assert.Contains($"Dunmorrow: {way.ToString().ToUpperInvariant()} received: saving and quitting", r.StdOut);
        var saved = new PreferenceStore(dataDir);
        // The start coins, and whatever coins the throws won from the wave's bears.
        Assert.InRange(saved.GetInt("Coins"), Truck.FallbackStartCoins, Truck.FallbackStartCoins + 200);
        Assert.Equal(1, saved.GetInt(Truck.GaveStartCoinsKey));
        Assert.InRange(saved.GetInt(GrenadeManager.TNT_USED_KEY), 2, 21);
    }
}
