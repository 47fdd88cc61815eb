/*
 * Plays whole waves through the wave manager and the enemy manager together. The wave manager
 * picks a definition by the enemy manager's zero-based currWaveCount, sends out its bears, waits
 * until they are gone and then moves the count on, which the HUD and pause labels show plus one.
 * The tests stand in for the player by putting bears back in their pools. Start makes the wave
 * manager last, so stored bests, labels and the loader's state must be set before it if the first
 * frame is to see them.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class WaveStateMachineTests : IDisposable
{
    private readonly WaveRig r = new();
    private readonly EnemyManager m;
    private readonly HudDisplay hud;
    private readonly Menu menu;
    private WaveManager? waves;

    public WaveStateMachineTests()
    {
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        m = r.Enemies();
        Dunmorrow.Game.Content.UI.UiContent.Register(r.T.Host.Resources);
        hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        menu = CoreHost.Add<Menu>("Menu");
        menu.mileLabel = new GameObject("MileLabel").AddComponent<UILabel>();
        CoreHost.Add<MissionManager>("MissionManager");
    }

    public void Dispose() => r.Dispose();

    /// <summary>
    /// One frame is enough for the new manager to load its current wave, unless the loader is
    /// holding play.
    /// </summary>
    private WaveManager Start()
    {
        waves = CoreHost.Add<WaveManager>("WaveManager");
        r.Frames(1);
        return waves;
    }

    /// <summary>Plays on for a while, taking every bear in play back to its pool as if it had been killed.</summary>
    private void ClearBearsFor(double seconds)
    {
        // Works in quarter seconds so that bears sent out during the call are cleared too, not
        // only those there at its start.
        for (double t = 0; t < seconds; t += 0.25)
        {
            r.Seconds(0.25);
            // Loops over a copy, since PutBackInPool takes bears out of enemiesUsed and changing a
            // list inside its own foreach throws.
            foreach (var bear in m.enemiesUsed.ToArray()) m.PutBackInPool(bear);
        }
    }

    [Fact]
    public void TheFirstWaveOfARunSendsThreeBearsOneByOneAndEndsOnlyOnceTheyAreGone()
    {
        var w = Start();
        Assert.Same(w.waveDefinitions[0], w.currentWave);
        r.Seconds(4);
        Assert.Equal(3, w.waveDefinitions[0].regularBearCount);   // 2 in the table, 3 when played
        Assert.Equal(3, m.enemiesUsed.Count);
        Assert.Equal(3, w.currentWaveBearsSpawned);
        // Complete means that the whole wave has been sent out, not that its bears are gone; the
        // count still waits for that.
        Assert.True(w.currentWaveComplete);
        r.Seconds(5);
        Assert.Equal(0, m.currWaveCount);                         // still waiting for the bears to leave

        ClearBearsFor(1);
        Assert.Equal(1, m.currWaveCount);
        Assert.Equal("2", hud.mileWaveLabel!.text);
        // The best is kept as a wave number from one, so finishing index 0 records 1.
        Assert.Equal(1, w.GetHighestWaveForCurrentScene());
    }

    [Fact]
    public void ThePauseScreensWaveLabelFollowsTheWavesSoTheNextWaveLoadsWithoutAMismatch()
    {
        menu.mileLabel!.text = "1";                               // as the scene shows it before any run
        var w = Start();
        // At most 80 rounds, 20 seconds of play, so a wave that never ends fails the assertions
        // below instead of hanging the test.
        for (int i = 0; i < 80 && m.currWaveCount < 2; i++) ClearBearsFor(0.25);
        r.Seconds(1);                                             // the third wave loads

        Assert.Equal(2, m.currWaveCount);
        Assert.Same(w.waveDefinitions[2], w.currentWave);
        Assert.Equal("3", menu.mileLabel.text);
        Assert.False(r.T.Log.HasWarning("WaveManager: the wave label reads"));
    }

    [Fact]
    public void ATenthWaveEndsWithItsMilestoneAStoneMileMarkerAndATerrainSwitchASecondLater()
    {
        // A boss needs a wave number above the stored best. Without one, wave 10 has ordinary
        // bears, which ClearBearsFor can remove.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 10);   // no boss on wave 10
        var w = Start();
        Assert.True(w.StartFromWave(10));
        Assert.Equal(9, m.currWaveCount);
        // The held road gets a stone template and a newest tile, so the stone can be set up.
        var stoneTemplate = new GameObject("StoneMile");
        stoneTemplate.SetActive(false);
        r.Road.stoneMilePrefab = stoneTemplate;
        r.Road.lastAddedTile = new GameObject("Tile").AddComponent<RoadCollider>();
        using var log = new LogCapture();
        const string allowedSwitch = "CheckTerrainSwap called - useDifferentTiles: True";
        for (int i = 0; i < 80 && m.currWaveCount < 10; i++) ClearBearsFor(0.25);
        Assert.Equal(10, m.currWaveCount);
        // Inactive objects are included because the template is inactive. The template itself has
        // no marker and is not under the road, so only the placed stone can match.
        var stone = Assert.Single(r.Road.gameObject.GetComponentsInChildren<StoneMileMarker>(true));
        Assert.Equal(10, stone.waveNumber);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(allowedSwitch));   // it waits a second
        r.Seconds(1.2);                                           // wave 11's bears are left alone meanwhile
        Assert.Contains(log.Entries, e => e.Message.Contains(allowedSwitch));
        var milestone = Assert.Single(StatsTracking.Sent, e => e.Name == "WaveMilestoneCompleted");
        Assert.Equal("10", milestone.Parameters["wave"]);
        Assert.Equal(10, w.GetHighestWaveForCurrentScene());      // not raised above a best of 10 for wave 10
    }

    /// <summary>
    /// Either measure is enough alone: a best of 49 opens wave 50 with the count at 0, and a count
    /// of 6 opens wave 7 with no best.
    /// </summary>
    [Theory]
    // scene best, wave count, chosen wave -> accepted, wave shown
    [InlineData(49, 0, 51, false)]
    [InlineData(49, 0, 50, true)]
    [InlineData(0, 6, 7, true)]       // one past the wave in progress
    [InlineData(0, 6, 8, false)]
    public void AChosenStartWaveIsAcceptedUpToOnePastThePlayersReach(int best, int count, int chosen, bool accepted)
    {
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, best);
        var w = Start();
        // Set after Start, which has already loaded the first wave, so an accepted choice has to
        // replace currentWave as well as the count.
        m.currWaveCount = count;
        Assert.Equal(accepted, w.StartFromWave(chosen));
        // A refused choice must leave the count as it was.
        Assert.Equal(accepted ? chosen - 1 : count, m.currWaveCount);
        if (!accepted) return;
        string number = chosen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(number, hud.mileWaveLabel!.text);
        Assert.Equal(number, menu.mileLabel!.text);
        Assert.Same(w.waveDefinitions[chosen - 1], w.currentWave);
    }

    [Fact]
    public void AStartWaveBelowOneStartsAtWaveOne()
    {
        var w = Start();
        m.currWaveCount = 3;
        w.SetStartingWave(0);
        Assert.Equal(0, m.currWaveCount);
        Assert.True(r.T.Log.HasWarning("SetStartingWave: Invalid wave number 0. Must be 1 or higher. Using wave 1."));
    }

    [Fact]
    public void ADamagedWaveCountPlaysWave501UntilTheSnapshotIsReEnabled()
    {
        var w = Start();
        m.currWaveCount = 1500;
        // Cleared so that the wave found afterwards must come from the load that follows.
        w.currentWave = null;
        w.LoadCurrentWaveFromEnemyManager();
        Assert.Equal(501, w.currentWave!.waveNumber);
        // Loading only limits which wave is played; the damaged count itself stays.
        Assert.Equal(1500, m.currWaveCount);

        w.RestoreFromSavedGame();
        w.currentWave = null;
        w.ReEnableAfterSaveGame();
        // Re-enabling repairs the count too: 500 is the zero-based index of wave 501.
        Assert.Equal(500, m.currWaveCount);
        Assert.False(w.isDisabledForSaveGame);
        Assert.Equal(501, w.currentWave!.waveNumber);
    }

    [Fact]
    public void ARestartMakesANewTableAndStartsTheLoopAfterTwoFramesUnlessTheRunIsOver()
    {
        var w = Start();
        r.Seconds(1);
        var before = w.waveDefinitions[0];
        w.RestartWaveSystem();
        Assert.Null(w.currentWave);
        Assert.NotSame(before, w.waveDefinitions[0]);
        // Two frames for the wait and one more for the loop to load its wave.
        r.Frames(3);
        Assert.NotNull(w.currentWave);
    }

    [Fact]
    public void TheWaveLoopHoldsWhileTheLoaderHasNotLetPlayGoOn()
    {
        // Must come before Start, or the loop could begin in its first frame.
        r.Loader.continueLoading = false;
        var w = Start();
        // Long enough to prove the hold: once play may go on, one second already brings a bear.
        r.Seconds(3);
        Assert.Empty(m.enemiesUsed);
        r.Loader.continueLoading = true;
        r.Seconds(1);
        Assert.NotEmpty(m.enemiesUsed);
        Assert.NotNull(w.currentWave);
    }

    /// <summary>Drives the rig's truck along the road at the truck's speed, as in play.</summary>
    private sealed class TruckDriver : Behaviour
    {
        protected override void Update() => Truck.instance!.transform.position += new System.Numerics.Vector3(25f * Time.deltaTime, 0f, 0f);
    }

    [Fact]
    public void WhileAWaveWaitsForItsBearsTheWaveSystemAllocatesNothing()
    {
        // The truck drives on: bears waiting behind a parked truck would not move and be taken for stuck.
        CoreHost.Add<TruckDriver>("TruckDriver");
        var w = Start();
        r.Seconds(6);                                             // the first wave's bears are out, the wave waits for them
        Assert.True(w.currentWaveComplete);
        Assert.Equal(3, m.enemiesUsed.Count);
        // One-time costs, such as a list growing, may fall into one pass, but an allocation made
        // each frame would show in all three. The lowest figure keeps only the steady cost.
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            // Counts this thread alone, so tests running on other threads do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Frames(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
