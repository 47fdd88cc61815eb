using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// A collider of a bear (figure, face, bike, stacked rider): the router from contacts and weapon hits to
/// its bear. Weapons that hit a bike bounce off it once and may make the bear swerve or trip; weapons
/// that do not explode deal fixed damage (the third such hit kills); bumping another live bear or the
/// coin truck swerves briefly, bumping a dying one swerves smoothly.
/// </summary>
public class EnemyCollider : Behaviour
{
    public bool isVehicle;
    public Enemy? enemyObject;
    public bool isFaceCollider;
    public int numFramesInsideRhino;

    private static readonly float[] RockSideKicks = [-2.5f, -1.5f, 1.5f, 2.5f];
    private static readonly float[] WeaponSideKicks = [-3.5f, -2.5f, 2.5f, 3.5f];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EngineObject.IsAlive(other)) return;
        string tag = other.tag;
        if (tag.Contains("Goblin", StringComparison.Ordinal))
        {
            numFramesInsideRhino = 0;
            if (EngineObject.IsAlive(enemyObject)) enemyObject!.CheckForCollisions(other.transform);
            return;
        }
        if (tag.Contains(ContactTags.Enemy, StringComparison.Ordinal))
        {
            var otherBear = other.GetComponent<EnemyCollider>()?.enemyObject;
            var bear = enemyObject;
            if (!EngineObject.IsAlive(otherBear) || !EngineObject.IsAlive(bear) || ReferenceEquals(otherBear, bear)) return;
            if (!otherBear!.isDying && otherBear.isActive && !otherBear.isSwervingOffRoad) bear!.CheckForCollisions(other.transform);
            else bear!.CheckForDyingBearCollisions(other.transform);
            return;
        }
        if (tag.Contains("Grenade", StringComparison.Ordinal))
        {
            var grenade = other.GetComponent<Grenade>();
            if (grenade is null || other.attachedRigidbody is null || grenade.deflectForceApplied) return;
            grenade.PlayHitSound();
            DeflectGrenade(grenade);
            VehicleHitByNonExploding(grenade);
        }
    }

    /// <summary>A thrown weapon that strikes the bear bounces off once. Thrown weapons here carry no
    /// "Grenade" tag, so the weapon component marks one too.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (!EngineObject.IsAlive(other) || collision.rigidbody is null) return;
        var grenade = other!.GetComponent<Grenade>();
        if (grenade is not null && !grenade.deflectForceApplied) DeflectGrenade(grenade);
    }

    /// <summary>Bounces a weapon that bounces off bikes forward and up, to a random side, once; half the
    /// time the bear swerves at it.</summary>
    public void DeflectGrenade(Grenade g)
    {
        g.deflectForceApplied = true;
        if (!g.shouldBounceOfBikes) return;
        var rb = g.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            var impulse = g.weaponType == GrenadeType.Rock
                ? new Vector3(4.5f, 2.5f, RandomUtil.Rnd(RockSideKicks))
                : new Vector3(11.5f, 4.5f, RandomUtil.Rnd(WeaponSideKicks));
            rb.AddForce(impulse, ForceMode.Impulse);
        }
        if (EngineRandom.value < 0.5f && EngineObject.IsAlive(enemyObject)) enemyObject!.SwerveAndLiveNoHitAnim(g.weaponType, true);
    }

    /// <summary>The hit of a non-exploding weapon, one share of a fresh bear's health: the number of
    /// hits to kill plus one, from a weapon passing through the bike.</summary>
    public static int VehicleHitDamage()
    {
        int hits = GameParameters.hitsToKillBear;
        return (hits == 0 ? 0 : GameParameters.bearStartHealth / hits) + 1;
    }

    /// <summary>A weapon passing through the bike: a bale trips it (always from upgrade level 1, else one
    /// time in five) or makes it swerve; a wrench or plunger deals its share, and a plunger that does not
    /// kill makes the bear swerve.</summary>
    public void VehicleHitByNonExploding(Grenade grenade)
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(bear) || grenade is null) return;
        var type = grenade.weaponType;
        if (type is GrenadeType.Haybale or GrenadeType.FlameBale)
        {
            if (grenade.UpgradeLevel >= 1f || EngineRandom.value < GameParameters.baleVehicleDeathProb) bear!.HaybaleTripDeath(type);
            else bear!.SwerveAndLive(type, false);
            return;
        }
        if (type is not (GrenadeType.Wrench or GrenadeType.Plunger)) return;
        int left = bear!.ApplySimpleDamage(type, VehicleHitDamage(), false, 1, false);
        if (left <= 0) Enemy.SendToMissions("OnDestroyedWith", type);
        else if (type == GrenadeType.Plunger) bear.SwerveAndLive(GrenadeType.Plunger, false);
    }

    /// <summary>
    /// A weapon that does not explode struck the bear: its upgraded damage (or a third of a fresh bear's
    /// health), 100 on the third hit, and always 100 on a bear in its jump (a rock excepted). On the road
    /// a wrench may find the head, a rock may make it swerve, and a dart puts the rider to sleep (a
    /// dart on a stacked rider only makes it swerve).
    /// </summary>
    public void EnemyHitByNonExploding(Grenade.NonExplosionInfo? nonExplodeInfo)
    {
        var bear = enemyObject;
        if (nonExplodeInfo is null || !EngineObject.IsAlive(bear) || bear!.isDying) return;
        bear.hitsSoFar++;
        var type = nonExplodeInfo.grenadeType;
        int hits = GameParameters.hitsToKillBear;
        int damage = nonExplodeInfo.damageValue > 0f
            ? Enemy.TruncatedDamage(MathF.Round(nonExplodeInfo.damageValue, MidpointRounding.ToEven))
            : hits == 0 ? 0 : GameParameters.bearStartHealth / hits;

        if (bear.isJumping && !bear.reachedTruck && type != GrenadeType.Rock)
        {
            Hit(bear, type, 100);
            return;
        }
        if (!bear.isJumping && !bear.reachedTruck)
        {
            switch (type)
            {
                case GrenadeType.Wrench:
                    if (EngineRandom.value < 0.9f && HitTheHead(bear, nonExplodeInfo))
                    {
                        bear.HitByNonExploding(type);
                        return;
                    }
                    break;
                case GrenadeType.Rock:
                    if (EngineRandom.value < 0.5f) bear.SwerveAndLive(GrenadeType.Rock, true);
                    break;
                case GrenadeType.Darts:
                    if (this is EnemyColliderStack) bear.SwerveAndLive(GrenadeType.Darts, true);
                    else
                    {
                        if (bear.gameObject.activeInHierarchy) bear.StartRoutine("SleepAndSwerve");
                        return;
                    }
                    break;
            }
        }
        if (bear.hitsSoFar >= hits) damage = 100;
        Hit(bear, type, damage);
    }

    private static void Hit(Enemy bear, GrenadeType type, int damage)
    {
        if (bear.ApplySimpleDamage(type, damage, false, 1, false) <= 0) Enemy.SendToMissions("OnDestroyedWith", type);
    }

    private static bool HitTheHead(Enemy bear, Grenade.NonExplosionInfo info)
    {
        var head = bear.headCollider;
        if (!EngineObject.IsAlive(head) || info.contacts is null) return false;
        foreach (var contact in info.contacts)
            if (ReferenceEquals(contact.otherCollider, head)) return true;
        return false;
    }

    /// <summary>A plunger stuck to this face collider: the bear staggers and dies of it.</summary>
    public void DoPlungerFaceDeath(Transform plungerTransform)
    {
        var bear = enemyObject;
        if (EngineObject.IsAlive(bear) && bear!.gameObject.activeInHierarchy) StartRoutine(bear.DoPlungerFaceDeath(plungerTransform));
    }
}

/// <summary>The collider of a stacked rider: a dart that hits it makes the bear swerve instead of sleep.</summary>
public class EnemyColliderStack : EnemyCollider
{
}
