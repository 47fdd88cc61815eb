/*
 * Checks how EnemyManager brings bears into play: when a request spawns, waits or gives up, how
 * the counters follow, and when a crate bear comes along. Request starts SpawnSingleBear as a
 * routine, and the tests read from IsDone whether it has ended. Bears move from enemiesAvail to
 * enemiesUsed and return through PutBackInPool, which also lowers bearsVisible. xUnit creates the
 * class anew for each test case, so the rig and the manager are not shared between them.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class BearSpawningTests : IDisposable
{
    private readonly WaveRig r = new();
    private readonly EnemyManager m;

    public BearSpawningTests() => m = r.Enemies();

    public void Dispose() => r.Dispose();

    private Routine Request() => m.StartRoutine(m.SpawnSingleBear())!.Value;

    /// <summary>A wave manager that holds its own wave loop (the loader is closed), with the given wave in progress.</summary>
    private WaveManager HeldWaves(WaveDefinition wave)
    {
        // The loader has to be closed before the wave manager is added, or its loop could start in
        // the frame below and replace the wave set here.
        r.Loader.continueLoading = false;
        var waves = CoreHost.Add<WaveManager>("WaveManager");
        r.Frames(1);
        waves.currentWave = wave;
        return waves;
    }

    [Fact]
    public void ABearSpawnsFromTheHeadOfThePoolAtItsSpawnPointWithTheCountsRaised()
    {
        var head = m.enemiesAvail[0];
        var request = Request();
        // No frame has run yet: with a free bear and room on the road, the routine finishes inside
        // the call that starts it.
        Assert.True(request.IsDone);
        Assert.Same(head, m.enemiesUsed[^1]);
        Assert.True(head.isActive);
        Assert.Equal(m.WorldPosition(head.mySpawnInfo!), head.transform.position);
        Assert.Equal(head.transform.position, head.lastPosition);
        Assert.Equal((1, 1, 1, 1), (m.spawnedThisGame, m.bearsSpawnedEver, m.bearsThisWave, m.bearsVisible));
    }

    [Fact]
    public void TheStartOfSpawningForARunCountsTheBearsAlreadyOnTheRoad()
    {
        // The starting-wave choice starts the wave loop at once; its first bear is out two frames before
        // the reset's restart gets to the start of spawning.
        Request();
        m.StartRoutine(m.SpawnEnemy());
        r.Frames(1);
        // A start that set the count to zero would leave it one short, and the bear's return below
        // would then log the warning.
        Assert.Equal(1, m.bearsVisible);

        m.PutBackInPool(m.enemiesUsed[0]);
        Assert.Equal(0, m.bearsVisible);
        Assert.False(r.T.Log.HasWarning("PutBackInPool: bearsVisible already at"));
    }

    [Fact]
    public void AtTheVisibleLimitARequestWaitsUntilABearGoesBackToItsPool()
    {
        m.maxVisibleBears = 3;
        for (int i = 0; i < 3; i++) Request();
        var fourth = Request();
        r.Seconds(2);
        Assert.False(fourth.IsDone);
        Assert.Equal(3, m.enemiesUsed.Count);

        m.PutBackInPool(m.enemiesUsed[0]);
        // The waiting request looks again at intervals, and must notice the free place within a
        // quarter of a second.
        r.Seconds(0.25);
        Assert.True(fourth.IsDone);
        Assert.Equal(3, m.bearsVisible);
    }

    [Fact]
    public void ARequestPastTheLimitThatMeetsAPauseSpawnsWhenThePauseEndsEvenAtTheLimitAgain()
    {
        m.maxVisibleBears = 1;
        Request();
        var waiting = Request();
        // The pause comes before the bear goes back, so the request gets past the limit only to
        // meet the pause.
        m.pauseBearSpawning = true;
        m.PutBackInPool(m.enemiesUsed[0]);
        r.Seconds(0.5);
        Assert.False(waiting.IsDone);
        m.bearsVisible = 1;                              // the limit is reached again meanwhile
        m.pauseBearSpawning = false;
        r.Seconds(0.25);
        Assert.True(waiting.IsDone);
        // The count reaches 2 with a limit of 1, because the limit is not tested again once the
        // pause ends.
        Assert.Equal(2, m.bearsVisible);
    }

    [Fact]
    public void OnABossWaveOrBetweenWavesARequestEndsAtOnceWithoutABear()
    {
        var waves = HeldWaves(new WaveDefinition(10, 0, false, false, true, true));
        Assert.True(Request().IsDone);
        waves.currentWave = new WaveDefinition(3, 3, false, false, false, false);
        // An ordinary wave would allow a bear, so here the transition alone turns the request
        // away.
        waves.isTransitioningWaves = true;
        Assert.True(Request().IsDone);
        Assert.Empty(m.enemiesUsed);
    }

    [Fact]
    public void AfterTenSecondsWithAnEmptyPoolAndNoBearInPlayTheRequestEndsWithoutABear()
    {
        m.enemiesAvail.Clear();
        var request = Request();
        // The two steps bracket the ten-second wait: still open at 9.8 s, ended by 10.3 s. With no
        // bear in play there is none to take back.
        r.Seconds(9.8);
        Assert.False(request.IsDone);
        r.Seconds(0.5);
        Assert.True(request.IsDone);
        Assert.True(r.T.Log.HasWarning("SpawnSingleBear: the pool has been empty for more than 10 seconds"));
    }

    [Fact]
    public void ABearListedInPlayThatIsNotInPlayIsTakenBackWhenThePoolStaysEmpty()
    {
        Request();
        var lost = m.enemiesUsed[0];
        lost.isActive = false;                            // left play without coming back
        // With the pool emptied, the lost bear is the only one that can answer the next request.
        m.enemiesAvail.Clear();
        var request = Request();
        r.Seconds(10.5);
        Assert.True(request.IsDone);
        Assert.Same(lost, m.enemiesUsed[^1]);             // taken back and spawned again
        Assert.True(lost.isActive);
        Assert.True(r.T.Log.HasWarning("SpawnSingleBear: Cleaning up stuck bear " + lost.name));
    }

    [Fact]
    public void NoCrateBearInTheFirstTwoWavesThenTheChanceGrowsWithTheWavesWithoutOne()
    {
        foreach (int wave in new[] { 0, 1 })
        {
            m.currWaveCount = wave;
            Assert.False(m.CheckForCrateSpawn());
            // These early waves do not count towards the chance either, so it starts growing only
            // after them.
            Assert.Equal(0, m.wavesSinceLastCrate);
        }
        m.currWaveCount = 5;
        Assert.False(m.CheckForCrateSpawn());             // chance 0 right after a crate bear
        Assert.Equal(1, m.wavesSinceLastCrate);
        // Both checks use the ends of the scale, chance 0 and chance 1, so no random draw can
        // change the result.
        m.wavesSinceLastCrate = 4;
        Assert.True(m.CheckForCrateSpawn());              // chance 1 after four waves without
        Assert.Equal(0, m.wavesSinceLastCrate);
    }

    /// <summary>
    /// With a maximum of 90 the limit lies at 90 * 0.6 = 54, so 54 draws the medical bear and 55
    /// does not.
    /// </summary>
    [Theory]
    // truck health of 90 -> the crate bear drawn (hurt at 60 % or less)
    [InlineData(90, Enemy.CrateType.Standard)]
    [InlineData(55, Enemy.CrateType.Standard)]
    [InlineData(54, Enemy.CrateType.Medical)]
    [InlineData(5, Enemy.CrateType.Medical)]
    public void TheMedicalCrateBearComesOnlyWhenTheTruckIsHurt(int health, Enemy.CrateType drawn)
    {
        r.Truck.health = health;
        Assert.Equal(90, r.Truck.GetMaxHealth());
        Assert.Equal(drawn, m.SelectCrateBearBasedOnHealth()!.crateType);
    }

    [Fact]
    public void TheWavesCrateBearRidesBesideTheRegularBearWithoutTakingAPlaceInThePool()
    {
        HeldWaves(new WaveDefinition(4, 5, false, false, false, true));
        m.currWaveCount = 3;
        // Four waves without a crate bear raise the chance to 1, and the wave count above is past
        // the first two, so the crate bear is certain.
        m.wavesSinceLastCrate = 4;
        Request();
        r.Frames(1);
        Assert.True(m.crateEnemyActive);
        var crate = m.crateEnemy!;
        Assert.True(crate.isActive);
        Assert.Equal(Enemy.CrateType.Standard, crate.crateType);
        Assert.DoesNotContain(crate, m.enemiesUsed);
        Assert.DoesNotContain(crate, m.crateBearsAvailable);
        Assert.Single(m.enemiesUsed);
        // The crate bear counts as visible although it is not in enemiesUsed: one regular bear and
        // one crate bear make 2.
        Assert.Equal(2, m.bearsVisible);
        Assert.True(m.crateCheckedThisWave);

        m.PutBackInPool(crate);
        Assert.False(m.crateEnemyActive);
        Assert.Contains(crate, m.crateBearsAvailable);
    }

    [Fact]
    public void TheVisibleLimitIsAtMostOneMoreThanThePool()
    {
        m.currWaveCount = 18;                             // the list says 9
        m.InitializeWaveDetails(3f);
        Assert.Equal(Math.Min(9, m.enemyPrefabCount + 1), m.maxVisibleBears);
        m.currWaveCount = 40;                             // past the list: 12
        m.InitializeWaveDetails(3f);
        Assert.Equal(Math.Min(12, m.enemyPrefabCount + 1), m.maxVisibleBears);
        m.enemyPrefabCount = 4;                           // a small pool caps the limit
        m.InitializeWaveDetails(3f);
        // The list would give 12, but a pool of 4 allows only 4 + 1 = 5.
        Assert.Equal(5, m.maxVisibleBears);
        m.currWaveCount = 0;
        m.InitializeWaveDetails(3f);
        // The first wave's own 3 is below the cap of 5, so the small pool changes nothing here.
        Assert.Equal(3, m.maxVisibleBears);
    }
}
