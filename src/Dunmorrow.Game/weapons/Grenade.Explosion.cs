using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    /// <summary>Colliders of one overlap query, grown to the largest blast met. Each weapon has its own,
    /// so a receiver that sets off another blast while this one is being dealt out cannot overwrite it.</summary>
    private Collider[] overlapBuffer = new Collider[BlastOverlap.InitialSize];

    /// <summary>The bears on the truck that a nuke hits, copied before the pass.</summary>
    private static readonly List<Enemy> NukeTargets = new();

    /// <summary>How much a long throw enlarges the blast: 1 up to the threshold share of the strongest
    /// throw, then growing toward 2.</summary>
    internal static float LongThrowFactor(float yForce, float perOfMaxThrowBeforeIncrease, float distancePowerFactor)
    {
        float threshold = LaunchBombs.maxYForce * perOfMaxThrowBeforeIncrease;
        if (!(yForce > threshold)) return 1f;
        return 2f - MathF.Pow(threshold / yForce, distancePowerFactor);
    }

    private static bool IsNuke(GrenadeManager.GrenadeType type) => type is GrenadeManager.GrenadeType.Nuke or GrenadeManager.GrenadeType.BossNuke;

    /// <summary>
    /// Explodes this weapon: sizes the blast, fills its record, damages every bear in range once (each
    /// bear directly, every other object by the "ApplyDamageFromExplosion" message), hits every bear on
    /// the truck and every special on the road when it is a nuke, and plays the blast effect. <paramref name="collectOnExplode"/> false
    /// keeps the weapon in play (the burning bale rolls on).
    /// </summary>
    public void ApplyExplosions(bool collectOnExplode)
    {
        exploded = true;
        if (IsNuke(weaponType))
        {
            var hud = HudDisplay.instance;
            if (EngineObject.IsAlive(hud)) hud!.NukeFlash();
        }

        float radius = defaultDamageRadius * UpgradedRadiusFactor;
        float power = UpgradedPowerFactor;
        float factor = LongThrowFactor(yForce, perOfMaxThrowBeforeIncrease, distancePowerFactor);
        radius *= factor;
        if (showDebugInfo)
            Log.Info("Increasing damage radius (" + Text(defaultDamageRadius) + ") by factor of: " + Text(factor) + " to radius of " + Text(radius));

        var blasts = ExplosionManager.instance;
        var effect = EngineObject.IsAlive(blasts) ? blasts!.GetExplosion(explosionKey) : null;
        var p = transform.position;
        float effectX = coinGoblinHit ? p.X + 3f : p.X;

        if (collectOnExplode)
        {
            var manager = GrenadeManager.instance;
            if (EngineObject.IsAlive(manager)) manager!.CollectGrenade(this);
        }

        if (weaponType is GrenadeManager.GrenadeType.Molotov or GrenadeManager.GrenadeType.FlameBale) CharBearsWithin(p, radius * radiusPercentSwerveDie);

        var info = explosionInfo;
        info.x = p.X;
        info.z = p.Z;
        info.radius = radius;
        info.power = power;
        info.radiusPercentExplode = radiusPercentExplode;
        info.radiusPercentSwerveDie = radiusPercentSwerveDie;
        info.radiusPercentCharLive = radiusPercentCharLive;
        info.explosionId = effect is null ? 0 : effect.GetInstanceID();
        info.grenadeType = weaponType;

        enemiesAlreadyHit.Clear();
        bool anyCritical = DamageWithin(p, radius, info);
        if (IsNuke(weaponType))
        {
            HitBearsOnTruck(info);
            HitSpecials(info);
        }

        if (EngineObject.IsAlive(ExplosionManager.instance))
            ExplosionManager.instance!.ExplodeOne(effect, new Vector3(effectX, p.Y, p.Z), anyCritical ? factor * 1.3f : factor, 0f);
        else Log.Error("ExplosionManager.instance is null");
    }

    /// <summary>Fire weapons char every bear part close to the blast.</summary>
    private void CharBearsWithin(Vector3 centre, float reach)
    {
        int n = BlastOverlap.Collect(centre, reach, ref overlapBuffer);
        var buffer = overlapBuffer;
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!EngineObject.IsAlive(c)) continue;
            var part = c.GetComponent<EnemyPart>();
            if (part is not null) part.UpdateDamageState(EnemyPart.TOAST);
        }
    }

    /// <summary>Every collider in range, in the order the physics lists them: a bear through its first
    /// collider only, anything else by message. Returns whether any bear took a critical hit.</summary>
    private bool DamageWithin(Vector3 centre, float radius, ExplosionInfo info)
    {
        bool anyCritical = false;
        int n = BlastOverlap.Collect(centre, radius, ref overlapBuffer);
        var buffer = overlapBuffer;
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!EngineObject.IsAlive(c)) continue;
            var part = c.GetComponent<EnemyPart>();
            var bear = part is null ? null : part.enemyObject;
            if (EngineObject.IsAlive(bear))
            {
                if (enemiesAlreadyHit.Contains(bear!)) continue;
                enemiesAlreadyHit.Add(bear!);
                try
                {
                    bear!.ApplyDamageFromExplosion(info);
                    anyCritical |= bear.didCriticalDamage;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Grenade " + GrenadeManager.NameOf(weaponType) + ": blast damage on " + bear!.name);
                }
            }
            else c.gameObject.SendMessage("ApplyDamageFromExplosion", info);
        }
        return anyCritical;
    }

    /// <summary>A nuke reaches every bear standing on the truck, wherever it lands.</summary>
    private static void HitBearsOnTruck(ExplosionInfo info)
    {
        var enemies = EnemyManager.instance;
        if (!EngineObject.IsAlive(enemies)) return;
        var targets = NukeTargets;
        try
        {
            targets.Clear();
            targets.AddRange(enemies!.enemiesUsed);
            foreach (var bear in targets)
            {
                try
                {
                    if (EngineObject.IsAlive(bear) && bear.reachedTruck) bear.ApplyDamageFromExplosion(info);
                }
                catch (Exception ex)
                {
                    Log.Error("Nuke damage application failed for enemy: " + ex.Message);
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("Nuke bear iteration failed: " + ex.Message);
        }
        finally
        {
            targets.Clear();
        }
    }

    /// <summary>A nuke reaches every special on the road (coin truck, mini-boss, boss) at full power wherever
    /// it is: its blast radius alone finds none of them. A special the blast already reached through its
    /// colliders knows the blast by its id and takes it once.</summary>
    private static void HitSpecials(ExplosionInfo info)
    {
        HitSpecial(CoinGoblin.truckInstance, info);
        HitSpecial(CoinGoblin.miniInstance, info);
        HitSpecial(CoinGoblin.bossInstance, info);
    }

    private static void HitSpecial(CoinGoblin? special, ExplosionInfo info)
    {
        if (!EngineObject.IsAlive(special) || !special!.isActive) return;
        try
        {
            special.ApplyDamageFromExplosion(info);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Grenade " + GrenadeManager.NameOf(info.grenadeType) + ": nuke damage on " + special.name);
        }
    }

    /// <summary>Splits this falling cluster bomb into bomblets from the bomblet pool, spread across the
    /// road, and takes the bomb itself back without a blast.</summary>
    public void SplitBomb()
    {
        clusterBombZForcesAvail.Clear();
        clusterBombZForcesAvail.AddRange(clusterBombZForcesAll);
        var p = transform.position;
        var blasts = ExplosionManager.instance;
        if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(p, "ClusterSplit", 0.3f, 0f);

        int extra = upgradeData is not null ? (int)GetUpgradeStatValue(UpgradeManager.GrenadeStatType.ExtraClusters) : 0;
        var manager = GrenadeManager.instance;
        var v = body is not null ? body.velocity : Vector3.Zero;
        float offset = -0.5f;
        for (int i = 0; i < numberInCluster + extra; i++)
        {
            var bomblet = EngineObject.IsAlive(manager) ? manager!.PrepNextGrenade(GrenadeManager.GrenadeType.Cluster) : null;
            if (bomblet is null)
            {
                Log.Warning("Not enough cluster bombs!");
                continue;
            }
            bomblet.transform.position = p + new Vector3(offset, 0f, 0f);
            var b = bomblet.Body;
            if (b is not null) b.isKinematic = false;
            if (EngineObject.IsAlive(bomblet.OwnCollider)) bomblet.OwnCollider!.enabled = true;
            float z = RandomUtil.Rnd(clusterBombZForcesAvail);
            clusterBombZForcesAvail.Remove(z);
            if (b is not null) b.velocity = new Vector3(v.X + RandomUtil.Rnd(clusterBombXForces), v.Y, z);
            bomblet.AddTorque();
            offset += 0.5f;
        }
        if (EngineObject.IsAlive(manager)) manager!.CollectGrenade(this);
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
