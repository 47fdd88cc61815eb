/*
 * Checks where bears enter the road: the side a draw picks, the world position it maps to, and the
 * bookkeeping of points drawn and returned. The terrain's possibleSpawnOrigin steers the draws, so
 * tests set it before asking for a point. GetSpawnInfo takes points out of per-side lists and
 * PutBackInPool gives them back, while GetCrateSpawnInfo leaves those lists alone.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using Origin = Dunmorrow.Game.World.TerrainInfo.SpawnOrigin;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class SpawnPlacementTests : IDisposable
{
    private readonly WaveRig r = new(bears: false);
    private readonly EnemyManager m;

    /// <summary>
    /// Field initialisers run before the constructor body, so the rig exists when the manager is
    /// taken from it.
    /// </summary>
    public SpawnPlacementTests() => m = r.Enemies();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Tallies draws by the sign of startSide: negative is left, zero the road, positive right. A
    /// side's list refills as it runs low, so the count may far exceed the number of points.
    /// </summary>
    private (int left, int road, int right) Draw(int count)
    {
        int left = 0, road = 0, right = 0;
        for (int i = 0; i < count; i++)
        {
            switch (m.GetSpawnInfo().startSide)
            {
                case < 0: left++; break;
                case 0: road++; break;
                default: right++; break;
            }
        }
        return (left, road, right);
    }

    /// <summary>
    /// The 0.8 left over by the road chance is split between two open verges or goes whole to a
    /// single one; with none open, all draws fall on the road. For a share of 0.4 over 2000 draws
    /// the standard deviation is about 0.011, so the 0.04 margin rarely fails by chance.
    /// </summary>
    [Theory]
    // terrain rule -> share of 2000 draws on the left, the road, the right (the road chance is 0.2)
    [InlineData(Origin.BOTH_SIDES, 0.4, 0.2, 0.4)]
    [InlineData(Origin.RIGHT_ONLY, 0.0, 0.2, 0.8)]
    [InlineData(Origin.LEFT_ONLY, 0.8, 0.2, 0.0)]
    [InlineData(Origin.NONE, 0.0, 1.0, 0.0)]
    public void TheSideFollowsTheTerrainsRuleAndTheRoadChance(Origin origin, double left, double road, double right)
    {
        r.Terrain.possibleSpawnOrigin = origin;
        var (l, ro, ri) = Draw(2000);
        Assert.InRange(l / 2000.0, left - 0.04, left + 0.04);
        Assert.InRange(ro / 2000.0, road - 0.04, road + 0.04);
        Assert.InRange(ri / 2000.0, right - 0.04, right + 0.04);
    }

    [Fact]
    public void ABearStartsBehindTheTruckByItsPointOnTheRoad75mBackOrOnAVerge15mAcross()
    {
        r.Truck.transform.position = new Vector3(120f, 0f, 0.5f);
        m.spawnEnemyY = 0.4f;
        r.Terrain.possibleSpawnOrigin = Origin.NONE;
        var road = m.GetSpawnInfo();
        // The truck's x of 120 less 75 gives 45, the height is spawnEnemyY, and the point's startZ
        // is added to the truck's own z of 0.5.
        Assert.Equal(new Vector3(45f, 0.4f, 0.5f + road.startZ), m.WorldPosition(road));
        Assert.Contains(road.startZ, new[] { -3f, -1.5f, 0f, 1.5f, 3f });

        r.Terrain.possibleSpawnOrigin = Origin.LEFT_ONLY;
        for (int i = 0; i < 30; i++)
        {
            var p = m.GetSpawnInfo();
            // LEFT_ONLY still sends about a fifth of the draws to the road, and those are skipped.
            if (p.startSide != -1) continue;
            Assert.Equal(-15f, p.startZ);
            Assert.Contains(p.startX, new[] { 5f, 8f, 11f, 14f, 15f });
        }
    }

    [Fact]
    public void DrawsOfOneSideDoNotRepeatUntilItsTableIsRefilledAndASpacedOutPointIsSkippedUpToTheTenthTry()
    {
        r.Terrain.possibleSpawnOrigin = Origin.NONE;
        var four = Enumerable.Range(0, 4).Select(_ => m.GetSpawnInfo()).ToList();
        Assert.Equal(4, four.Distinct().Count());
        Assert.Single(m.availSpawnLocsRoad);
        // The fifth request finds one point left: the side starts again from its whole table.
        m.GetSpawnInfo();
        // The refilled table of five, less the point just drawn, leaves 4.
        Assert.Equal(4, m.availSpawnLocsRoad.Count);

        // A bear in play on every road point: the tenth draw is taken anyway.
        foreach (var point in m.allSpawnInfosRoad)
        {
            var bear = new GameObject("Bear").AddComponent<Enemy>();
            bear.isActive = true;
            bear.transform.position = m.WorldPosition(point);
            m.enemiesUsed.Add(bear);
        }
        var taken = m.GetSpawnInfo();
        Assert.Contains(taken, m.allSpawnInfosRoad);
        Assert.Equal(0, taken.startSide);
        // No warning, although the point taken is still too close to a bear: the last try
        // overrides the spacing and does not count as a failure.
        Assert.False(r.T.Log.HasWarning("Could not find valid spawn location"));
        Assert.True(m.IsSpawnLocationTooCloseToOtherBears(taken));
    }

    [Fact]
    public void AReturnedBearGivesItsPointBackToItsSide()
    {
        r.Terrain.possibleSpawnOrigin = Origin.RIGHT_ONLY;
        SpawnLocInfoOnSide(1, out var point);
        // Counted after the draw has taken the point out, so giving it back must add exactly one.
        int before = m.availSpawnLocsRight.Count;
        var bear = new GameObject("Bear").AddComponent<Enemy>();
        bear.mySpawnInfo = point;
        m.enemiesUsed.Add(bear);
        m.PutBackInPool(bear);
        Assert.Equal(before + 1, m.availSpawnLocsRight.Count);
        Assert.DoesNotContain(point, m.usedSpawnLocsRight);
    }

    private void SpawnLocInfoOnSide(int side, out EnemyManager.SpawnLocInfo point)
    {
        // Draws until the wanted side comes up, taking points of other sides on the way. The
        // terrain rule must allow that side, or the loop does not end.
        do point = m.GetSpawnInfo(); while (point.startSide != side);
    }

    [Theory]
    [InlineData(Origin.NONE, 0)]
    [InlineData(Origin.RIGHT_ONLY, 1)]
    [InlineData(Origin.LEFT_ONLY, -1)]
    public void ACrateBearComesFromItsOwnTableWithoutTouchingTheSpawnLists(Origin origin, int side)
    {
        r.Terrain.possibleSpawnOrigin = origin;
        int avail = m.availSpawnLocsRoad.Count + m.availSpawnLocsLeft.Count + m.availSpawnLocsRight.Count;
        // ToList makes the 200 draws happen here; left lazy, they would run only after the list
        // counts had been compared.
        var sides = Enumerable.Range(0, 200).Select(_ => m.GetCrateSpawnInfo()).ToList();
        Assert.Equal(avail, m.availSpawnLocsRoad.Count + m.availSpawnLocsLeft.Count + m.availSpawnLocsRight.Count);
        Assert.Contains(sides, p => p.startSide == side);
        if (side != 0)
        {
            Assert.All(sides.Where(p => p.startSide != 0), p => Assert.Equal((19f, side), (p.startX, p.startSide)));
            // The mean is 200 x 0.2 = 40 with a standard deviation near 5.7, so 20 to 70 leaves
            // ample room for chance.
            Assert.InRange(sides.Count(p => p.startSide == 0), 20, 70); // the road chance of 0.2
        }
    }
}
