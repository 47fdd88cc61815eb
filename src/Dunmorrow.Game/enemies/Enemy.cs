using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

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

    // ---- what the enemy manager's pools, spawn points and slots use of a bear ----------------------

    /// <summary>The kind of crate a crate bear carries.</summary>
    public enum CrateType
    {
        Standard = 0,
        Medical = 1,
    }

    /// <summary>Template flag: a sidecar bear carrying a crate.</summary>
    public bool isCrateBear;

    /// <summary>A bear on foot that the boss throws.</summary>
    public bool isThrowBear;

    public CrateType crateType;
    public bool isCarryingCrate;

    /// <summary>In play: spawned and not yet back in its pool.</summary>
    public bool isActive;

    /// <summary>The truck slot held; above 1000 means none.</summary>
    public float truckZ = 1001f;

    public EnemyManager.SpawnLocInfo? mySpawnInfo;
    public Vector3? lastPosition;
    public float lastPositionTime;
    public bool finishedSpawning;
    public bool running;
    public Transform? target;
    public float speed;
    public float origSpeed;
    public float holdingPatternAt = 10f;
    public float spawnTime;
    public EnemyCharacter? myEnemyCharacter;
    public EnemyAbility? myEnemyAbility;
    public EnemyVehicle? myEnemyVehicle;

    /// <summary>Brings a pooled bear to life at the location with its wave-scaled health.</summary>
    public void Spawn(Vector3 loc, EnemyManager.SpawnLocInfo spawnInfo, bool playEngineSounds, bool forceNoStack = false)
    {
        isActive = true;
        isDying = false;
        reachedTruck = false;
        killedWith = GrenadeManager.GrenadeType.None;
        mySpawnInfo = spawnInfo;
        spawnTime = Time.time;
        transform.position = loc;
        target = EngineObject.IsAlive(Truck.instance) ? Truck.instance!.transform : null;
        running = true;
        var enemies = EnemyManager.instance;
        int wave = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        health = maxHealth = (int)MathF.Round(GameParameters.bearStartHealth * MathF.Pow(1f + GameParameters.bearHealthMultiplier, wave + 1), MidpointRounding.ToEven);
        hitsSoFar = 0;
        float top = EngineObject.IsAlive(enemies) ? enemies!.currMaxSpeed : GameParameters.maxSpeed;
        speed = origSpeed = GameParameters.truckSpeed + GameParameters.minSpeed + EngineRandom.value * (top - GameParameters.minSpeed);
        if (isCrateBear) speed = GameParameters.truckSpeed + GameParameters.minSpeed;
        isCarryingCrate = isCrateBear;
        finishedSpawning = true;
    }

    /// <summary>The pooled state: out of play, not moving.</summary>
    public void DeActivate()
    {
        isActive = false;
        running = false;
        lastPosition = null;
        lastPositionTime = 0f;
    }

    public void CleanUpUI() { }

    public void ResetParts() { }

    public void PlaySounds(bool playEngineSounds) { }

    public void StopSounds() { }

    public void InitializeRockThrowerHoverDistance() { }

    /// <summary>The death of the bear by the weapon: it dies at once.</summary>
    public void PlayDeathSequence(GrenadeManager.GrenadeType type, bool haybaleTrip, bool awardCoins, bool forceCrit) => Kill(type);

    /// <summary>Ends this bear instance for good.</summary>
    public void SafeDestroy()
    {
        StopAllRoutines();
        Destroy(gameObject);
    }

    /// <summary>A bullseye knocked the crate out: a bear far enough behind the truck rides on without
    /// it, and every bear that loses its crate speeds up.</summary>
    public void LostCrate()
    {
        if (EngineObject.IsAlive(target) && target!.position.X - transform.position.X > holdingPatternAt) isCarryingCrate = false;
        speed += 1.5f;
    }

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
