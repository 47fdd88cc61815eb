using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Enemies;

/// <summary>A collider of a bear: the receiver of the hits of weapons that do not explode.</summary>
public class EnemyCollider : Behaviour
{
    public Enemy? enemyObject;

    public int vehicleHits;
    public int plungerFaceDeaths;

    /// <summary>A thrown weapon hit the bear: its damage when it has one, else the share of a fresh bear's
    /// health that one of the hits needed to kill it deals.</summary>
    public void EnemyHitByNonExploding(Grenade.NonExplosionInfo? nonExplodeInfo)
    {
        var bear = enemyObject;
        if (nonExplodeInfo is null || !EngineObject.IsAlive(bear) || bear!.isDying) return;
        bear.hitsSoFar++;
        int hits = Math.Max(1, (int)GameParameters.hitsToKillBear);
        int damage = nonExplodeInfo.damageValue > 0f ? (int)MathF.Round(nonExplodeInfo.damageValue) : GameParameters.bearStartHealth / hits;
        bear.ApplySimpleDamage(nonExplodeInfo.grenadeType, damage, false, 1, false);
    }

    /// <summary>A thrown weapon hit the bear's vehicle.</summary>
    public void VehicleHitByNonExploding(Grenade grenade) => vehicleHits++;

    /// <summary>A plunger landed on the bear's face: the bear dies of it.</summary>
    public void DoPlungerFaceDeath(Transform plungerTransform)
    {
        plungerFaceDeaths++;
        if (EngineObject.IsAlive(enemyObject)) enemyObject!.Kill(GrenadeManager.GrenadeType.Plunger);
    }
}
