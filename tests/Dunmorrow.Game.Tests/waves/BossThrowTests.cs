using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Specials;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>The boss's toss: a bear from the throw pool in the hand, then onto a real truck slot, or back
/// to its pool when no slot is free; its repeating calls belong to one appearance.</summary>
public sealed class BossThrowTests : IDisposable
{
    private readonly SpecialRig s = new();
    private readonly BossBear boss;
    private EnemyManager M => s.Enemies;

    public BossThrowTests()
    {
        boss = s.OnRoad(s.Boss, 9f, hovering: true);
        boss.hitPoints = boss.startHitPoints = 2000;
    }

    public void Dispose() => s.Dispose();

    private Enemy SlotTaker(float z)
    {
        var bear = new GameObject("OnTheTruck").AddComponent<Enemy>();
        bear.transform.position = new Vector3(0f, 0f, z);
        bear.truckZ = M.GetAvailableTruckZ(bear);
        return bear;
    }

    private Enemy Pick()
    {
        int pool = M.throwEnemyAvail.Count;
        boss.SpawnBearInHand();
        var held = Assert.IsType<Enemy>(boss.HeldEnemy);
        Assert.True(held.isHeldByBossBear);
        Assert.Equal(pool - 1, M.throwEnemyAvail.Count);
        Assert.Contains(held, M.throwEnemyUsed);
        return held;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]   // both slots filled up while the bear was in the hand
    public void A_released_bear_flies_onto_a_free_slot_or_goes_back_to_its_pool(int freeSlots)
    {
        var held = Pick();
        for (int i = freeSlots; i < 2; i++) SlotTaker(i == 0 ? -1f : 1f);

        boss.LetGoOfBear();
        s.R.Frames(2);

        Assert.Null(boss.HeldEnemy);
        Assert.False(boss.IsThrowing);
        Assert.False(held.isHeldByBossBear);
        if (freeSlots > 0)
        {
            Assert.Contains(held.truckZ, M.endZsInitial);
            Assert.Contains(held.truckZ, M.endZsUsed);
            Assert.Contains(held, M.throwEnemyUsed);
        }
        else
        {
            Assert.Contains(held, M.throwEnemyAvail);
            Assert.DoesNotContain(held, M.throwEnemyUsed);
            Assert.False(held.isActive);
        }
        Assert.Equal(2, M.endZsAvailable.Count + M.endZsUsed.Count); // never a third slot
    }

    [Theory]
    [InlineData(2000, true)]    // the killing blow: the bear goes back first
    [InlineData(1999, false)]
    public void A_killing_blow_while_a_bear_is_held_puts_the_bear_back_in_its_pool(int damage, bool returned)
    {
        boss.anim = boss.gameObject.AddComponent<Animation>();
        foreach (var clip in GiantClips.All.Value) boss.anim.AddClip(clip, clip.name);
        boss.ThrowAnimation();              // the toss starts; its pick-up event comes at once here
        Assert.True(boss.IsThrowing);
        var held = Pick();
        boss.Hit(damage, false);
        Assert.Equal(returned, M.throwEnemyAvail.Contains(held));
        Assert.Equal(!returned, ReferenceEquals(boss.HeldEnemy, held));
    }

    [Fact]
    public void After_two_throws_and_the_two_bears_gone_both_slots_are_free_and_there_are_still_two()
    {
        var first = Pick();
        boss.LetGoOfBear();
        var second = Pick();
        boss.LetGoOfBear();
        Assert.Empty(M.endZsAvailable);
        Assert.False(M.IsTruckZAvailable());

        M.ReleaseTruckZ(first);   // as their deaths give the slots back
        M.ReleaseTruckZ(second);
        M.ReleaseTruckZ(first);   // a second release of the same bear changes nothing
        Assert.Equal(M.endZsInitial.Order(), M.endZsAvailable.Order());
        Assert.Empty(M.endZsUsed);
    }

    [Fact]
    public void The_repeating_taunt_and_throw_stop_with_the_appearance_and_a_new_one_starts_untaunting()
    {
        boss.isActive = false;
        boss.isTaunting = true;             // a taunt cut short by the last death
        boss.Spawn();
        Assert.False(boss.isTaunting);
        Assert.True(boss.IsInvoking(nameof(BossBear.TauntAnimation)));
        Assert.True(boss.IsInvoking(nameof(BossBear.ThrowAnimation)));

        boss.Deactivate();
        Assert.False(boss.IsInvoking(nameof(BossBear.TauntAnimation)));
        Assert.False(boss.IsInvoking(nameof(BossBear.ThrowAnimation)));
    }
}
