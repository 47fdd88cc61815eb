/*
 * Loads the truck, the terrains, the special road tiles and the sounds through the same resource
 * paths that the game uses, and checks their structure. The constructor registers the content on a
 * fresh host for each case, and the scene description from ChaseScene supplies most of the paths.
 * AssertTile holds the rules shared by road tiles and is applied to the terrain tiles as well as
 * to the transition and tunnel tiles.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Content;

/// <summary>Every template, texture and sound the truck and the road load by path exists and is
/// built the way the code that loads it expects.</summary>
public sealed class WorldContentTests : IDisposable
{
    private readonly GameTestHost t = new();

    public WorldContentTests()
    {
        // The layers are defined before any content is registered, so that builders can rely on
        // them.
        ChaseSceneLayers.Define();
        WorldContent.Register(t.Host.Resources);
        GameAudio.Register(t.Host.Resources);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheTruckModelHasItsRendererItsClipsAndFourWheels()
    {
        var model = Resources.Load<GameObject>(Truck.DefaultTruckModelPath)!;
        var prefab = model.GetComponent<TruckModelPrefab>()!;
        Assert.NotNull(prefab.truckRenderer);
        var anim = model.GetComponent<Animation>()!;
        // Clips are fetched by name, so a renamed clip shows up here as null.
        foreach (var clip in new[] { "idleShaking", "bump", "smallBump" }) Assert.NotNull(anim.GetClip(clip));
        Assert.Equal(4, model.GetComponent<TruckWheelSpinner>()!.wheels.Length);
        Assert.NotNull(Resources.Load<Texture2D>(Truck.DefaultSkyTexturePath));
    }

    [Theory]
    [InlineData(Truck.DeathSoundPath)]
    [InlineData(ChaseScene.EngineLoopPath)]
    [InlineData("Sounds/Music/Track1/intro")]
    [InlineData("Sounds/Music/Track1/loop")]
    [InlineData("Sounds/Music/Track1/outro")]
    public void TheSoundsOfTheTruckAndTheSceneExist(string path) => Assert.NotNull(Resources.Load<AudioClip>(path));

    [Fact]
    public void EveryTerrainOfTheSceneHasItsDescriptionPoolIntersectionAndBackground()
    {
        var road = new GameObject("Road");
        var scene = ChaseScene.DescribeDefaultScene(road.transform);
        // The order matters: entry i of the scene's paths must load the terrain named at position
        // i.
        string[] expected = ["corn", "tunnel", "cliff", "canyon", "default", "egypt_tunnel", "egypt_river", "egypt_ruins"];
        Assert.Equal(expected.Length, scene.pathsToTerrainInfo.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var info = Resources.Load<TerrainInfo>(scene.pathsToTerrainInfo[i])!;
            Assert.Equal(expected[i], info.terrainName);
            // The world type follows from the name: "egypt_river" must be Egypt, while "canyon"
            // must be Default.
            Assert.Equal(info.terrainName.StartsWith("egypt", StringComparison.Ordinal) ? TerrainInfo.WorldType.Egypt : TerrainInfo.WorldType.Default, info.worldType);
            // The terrain stores its background path relative to the "Textures/" folder.
            Assert.NotNull(Resources.Load<Texture2D>("Textures/" + info.bgTexturePath));
            var tiles = info.tilesToAdd;
            Assert.All(tiles, tile => Assert.Equal(info.terrainName, tile!.terrainName));
            // Only pooled tiles count toward the size the road needs. The intersection is kept out
            // of the pool, and there must be exactly one.
            Assert.True(tiles.Count(x => x!.isPooled) >= TerrainCatalog.PoolSize, info.terrainName + " pool is too small for the road");
            Assert.Single(tiles, x => x!.isIntersection && !x.isPooled);
            foreach (var tile in tiles) AssertTile(tile!);
        }
    }

    [Fact]
    public void TheSceneHasItsStarterTransitionAndTunnelTilesAndTheCover()
    {
        var scene = ChaseScene.DescribeDefaultScene(new GameObject("Road").transform);
        var starter = Resources.Load<RoadCollider>(scene.pathToStarterTile)!;
        Assert.True(starter.isStarterTile);
        Assert.Contains("Starter", starter.name);
        // The start point lies more than 200 behind the tile's own origin, so the road already
        // stretches back when the game begins.
        Assert.True(starter.startPoint!.transform.localPosition.X < -200f, "the road behind the truck at the start is the starter's");
        foreach (var path in new[] { scene.pathToDefaultTransitionTile, scene.pathToEgyptTransitionTile, scene.pathToDefaultTunnelTile, scene.pathToEgyptTunnelTile })
        {
            var tile = Resources.Load<RoadCollider>(path)!;
            // These tiles are loaded by their own paths and must not be in a pool. Their names
            // must also lack "Starter", the mark that the starter tile carries.
            Assert.False(tile.isPooled);
            Assert.DoesNotContain("Starter", tile.name);
            AssertTile(tile);
        }
        var cover = Resources.Load<GameObject>(scene.pathToTransitionTileCover)!;
        Assert.Contains("Cover", cover.name);
        Assert.Equal("Track1", scene.pathToMusic);
        Assert.Equal("default", scene.sceneName);
    }

    /// <summary>An unrotated, unscaled root, start and end points along +x, a ground collider tagged
    /// "Ground", and meshes a 16-bit index can draw.</summary>
    private static void AssertTile(RoadCollider tile)
    {
        var root = tile.transform;
        // With no rotation or scale on the root, and both end points as its direct children, their
        // local positions can be compared as plain distances along the road.
        Assert.Equal(System.Numerics.Quaternion.Identity, root.localRotation);
        Assert.Equal(System.Numerics.Vector3.One, root.localScale);
        Assert.Same(root, tile.startPoint!.transform.parent);
        Assert.Same(root, tile.endPoint!.transform.parent);
        // The end must lie strictly ahead of the start, so a tile of zero length fails too.
        Assert.True(tile.endPoint.transform.localPosition.X > tile.startPoint.transform.localPosition.X);
        // Inactive children are searched as well, since a loaded template need not be active.
        Assert.Contains(tile.GetComponentsInChildren<BoxCollider>(true), c => c.CompareTag("Ground"));
        var filters = tile.GetComponentsInChildren<MeshFilter>(true);
        Assert.NotEmpty(filters);
        foreach (var filter in filters)
        {
            // A lofted ridge builds its mesh when its tile runs (every tile its own shape).
            if (filter.GetComponent<SplineLoft>() is not null) continue;
            // Three vertices are the least that make a triangle, and the upper limit keeps the
            // indices within 16 bits.
            Assert.InRange(filter.sharedMesh!.vertexCount, 3, Mesh.MaxVertices);
        }
    }
}
