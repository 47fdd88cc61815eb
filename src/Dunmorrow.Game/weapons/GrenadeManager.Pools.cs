using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

public partial class GrenadeManager
{
    private static readonly Vector3 CrateDropAngles = new(8f, 30f, -10f);
    private bool missingSpawnPointLogged;

    /// <summary>Builds the pools from the weapon objects under the manager, in hierarchy order, and
    /// hides them. Only the first call builds: a weapon taken into the hand before the manager's first
    /// frame would otherwise be pooled a second time.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        foreach (var grenade in GetComponentsInChildren<Grenade>())
        {
            PoolsFor(grenade.weaponType).free.Add(grenade);
            grenade.SetActive(false);
        }
    }

    private (List<Grenade> free, List<Grenade> taken) PoolsFor(GrenadeType type)
    {
        if (!grenadesAvail.TryGetValue(type, out var free))
        {
            free = new List<Grenade>();
            grenadesAvail[type] = free;
        }
        if (!grenadesInUse.TryGetValue(type, out var taken))
        {
            taken = new List<Grenade>();
            grenadesInUse[type] = taken;
        }
        return (free, taken);
    }

    /// <summary>A weapon of the current kind into the player's hand, or none.</summary>
    public Grenade? PrepNextGrenade() => PrepNextGrenade(currentWeapon);

    /// <summary>
    /// Takes a free object of the type into the player's hand at the truck's spawn point: armed, fused,
    /// kinematic, collider off. None when the pool is empty. Each TNT taken counts toward the TNT
    /// tutorial count (which stops at 21); a request that finds no TNT counts nothing.
    /// </summary>
    public Grenade? PrepNextGrenade(GrenadeType type)
    {
        if (!inited) Init();
        if (!grenadesAvail.TryGetValue(type, out var free) || free.Count == 0) return null;
        if (type == GrenadeType.TNT)
        {
            int used = KeychainPrefs.GetInt(TNT_USED_KEY, 0);
            if (used <= 20) KeychainPrefs.SetInt(TNT_USED_KEY, used + 1);
        }
        var grenade = type == GrenadeType.Plunger ? free[EngineRandom.Range(0, free.Count)] : free[0];
        grenadesInUse[type].Add(grenade);
        free.Remove(grenade);

        grenade.UpdateMesh();
        grenade.explosionKey = ExplosionKeyFor(type);
        var t = grenade.transform;
        t.SetParent(SpawnPoint(), false);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localEulerAngles = grenade.initialAngle;
        grenade.SetActive(true);
        StopAndHold(grenade);
        grenade.StartFuse();
        grenade.ArmBomb();
        activeGrenades.Add(grenade);
        return grenade;
    }

    /// <summary>A free object of the type shown as a crate reward at <paramref name="worldSpawnPos"/>,
    /// scaled to nothing for the popup to grow; neither armed nor fused. The popup gives it back with
    /// <see cref="CollectGrenade"/>.</summary>
    public Grenade? PrepGrenadeForCrateDrop(GrenadeType type, Vector3 worldSpawnPos)
    {
        if (!inited) Init();
        if (!grenadesAvail.TryGetValue(type, out var free))
        {
            Log.Info("No grenade of type " + NameOf(type) + " exist");
            return null;
        }
        if (free.Count == 0)
        {
            Log.Info("No grenade of type " + NameOf(type) + " available");
            return null;
        }
        var grenade = free[0];
        free.RemoveAt(0);
        grenadesInUse[type].Add(grenade);
        // Out of its pool again: without this a weapon that had been collected once could never be
        // given back by the popup.
        grenade.alreadyCollected = false;
        grenade.explosionKey = ExplosionKeyFor(type);
        var t = grenade.transform;
        t.SetParent(SpawnPoint(), true);
        t.position = worldSpawnPos;
        t.localScale = Vector3.Zero;
        t.localEulerAngles = CrateDropAngles;
        grenade.SetActive(true);
        StopAndHold(grenade);
        grenade.UpdateMesh();
        return grenade;
    }

    /// <summary>Drops the idx-th free object of the type at <paramref name="loc"/>, armed, to fall and
    /// explode by its own rules. It stays listed as free while it falls.</summary>
    public void DropGrenadeAtLocation(GrenadeType type, Vector3 loc, int idx)
    {
        if (!inited) Init();
        if (!grenadesAvail.TryGetValue(type, out var free) || idx < 0 || idx >= free.Count)
        {
            Log.Warning("GrenadeManager: no free " + NameOf(type) + " number " + idx.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to drop");
            return;
        }
        var grenade = free[idx];
        grenade.transform.SetParent(null, true);
        grenade.transform.position = loc;
        grenade.ArmBomb();
        if (EngineObject.IsAlive(grenade.OwnCollider)) grenade.OwnCollider!.enabled = true;
        if (grenade.Body is not null) grenade.Body.isKinematic = false;
        grenade.SetActive(true);
    }

    /// <summary>Takes a weapon back into its pool: hidden, still, parented under the manager where it
    /// is. Nothing for a missing or already collected object.</summary>
    public void CollectGrenade(Grenade? grenade)
    {
        if (!EngineObject.IsAlive(grenade) || grenade!.alreadyCollected) return;
        try
        {
            activeGrenades.Remove(grenade);
            if (EngineObject.IsAlive(grenade.OwnCollider)) grenade.OwnCollider!.enabled = false;
            if (grenade.Body is not null) grenade.Body.isKinematic = true;
            grenade.alreadyCollected = true;
            grenade.StopFuse();
            if (EngineObject.IsAlive(grenade.Trail)) grenade.Trail!.Deactivate();
            var grid = CollabDiffusion.instance;
            if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(grenade.gameObject);
            grenade.SetActive(false);
            grenade.transform.SetParent(transform, true);
            var (free, taken) = PoolsFor(grenade.weaponType);
            taken.Remove(grenade);
            if (!free.Contains(grenade)) free.Add(grenade);
        }
        catch (Exception ex)
        {
            Log.Error("[COLLECT_GRENADE_SAFETY] Exception in CollectGrenade: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    /// <summary>New run: every taken weapon of every type goes back to its pool.</summary>
    public void Reset()
    {
        CallJournal.Record("GrenadeManager.Reset");
        foreach (var taken in grenadesInUse.Values)
        {
            scratch.Clear();
            scratch.AddRange(taken);
            foreach (var grenade in scratch) CollectGrenade(grenade);
        }
        scratch.Clear();
    }

    /// <summary>The fuse loops of the prepared weapons on or off (pause, game over, the sound switch).</summary>
    public void EnableSounds(bool enabl)
    {
        foreach (var grenade in activeGrenades)
            if (EngineObject.IsAlive(grenade)) grenade.EnableSounds(enabl);
    }

    /// <summary>A new blast record from the first free object of the type, with its own (not upgraded)
    /// radius statistic and damage; none when every object of the type is taken.</summary>
    public Grenade.ExplosionInfo? GetExplosionInfoForType(GrenadeType grenadeType)
    {
        if (!grenadesAvail.TryGetValue(grenadeType, out var free) || free.Count == 0) return null;
        var sample = free[0];
        return new Grenade.ExplosionInfo
        {
            radius = sample.radiusFactor,
            power = sample.defaultPowerFactor,
            radiusPercentExplode = sample.radiusPercentExplode,
            radiusPercentSwerveDie = sample.radiusPercentSwerveDie,
            radiusPercentCharLive = sample.radiusPercentCharLive,
        };
    }

    /// <summary>The stars explode with the bomb's blast; every other type with its own.</summary>
    public static string ExplosionKeyFor(GrenadeType type) => type == GrenadeType.NinjaStar ? "Bomb" : NameOf(type);

    private static void StopAndHold(Grenade grenade)
    {
        var body = grenade.Body;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = true;
        }
        if (EngineObject.IsAlive(grenade.OwnCollider)) grenade.OwnCollider!.enabled = false;
    }

    /// <summary>The truck's spawn point; the manager itself when there is no truck (the weapon then
    /// waits where the pools are).</summary>
    private Transform SpawnPoint()
    {
        var truck = Truck.instance;
        var spawn = EngineObject.IsAlive(truck) ? truck!.grenadeSpawnPoint : null;
        if (EngineObject.IsAlive(spawn)) return spawn!;
        if (!missingSpawnPointLogged) Log.Warning("GrenadeManager: the truck or its grenade spawn point is missing; weapons wait at the manager");
        missingSpawnPointLogged = true;
        return transform;
    }
}
