/*
 * Drives RoadTileManager through RoadRig and checks that the road stays joined, bounded and made
 * of reused tiles. Some tests use the default scene, others the mini scene, whose pool is smaller
 * than the road needs. The long drives move the truck in coarse frames and check the road as they
 * go or at the end, together with the log, where a fallback would show as a warning. Other tests
 * disable the truck and place it by hand, so that the distance to the tiles behind is exact. They
 * rely on roadTilesActive being in road order, with the oldest tile first.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class RoadTileManagerTests
{
    /// <summary>The road is one piece: no tile twice, each joining the end of the one before.</summary>
    private static void AssertRoadIsWhole(RoadTileManager road)
    {
        // Compares by identity, because two tiles of one kind may share a name and still be
        // different objects.
        var seen = new HashSet<RoadCollider>(ReferenceEqualityComparer.Instance);
        RoadCollider? previous = null;
        foreach (var tile in road.roadTilesActive)
        {
            Assert.True(seen.Add(tile), tile.name + " is on the road twice");
            if (previous is not null)
            {
                // Far down the road exact equality would be too strict: near x = 15000
                // neighbouring floats are about 0.001 apart, so 0.01 leaves room for rounding.
                var start = tile.startPoint!.transform.position.X;
                Assert.True(MathF.Abs(start - previous.GetEndPoint().X) < 0.01f, $"a hole between {previous.name} and {tile.name}");
            }
            previous = tile;
        }
    }

    [Fact]
    public void TenMinutesOfDrivingReuseTheTilesMadeAtTheStartAndKeepTheRoadBoundedAndWhole()
    {
        using var rig = new RoadRig();
        rig.Frames(2);
        var road = rig.Road!;
        // The argument true includes inactive objects, so tiles waiting in a pool are counted as
        // well as those on the road.
        var made = new HashSet<RoadCollider>(EngineObject.FindObjectsOfType<RoadCollider>(true), ReferenceEqualityComparer.Instance);
        Assert.True(made.Count > 8 * 10, "every terrain's pool is built at the start");
        var laid = new HashSet<RoadCollider>(ReferenceEqualityComparer.Instance);
        int most = 0;
        // Each step is one game second, or ten frames of 0.1 s. The tile count is sampled once per
        // step.
        for (int step = 0; step < 600; step++)
        {
            rig.Drive(1);
            most = Math.Max(most, road.roadTilesActive.Count);
            foreach (var tile in road.roadTilesActive) laid.Add(tile);
            var truckX = rig.Truck.transform.position.X;
            Assert.True(road.xOfLastTileAdded > truckX, "the road runs out ahead of the truck");
        }
        AssertRoadIsWhole(road);
        Assert.InRange(most, 6, 12);
        // An average of 25 units a second over 600 seconds gives 15000, so a truck that stalled
        // would fail here instead of passing the road checks by standing still.
        Assert.True(rig.Truck.transform.position.X > 15000f, "the truck drove ten minutes");
        var now = EngineObject.FindObjectsOfType<RoadCollider>(true);
        // The same count, with each tile found among those made at the start, means that none was
        // created and none destroyed.
        Assert.Equal(made.Count, now.Count);
        Assert.All(now, t => Assert.Contains(t, made));
        // Every tile of the starting terrain's pool took its turn on the road, many times over.
        Assert.All(road.tilePoolsDictionary["default"].FindAll(t => t.isPooled), t => Assert.Contains(t, laid));
        Assert.False(rig.Log.HasError(""), string.Join("\n", rig.Log.Messages(LogLevel.Error)));
        // Removed tiles go back to their terrain's list, so the list never runs dry.
        Assert.False(rig.Log.HasWarning("GetRandomTile:"), string.Join("\n", rig.Log.Messages(LogLevel.Warning)));
    }

    /// <summary>Where the road starts and ends, and whether every tile on it can be seen and stood on.</summary>
    private static (float Start, float End) AssertRoadIsLaid(RoadTileManager road)
    {
        AssertRoadIsWhole(road);
        foreach (var tile in road.roadTilesActive)
        {
            Assert.True(tile.gameObject.layer == tile.groundLayer, tile.name + " is not on the ground layer");
            Assert.All(tile.renderers, r => Assert.True(r.enabled, tile.name + " is hidden"));
        }
        // Both ends of the road in one pair, so a restart can be compared with the first road in a
        // single assertion.
        return (road.roadTilesActive[0].startPoint!.transform.position.X, road.lastAddedTile!.GetEndPoint().X);
    }

    [Fact]
    public void EveryRestartLaysTheWholeFirstRoadAgainInTheFrameOfTheReset()
    {
        using var rig = new RoadRig();
        rig.Frames(1);
        var road = rig.Road!;
        var first = AssertRoadIsLaid(road);
        // The camera looks back down the road: the starter tile alone reaches the fog behind the truck.
        Assert.True(first.Start <= rig.Truck.transform.position.X - 215f);
        // The second run resets a road that was itself laid by a reset, so anything the first one
        // left behind would show.
        for (int run = 0; run < 2; run++)
        {
            rig.Drive(40);                          // a kilometre on: the starter tile went back long ago
            // Shows that the old road really has moved on; otherwise the comparison after the
            // reset could pass without anything being laid again.
            Assert.DoesNotContain(road.starterTile!, road.roadTilesActive);
            rig.Truck.Reset();                      // no frame in between
            Assert.Equal(rig.Truck.StartPosition.X, rig.Truck.transform.position.X);
            // The comparison is exact because a reset lays the tiles from the same start position,
            // not from where the last drive ended.
            Assert.Equal(first, AssertRoadIsLaid(road));
        }
        Assert.False(rig.Log.HasWarning("GetRandomTile:"), string.Join("\n", rig.Log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void TheFirstResetLaysTheStarterTheWayIntoTheWorldAndFourTilesOfTheCurrentTerrain()
    {
        using var rig = new RoadRig();
        rig.Frames(1);
        var road = rig.Road!;
        var active = road.roadTilesActive;
        Assert.Same(road.starterTile, active[0]);
        Assert.Same(road.defaultTransitionTile, active[1]);
        // Index 0 is the starter and 1 the transition, so indexes 2 to 5 are the first four tiles
        // of the terrain.
        Assert.All(active.GetRange(2, 4), t => Assert.Equal("default", t.terrainName));
        Assert.True(active.Count >= 6);
        AssertRoadIsWhole(road);
        Assert.Equal(RoadTileManager.DefaultSceneName, road.lastSceneName);
        Assert.Equal(["corn", "tunnel", "cliff", "canyon", "default", "egypt_tunnel", "egypt_river", "egypt_ruins"], road.terrains);
        // Equal counts together with equal sets mean that each terrain is available exactly once.
        // The order is left open.
        Assert.Equal(road.terrains.Length, road.terrainsAvail.Count);
        Assert.Equal(new HashSet<string>(road.terrains), new HashSet<string>(road.terrainsAvail));
    }

    /// <summary>
    /// Both sizes are below what the road holds at one time, so the manager has to enlarge the pool
    /// to keep going.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ASmallPoolNeverLetsTheRoadEndInTenMinutes(int poolTiles)
    {
        using var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, poolTiles));
        rig.Frames(1);
        var road = rig.Road!;
        int madeAfterAMinute = 0;
        for (int second = 1; second <= 600; second++)
        {
            rig.Drive(1);
            AssertRoadIsWhole(road);
            // Stricter than having road under the truck: the end must lie beyond the whole
            // build-ahead distance at each second.
            Assert.True(road.lastAddedTile!.GetEndPoint().X > rig.Truck.transform.position.X + road.buildAheadDistance,
                "the road ends in front of the truck after " + second + " s");
            if (second == 60) madeAfterAMinute = EngineObject.FindObjectsOfType<RoadCollider>(true).Count;
        }
        Assert.True(rig.Truck.transform.position.X > 15000f, "the truck drove ten minutes");
        // The pool grew once to what the road holds and then went round: nothing made after the first minute.
        Assert.Equal(madeAfterAMinute, EngineObject.FindObjectsOfType<RoadCollider>(true).Count);
        // The pool must have grown by at least one tile, to 2 or 4 for the two rows, and must stop
        // at 12 or fewer.
        Assert.InRange(road.tilePoolsDictionary["mini"].Count, poolTiles + 1, 12);
        Assert.False(rig.Log.HasWarning("GetRandomTile:"), string.Join("\n", rig.Log.Messages(LogLevel.Warning)));
        Assert.False(rig.Log.HasWarning("is still on the road"));
        // The growth is reported once for the terrain, not again on later turns of the pool.
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("pool of terrain mini", StringComparison.Ordinal));
        Assert.False(rig.Log.HasError(""), string.Join("\n", rig.Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void AnExhaustedPoolTakesTheTileFurthestBehindWhenItIsDueElseMakesOne()
    {
        using var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, 3));
        rig.Frames(1);
        var road = rig.Road!;
        // Stops the truck from driving, so the positions set by hand below decide which tiles are
        // due.
        rig.Truck.enabled = false;
        var pool = road.tilePoolsDictionary["mini"];
        // Both halves of the test need an exhausted pool, with no tile free to be laid.
        Assert.All(pool, t => Assert.Contains(t, road.roadTilesActive));   // every pooled tile is on the road
        // The starter and the transition are not pooled, so this skips them and finds the first
        // tile that may be reused.
        var oldest = road.roadTilesActive.Find(t => t.isPooled)!;

        // Due for removal but not yet picked up by its half-second watch: it is the next tile laid.
        var truck = rig.Truck.transform;
        // Puts the truck exactly at the removal distance from this tile. No frame runs before
        // AddNextTile, so the tile's own watch cannot take it back first.
        truck.position = new System.Numerics.Vector3(oldest.transform.position.X + road.distancePastCarB4Remove, 0, 0);
        int tiles = pool.Count;
        // Read before the call, because laying the tile changes lastAddedTile.
        float end = road.lastAddedTile!.GetEndPoint().X;
        Assert.Same(oldest, road.AddNextTile(null, false));
        // The reused tile has moved from the back of the road to its end, and the pool has not
        // grown.
        Assert.Equal(end, oldest.startPoint!.transform.position.X, 0.01f);
        Assert.Equal(tiles, pool.Count);

        // Nothing is far enough behind: a tile is made for the pool and laid after it.
        truck.position = System.Numerics.Vector3.Zero;
        var made = road.AddNextTile(null, false);
        Assert.NotNull(made);
        // The first entries are the tiles known before the call, so this shows that the returned
        // one is new and was appended after them.
        Assert.DoesNotContain(made, pool.GetRange(0, tiles));
        Assert.Equal(tiles + 1, pool.Count);
        Assert.Equal("mini", made!.terrainName);
        // A tile made late must be set up like those from the start: terrain name, manager, ground
        // layer and visible renderers.
        Assert.Same(road, made.manager);
        Assert.Equal(oldest.GetEndPoint().X, made.startPoint!.transform.position.X, 0.01f);
        Assert.Equal(made.groundLayer, made.gameObject.layer);
        Assert.All(made.renderers, r => Assert.True(r.enabled));
    }

    [Fact]
    public void AStandingPlayerLaysNoTileAndATileFarBehindIsTakenBackWithinHalfASecond()
    {
        using var rig = new RoadRig();
        rig.Frames(1);
        var road = rig.Road!;
        rig.Truck.enabled = false;
        // With the truck standing still, two seconds must neither lay nor remove a tile.
        int count = road.roadTilesActive.Count;
        rig.Seconds(2);
        Assert.Equal(count, road.roadTilesActive.Count);

        var newest = road.lastAddedTile!;
        // On a fresh road this is the transition tile, which follows the starter.
        var oldest = road.roadTilesActive[1];
        rig.Truck.transform.position = new System.Numerics.Vector3(oldest.transform.position.X + road.distancePastCarB4Remove, 0, 0);
        // The watch runs every half second, so 0.55 s covers one full interval and a little more,
        // wherever in its cycle it was.
        rig.Seconds(0.55);
        Assert.DoesNotContain(oldest, road.roadTilesActive);
        Assert.Equal(road.ignoreLayer, oldest.gameObject.layer);
        Assert.All(oldest.renderers, r => Assert.False(r.enabled));
        Assert.True(oldest.transform.position.Y < -50f, "a removed tile waits below the road");
        Assert.NotSame(newest, oldest);
    }

    [Fact]
    public void TheTerrainAndSceneQueriesAnswerFromTheDescriptionsInForce()
    {
        using var rig = new RoadRig();
        rig.Frames(1);
        var road = rig.Road!;
        Assert.Equal(TerrainInfo.SpawnOrigin.BOTH_SIDES, road.GetCurrTerrainSpawnOrigin());
        Assert.Equal(TerrainInfo.WorldType.Default, road.GetCurrTerrainWorldType());
        Assert.Equal(0f, road.GetCurrentSpawnHeight());
        Assert.Equal(TerrainInfo.AllowedBending.ALL, road.GetLastTileAllowedBending());
        Assert.False(road.IsLastTileCornField());
        Assert.Equal("default", road.GetCurrentSceneInfo().sceneName);

        // From here the test changes the manager's state by hand to reach each answer without
        // driving there.
        road.currentTerrainName = "egypt_river";
        Assert.Equal(TerrainInfo.WorldType.Egypt, road.GetCurrTerrainWorldType());
        Assert.Equal(TerrainInfo.SpawnOrigin.LEFT_ONLY, road.GetCurrTerrainSpawnOrigin());
        // The tile is taken straight from its pool; the query goes by its terrain and does not
        // need it on the road.
        road.lastAddedTile = road.tilePoolsDictionary["corn"][0];
        Assert.True(road.IsLastTileCornField());
        road.lastAddedTile = road.tilePoolsDictionary["tunnel"][0];
        Assert.Equal(TerrainInfo.AllowedBending.SIDE_ONLY, road.GetLastTileAllowedBending());

        // Without a current description: the newest tile's terrain while the truck is near it.
        road.currentTerrainName = "";
        // Ten units ahead counts as near. The newest tile is from the tunnel, so the spawn origin
        // becomes NONE.
        road.lastAddedTile!.transform.position = rig.Truck.transform.position + new System.Numerics.Vector3(10, 0, 0);
        Assert.Equal(TerrainInfo.SpawnOrigin.NONE, road.GetCurrTerrainSpawnOrigin());
        // With no tile to ask, the queries fall back to fixed answers: spawning on both sides, no
        // bending, no corn field and an infinite distance, which compares as farther than any real
        // tile.
        road.lastAddedTile = null;
        road.secondLastAddedTile = null;
        Assert.Equal(TerrainInfo.SpawnOrigin.BOTH_SIDES, road.GetCurrTerrainSpawnOrigin());
        Assert.Equal(TerrainInfo.AllowedBending.NONE, road.GetLastTileAllowedBending());
        Assert.False(road.IsLastTileCornField());
        Assert.Equal(float.PositiveInfinity, road.NextTileXDistFromTruck());

        // For an unknown scene the safe query returns null, while the other throws, so callers
        // must choose by whether the scene may be missing.
        road.currentScene = "desert";
        Assert.Null(road.GetCurrentSceneInfoSafe());
        Assert.Throws<KeyNotFoundException>(() => road.GetCurrentSceneInfo());
        Assert.True(rig.Log.HasError("desert not in sceneInfoDictionary"));
    }

    [Fact]
    public void ARoadWithoutAPlayerOrASceneSaysSoAndLaysNothing()
    {
        using var rig = new RoadRig(withRoad: false);
        // The manager is added without a player object or a described scene, and both gaps must be
        // logged.
        var road = CoreHostAdd();
        rig.Frames(2);
        Assert.True(rig.Log.HasError("NEED A PLAYER OBJECT ASSIGNED TO ROADTILEMANAGER"));
        Assert.True(rig.Log.HasError("CANNOT LOAD SCENE - default"));
        Assert.Empty(road.roadTilesActive);
        // Asking for a tile in this state gives null instead of an exception.
        Assert.Null(road.AddNextTile(null, false));

        static RoadTileManager CoreHostAdd() => Core.CoreHost.Add<RoadTileManager>("Road");
    }
}
