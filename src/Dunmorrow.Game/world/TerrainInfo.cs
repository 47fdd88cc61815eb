using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The description of one terrain: its key, its world look, where bears may come from and at what
/// height, which bends the world may make on it, its sky background, and the tile templates its pool
/// is built from (one tile object per entry).
/// </summary>
public class TerrainInfo : Behaviour
{
    /// <summary>The world look: bear models, vehicle variants, transition and tunnel tiles.</summary>
    public enum WorldType
    {
        Default = 0,
        Egypt = 1,
    }

    /// <summary>The road sides bears may come from.</summary>
    public enum SpawnOrigin
    {
        BOTH_SIDES = 0,
        RIGHT_ONLY = 1,
        LEFT_ONLY = 2,
        NONE = 3,
    }

    /// <summary>The bends the world may make while this terrain's tiles are laid.</summary>
    public enum AllowedBending
    {
        ALL = 0,
        UP_DOWN_ONLY = 1,
        SIDE_ONLY = 2,
        NONE = 3,
    }

    public string terrainName = "default";
    public WorldType worldType;

    /// <summary>The sky background, loaded from "Textures/" followed by this path.</summary>
    public string bgTexturePath = "";

    public bool canSpawnOnRoad;
    public SpawnOrigin possibleSpawnOrigin;
    public AllowedBending allowedBending;

    /// <summary>World units added to the height of bears spawned on this terrain.</summary>
    public float spawnHeight;

    /// <summary>Replaces the scene's post-effect profile while this terrain is current; none keeps it.</summary>
    public PostEffectProfile? processProfileOverride;

    /// <summary>Tile templates of the pool; an entry listed twice gives two tile objects.</summary>
    public RoadCollider?[] tilesToAdd = [];

    /// <summary>A terrain whose name contains "tunnel" in any letter case.</summary>
    public static bool IsTunnelName(string? name) => name is not null && name.Contains("tunnel", StringComparison.OrdinalIgnoreCase);
}
