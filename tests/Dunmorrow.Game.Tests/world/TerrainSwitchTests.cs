using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class TerrainSwitchTests
{
    /// <summary>The road of the scene "default", driven on until the tiles of the start are gone, on
    /// the terrain given (switched to without a transition).</summary>
    private static RoadRig OnTerrain(string terrain)
    {
        var rig = new RoadRig(withBend: false);
        rig.Frames(1);
        rig.Drive(20);                                   // 500 units on: the special tiles of the start went back
        if (terrain != rig.Road!.currentTerrainName) rig.Road.SwitchToTerrain(terrain, false);
        return rig;
    }

    public static TheoryData<string, string, string[], int, bool?> Switches => new()
    {
        // from, to, tiles laid by the switch ("*" is a tile of the new terrain's pool),
        // the tile that gets the cover (−1: none), whether the cover is turned round (Default world).
        { "corn", "egypt_river", ["Tile_Tunnel_default", "Tile_Transition_egypt"], 1, false },
        { "egypt_ruins", "tunnel", ["Tile_Tunnel_egypt", "*"], 1, true },
        { "tunnel", "egypt_tunnel", ["*"], 0, false },
        { "egypt_river", "corn", ["Tile_Tunnel_egypt", "Tile_Transition_default"], 1, true },
        { "corn", "canyon", ["Tile_Transition_default"], -1, null },
        { "corn", "tunnel", ["*"], -1, null },
        { "egypt_river", "egypt_ruins", ["Tile_Transition_egypt"], -1, null },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchLaysTheWayIntoTheNewTerrainAndCoversAChangeOfWorld(string from, string to, string[] laid, int coverAt, bool? turned)
    {
        using var rig = OnTerrain(from);
        var road = rig.Road!;
        int before = road.roadTilesActive.Count;

        road.SwitchToTerrain(to, true);

        var added = road.roadTilesActive.GetRange(before, road.roadTilesActive.Count - before);
        Assert.Equal(laid.Length, added.Count);
        for (int i = 0; i < laid.Length; i++)
        {
            if (laid[i] == "*") Assert.True(added[i].isPooled && added[i].terrainName == to, added[i].name + " is not a tile of " + to);
            else Assert.StartsWith(laid[i], added[i].name, StringComparison.Ordinal);
        }
        for (int i = 0; i < added.Count; i++)
        {
            bool hasCover = FindCover(added[i]) is not null;
            Assert.Equal(i == coverAt, hasCover);
        }
        if (coverAt >= 0)
        {
            var cover = FindCover(added[coverAt])!;
            var facing = Vector3.Transform(Vector3.UnitX, cover.rotation);
            Assert.Equal(turned!.Value ? -1f : 1f, facing.X, 3);
            Assert.Equal(0.1f, cover.localPosition.Y, 3);
        }
        // The new terrain's pooled tiles off the road are the ones laid next, and the bends wait for the hill.
        Assert.Equal(to, road.currentTerrainName);
        Assert.Equal(to, road.lastTerrainName);
        Assert.All(road.roadTilesAvail, t => Assert.Equal(to, t.terrainName));
        Assert.True(road.intersectionTile!.isIntersection && road.intersectionTile.terrainName == to);
        Assert.True(TurningManager.isWaitingToForceHill);
        Assert.False(rig.Log.HasError(""), string.Join("\n", rig.Log.Messages(LogLevel.Error)));
    }

    private static bool Said(LogCapture log, string text)
    {
        foreach (var m in log.Messages(LogLevel.Info))
            if (m.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private static Transform? FindCover(RoadCollider tile)
    {
        var start = tile.startPoint!.transform;
        for (int i = 0; i < start.childCount; i++)
            if (start.GetChild(i).name.Contains("Cover", StringComparison.Ordinal)) return start.GetChild(i);
        return null;
    }

    [Fact]
    public void AfterTheSwitchTheRoadGoesOnWithTheNewTerrainAndTheCoverGoesWithItsTile()
    {
        using var rig = OnTerrain("default");
        var road = rig.Road!;
        road.SwitchToTerrain("egypt_ruins", true);
        var entry = road.lastAddedTile!;
        Assert.NotNull(FindCover(entry));
        rig.Drive(20);                                   // 500 units: the entry tile fell 240 behind and went back
        Assert.DoesNotContain(entry, road.roadTilesActive);
        Assert.Null(FindCover(entry));
        Assert.True(Said(rig.Log, "[TransitionTileCover] Cleaning up cover from " + entry.name));
        foreach (var tile in road.roadTilesActive)
            if (tile.transform.position.X > entry.transform.position.X) Assert.Equal("egypt_ruins", tile.terrainName);
    }

    [Fact]
    public void CheckTerrainSwapSwitchesOnlyOnceAllowedAndThenToAnotherLoadedTerrain()
    {
        using var rig = OnTerrain("corn");
        var road = rig.Road!;
        road.CheckTerrainSwap();
        Assert.Equal("corn", road.currentTerrainName);
        Assert.True(Said(rig.Log, "[TransitionTileCover] CheckTerrainSwap called - useDifferentTiles: False"));
        Assert.False(Said(rig.Log, "TERRAIN SWITCH: corn"));

        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            string was = road.currentTerrainName;
            road.AllowTerrainSwap();
            road.CheckTerrainSwap();
            Assert.NotEqual(was, road.currentTerrainName);
            Assert.Contains(road.currentTerrainName, road.terrains);
            Assert.False(road.useDifferentTiles);
            seen.Add(road.currentTerrainName);
        }
        Assert.Equal(road.terrains.Length, seen.Count);   // every terrain of the scene comes up
    }

    [Fact]
    public void ASceneOfOneTerrainHasNoOtherToSwitchTo()
    {
        using var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, 4), withBend: false);
        rig.Frames(1);
        rig.Road!.AllowTerrainSwap();
        rig.Road.CheckTerrainSwap();
        Assert.True(rig.Log.HasWarning("CheckTerrainSwap: No different terrain types available"));
        Assert.Equal("mini", rig.Road.currentTerrainName);
    }

    [Theory]
    [InlineData("", "ForceTerrain: Attempted to force null or empty terrain name")]
    [InlineData("moon", "ForceTerrain: Terrain 'moon' not found in available terrains or tile pools")]
    public void ForcingANameThatIsNoTerrainIsAnErrorAndChangesNothing(string name, string error)
    {
        using var rig = OnTerrain("corn");
        rig.Road!.ForceTerrain(name);
        Assert.True(rig.Log.HasError(error));
        Assert.Equal("corn", rig.Road.currentTerrainName);
    }

    [Fact]
    public void ForcingTheCurrentTerrainDoesNothingAndSaysNothing()
    {
        using var rig = OnTerrain("corn");
        int lines = rig.Log.Messages(LogLevel.Info).Count + rig.Log.Messages(LogLevel.Warning).Count;
        int tiles = rig.Road!.roadTilesActive.Count;
        rig.Road.ForceTerrain("corn");
        Assert.Equal(lines, rig.Log.Messages(LogLevel.Info).Count + rig.Log.Messages(LogLevel.Warning).Count);
        Assert.Equal(tiles, rig.Road.roadTilesActive.Count);
    }

    [Fact]
    public void TheSkyTakesTheNewTerrainsBackgroundOnceTheNewGroundIsReachedAndLetsTheOldOneGo()
    {
        using var rig = OnTerrain("corn");
        var road = rig.Road!;
        var sky = new Material("Unlit", "Horizon test");
        road.skyBackgroundMat = sky;
        road.bgTexture = null;
        road.SwitchToTerrain("canyon", true);
        float wayIn = road.roadTilesActive[^1].startPoint!.transform.position.X;
        Assert.Null(sky.mainTexture);                    // the camera still looks back over corn
        rig.Drive((wayIn - rig.Truck.transform.position.X) / 25f - 0.2);
        Assert.Null(sky.mainTexture);
        rig.Drive(0.4);                                  // the truck reached the way in
        var canyon = sky.mainTexture!;
        Assert.Equal("bg_canyon", canyon.name);
        road.SwitchToTerrain("egypt_ruins", false);
        rig.Drive(5);
        Assert.Equal("bg_egypt_ruins", sky.mainTexture!.name);
        Assert.Same(sky.mainTexture, road.bgTexture);
        Assert.True(canyon.IsUnloaded);
        // Back to a terrain seen before: a fresh copy, not the one that was let go.
        road.SwitchToTerrain("canyon", false);
        rig.Drive(5);
        Assert.False(sky.mainTexture!.IsUnloaded);
        Assert.Equal("bg_canyon", sky.mainTexture.name);
    }

    [Fact]
    public void TheForcedHillComesSixToSevenSecondsAfterASwitch()
    {
        using var rig = new RoadRig();
        rig.Frames(1);
        rig.Road!.SwitchToTerrain("corn", false);
        Assert.True(TurningManager.isWaitingToForceHill);
        rig.Seconds(5.9);
        Assert.True(TurningManager.isWaitingToForceHill);
        Assert.False(TurningManager.isBending);          // no ordinary bend either: the first waits 15 s
        rig.Seconds(1.2);
        Assert.False(TurningManager.isWaitingToForceHill);
        Assert.True(TurningManager.isBending);
        Assert.Equal(2, TurningManager.type);             // no sideways bend was running: a plain hill
        Assert.False(rig.Log.HasError("ForceHillDelay"));
    }

    private static (PostEffectVolume Primary, PostEffectVolume Secondary) Volumes(RoadTileManager road)
    {
        var a = new GameObject("PostA").AddComponent<PostEffectVolume>();
        var b = new GameObject("PostB").AddComponent<PostEffectVolume>();
        a.weight = 1f;
        b.weight = 0f;
        road.volume = a;
        road.secondaryVolume = b;
        return (a, b);
    }

    [Fact]
    public void ALookCrossFadesAfterTwoSecondsOverOneAndAHalf()
    {
        using var rig = OnTerrain("corn");
        var road = rig.Road!;
        var (a, b) = Volumes(road);
        var old = new PostEffectProfile("old");
        var look = new PostEffectProfile("new");
        a.profile = old;
        road.SetPostProcessing(look);
        rig.Seconds(1.9);                                // the 2 s wait
        Assert.Equal((1f, 0f), (a.weight, b.weight));
        rig.Seconds(0.85);                               // half-way through the 1.5 s blend
        Assert.Same(look, b.profile);
        Assert.Equal(0.5f, b.weight, 1);
        Assert.Equal(0.5f, a.weight, 1);
        Assert.True(road.transitionInProgress);
        rig.Seconds(1);                                  // done: the faded-in volume is the primary at weight 1
        Assert.Same(b, road.volume);
        Assert.Equal((1f, 0f), (b.weight, a.weight));
        Assert.False(road.transitionInProgress);
    }

    [Fact]
    public void ALookAskedForWhileAnotherBlendsStartsFromWhereThatOneHadGot()
    {
        using var rig = OnTerrain("corn");
        var road = rig.Road!;
        var (a, b) = Volumes(road);
        a.profile = new PostEffectProfile("first");
        var second = new PostEffectProfile("second");
        var third = new PostEffectProfile("third");
        road.SetPostProcessing(second);
        rig.Seconds(2.5);                                // a third into the blend: a ≈ 0.67, b ≈ 0.33
        float aWeight = a.weight;
        road.SetPostProcessing(third);                   // stops that blend where it is
        rig.Seconds(2.02);                               // the new wait is over: the volumes swap first
        Assert.Same(b, road.volume);                     // the one that was fading in is the primary now
        Assert.Same(third, a.profile);
        // ... and it fades out from the weight the old primary had when it was cut off, not from 1.
        Assert.InRange(aWeight, 0.55f, 0.8f);
        Assert.InRange(b.weight, aWeight - 0.05f, aWeight);
        rig.Seconds(1.6);
        Assert.Same(a, road.volume);
        Assert.Equal(1f, a.weight);
        Assert.Equal(0f, b.weight);
    }
}
