using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    /// <summary>The stone of every tenth wave (set in the scene).</summary>
    public GameObject? stoneMilePrefab;

    /// <summary>How far before the newest tile's start, along x, a stone is set up.</summary>
    public const float StoneMileMarkerBackOffset = 25f;

    /// <summary>Sets up the stone of a tenth wave 25 units before the newest tile's start, showing the
    /// number of the wave being entered; it removes itself as far behind the player as tiles do.</summary>
    public void SpawnStoneMileMarker(int waveNumber)
    {
        if (stoneMilePrefab is null || !EngineObject.IsAlive(lastAddedTile))
        {
            Log.Warning("Cannot spawn stone mile marker - missing stoneMilePrefab or lastAddedTile");
            return;
        }
        var at = lastAddedTile!.transform.position - new Vector3(StoneMileMarkerBackOffset, 0f, 0f);
        var stone = Instantiate(stoneMilePrefab, at, Quaternion.Identity);
        stone.transform.SetParent(transform, true);
        RegisterBendyMaterials(stone);
        var marker = stone.GetComponent<StoneMileMarker>() ?? stone.AddComponent<StoneMileMarker>();
        marker.Initialize(playerObject, distancePastCarB4Remove, waveNumber);
    }
}
