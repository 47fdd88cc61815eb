/*
 * Checks the enemy manager's bear pools: how they are filled, how bears leave and come back, which
 * bear counts as near, and what a world rebuild or a new run does to them. The test runner makes a
 * fresh instance per test, so each one has its own rig and disposes it. Most tests take a manager
 * with filled pools from r.Enemies() and then move bears by hand between the avail and used lists,
 * which must be kept in step. WorldRebuild, nested below, drives the rebuild routine from a
 * frame's update or as a plain routine.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class EnemyPoolTests : IDisposable
{
    private readonly WaveRig r = new();

    public void Dispose() => r.Dispose();

    [Fact]
    public void TheSceneStartBuildsTheRegularThrowAndCrateBearPoolsInTheirPooledState()
    {
        var m = r.Enemies();
        Assert.Equal(7, m.enemyPrefabCount); // the low-end pool, numBearPrefabsShitty, on every device
        Assert.Equal(m.enemyPrefabCount, m.enemiesAvail.Count);
        Assert.Equal(m.enemyPrefabCount, m.throwEnemyAvail.Count);
        Assert.Equal([Enemy.CrateType.Standard, Enemy.CrateType.Medical], m.crateBearsAvailable.Select(b => b.crateType));
        var all = m.GetComponentsInChildren<Enemy>(true);
        // The regular and throw pools hold 7 bears each and the crate pool 2, so 2 x 7 + 2 = 16;
        // passing true also counts bears on inactive objects.
        Assert.Equal(2 * m.enemyPrefabCount + 2, all.Length);
        Assert.All(all, b => Assert.False(b.isActive));
        // The one-argument constructor sets x, y and z alike, so pooled bears are parked at (1000,
        // 1000, 1000), far from the road.
        Assert.All(all, b => Assert.Equal(new Vector3(1000f), b.transform.position));
        Assert.Equal([-0.75f, 0.75f], m.endZsAvailable);
        Assert.Equal(5, m.availSpawnLocsRoad.Count);
    }

    [Fact]
    public void WithoutTheStandardSidecarTemplateOnlyTheMedicalCrateBearIsMadeAndTheErrorIsLogged()
    {
        // Must be registered before r.Enemies() builds the pools, so that loading the standard
        // template yields null.
        r.T.Host.Resources.Register(EnemyManager.CrateBearPath, () => null!);
        var m = r.Enemies();
        Assert.Equal([Enemy.CrateType.Medical], m.crateBearsAvailable.Select(b => b.crateType));
        Assert.True(r.T.Log.HasError("Unified crate bear system missing or misconfigured! Please ensure EnemySideCar_default exists and has EnemyBikeSwitcher."));
    }

    [Fact]
    public void PoolsAreLastInFirstOutAndReturningABearTwiceLeavesItOnceWithTheVisibleCountNeverBelowZero()
    {
        var m = r.Enemies();
        var a = m.enemiesAvail[0];
        var b = m.enemiesAvail[1];
        m.enemiesAvail.RemoveRange(0, 2);
        m.enemiesUsed.AddRange([a, b]);
        // One visible for two bears: returning b takes the count to 0, and returning a then meets
        // the floor and logs the warning instead of reaching -1.
        m.bearsVisible = 1;

        m.PutBackInPool(b);
        m.PutBackInPool(a);
        m.PutBackInPool(a);
        // A returned bear goes in at index 0, so a, returned after b, is at the head and b is
        // next.
        Assert.Same(a, m.enemiesAvail[0]);
        Assert.Same(b, m.enemiesAvail[1]);
        Assert.Single(m.enemiesAvail, x => x == a);
        Assert.Empty(m.enemiesUsed);
        Assert.Equal(0, m.bearsVisible);
        Assert.True(r.T.Log.HasWarning("PutBackInPool: bearsVisible already at 0, not decrementing further to prevent negative validation"));
    }

    [Theory]
    [InlineData(2)]   // two regular bears on the road: still two
    [InlineData(0)]   // none: still none, and nothing to warn about
    public void AThrowBearGoingBackLeavesTheVisibleCountToTheBearsThatRaisedIt(int visible)
    {
        var m = r.Enemies();
        var thrown = m.throwEnemyAvail[0];
        m.throwEnemyAvail.RemoveAt(0);
        m.throwEnemyUsed.Add(thrown);                   // as the boss takes one, uncounted
        // With 0 visible a wrong decrement would be hidden by the floor at zero and show only as
        // its warning, which is why the log is checked as well as the count.
        m.bearsVisible = visible;

        m.PutBackInPool(thrown);

        Assert.Equal(visible, m.bearsVisible);
        Assert.Same(thrown, m.throwEnemyAvail[0]);
        Assert.Empty(m.throwEnemyUsed);
        Assert.False(r.T.Log.HasWarning("PutBackInPool: bearsVisible already at"));
    }

    /// <summary>
    /// Both limits are exclusive: 2.9 m across is found and 3 m is not; x = -49.9 is 99.9 m behind
    /// and found, while x = -50 is 100 m behind and is not.
    /// </summary>
    [Theory]
    // bear x, bear z relative to a point at (50, 0, 0) -> found
    [InlineData(40f, 0f, true)]
    [InlineData(49.9f, 2.9f, true)]
    [InlineData(51f, 0f, false)]      // ahead of the point
    [InlineData(40f, 3f, false)]      // 3 m to the side
    [InlineData(-50f, 0f, false)]     // 100 m behind
    [InlineData(-49.9f, 0f, true)]
    public void TheNearEnemyIsTheNearestBearInPlayBehindThePointWithinThreeMetresAcross(float x, float z, bool found)
    {
        var m = r.Enemies();
        var bear = m.enemiesAvail[0];
        // Pooled bears are inactive and this one stays so; being listed in enemiesUsed is enough
        // for the search to consider it.
        m.enemiesUsed.Add(bear);
        bear.transform.position = new Vector3(x, 0f, z);
        Assert.Equal(found ? bear : null, m.GetNearEnemy(new Vector3(50f, 0f, 0f)));
    }

    [Fact]
    public void OfTwoBearsBehindThePointTheNearerIsTheNearEnemy()
    {
        var m = r.Enemies();
        var far = m.enemiesAvail[0];
        var near = m.enemiesAvail[1];
        // The farther bear, 40 m behind, is listed before the one 20 m behind, so a search that
        // stopped at its first match would fail here.
        m.enemiesUsed.AddRange([far, near]);
        far.transform.position = new Vector3(10f, 0f, 0f);
        near.transform.position = new Vector3(30f, 0f, 1f);
        Assert.Same(near, m.GetNearEnemy(new Vector3(50f, 0f, 0f)));
    }

    [Theory]
    [InlineData(true)]  // from a frame's update, as the world-select panel's tap does
    [InlineData(false)] // between frames
    public void AWorldRebuildSortsOnlyTheNewBearsIntoThePoolsAndFinishesOnceTheyAreThere(bool insideAFrame)
    {
        var m = r.Enemies();
        // Copied before the rebuild, because the old bears can no longer be collected from the
        // hierarchy once it has destroyed them.
        var old = m.GetComponentsInChildren<Enemy>(true).ToList();
        var rebuild = CoreHost.Add<WorldRebuild>("WorldSelect");
        // Tap only stores the manager; the routine starts in the next Update, inside a frame,
        // whereas the other branch starts it straight from the test.
        if (insideAFrame) rebuild.Tap(m);
        else m.StartRoutine(rebuild.Run(m));
        r.Seconds(1);
        Assert.True(rebuild.done, "the rebuild never finished");

        // A pool that held a destroyed bear at its head spawned nothing for that turn.
        Assert.Equal(m.enemiesAvail, rebuild.availWhenDone);
        Assert.Equal(m.enemyPrefabCount, m.enemiesAvail.Count);
        Assert.All(m.enemiesAvail.Concat(m.crateBearsAvailable), b => Assert.True(EngineObject.IsAlive(b) && !old.Contains(b)));
        Assert.Equal([Enemy.CrateType.Standard, Enemy.CrateType.Medical], m.crateBearsAvailable.Select(b => b.crateType));
        // The old throw bears stay behind as absent entries, which the boss drops; the new ones follow once each.
        Assert.Equal(m.enemyPrefabCount, m.throwEnemyAvail.Count(b => EngineObject.IsAlive(b)));
        Assert.Equal(m.throwEnemyAvail.Count, m.throwEnemyAvail.Distinct().Count());
        Assert.Equal(2 * m.enemyPrefabCount + 2, m.GetComponentsInChildren<Enemy>(true).Length);
    }

    /// <summary>Runs the enemy manager's world rebuild, started from its own update when tapped.</summary>
    private sealed class WorldRebuild : Behaviour
    {
        /// <summary>
        /// Set by Tap and cleared by the next Update before it starts the routine, so one tap
        /// starts one rebuild.
        /// </summary>
        private EnemyManager? tapped;
        public bool done;
        /// <summary>
        /// A copy of the regular pool at the moment the rebuild reports its end; matching it with
        /// the pool seen later shows that nothing was still being sorted in or dropped after that.
        /// </summary>
        public List<Enemy> availWhenDone = new();

        public void Tap(EnemyManager m) => tapped = m;

        protected override void Update()
        {
            if (tapped is not { } m) return;
            tapped = null;
            m.StartRoutine(Run(m));
        }

        public System.Collections.IEnumerator Run(EnemyManager m)
        {
            // Waits for the whole nested routine, so done stays false if the rebuild never ends.
            yield return m.LoadBearsByWorldAndWait("default");
            done = true;
            availWhenDone = m.enemiesAvail.ToList();
        }
    }

    [Fact]
    public void AResetBeforeThePoolsExistDoesNothingNotEvenTheWaveRestart()
    {
        // Added directly and not through r.Enemies(), so the reset runs while the pools do not
        // exist yet.
        var m = CoreHost.Add<EnemyManager>("EnemyManager");
        var waves = CoreHost.Add<WaveManager>("WaveManager");
        CallJournal.Begin();
        m.currWaveCount = 4;
        m.ResetEnemies();
        // A restart may come some frames after the reset, so frames have to pass before its
        // absence from the journal means anything.
        r.Frames(5);
        Assert.Equal(4, m.currWaveCount);
        Assert.DoesNotContain("WaveManager.RestartWaveSystem", CallJournal.Snapshot());
        Assert.NotNull(waves);
    }

    [Fact]
    public void ANewRunTakesEveryBearBackStartsTheCountersOverAndRestartsTheWaves()
    {
        var m = r.Enemies();
        CoreHost.Add<WaveManager>("WaveManager");
        var bear = m.enemiesAvail[0];
        m.enemiesAvail.RemoveAt(0);
        m.enemiesUsed.Add(bear);
        bear.isActive = true;
        // Takes one of the two truck slots, so finding both -0.75 and 0.75 available after the
        // reset shows that the bear's slot was given back.
        bear.truckZ = m.GetAvailableTruckZ(bear);
        m.currWaveCount = 6;
        m.bearsVisible = 1;
        m.currMaxSpeed = 9f;

        CallJournal.Begin();
        m.ResetEnemies();
        // The counters, pools and slots are checked before a frame has passed, so the reset must
        // do them at once; the wave restart is looked for only after four frames.
        Assert.Equal((0, 0, 0), (m.currWaveCount, m.bearsVisible, m.spawnedThisGame));
        Assert.Equal(GameParameters.maxSpeed.Value, m.currMaxSpeed);
        Assert.Equal([-0.75f, 0.75f], m.endZsAvailable);
        Assert.Same(bear, m.enemiesAvail[0]);
        Assert.False(bear.isActive);
        r.Frames(4);
        Assert.Contains("WaveManager.RestartWaveSystem", CallJournal.Snapshot());
    }
}
