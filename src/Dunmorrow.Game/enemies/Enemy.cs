using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The bear: here its hit points and the receivers that weapons reach (blasts, molotov hits, simple
/// hits), with the kill counted for the weapon statistics.
/// </summary>
public class Enemy : Behaviour
{
    /// <summary>The bear created most recently.</summary>
    public static Enemy? instance;

    public int health = 20;
    public int maxHealth = 20;
    public int maxCoins = 3;
    public int hitsSoFar;

    /// <summary>The bear stands on the truck.</summary>
    public bool reachedTruck;

    public bool isDying;

    /// <summary>Whether the bear's last blast damage was critical.</summary>
    public bool didCriticalDamage;

    /// <summary>The bear's distance to the truck along the road.</summary>
    public float xDistToTruck = 100f;

    /// <summary>The weapon type that killed the bear, None while it lives.</summary>
    public GrenadeManager.GrenadeType killedWith = GrenadeManager.GrenadeType.None;

    public int blastsTaken;
    public int hitSoundsPlayed;
    public bool flailing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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
            Kill(type);
        }
        return health;
    }

    /// <summary>Once per life: the bear dies, the kill is counted and reported to the missions.</summary>
    public void Kill(GrenadeManager.GrenadeType type)
    {
        if (isDying) return;
        isDying = true;
        killedWith = type;
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) enemies!.bearsKilled++;
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.BroadcastMessage("OnDestroyedWith", type);
    }

    public void StartFlail() => flailing = true;

    public void PlayHitSound() => hitSoundsPlayed++;

    private static bool RollCritical()
    {
        var manager = GrenadeManager.instance;
        var thrown = EngineObject.IsAlive(manager) ? manager!.lastThrown : null;
        return EngineObject.IsAlive(thrown) && thrown!.UpgradedCritChance > EngineRandom.value;
    }
}
