using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>Applies one blast. A bear on the road takes damage by distance band; a bear on the truck
    /// is hurt only by the nukes, at full power. A critical roll of the weapon thrown last doubles it.</summary>
    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo? explosionInfo)
    {
        if (isDying) return;
        if (explosionInfo is null)
        {
            Log.Warning("ApplyDamageFromExplosion: Missing essential components");
            return;
        }
        blastsTaken++;
        var type = explosionInfo.grenadeType;
        bool nuke = type is GrenadeManager.GrenadeType.Nuke or GrenadeManager.GrenadeType.BossNuke;
        int damage;
        if (reachedTruck)
        {
            if (!nuke) return;
            damage = (int)MathF.Round(explosionInfo.power);
        }
        else
        {
            var p = transform.position;
            float distance = new Vector2(p.X - explosionInfo.x, p.Z - explosionInfo.z).Length();
            distanceToExplosion = distance;
            damage = BlastBands.DamageAt(explosionInfo, distance - BlastBands.BearEdge);
        }
        didCriticalDamage = RollCritical();
        if (didCriticalDamage) damage *= 2;
        ApplySimpleDamage(type, damage, false, reachedTruck ? 4 : 1, nuke);
    }

    /// <summary>A molotov touched the bear: the molotov's own blast power when there is a record of it.</summary>
    public void ApplyMolotovHit(float dmg)
    {
        if (isDying) return;
        var manager = GrenadeManager.instance;
        var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(GrenadeManager.GrenadeType.Molotov) : null;
        float power = record?.power ?? dmg;
        ApplySimpleDamage(GrenadeManager.GrenadeType.Molotov, (int)power, false, 1, false);
    }

    /// <summary>Subtracts the damage and kills the bear at 0; returns the health left.</summary>
    public int ApplySimpleDamage(GrenadeManager.GrenadeType type, int dmg, bool fromMallet, int coinsAwarded, bool fromNuke)
    {
        if (isDying) return health;
        health -= dmg;
        if (health <= 0)
        {
            health = 0;
            PlayDeathSequence(type, false, coinsAwarded > 0, false);
        }
        return health;
    }

    /// <summary>Coins, tumble, kill and the vehicle's crash: here the kill and the crash.</summary>
    public void PlayDeathSequence(GrenadeManager.GrenadeType type, bool haybaleTrip, bool awardCoins, bool forceCrit)
    {
        if (isDying) return;
        Kill(type, true, "");
        if (EngineObject.IsAlive(myEnemyVehicle) && !alreadyCrashedBike) myEnemyVehicle!.CrashVehicle();
    }

    public void Kill(GrenadeManager.GrenadeType type) => Kill(type, true, "");

    /// <summary>
    /// The one point where a bear becomes dead, once per life: it stops, gives up its slot and grid
    /// place, takes the burnt look, its routines stop and its riders are knocked off; the kill is
    /// counted and reported to the missions. The dead-bear safety check starts after the routines
    /// were stopped, so the stop cannot end it.
    /// </summary>
    public void Kill(GrenadeManager.GrenadeType type, bool exploded, string animToPlay)
    {
        if (isDying || isHeldByBossBear) return;
        running = false;
        isDying = true;
        isJumping = false;
        killedWith = type;
        deathTime = Time.time;
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure))
        {
            figure!.CancelInvoke("ThrowAnimation");
            figure.CleanupRock();
            figure.UntriggerColliders();
        }
        RemoveEnemyFromWave();
        if (exploded)
        {
            if (EngineObject.IsAlive(figure)) figure!.UpdateDamageState(DamageState.TOAST);
            if (EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.UpdateDamageState(DamageState.TOAST);
        }
        StopAllRoutines();
        StartDeadBearSafetyCheck();
        foreach (var rider in bearStack)
            if (EngineObject.IsAlive(rider) && rider.gameObject.activeSelf) rider.KnockOff();

        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) enemies!.bearsKilled++;
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.BroadcastMessage("OnDestroyedWith", type);
    }

    /// <summary>The bear leaves the wave: the pursuit grid forgets it and a held truck slot is given back.</summary>
    public void RemoveEnemyFromWave()
    {
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(gameObject);
        isDying = true;
        if ((reachedTruck || isOnFinalApproach) && truckZ < 1000f)
        {
            var manager = EnemyManager.instance;
            if (EngineObject.IsAlive(manager)) manager!.ReleaseTruckZ(this);
            truckZ = 1001f;
        }
    }

    /// <summary>Every stacked rider is knocked off and the stack emptied.</summary>
    public void LoseBearStack(GrenadeManager.GrenadeType type)
    {
        if (isHeldByBossBear || bearStack is null || bearStack.Count < 1) return;
        try
        {
            for (int i = bearStack.Count - 1; i >= 0; i--)
            {
                var rider = bearStack[i];
                if (EngineObject.IsAlive(rider) && rider.gameObject.activeSelf) rider.KnockOff();
            }
            bearStack.Clear();
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error in LoseBearStack: " + ex.Message + " /Stack:" + ex.StackTrace + " /Vector_map error", BearErrorReport.NullRefSwitch);
            bearStack = new List<EnemyExtraBikeBear>();
        }
    }

    /// <summary>Fire damage: here dealt as a plain hit (the fire's own death, swerving off the road in
    /// flames, comes with the burning sequences).</summary>
    public void ApplyFireDamage(GrenadeManager.GrenadeType type, int dmg, bool fromMallet, int coinsAwarded, bool critical, bool isFireCrit)
        => ApplySimpleDamage(type, dmg, fromMallet, coinsAwarded, false);

    /// <summary>The swerve a bear survives after bumping another: told with the damage intake; until
    /// then a bump changes nothing.</summary>
    public void SwerveAndLive(GrenadeManager.GrenadeType type, bool fromHit) { }

    public void StartFlail() => flailing = true;

    public void PlayHitSound() => hitSoundsPlayed++;

    private static bool RollCritical()
    {
        var manager = GrenadeManager.instance;
        var thrown = EngineObject.IsAlive(manager) ? manager!.lastThrown : null;
        return EngineObject.IsAlive(thrown) && thrown!.UpgradedCritChance > EngineRandom.value;
    }
}
