/*
 * Tests the pool that lends hats and extra riders to bears and takes them back. BearRig supplies a
 * pool with two hats of the kind used here, few enough to run out. Hats return at once when their
 * bear is pooled, whereas a rider that was knocked off returns only after a delay.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using O = Dunmorrow.Game.Enemies.BearOutfits.OutfitName;
using H = Dunmorrow.Game.Enemies.HatPool.HatType;

namespace Dunmorrow.Game.Tests.Enemies;

public class HatPoolTests
{
    [Fact]
    public void Accessories_are_lent_oldest_first_and_a_returned_one_waits_behind_the_others()
    {
        using var rig = new BearRig();
        var first = rig.Hats.GetSpecificHat(H.CowboyHat)!;
        var second = rig.Hats.GetSpecificHat(H.CowboyHat)!;
        Assert.NotSame(first, second);
        Assert.Null(rig.Hats.GetSpecificHat(H.CowboyHat)); // only two in this pool
        // The second hat goes back first and must therefore come out first: the order of return
        // decides, not the order of the earlier loans.
        rig.Hats.ReturnHat(second);
        rig.Hats.ReturnHat(first);
        Assert.Same(second, rig.Hats.GetSpecificHat(H.CowboyHat));
        Assert.Same(first, rig.Hats.GetSpecificHat(H.CowboyHat));
        Assert.Null(rig.Hats.GetSpecificHat(H.None));

        // Given back twice (a rider's clean-up and its bear's pooling), it is still only one hat to lend.
        rig.Hats.ReturnHat(first);
        rig.Hats.ReturnHat(first);
        Assert.Same(first, rig.Hats.GetSpecificHat(H.CowboyHat));
        // The other hat is still lent out, so a second result here could only be the same hat
        // queued twice.
        Assert.Null(rig.Hats.GetSpecificHat(H.CowboyHat));
    }

    [Fact]
    public void More_bears_than_hats_leaves_the_later_ones_bareheaded_and_pooling_gives_the_hats_back()
    {
        using var rig = new BearRig();
        BearRig.Choose(O.Cowboy);
        var bears = new List<Enemy>();
        // Without forceNoStack, riders might take hats from the same pool and upset the count.
        for (int i = 0; i < 3; i++) bears.Add(rig.Spawn(rig.Make(), forceNoStack: true));
        Assert.Equal(2, bears.Count(b => b.myEnemyCharacter!.WornHat is not null));
        Assert.Null(bears[2].myEnemyCharacter!.WornHat);
        Assert.Equal(0, rig.FreeHats(H.CowboyHat));

        foreach (var b in bears) b.KillImmediately();
        Assert.Equal(BearRig.HatsPerKind, rig.FreeHats(H.CowboyHat));
        // A free accessory waits hidden under the pool.
        Assert.All(rig.Hats.hatDict[H.CowboyHat], h =>
        {
            Assert.Same(rig.Hats.transform, h.parent);
            Assert.False(h.gameObject.activeSelf);
        });
    }

    [Fact]
    public void A_knocked_off_rider_is_free_again_only_after_ten_seconds()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1, \"maxBearsInStack\": 2}");
        var bear = rig.Spawn(rig.Make());
        int riding = bear.bearStack.Count;
        var rider = bear.bearStack[0];
        bear.LoseBearStack(Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType.None);
        Assert.Empty(bear.bearStack);
        Assert.Null(rider.transform.parent); // tumbling off, loose

        // 9.5 s is just short of the ten-second delay, and the further second takes it to 10.5.
        rig.Seconds(9.5);
        Assert.DoesNotContain(rider, FreeRiders(rig));
        rig.Seconds(1);
        Assert.Contains(rider, FreeRiders(rig));
        Assert.Same(rig.Hats.transform, rider.transform.parent);
        // The stack size is rolled, so either one or two riders is accepted.
        Assert.InRange(riding, 1, 2);
    }

    /// <summary>
    /// A rider counts as free when it is a direct child of the pool and active. Free hats, by
    /// contrast, wait there inactive, so the active check cannot be reused for them.
    /// </summary>
    private static List<EnemyExtraBikeBear> FreeRiders(BearRig rig)
    {
        var list = new List<EnemyExtraBikeBear>();
        var t = rig.Hats.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var r = t.GetChild(i).GetComponent<EnemyExtraBikeBear>();
            if (r is not null && r.gameObject.activeInHierarchy) list.Add(r);
        }
        return list;
    }
}
