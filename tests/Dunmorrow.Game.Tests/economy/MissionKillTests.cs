using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Tests.Enemies;
using Dunmorrow.Game.Weapons;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>Kills as the missions count them, from real bears.</summary>
public sealed class MissionKillTests : IDisposable
{
    private readonly BearRig r = new();

    public void Dispose() => r.Dispose();

    [Theory]
    [InlineData(W.Nuke, 100, 1)]      // the nuke kills the bear on the truck: one nuke kill
    [InlineData(W.Nuke, 10, 0)]       // it shrugs the nuke off: not destroyed with it
    [InlineData(W.BossNuke, 100, 1)]  // the boss's nuke counts as the nuke
    [InlineData(W.BossNuke, 10, 0)]
    public void A_nuke_counts_as_a_kill_for_the_missions_only_when_the_hit_kills(W weapon, float power, int kills)
    {
        var manager = EngineObject.FindObjectOfType<MissionManager>()!;
        var nukeKills = CoreHost.AddMission<DestroyedWithMission>(manager, "NukeKills", 10);
        nukeKills.Target = W.Nuke;
        manager.ActiveMissions[0] = nukeKills;
        var bear = r.Spawn(r.Make(), behind: 3f, forceNoStack: true);   // riders would soak the hit and count as kills of their own
        bear.reachedTruck = true;
        bear.health = 40;

        bear.ApplyDamageFromExplosion(new Grenade.ExplosionInfo { grenadeType = weapon, power = power, radius = 10f, x = bear.transform.position.X, z = bear.transform.position.Z });
        r.Frames(2);

        Assert.Equal(kills == 1, bear.isDying);
        Assert.Equal(kills, nukeKills.CurAmount);
    }
}
