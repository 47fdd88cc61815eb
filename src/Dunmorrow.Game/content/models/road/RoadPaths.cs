namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>Resource paths of the road's templates: terrain descriptions, tiles and the cover.</summary>
public static class RoadPaths
{
    public const string TerrainFolder = "Road/Terrains/";
    public const string TileFolder = "Road/Tiles/";
    public const string StarterTile = TileFolder + "Starter";
    public const string DefaultTransitionTile = TileFolder + "Transition_default";
    public const string EgyptTransitionTile = TileFolder + "Transition_egypt";
    public const string DefaultTunnelTile = TileFolder + "Tunnel_default";
    public const string EgyptTunnelTile = TileFolder + "Tunnel_egypt";
    public const string TransitionTileCover = "Road/Cover/TransitionTileCover";

    /// <summary>Every terrain of the scene "default", in the order the scene lists them.</summary>
    public static readonly string[] Terrains =
        ["corn", "tunnel", "cliff", "canyon", "default", "egypt_tunnel", "egypt_river", "egypt_ruins"];

    public static string Terrain(string name) => TerrainFolder + name;

    public static string Tile(string terrain, int variant) => TileFolder + terrain + "_" + variant;

    public static string IntersectionTile(string terrain) => TileFolder + terrain + "_intersection";
}
