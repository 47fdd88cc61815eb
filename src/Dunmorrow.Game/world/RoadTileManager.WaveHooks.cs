using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    /// <summary>The wave system allowed the pending terrain switch.</summary>
    public bool terrainSwapAllowed;

    /// <summary>The number of the last tenth wave whose stone mile marker was asked for.</summary>
    public int lastMileMarkerWave;

    /// <summary>Places the stone mile marker of a tenth wave ahead of the truck.</summary>
    public void SpawnStoneMileMarker(int waveNumber)
    {
        lastMileMarkerWave = waveNumber;
        NeighbourCalls.Record("RoadTileManager.SpawnStoneMileMarker", waveNumber);
    }

    /// <summary>Lets the pending terrain switch happen.</summary>
    public void AllowTerrainSwap() => terrainSwapAllowed = true;

    /// <summary>Performs the pending terrain switch when it is allowed.</summary>
    public void CheckTerrainSwap()
    {
        NeighbourCalls.Record("RoadTileManager.CheckTerrainSwap");
        terrainSwapAllowed = false;
    }
}
