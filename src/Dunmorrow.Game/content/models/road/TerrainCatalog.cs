/*
 * Turns a table of terrain looks into resource factories, keyed by the paths that RoadPaths
 * builds. Register walks the table and adds tile variants, an intersection tile and a description
 * for each look, then the starter, transition and tunnel tiles and the cover. It passes lambdas,
 * so tiles are put together when a factory runs and not during registration. A description loads
 * its tiles back by path, so those paths must be registered before it is loaded. Open and Tunnel
 * assemble the mesh and material layers that TileKit turns into a tile, and the road, land and
 * crossing meshes are shared between tiles.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.Content.Models.Road.Scenery;
using Dunmorrow.Game.Content.Textures;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>
/// Every terrain of the scene "default": its description, its tile templates (a few looks, each
/// listed often enough that the pool outlasts the road it covers), one intersection tile, and the
/// scene's special tiles and cover, all registered with the engine's resources by path.
/// </summary>
public static class TerrainCatalog
{
    /// <summary>Tiles per terrain pool; the road holds about ten at once.</summary>
    public const int PoolSize = 14;

    /// <summary>How one terrain looks and behaves.</summary>
    private sealed record Look(
        string Name,
        TerrainInfo.WorldType World,
        TerrainInfo.SpawnOrigin Spawn,
        TerrainInfo.AllowedBending Bending,
        int Variants,
        Func<int, TileLayer[]> Layers,
        Action<GameObject, int>? Decorate = null);

    /// <summary>
    /// Each name becomes part of the tile, terrain and sky texture paths, so renaming one must be
    /// matched in RoadPaths.Terrains and the sky textures. `Layers` receives a variant from 0 to
    /// Variants - 1. Where the two sides of the road differ, land is given per side: the cliff's +z
    /// side lies at DropHeight and starts at 12, while the river's +z side is bank, water 0.4
    /// lower, then far bank. Those three bands share their edges at RiverInner and RiverOuter, so a
    /// change to one limit must reach both neighbours.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("corn", TerrainInfo.WorldType.Default, TerrainInfo.SpawnOrigin.BOTH_SIDES, TerrainInfo.AllowedBending.ALL, 3,
            v => Open(CornField.Build(v), Land(GroundTextures.Dirt))),
        new("tunnel", TerrainInfo.WorldType.Default, TerrainInfo.SpawnOrigin.NONE, TerrainInfo.AllowedBending.SIDE_ONLY, 2,
            v => Tunnel(false, v, false)),
        new("cliff", TerrainInfo.WorldType.Default, TerrainInfo.SpawnOrigin.NONE, TerrainInfo.AllowedBending.ALL, 3,
            v => Open(RockLands.Cliff(v),
                new TileLayer("Land", RoadSurface.Field(-1, 0, TileKit.Length, 0f, RoadSurface.FieldInner, RoadSurface.FieldOuter), WorldMaterials.Ground(GroundTextures.Rock)),
                new TileLayer("LandBelow", RoadSurface.Field(1, 0, TileKit.Length, RockLands.DropHeight, 12f, RoadSurface.FieldOuter), WorldMaterials.Ground(GroundTextures.Grass)))),
        new("canyon", TerrainInfo.WorldType.Default, TerrainInfo.SpawnOrigin.BOTH_SIDES, TerrainInfo.AllowedBending.ALL, 3,
            v => Open(RockLands.Canyon(v), Land(GroundTextures.RedRock))),
        new("default", TerrainInfo.WorldType.Default, TerrainInfo.SpawnOrigin.BOTH_SIDES, TerrainInfo.AllowedBending.ALL, 3,
            v => Open(Meadow.Build(v, 0, TileKit.Length), Land(GroundTextures.Grass)), Knolls),
        new("egypt_tunnel", TerrainInfo.WorldType.Egypt, TerrainInfo.SpawnOrigin.NONE, TerrainInfo.AllowedBending.SIDE_ONLY, 2,
            v => Tunnel(true, v, false)),
        new("egypt_river", TerrainInfo.WorldType.Egypt, TerrainInfo.SpawnOrigin.LEFT_ONLY, TerrainInfo.AllowedBending.ALL, 2,
            v => Open(Desert.River(v),
                new TileLayer("Land", RoadSurface.Field(-1, 0, TileKit.Length, 0f, RoadSurface.FieldInner, RoadSurface.FieldOuter), WorldMaterials.Ground(GroundTextures.Sand)),
                new TileLayer("Bank", RoadSurface.Field(1, 0, TileKit.Length, 0f, RoadSurface.FieldInner, Desert.RiverInner), WorldMaterials.Ground(GroundTextures.Sand)),
                new TileLayer("Water", RoadSurface.Field(1, 0, TileKit.Length, -0.4f, Desert.RiverInner, Desert.RiverOuter), WorldMaterials.Water),
                new TileLayer("FarBank", RoadSurface.Field(1, 0, TileKit.Length, 0f, Desert.RiverOuter, RoadSurface.FieldOuter), WorldMaterials.Ground(GroundTextures.Sand)))),
        new("egypt_ruins", TerrainInfo.WorldType.Egypt, TerrainInfo.SpawnOrigin.BOTH_SIDES, TerrainInfo.AllowedBending.ALL, 3,
            v => Open(Desert.Ruins(v), Land(GroundTextures.Sand)), Dunes),
    ];

    private static readonly Color KnollGreen = new(0.36f, 0.6f, 0.24f);
    private static readonly Color DuneSand = new(0.93f, 0.78f, 0.52f);

    /// <summary>A grassy knoll beyond the fence on one side or the other.</summary>
    private static void Knolls(GameObject tile, int variant)
    {
        // Even variants put the knoll at z = 58 and odd ones at -58. The sign also flips the next
        // argument, so the two forms mirror each other.
        float side = variant % 2 == 0 ? 1f : -1f;
        HillyRidges.Add(tile, "Knoll", new Vector3(4f, 0f, side * 58f), side * 28f, 11f, 5f, 48f, KnollGreen, new Vector2(0.4f, 1.6f), 2.2f);
    }

    /// <summary>Two dunes that sweep away from the road across the sand.</summary>
    private static void Dunes(GameObject tile, int variant)
    {
        // The dunes move outward with the variant, so tiles of one pool differ: the near one
        // stands at z = 32, 36 or 40 and the far one at -44, -49 or -54.
        HillyRidges.Add(tile, "DuneNear", new Vector3(2f, 0f, 32f + variant * 4f), 35f, 9f, 4.5f, 44f, DuneSand, new Vector2(0.5f, 2f), 2.4f);
        HillyRidges.Add(tile, "DuneFar", new Vector3(10f, 0f, -44f - variant * 5f), -30f, 13f, 7f, 56f, DuneSand, new Vector2(0.5f, 2.5f), 2.6f);
    }

    public static IEnumerable<string> TerrainNames
    {
        get
        {
            // Yields names lazily in table order and builds no tile.
            foreach (var look in Looks) yield return look.Name;
        }
    }

    public static void Register(ResourceRegistry resources)
    {
        foreach (var look in Looks)
        {
            var l = look;
            for (int v = 0; v < l.Variants; v++)
            {
                // A `for` variable is shared by all its iterations. Without this copy, each
                // factory would run after the loop and see v equal to Variants, an index no look
                // is meant to receive.
                int variant = v;
                resources.Register(RoadPaths.Tile(l.Name, variant), () =>
                {
                    var tile = TileKit.Build("Tile_" + l.Name + "_" + variant, l.Name, 0, TileKit.Length, TileRole.Ordinary, l.Layers(variant));
                    // Runs after the tile is built because it adds ridges to the finished object;
                    // looks without a decoration skip it.
                    l.Decorate?.Invoke(tile, variant);
                    return tile;
                });
            }
            // Takes the layers of variant 0 and adds the side road on top. Decorate is not called
            // here, so the knolls and dunes of the ordinary tiles are absent from intersections.
            resources.Register(RoadPaths.IntersectionTile(l.Name), () =>
                TileKit.Build("Tile_" + l.Name + "_intersection", l.Name, 0, TileKit.Length, new TileRole(Pooled: false, Intersection: true),
                    [.. l.Layers(0), new TileLayer("Crossing", Crossing(), WorldMaterials.Props)]));
            resources.Register(RoadPaths.Terrain(l.Name), () => Description(l));
        }

        // Starts at x = -280, so road already lies behind the origin. Open cannot be used because
        // it fixes the road to 0..Length, so its layer list is repeated here; a change to the
        // layers in Open probably belongs here too. The meadow gets variant 7, while the pooled
        // tiles use 0 to 2.
        resources.Register(RoadPaths.StarterTile, () =>
        {
            var meadow = Meadow.Build(7, -280f, TileKit.Length);
            var layers = new List<TileLayer>
            {
                Road(-280f, TileKit.Length),
                new("Land", RoadSurface.Fields(-280f, TileKit.Length), WorldMaterials.Ground(GroundTextures.Grass)),
                new("Scenery", meadow.Near, WorldMaterials.Props),
            };
            if (meadow.Far is { } far) layers.Add(new TileLayer("FarScenery", far, WorldMaterials.Props, RemoveOnLow: true));
            return TileKit.Build("Tile_Starter", "default", -280f, TileKit.Length, new TileRole(Pooled: false, Starter: true), layers.ToArray());
        });
        // The special tiles are marked as not pooled and borrow the name of an existing terrain:
        // "default" or "egypt_ruins" for transitions, "tunnel" or "egypt_tunnel" for tunnels.
        resources.Register(RoadPaths.DefaultTransitionTile, () =>
            TileKit.Build("Tile_Transition_default", "default", 0, TileKit.Length, new TileRole(Pooled: false, Transition: true),
                Open(Meadow.Transition(), Land(GroundTextures.Grass))));
        resources.Register(RoadPaths.EgyptTransitionTile, () =>
            TileKit.Build("Tile_Transition_egypt", "egypt_ruins", 0, TileKit.Length, new TileRole(Pooled: false, Transition: true),
                Open(Desert.Transition(), Land(GroundTextures.Sand))));
        // These tunnel tiles pass true for the portal, whereas the pooled tunnel tiles pass false.
        resources.Register(RoadPaths.DefaultTunnelTile, () =>
            TileKit.Build("Tile_Tunnel_default", "tunnel", 0, TileKit.Length, new TileRole(Pooled: false), Tunnel(false, 0, true)));
        resources.Register(RoadPaths.EgyptTunnelTile, () =>
            TileKit.Build("Tile_Tunnel_egypt", "egypt_tunnel", 0, TileKit.Length, new TileRole(Pooled: false), Tunnel(true, 0, true)));
        resources.Register(RoadPaths.TransitionTileCover, CoverModel.Make);
    }

    /// <summary>
    /// Builds the object that describes a terrain, with its list of tiles. Loading it also loads
    /// each tile variant and the intersection tile.
    /// </summary>
    private static GameObject Description(Look look)
    {
        var go = new GameObject("Terrain_" + look.Name);
        var info = go.AddComponent<TerrainInfo>();
        info.terrainName = look.Name;
        info.worldType = look.World;
        info.bgTexturePath = SkyTextures.BackgroundFolder + look.Name;
        info.canSpawnOnRoad = true;
        info.possibleSpawnOrigin = look.Spawn;
        info.allowedBending = look.Bending;
        info.spawnHeight = 0f;
        var tiles = new List<RoadCollider?>();
        // Division rounded up, so the list never falls short of PoolSize: 3 variants give 16 / 3 =
        // 5 copies and 15 tiles, 2 variants give 15 / 2 = 7 copies and 14 tiles. Variants must be
        // at least 1, or this divides by zero.
        int copies = (PoolSize + look.Variants - 1) / look.Variants;
        // Copies form the outer loop so that variants alternate, 0, 1, 2, 0, 1, 2, instead of
        // standing in blocks of the same look.
        for (int c = 0; c < copies; c++)
            for (int v = 0; v < look.Variants; v++)
                tiles.Add(Resources.Load<RoadCollider>(RoadPaths.Tile(look.Name, v)));
        // Comes after the pool entries and only once, so the array is one longer than the count
        // above: 16 or 15.
        tiles.Add(Resources.Load<RoadCollider>(RoadPaths.IntersectionTile(look.Name)));
        info.tilesToAdd = tiles.ToArray();
        return go;
    }

    private static TileLayer Road(float x0, float x1) => new("Road", RoadSurface.Road(x0, x1), WorldMaterials.Asphalt);

    /// <summary>
    /// Covers both sides at height 0 over a standard tile length. Terrains with unequal sides build
    /// their own layers from RoadSurface.Field.
    /// </summary>
    private static TileLayer Land(Texture2D ground) => new("Land", RoadSurface.Fields(0, TileKit.Length), WorldMaterials.Ground(ground));

    /// <summary>An open-air tile: the road, its land and its scenery, the far part of which the Low tier leaves out.</summary>
    private static TileLayer[] Open(TileScenery scenery, params TileLayer[] land)
    {
        var layers = new List<TileLayer> { Road(0, TileKit.Length) };
        layers.AddRange(land);
        layers.Add(new TileLayer("Scenery", scenery.Near, WorldMaterials.Props));
        // Far scenery is optional; when it is null no layer is added. Keeping it in its own layer
        // is what lets RemoveOnLow drop it without touching the near props.
        if (scenery.Far is { } far) layers.Add(new TileLayer("FarScenery", far, WorldMaterials.Props, RemoveOnLow: true));
        return layers.ToArray();
    }

    /// <summary>
    /// A tunnel has no land or scenery layers, only road, shell and lights. The lights are a
    /// separate layer because they use the Glow material while the shell uses Props.
    /// </summary>
    private static TileLayer[] Tunnel(bool egypt, int variant, bool portal) =>
    [
        Road(0, TileKit.Length),
        new TileLayer("Shell", Scenery.Tunnels.Shell(egypt, 0, TileKit.Length, portal, variant), WorldMaterials.Props),
        new TileLayer("Lights", Scenery.Tunnels.Lights(egypt, 0, TileKit.Length), WorldMaterials.Glow),
    ];

    /// <summary>
    /// Built when the first intersection tile asks for it, then reused by the others. The mesh is
    /// therefore common to all terrains and must not be altered for one of them.
    /// </summary>
    private static readonly Lazy<Mesh> crossing = new(() =>
    {
        var b = new MeshBatch();
        // The side road spans x = 15 to 25 and runs out to the land's outer edge on both sides.
        // Its top at 0.05 is above the asphalt at 0.02, so it covers the main road where they
        // cross.
        b.Box(new System.Numerics.Vector3(20f, 0.03f, 0), new System.Numerics.Vector3(10f, 0.04f, 2f * RoadSurface.FieldOuter), new Color(0.3f, 0.29f, 0.3f));
        foreach (int side in new[] { -1, 1 })
        {
            // The sign stands at x = 14.5, half a unit before the side road begins. Its plate
            // starts at 2.15, below the pole's top at 2.4, so the two join, and it is thin along x
            // so that its face points along the road.
            b.Box(new System.Numerics.Vector3(14.5f, 1.2f, side * 7.6f), new System.Numerics.Vector3(0.12f, 2.4f, 0.12f), new Color(0.7f, 0.7f, 0.72f));
            b.Box(new System.Numerics.Vector3(14.5f, 2.6f, side * 7.6f), new System.Numerics.Vector3(0.1f, 0.9f, 0.9f), new Color(0.85f, 0.12f, 0.1f));
        }
        return b.Build("Crossing");
    });

    private static Mesh Crossing() => crossing.Value;
}
