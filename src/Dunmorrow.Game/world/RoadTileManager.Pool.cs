using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// The available list and what happens when it runs dry. A pooled tile of the current terrain is in
/// exactly one of the available list and the road, so the list only runs dry when the whole pool is on
/// the road; then the tile furthest behind is taken when it is already due to go back, else the pool
/// grows by one tile. Growth stops by itself: a tile goes back once it is
/// <see cref="distancePastCarB4Remove"/> behind, so the pool never needs more tiles than the road holds.
/// </summary>
public partial class RoadTileManager
{
    /// <summary>One pooled tile template per terrain, for growing a pool that is smaller than the road.</summary>
    private readonly Dictionary<string, RoadCollider> poolTemplates = new(StringComparer.Ordinal);

    /// <summary>Terrains whose pool already grew, so the warning about a small pool is given once.</summary>
    private readonly HashSet<string> grownPools = new(StringComparer.Ordinal);

    /// <summary>Puts the tile on "Ignore", into the pool named by its own terrain, and makes it ours.</summary>
    private void AdoptPoolTile(RoadCollider tile)
    {
        UtilScript.SetLayerRecursively(tile.gameObject, ignoreLayer);
        if (!tilePoolsDictionary.TryGetValue(tile.terrainName, out var pool))
        {
            pool = new List<RoadCollider>();
            tilePoolsDictionary[tile.terrainName] = pool;
        }
        pool.Add(tile);
        tile.manager = this;
        tile.playerObject = playerObject;
    }

    /// <summary>The available list becomes every pooled tile of the current terrain that is off the road;
    /// returns how many that is.</summary>
    private int RefillAvailableTiles()
    {
        roadTilesAvail.Clear();
        if (!tilePoolsDictionary.TryGetValue(currentTerrainName, out var pool)) return 0;
        foreach (var tile in pool)
            if (EngineObject.IsAlive(tile) && tile.isPooled && !roadTilesActive.Contains(tile)) roadTilesAvail.Add(tile);
        return roadTilesAvail.Count;
    }

    /// <summary>
    /// A uniform pick of the available tiles. When there are none: tiles of the pool that are off the road
    /// yet missing from the list are taken back (a slip worth a warning); when the whole pool is on the
    /// road, the pool's tile furthest behind or a new one; failing that, the transition tile of the
    /// terrain in force.
    /// </summary>
    private RoadCollider? GetRandomTile()
    {
        if (roadTilesAvail.Count > 0) return roadTilesAvail[EngineRandom.Range(0, roadTilesAvail.Count)];
        if (RefillAvailableTiles() > 0)
        {
            Log.Warning("GetRandomTile: No tiles available for terrain: " + currentTerrainName + ". Attempting to repopulate.");
            return roadTilesAvail[EngineRandom.Range(0, roadTilesAvail.Count)];
        }
        var spare = TakeDueTile() ?? GrowPool();
        if (spare is not null) return spare;
        Log.Warning("GetRandomTile: Falling back to transition tile");
        return GetTransitionTileForTerrain(GetTerrainInfoInForce());
    }

    /// <summary>The current terrain's pooled tile furthest behind the player, taken off the road, when it
    /// is already as far behind as its removal watch waits for; else none. The newest tile is never taken:
    /// the next one is laid after it.</summary>
    private RoadCollider? TakeDueTile()
    {
        if (!EngineObject.IsAlive(playerObject)) return null;
        float dueX = playerObject!.transform.position.X - distancePastCarB4Remove;
        foreach (var tile in roadTilesActive)
        {
            if (!EngineObject.IsAlive(tile) || !tile.isPooled || tile.terrainName != currentTerrainName) continue;
            if (ReferenceEquals(tile, lastAddedTile) || tile.transform.position.X > dueX) return null;
            RemoveTile(tile);
            return tile;
        }
        return null;
    }

    /// <summary>A new tile for the current terrain's pool, made from its template; none without one.</summary>
    private RoadCollider? GrowPool()
    {
        if (!poolTemplates.TryGetValue(currentTerrainName, out var template) || !EngineObject.IsAlive(template)) return null;
        var made = Instantiate(template.gameObject, Vector3.Zero, Quaternion.Identity, transform);
        var tile = made.GetComponent<RoadCollider>()!;
        AdoptPoolTile(tile);
        RegisterBendyMaterials(made);
        if (grownPools.Add(currentTerrainName))
        {
            Log.Warning("RoadTileManager: the pool of terrain " + currentTerrainName + " is smaller than the road; it grows by a tile whenever the road needs one");
        }
        return tile;
    }
}
