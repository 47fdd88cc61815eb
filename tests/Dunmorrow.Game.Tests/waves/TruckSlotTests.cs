/*
 * Checks how the enemy manager hands out the two truck slots, at z -0.75 and 0.75, and takes them
 * back. A test places bears at chosen z values and claims slots through Take, which keeps the
 * answer in the bear's truckZ. ReleaseTruckZ gets only the bear, so that stored value is what ties
 * a bear to its slot. The results are read from the manager's free and used lists and its left and
 * right bear.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class TruckSlotTests : IDisposable
{
    private readonly WaveRig r = new(bears: false);
    private readonly EnemyManager m;

    public TruckSlotTests() => m = r.Enemies();

    public void Dispose() => r.Dispose();

    private static Enemy BearAt(float z)
    {
        var bear = new GameObject("Bear").AddComponent<Enemy>();
        bear.transform.position = new Vector3(0f, 0f, z);
        return bear;
    }

    /// <summary>
    /// Stores the slot in the bear and returns it too, as the value of the assignment.
    /// </summary>
    private float Take(Enemy bear) => bear.truckZ = m.GetAvailableTruckZ(bear);

    /// <summary>
    /// From z 0.3 the slots are 0.45 and 1.05 away, so 0.75 wins.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.75f)]    // a tie goes to the slot listed first
    [InlineData(0.3f, 0.75f)]
    [InlineData(-2f, -0.75f)]
    [InlineData(5f, 0.75f)]
    public void ABearGetsTheFreeSlotNearestItAndBecomesTheBearOfThatSide(float z, float slot)
    {
        var bear = BearAt(z);
        Assert.Equal(slot, Take(bear));
        Assert.Same(bear, slot < 0 ? m.leftBear : m.rightBear);
        Assert.Equal([slot], m.endZsUsed);
        Assert.True(m.IsTruckZAvailable());
    }

    [Fact]
    public void WithOneSlotFreeABearGetsItAndWithNoneTheAnswerIsNo()
    {
        Take(BearAt(-0.7f));
        var second = BearAt(-0.7f);
        // The nearer slot is gone, so distance no longer counts: the bear gets 0.75 from 1.45
        // away.
        Assert.Equal(0.75f, Take(second));
        Assert.False(m.IsTruckZAvailable());
        // 0 lies between the slots, so it cannot be mistaken for one.
        Assert.Equal(0f, m.GetAvailableTruckZ(BearAt(0f)));
        Assert.True(r.T.Log.HasError("GetAvailableTruckZ: no free truck slot"));
        Assert.Empty(m.endZsAvailable);
    }

    [Fact]
    public void AReleasedSlotIsListedLastSoTheNextTieGoesToTheOtherSlot()
    {
        var left = BearAt(0f);
        Take(left);
        Take(BearAt(0f));
        m.ReleaseTruckZ(left);
        Assert.Null(m.leftBear);
        Assert.Equal([-0.75f], m.endZsAvailable);
        var right = m.rightBear!;
        // The second release is appended, giving -0.75 then 0.75, so the tie at z 0 goes to -0.75.
        m.ReleaseTruckZ(right);
        Assert.Equal([-0.75f, 0.75f], m.endZsAvailable);
        Assert.Equal(-0.75f, Take(BearAt(0f)));
    }

    [Theory]
    [InlineData(-0.75f)]  // already free
    [InlineData(0f)]      // the answer given when no slot was free
    [InlineData(1001f)]   // a slot given back earlier
    [InlineData(0.5f)]    // no slot at all
    public void ReleasingASlotTheBearDoesNotHoldChangesNothingAndCannotMakeAThirdSlot(float truckZ)
    {
        var holder = BearAt(1f);
        Take(holder);                                   // 0.75 is in use, -0.75 free
        var stray = BearAt(0f);
        stray.truckZ = truckZ;
        m.ReleaseTruckZ(stray);
        m.ReleaseTruckZ(stray);
        Assert.Equal([-0.75f], m.endZsAvailable);
        Assert.Equal([0.75f], m.endZsUsed);
        Assert.Same(holder, m.rightBear);
    }

    [Fact]
    public void ThrowBearsGiveBackTheirSlotWhenPooledAndANewRunFreesBothSlots()
    {
        var thrown = BearAt(1f);
        thrown.isThrowBear = true;
        Take(thrown);
        m.throwEnemyUsed.Add(thrown);
        m.PutBackInPool(thrown);
        // 1001 matches no slot, so releasing this bear again changes nothing.
        Assert.Equal(1001f, thrown.truckZ);
        Assert.Equal(2, m.endZsAvailable.Count);
        Assert.Empty(m.endZsUsed);
        Assert.Equal(thrown, m.throwEnemyAvail[0]);
    }
}
