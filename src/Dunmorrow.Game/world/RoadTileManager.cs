using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>The endless road; here the current terrain and scene names the run snapshot keeps.</summary>
public class RoadTileManager : Behaviour
{
    public static RoadTileManager? instance;

    /// <summary>The terrain most recently switched to; empty before the first switch.</summary>
    public string lastTerrainName = "";

    /// <summary>The scene whose tiles are loaded.</summary>
    public string lastSceneName = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Switches to the named terrain unless it is already current.</summary>
    public void ForceTerrain(string terrainName)
    {
        NeighbourCalls.Record("RoadTileManager.ForceTerrain", terrainName);
        if (terrainName == lastTerrainName) return;
        lastTerrainName = terrainName;
    }
}
