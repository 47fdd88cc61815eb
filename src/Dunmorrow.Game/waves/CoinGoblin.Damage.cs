using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class CoinGoblin
{
    private static readonly WaitForSeconds BurnTick = new(0.2f);
    private static readonly WaitForSeconds NukeMemory = new(3f);
    private static readonly WaitForSeconds WeaponMemory = new(1f);

    /// <summary>Fire damage a napalm contact deals when no Molotov record says otherwise.</summary>
    public const int DefaultNapalmHit = 10;

    /// <summary>The giants set this while they leap; then no special takes damage.</summary>
    protected virtual bool JumpingNow => false;

    /// <summary>
    /// A blast, counted once per explosion (its id is remembered). A nuke hits at full power wherever the
    /// special is, always critical, and its id is forgotten after 3 s. Any other blast measures from the
    /// special's own collider at its height: the full power within the inner band, half in the middle,
    /// three tenths in the outer one, nothing beyond (the id is still remembered). The bands compare the
    /// squared distance over the squared radius. A critical roll of the weapon thrown last doubles it.
    /// </summary>
    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo? explosionInfo)
    {
        if (explosionInfo is null || !isActive || isDead || explosionInfo.explosionId == lastExplosionId) return;
        var info = explosionInfo;
        lastExplosionId = info.explosionId;
        int dmg;
        bool forceCrit;
        if (info.grenadeType is GrenadeType.Nuke or GrenadeType.BossNuke)
        {
            lastHitWith = GrenadeType.Nuke;
            StartRoutine(ForgetExplosion(info.explosionId));
            dmg = Enemy.TruncatedDamage(info.power);
            forceCrit = true;
        }
        else
        {
            float share = BandShare(info, ExplosionDistanceSquared(info));
            if (share <= 0f) return;
            dmg = Enemy.TruncatedDamage(info.power * share);
            lastHitWith = info.grenadeType;
            forceCrit = false;
        }
        dmg = CriticalCheck(dmg);
        Hit(dmg, forceCrit);
    }

    /// <summary>The share of a blast's power at a squared distance: 1, <see cref="GameParameters.percentDmgChar"/>,
    /// <see cref="GameParameters.percentDmgSwerve"/> or 0, by the squared distance over the squared radius.</summary>
    public static float BandShare(Grenade.ExplosionInfo info, float distanceSquared)
    {
        float r2 = info.radius * info.radius;
        float f = r2 > 0f ? distanceSquared / r2 : distanceSquared <= 0f ? 0f : float.PositiveInfinity;
        if (f <= info.radiusPercentExplode) return 1f;
        if (f <= info.radiusPercentSwerveDie) return GameParameters.percentDmgChar;
        if (f <= info.radiusPercentCharLive) return GameParameters.percentDmgSwerve;
        return 0f;
    }

    /// <summary>Squared distance from the blast's centre, taken at the special's height, to its own collider
    /// (to its position without one).</summary>
    private float ExplosionDistanceSquared(Grenade.ExplosionInfo info)
    {
        var p = transform.position;
        var centre = new Vector3(info.x, p.Y, info.z);
        if (EngineObject.IsAlive(myCollider)) return myCollider!.bounds.SqrDistance(centre);
        return Vector3.DistanceSquared(centre, p);
    }

    private IEnumerator ForgetExplosion(int id)
    {
        yield return NukeMemory;
        if (lastExplosionId == id) lastExplosionId = -1;
    }

    /// <summary>With the crit chance of the weapon thrown last, the damage doubles and "Critical!" shows above the special.</summary>
    private int CriticalCheck(int dmg)
    {
        var manager = GrenadeManager.instance;
        var thrown = EngineObject.IsAlive(manager) ? manager!.lastThrown : null;
        if (!EngineObject.IsAlive(thrown) || !(thrown!.UpgradedCritChance > EngineRandom.value)) return dmg;
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.ShowCriticalPopup(transform.position + new Vector3(0f, 2f, 0f));
        return dmg > int.MaxValue / 2 ? int.MaxValue : dmg * 2;
    }

    /// <summary>
    /// A weapon that hit without exploding: its upgraded power, once per weapon object per second.
    /// Takes the hit record a weapon sends or the weapon itself (one message name serves both).
    /// </summary>
    public void EnemyHitByNonExploding(object? hit)
    {
        var weapon = hit switch
        {
            Grenade.NonExplosionInfo info => info.grenade,
            Grenade g => g,
            _ => null,
        };
        if (!EngineObject.IsAlive(weapon) || isDead || ReferenceEquals(weapon, lastGrenade)) return;
        lastHitWith = weapon!.weaponType;
        lastGrenade = weapon;
        if (gameObject.activeInHierarchy) StartRoutine(ForgetWeapon(weapon));
        Hit(Enemy.TruncatedDamage(weapon.UpgradedPowerFactor), false);
    }

    private IEnumerator ForgetWeapon(Grenade weapon)
    {
        yield return WeaponMemory;
        if (ReferenceEquals(lastGrenade, weapon)) lastGrenade = null;
    }

    /// <summary>A Molotov bottle: the power of the Molotov blast record when the weapon manager has one.</summary>
    public void ApplyMolotovHit(float dmg)
    {
        var manager = GrenadeManager.instance;
        var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(GrenadeType.Molotov) : null;
        if (record is not null) dmg = record.power;
        Hit(Enemy.TruncatedDamage(dmg), false);
    }

    /// <summary>Fire: napalm hits once at the Molotov power, then the burn runs (a new contact during a
    /// burn only sets its time anew).</summary>
    public void OnNapalm(BurnNearObjects.BurnData? burnData)
    {
        if (burnData is null)
        {
            Log.Warning("[FIRE_SAFETY] burnData is null in CoinGoblin.OnNapalm");
            return;
        }
        try
        {
            lastHitWith = burnData.isNapalm ? GrenadeType.Molotov : GrenadeType.FlameBale;
            if (burnData.isNapalm && hitPoints > 0)
            {
                var manager = GrenadeManager.instance;
                var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(GrenadeType.Molotov) : null;
                Hit(record is null ? DefaultNapalmHit : Enemy.TruncatedDamage(record.power), false);
            }
            burnTime = burnData.BurnTime;
            if (!isBurning && gameObject.activeInHierarchy) StartRoutine(FireDamageOverTime(burnData));
            isBeingBurnedByNapalm = burnData.isNapalm;
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Critical error in CoinGoblin.OnNapalm: " + ex.Message);
        }
    }

    /// <summary>The burn: every 0.2 s the damage of that time is summed and dealt in whole points, without
    /// coins, until the time runs out or the special is dead.</summary>
    public IEnumerator FireDamageOverTime(BurnNearObjects.BurnData burnData)
    {
        if (hitPoints <= 0) yield break;
        isBurning = true;
        burnTime = burnData.BurnTime;
        float rate = burnData.DPS;
        float sum = 0f;
        while (burnTime > 0f && !isDead)
        {
            yield return BurnTick;
            if (isDead) break;
            burnTime -= 0.2f;
            sum += rate * 0.2f;
            if (sum < 1f) continue;
            lastHitWith = isBeingBurnedByNapalm ? GrenadeType.Molotov : GrenadeType.FlameBale;
            int whole = (int)MathF.Floor(sum);
            hitPoints = Subtract(hitPoints, whole);
            sum -= whole;
            CheckHitPoints(0, false, false);
            if (IsBoss || IsMiniBoss) UpdateHealthUI();
            if (hitPoints <= 0) break;
        }
        isBurning = false;
    }

    /// <summary>
    /// Every damage ends here: none while a giant on the road is leaping; the special swerves, loses the
    /// damage, charges the ultimate meter with what it really lost (not from the ultimates), and reacts
    /// to its health: coins and breakage while it lives, its death otherwise.
    /// </summary>
    public virtual void Hit(int dmg, bool forceCrit)
    {
        if (GiantIsLeaping(bossInstance) || GiantIsLeaping(miniInstance)) return;
        if (dmg < 0) dmg = 0;
        int before = hitPoints;
        DoSwerve();
        hitPoints = Subtract(hitPoints, dmg);
        int dealt = Math.Min(dmg, Math.Max(before, 0));
        if (dealt > 0 && !Enemy.IsUltimateDamageType(lastHitWith))
        {
            var ultimates = UltimateManager.instance;
            try
            {
                if (EngineObject.IsAlive(ultimates)) ultimates!.AddDamageWithCap(dealt, before, true);
            }
            catch (Exception ex)
            {
                Log.Warning("Error tracking ultimate boss/mini boss damage: " + ex.Message);
            }
        }
        CheckHitPoints(0, forceCrit, true);
        if (IsBoss || IsMiniBoss) UpdateHealthUI();
    }

    private static bool GiantIsLeaping(CoinGoblin? giant) => EngineObject.IsAlive(giant) && giant!.isActive && giant.JumpingNow;

    /// <summary>Health minus damage, held at the int range so no hit can wrap it around.</summary>
    private static int Subtract(int health, int damage) => (int)Math.Max((long)health - damage, int.MinValue);
}
