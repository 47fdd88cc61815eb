/*
 * Builds the coin truck, the mini boss and the boss under a truck, and checks that they are ready
 * for the game code that drives them. The constructor does the whole build, and the tests reach
 * the specials through the static fields of CoinGoblin that the build fills. They cover the parked
 * state, the events in the animation clips, and the clearing of scorch marks on reuse.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Content.Models.Specials;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Content;

/// <summary>The three specials as the game scene builds them under the truck.</summary>
public sealed class SpecialsContentTests : IDisposable
{
    private readonly CoreHost t = new();

    public SpecialsContentTests()
    {
        // The templates are registered before Build runs, and the truck is made first because the
        // specials become children of its transform. Two frames then pass before a test looks at
        // them.
        BearTemplates.Register(t.Host.Resources);
        SpecialsContent.Register(t.Host.Resources);
        var truck = CoreHost.Add<Truck>("Truck");
        Truck.instance = truck;
        SpecialsContent.Build(truck.transform);
        t.Frames(2);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Each_special_takes_its_slot_parked_and_hidden_with_hit_colliders_that_lead_back_to_it()
    {
        Assert.IsType<CoinGoblin>(CoinGoblin.truckInstance);
        Assert.IsType<MiniBossBear>(CoinGoblin.miniInstance);
        Assert.IsType<BossBear>(CoinGoblin.bossInstance);
        foreach (var special in new[] { CoinGoblin.truckInstance!, CoinGoblin.miniInstance!, CoinGoblin.bossInstance! })
        {
            Assert.False(special.isActive);
            Assert.Same(Truck.instance!.transform, special.transform.parent);
            Assert.All(special.allChildRenderers, r => Assert.False(r.enabled));
            // The true argument includes inactive objects, as the special is still parked here.
            var hits = special.rhinoColliderParent!.GetComponentsInChildren<RhinoCollider>(true);
            Assert.NotEmpty(hits);
            Assert.Contains(hits, h => h.isDriver);
            Assert.NotNull(special.coinSpawn);
        }
        var coinTruck = CoinGoblin.truckInstance!;
        Assert.Equal(2, coinTruck.fallOffPieces.Count(p => p.name.Contains(CoinGoblin.RiderMark, StringComparison.Ordinal)));
        Assert.Equal(["default", "egypt"], coinTruck.GetComponent<EnemyBikeSwitcher>()!.bikeVariants!.Select(v => v.worldName));
    }

    [Theory]
    [InlineData(MiniBossBear.AttackClip, "OnMiniBossAttack")]
    [InlineData(MiniBossBear.KickupClip, "StartDizzy")]
    [InlineData(BossBear.TossClip, "SpawnTossBear")]
    [InlineData(BossBear.TossClip, "LetGoOfBear")]
    [InlineData(GiantBear.IdleClip, "OnFootstep")]
    public void The_giants_clips_carry_the_events_their_cycles_wait_for(string clip, string evt)
    {
        // The toss clip is looked up on the boss and the others, the shared idle clip included, on
        // the mini boss.
        var giant = (GiantBear)(clip == BossBear.TossClip ? CoinGoblin.bossInstance! : CoinGoblin.miniInstance!);
        var state = giant.anim![clip];
        Assert.NotNull(state);
        Assert.Contains(state!.clip!.events, e => e.functionName == evt);
    }

    [Fact]
    public void A_scorched_mini_boss_comes_back_unscorched()
    {
        var mini = (MiniBossBear)CoinGoblin.miniInstance!;
        // Activity and health are set by hand since the special starts parked. A hit of 400 out of
        // 1000 leaves it alive but scorched, which shows as a lightmap texture on its look.
        mini.isActive = true;
        mini.hitPoints = mini.startHitPoints = 1000;
        mini.Hit(400, false);
        Assert.NotNull(mini.Look!.GetTexture(CoinGoblin.LightmapProperty));
        mini.Deactivate();
        // The same object is used again, so a texture left from its last life would still show
        // after Spawn.
        mini.Spawn();
        Assert.Null(mini.Look.GetTexture(CoinGoblin.LightmapProperty));
    }
}
