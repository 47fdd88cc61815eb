using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;

using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.World;

public partial class Truck
{
    /// <summary>Power of the molotov hit that opens a napalm burn when no weapon record gives one.</summary>
    public const float DefaultMolotovPower = 10f;

    private bool isBurning;

    /// <summary>The fire damage routine runs.</summary>
    public bool IsBurning => isBurning;

    /// <summary>
    /// A blast of <paramref name="power"/> centred at (<paramref name="x"/>, <paramref name="z"/>), when
    /// blasts hurt the truck: power × √(1 / d) with d the distance on the ground plane, truncated. d is
    /// taken as at least 1, so no blast deals more than its power and one right at the truck still
    /// deals exactly its power. What the blast record's receiver calls.
    /// </summary>
    public void ApplyBlastDamage(float x, float z, float power)
    {
        if (!takesGrenadeDamage) return;
        var p = myTransform.position;
        float dx = x - p.X, dz = z - p.Z;
        float d = MathF.Max(1f, MathF.Sqrt(dx * dx + dz * dz));
        TakeDamage((int)(power * MathF.Sqrt(1f / d)));
    }

    /// <summary>
    /// Fire reached the truck: a napalm burn opens with the molotov hit (on every touch), and a burn of
    /// <paramref name="dps"/> for <paramref name="burnTime"/> seconds starts unless one runs already.
    /// Nothing while the truck is dead, dying or being repaired. What the fire record's receiver calls.
    /// </summary>
    public void ApplyFire(float dps, float burnTime, bool isNapalm)
    {
        if (health <= 0 || isRepairing || playingDeath)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[TRUCK_FIRE] Fire damage blocked for truck: health={0}, repairing={1}, playingDeath={2}",
                health, isRepairing, playingDeath));
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TRUCK_FIRE] Truck taking fire damage: DPS={0}, BurnTime={1}", dps, burnTime));
        if (isNapalm)
        {
            float power = MolotovHitPower();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[TRUCK_FIRE] Applying initial molotov damage: {0}", power));
            TakeDamage((int)power);
        }
        if (!isBurning) StartRoutine(TruckFireDamageOverTime(dps, burnTime));
    }

    /// <summary>Receiver of the "OnNapalm" message that fire sends to what it reaches.</summary>
    public void OnNapalm(BurnNearObjects.BurnData? burnData)
    {
        if (burnData is null)
        {
            Log.Warning("[TRUCK_FIRE] burnData is null in Truck.OnNapalm");
            return;
        }
        ApplyFire(burnData.DPS, burnData.BurnTime, burnData.isNapalm);
    }

    /// <summary>The molotov's blast power from the weapon manager's record, else the default.</summary>
    private static float MolotovHitPower()
    {
        var manager = GrenadeManager.instance;
        if (!EngineObject.IsAlive(manager)) return DefaultMolotovPower;
        return manager!.GetExplosionInfoForType(GrenadeManager.GrenadeType.Molotov)?.power ?? DefaultMolotovPower;
    }

    /// <summary>Receiver of the "ApplyDamageFromExplosion" message that blasts send to what they reach.</summary>
    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo? explosionInfo)
    {
        if (explosionInfo is null) return;
        ApplyBlastDamage(explosionInfo.x, explosionInfo.z, explosionInfo.power);
    }

    /// <summary>One step per physics step: the burn's damage adds up and every whole point is dealt.</summary>
    public IEnumerator TruckFireDamageOverTime(float dps, float burnTime)
    {
        if (health <= 0) yield break;
        isBurning = true;
        float remaining = burnTime;
        float carried = 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TRUCK_FIRE] Starting fire DoT: DPS={0}, BurnTime={1}", dps, burnTime));
        try
        {
            while (remaining > 0f && health > 0)
            {
                float step = Time.fixedDeltaTime;
                remaining -= step;
                carried += dps * step;
                if (carried >= 1f)
                {
                    int damage = (int)MathF.Floor(carried);
                    Log.Info("[TRUCK_FIRE] Applying fire DoT damage: " + damage.ToString(CultureInfo.InvariantCulture));
                    TakeDamage(damage);
                    carried -= damage;
                }
                yield return WaitForFixedUpdate.Instance;
            }
        }
        finally
        {
            isBurning = false;
        }
        Log.Info("[TRUCK_FIRE] Truck fire DoT ended");
    }
}
