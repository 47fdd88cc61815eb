using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    public readonly SpawnLocInfo[] crateSpawnInfos;
    public readonly SpawnLocInfo[] allSpawnInfosRight;
    public readonly SpawnLocInfo[] allSpawnInfosLeft;
    public readonly SpawnLocInfo[] allSpawnInfosRoad;

    public readonly List<SpawnLocInfo> availSpawnLocsLeft = new(5);
    public readonly List<SpawnLocInfo> usedSpawnLocsLeft = new(8);
    public readonly List<SpawnLocInfo> availSpawnLocsRight = new(5);
    public readonly List<SpawnLocInfo> usedSpawnLocsRight = new(8);
    public readonly List<SpawnLocInfo> availSpawnLocsRoad = new(5);
    public readonly List<SpawnLocInfo> usedSpawnLocsRoad = new(8);

    private const int SpawnTries = 10;

    /// <summary>
    /// The point for the next regular or thrown bear. The side is the road with the remote chance
    /// (always on a terrain where bears come from nowhere else), else the side the terrain allows;
    /// a point within 3 m of a bear in play is passed over, up to ten draws. Never empty.
    /// </summary>
    public SpawnLocInfo GetSpawnInfo()
    {
        ValidateSpawnLocations();
        for (int attempt = 0; attempt < SpawnTries; attempt++)
        {
            int side = 0;
            if (SpawnOrigin() != TerrainInfo.SpawnOrigin.NONE && EngineRandom.value >= GameParameters.chanceOfBearOnRoad)
            {
                side = SpawnOrigin() switch
                {
                    TerrainInfo.SpawnOrigin.RIGHT_ONLY => 1,
                    TerrainInfo.SpawnOrigin.LEFT_ONLY => -1,
                    _ => EngineRandom.value < 0.5f ? 1 : -1,
                };
            }
            var point = side switch
            {
                1 => GetRandomSpawnLocation(allSpawnInfosRight, availSpawnLocsRight, usedSpawnLocsRight),
                -1 => GetRandomSpawnLocation(allSpawnInfosLeft, availSpawnLocsLeft, usedSpawnLocsLeft),
                _ => GetRandomSpawnLocation(allSpawnInfosRoad, availSpawnLocsRoad, usedSpawnLocsRoad),
            };
            if (attempt < SpawnTries - 1 && IsSpawnLocationTooCloseToOtherBears(point)) continue;
            return point;
        }
        Log.Warning("Could not find valid spawn location after " + SpawnTries + " attempts, using default");
        return new SpawnLocInfo(startXOffset + 10f, startZOffset, 2.4f, 1);
    }

    /// <summary>Drops available points that lie within 5 m of the truck, and refills every side that has
    /// one point or none left with its whole table.</summary>
    public void ValidateSpawnLocations()
    {
        DropPointsNearTruck(availSpawnLocsRoad);
        DropPointsNearTruck(availSpawnLocsLeft);
        DropPointsNearTruck(availSpawnLocsRight);
        RefillIfLow(availSpawnLocsRoad, allSpawnInfosRoad);
        RefillIfLow(availSpawnLocsLeft, allSpawnInfosLeft);
        RefillIfLow(availSpawnLocsRight, allSpawnInfosRight);
    }

    /// <summary>Draws one point of a side without repetition until its table is used up.</summary>
    public SpawnLocInfo GetRandomSpawnLocation(SpawnLocInfo[] allSpawnInfos, List<SpawnLocInfo> availList, List<SpawnLocInfo> usedList)
    {
        if (availList.Count == 0)
        {
            availList.AddRange(allSpawnInfos);
            usedList.Clear();
        }
        int index = EngineRandom.Range(0, availList.Count);
        var point = availList[index];
        availList.RemoveAt(index);
        usedList.Add(point);
        return point;
    }

    /// <summary>Some live, not dying, non-crate bear in play is less than 3 m from the point's world position.</summary>
    public bool IsSpawnLocationTooCloseToOtherBears(SpawnLocInfo spawnInfo)
    {
        var where = WorldPosition(spawnInfo);
        foreach (var bear in enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear) || !bear.isActive || bear.isDying || bear.isCrateBear) continue;
            if (Vector3.DistanceSquared(bear.transform.position, where) < 9f) return true;
        }
        return false;
    }

    /// <summary>The crate bear's point: the road with the remote chance (always where the terrain has no
    /// verges), else a verge the terrain allows. It comes straight from the tables.</summary>
    public SpawnLocInfo GetCrateSpawnInfo()
    {
        if (SpawnOrigin() == TerrainInfo.SpawnOrigin.NONE || EngineRandom.value < GameParameters.chanceOfBearOnRoad)
            return allSpawnInfosRoad[EngineRandom.Range(0, allSpawnInfosRoad.Length)];
        return SpawnOrigin() switch
        {
            TerrainInfo.SpawnOrigin.RIGHT_ONLY => crateSpawnInfos[0],
            TerrainInfo.SpawnOrigin.LEFT_ONLY => crateSpawnInfos[1],
            _ => crateSpawnInfos[EngineRandom.Range(0, crateSpawnInfos.Length)],
        };
    }

    /// <summary>Where a point lies now: behind the truck by its x, across by its z, at the spawn height.</summary>
    public Vector3 WorldPosition(SpawnLocInfo spawnInfo)
    {
        var truck = TruckPosition();
        return new Vector3(truck.X - spawnInfo.startX, spawnEnemyY, truck.Z + spawnInfo.startZ);
    }

    /// <summary>A bear going back to its pool gives its point back to its side.</summary>
    private void ReturnSpawnPoint(SpawnLocInfo spawnInfo)
    {
        var (avail, used) = spawnInfo.startSide < 0 ? (availSpawnLocsLeft, usedSpawnLocsLeft)
            : spawnInfo.startSide > 0 ? (availSpawnLocsRight, usedSpawnLocsRight)
            : (availSpawnLocsRoad, usedSpawnLocsRoad);
        avail.Add(spawnInfo);
        used.Remove(spawnInfo);
    }

    /// <summary>New run: every side starts from its whole table.</summary>
    private void RefillSpawnLists()
    {
        availSpawnLocsLeft.Clear();
        usedSpawnLocsLeft.Clear();
        availSpawnLocsRight.Clear();
        usedSpawnLocsRight.Clear();
        availSpawnLocsRoad.Clear();
        usedSpawnLocsRoad.Clear();
        availSpawnLocsLeft.AddRange(allSpawnInfosLeft);
        availSpawnLocsRight.AddRange(allSpawnInfosRight);
        availSpawnLocsRoad.AddRange(allSpawnInfosRoad);
    }

    private void DropPointsNearTruck(List<SpawnLocInfo> avail)
    {
        var truck = TruckPosition();
        for (int i = avail.Count - 1; i >= 0; i--)
            if (Vector3.DistanceSquared(WorldPosition(avail[i]), truck) < 25f) avail.RemoveAt(i);
    }

    private static void RefillIfLow(List<SpawnLocInfo> avail, SpawnLocInfo[] all)
    {
        if (avail.Count > 1) return;
        avail.Clear();
        avail.AddRange(all);
    }

    private static TerrainInfo.SpawnOrigin SpawnOrigin()
    {
        var road = RoadTileManager.instance;
        return EngineObject.IsAlive(road) ? road!.GetCurrTerrainSpawnOrigin() : TerrainInfo.SpawnOrigin.BOTH_SIDES;
    }

    private static Vector3 TruckPosition()
    {
        var truck = Truck.instance;
        return EngineObject.IsAlive(truck) ? truck!.transform.position : Vector3.Zero;
    }
}
