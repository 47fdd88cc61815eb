using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    /// <summary>The description of the scene in force. A scene that is not loaded is logged and the
    /// lookup fails, so the caller's operation stops.</summary>
    public SceneInfo GetCurrentSceneInfo()
    {
        if (sceneInfoDictionary.TryGetValue(currentScene, out var scene)) return scene;
        Log.Error(currentScene + " not in sceneInfoDictionary");
        throw new KeyNotFoundException(currentScene + " not in sceneInfoDictionary");
    }

    /// <summary>The description of the scene in force, or none while the road has not started.</summary>
    public SceneInfo? GetCurrentSceneInfoSafe()
        => currentScene is not null && sceneInfoDictionary.TryGetValue(currentScene, out var scene) ? scene : null;

    /// <summary>Where bears may come from on the terrain in force; both sides when no description is in
    /// force, since a road without one still has two sides for them to come from.</summary>
    public TerrainInfo.SpawnOrigin GetCurrTerrainSpawnOrigin()
        => GetTerrainInfoInForce()?.possibleSpawnOrigin ?? TerrainInfo.SpawnOrigin.BOTH_SIDES;

    /// <summary>Height added to spawned bears on the terrain in force; none without a description.</summary>
    public float GetCurrentSpawnHeight() => GetTerrainInfoInForce()?.spawnHeight ?? 0f;

    public TerrainInfo.WorldType GetCurrTerrainWorldType() => GetTerrainInfoInForce()?.worldType ?? TerrainInfo.WorldType.Default;

    /// <summary>The bends allowed on the newest tile's terrain; none without a newest tile or description.</summary>
    public TerrainInfo.AllowedBending GetLastTileAllowedBending()
    {
        if (!EngineObject.IsAlive(lastAddedTile)) return TerrainInfo.AllowedBending.NONE;
        return TerrainInfoFor(lastAddedTile!.terrainName)?.allowedBending ?? TerrainInfo.AllowedBending.NONE;
    }

    public bool IsLastTileCornField() => EngineObject.IsAlive(lastAddedTile) && lastAddedTile!.terrainName == "corn";

    /// <summary>
    /// The description in force: the current terrain's; else, while the truck is close to the newest
    /// tile, that tile's terrain; else the second newest tile's; else "default"'s; else none.
    /// </summary>
    public TerrainInfo? GetTerrainInfoInForce()
    {
        if (!string.IsNullOrEmpty(currentTerrainName) && TerrainInfoFor(currentTerrainName) is { } current) return current;
        if (EngineObject.IsAlive(lastAddedTile) && NextTileXDistFromTruck() < 30f && TerrainInfoFor(lastAddedTile!.terrainName) is { } newest) return newest;
        if (EngineObject.IsAlive(secondLastAddedTile) && TerrainInfoFor(secondLastAddedTile!.terrainName) is { } second) return second;
        return TerrainInfoFor(RoadCollider.DEFAULT);
    }

    private TerrainInfo? TerrainInfoFor(string? terrainName)
        => terrainName is not null && terrainInfoDictionary.TryGetValue(terrainName, out var info) && EngineObject.IsAlive(info) ? info : null;
}
