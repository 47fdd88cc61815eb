using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    private readonly List<RoadCollider> removalBuffer = new();

    /// <summary>Builds one pool per terrain from the loaded descriptions (every tile object is made
    /// here, once) and resets the road.</summary>
    public void InitializeTilePool()
    {
        poolTemplates.Clear();
        grownPools.Clear();
        tilePoolsDictionary ??= new Dictionary<string, List<RoadCollider>>(StringComparer.Ordinal);
        roadTilesAvail ??= new List<RoadCollider>();
        roadTilesActive ??= new List<RoadCollider>();
        if (terrainInfoDictionary.Count == 0)
        {
            Log.Error("InitializeTilePool: No terrain info available");
            return;
        }
        foreach (var info in terrainInfoDictionary.Values)
        {
            if (!EngineObject.IsAlive(info))
            {
                Log.Warning("InitializeTilePool: Found null terrain info");
                continue;
            }
            if (info.tilesToAdd is not { Length: > 0 })
            {
                Log.Error("InitializeTilePool: No tiles to add for terrain: " + info.terrainName);
                continue;
            }
            foreach (var template in info.tilesToAdd)
            {
                if (!EngineObject.IsAlive(template))
                {
                    Log.Warning("InitializeTilePool: Found null road prefab in terrain: " + info.terrainName);
                    continue;
                }
                GameObject made;
                try
                {
                    made = Instantiate(template!.gameObject, Vector3.Zero, Quaternion.Identity, transform);
                }
                catch (Exception ex)
                {
                    Log.Error("InitializeTilePool: Failed to instantiate tile prefab for terrain: " + info.terrainName + " (" + ex.Message + ")");
                    continue;
                }
                var tile = made.GetComponent<RoadCollider>();
                if (tile is null)
                {
                    Log.Error("InitializeTilePool: Instantiated tile doesn't have RoadCollider component");
                    Destroy(made);
                    continue;
                }
                AdoptPoolTile(tile);
                if (tile.isPooled) poolTemplates.TryAdd(tile.terrainName, template);
            }
        }
        if (tilePoolsDictionary.Count == 0)
        {
            Log.Error("InitializeTilePool: Failed to initialize any terrain tile pools");
            return;
        }
        if (EngineObject.IsAlive(turnMgr)) RegisterBendyMaterials(gameObject);
        else Log.Warning("InitializeTilePool: turnMgr is null, cannot add bendy materials");
        Reset();
    }

    /// <summary>Clears the road and lays the starter tile, the way into the current terrain's world and
    /// four random tiles, all in this call: a new run starts on the whole road, not on an empty plane
    /// that fills in behind the truck. The run goes on with the terrain that was current.</summary>
    public void Reset()
    {
        removalBuffer.Clear();
        removalBuffer.AddRange(roadTilesActive);
        foreach (var tile in removalBuffer)
            if (EngineObject.IsAlive(tile)) RemoveTile(tile);
        removalBuffer.Clear();
        roadTilesActive.Clear();

        currentTerrainName = ChooseResetTerrain();
        RefillAvailableTiles();

        if (EngineObject.IsAlive(volume))
        {
            volume!.profile = lastScene?.processProfile;
            volume.weight = 1f;
        }
        if (EngineObject.IsAlive(secondaryVolume)) secondaryVolume!.weight = 0f;

        if (!EngineObject.IsAlive(starterTile))
        {
            Log.Error("RoadTileManager.Reset: starterTile is missing or destroyed");
            return;
        }
        var starter = starterTile!;
        ActivateTree(starter.transform);
        roadTilesActive.Add(starter);
        starter.playerObject = playerObject;
        starter.manager = this;
        // Taking it off the road put it on "Ignore", which the camera does not draw and nothing stands on.
        if (starter.groundLayer >= 0) UtilScript.SetLayerRecursively(starter.gameObject, starter.groundLayer);
        starter.StartRemovalWatch();
        starter.EnableRenderers(true);
        lastAddedTile = starter;
        secondLastAddedTile = null;
        xOfLastTileAdded = starter.transform.position.X;

        var info = TerrainInfoFor(currentTerrainName);
        var world = info?.worldType ?? TerrainInfo.WorldType.Default;
        if (world == TerrainInfo.WorldType.Default)
        {
            if (EngineObject.IsAlive(defaultTransitionTile)) AddNextTile(defaultTransitionTile, false);
        }
        else if (TerrainInfo.IsTunnelName(currentTerrainName))
        {
            if (EngineObject.IsAlive(defaultTunnelTile)) AddNextTile(defaultTunnelTile, false);
            var first = AddNextTile(null, false);
            if (first is not null && transitionTileCoverPrefab is not null) PlaceStartSphereDecoration(first, world);
        }
        else
        {
            if (EngineObject.IsAlive(defaultTunnelTile)) AddNextTile(defaultTunnelTile, false);
            if (EngineObject.IsAlive(egyptTransitionTile))
            {
                var entry = AddNextTile(egyptTransitionTile, false);
                if (entry is not null) PlaceStartSphereDecoration(entry, world);
            }
        }
        for (int i = 0; i < 4; i++) AddNextTile(null, false);
    }

    private string ChooseResetTerrain()
    {
        if (!string.IsNullOrEmpty(currentTerrainName) && tilePoolsDictionary.ContainsKey(currentTerrainName)) return currentTerrainName;
        foreach (var name in terrainsAvail)
            if (tilePoolsDictionary.ContainsKey(name)) return name;
        if (tilePoolsDictionary.ContainsKey(RoadCollider.DEFAULT)) return RoadCollider.DEFAULT;
        foreach (var name in tilePoolsDictionary.Keys) return name;
        return currentTerrainName;
    }

    private static void ActivateTree(Transform t)
    {
        t.gameObject.SetActive(true);
        for (int i = 0; i < t.childCount; i++) ActivateTree(t.GetChild(i));
    }

    /// <summary>
    /// Lays one tile on the end of the road: the given one, or a random available one when none is
    /// given. Returns the tile laid, or none when there is nothing to lay after or nothing to lay. A
    /// tile that is still on the road is never laid again: moving it would tear a hole where it lies
    /// and list it twice.
    /// </summary>
    public RoadCollider? AddNextTile(RoadCollider? tileToAdd, bool isFirstTunnel)
    {
        var previous = lastAddedTile;
        secondLastAddedTile = lastAddedTile;
        if (!EngineObject.IsAlive(previous)) previous = starterTile;
        if (!EngineObject.IsAlive(previous)) return null;
        if (!EngineObject.IsAlive(secondLastAddedTile)) secondLastAddedTile = previous;

        var tile = tileToAdd ?? GetRandomTile();
        if (!EngineObject.IsAlive(tile)) return null;
        if (roadTilesActive.Contains(tile!))
        {
            Log.Warning("AddNextTile: " + tile!.name + " is still on the road; it is not laid again");
            return null;
        }

        roadTilesAvail.Remove(tile!);
        roadTilesActive.Add(tile!);
        lastAddedTile = tile;
        tile!.AddToRoad(previous!, isFirstTunnel);
        xOfLastTileAdded = tile.transform.position.X;
        return tile;
    }

    /// <summary>Lays the current terrain's intersection tile (a random tile when there is none) and returns it.</summary>
    public RoadCollider? AddIntersectionTile() => AddNextTile(EngineObject.IsAlive(intersectionTile) ? intersectionTile : null, false);

    /// <summary>Takes a tile off the road: its cover goes, it moves out of sight below the road (the
    /// starter tile stays where it is), hides, and a pooled tile of the current terrain rejoins the
    /// available tiles. A tile of another terrain waits in its own pool until a switch back to that
    /// terrain fills the list from the pool.</summary>
    public void RemoveTile(RoadCollider tile)
    {
        if (!EngineObject.IsAlive(tile)) return;
        tile.StopRemovalWatch();
        if (EngineObject.IsAlive(tile.startPoint))
        {
            var start = tile.startPoint!.transform;
            for (int i = start.childCount - 1; i >= 0; i--)
            {
                var child = start.GetChild(i).gameObject;
                if (!child.name.Contains("Cover", StringComparison.Ordinal)) continue;
                Log.Info("[TransitionTileCover] Cleaning up cover from " + tile.name);
                Destroy(child);
            }
        }
        if (ignoreLayer >= 0) UtilScript.SetLayerRecursively(tile.gameObject, ignoreLayer);
        if (!tile.isStarterTile)
        {
            var p = tile.transform.localPosition;
            tile.transform.localPosition = new Vector3(0f, p.Y - 100f, p.Z);
        }
        tile.EnableRenderers(false);
        if (!roadTilesActive.Remove(tile)) return;
        if (tile.isPooled && tile.terrainName == currentTerrainName) roadTilesAvail.Add(tile);
    }

    /// <summary>Puts the cover of a new world on the tile's start point, facing the way the world needs.</summary>
    public void PlaceStartSphereDecoration(RoadCollider? tile, TerrainInfo.WorldType upcomingWorldType)
    {
        if (!EngineObject.IsAlive(tile) || !EngineObject.IsAlive(tile!.startPoint) || transitionTileCoverPrefab is null) return;
        var start = tile.startPoint!.transform;
        var cover = Instantiate(transitionTileCoverPrefab, start.position, start.rotation);
        cover.transform.SetParent(start, true);
        if (upcomingWorldType == TerrainInfo.WorldType.Default) cover.transform.Rotate(new Vector3(0f, 180f, 0f), Space.Self);
        cover.transform.localPosition += new Vector3(0f, 0.1f, 0f);
        Log.Info("[TransitionTileCover] Placed on " + tile.name);
    }

    /// <summary>The Egypt transition tile for an Egypt terrain, otherwise the default one.</summary>
    public RoadCollider? GetTransitionTileForTerrain(TerrainInfo? description)
        => EngineObject.IsAlive(description) && description!.worldType == TerrainInfo.WorldType.Egypt ? egyptTransitionTile : defaultTransitionTile;
}
