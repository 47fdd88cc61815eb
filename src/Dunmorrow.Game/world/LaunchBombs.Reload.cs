using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.World;

public partial class LaunchBombs
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    private const string ReloadRoutineName = "ReloadGrenade";
    private static readonly WaitForSeconds SizeCheckStart = new(1f);
    private static readonly WaitForSeconds SizeCheckInterval = new(0.5f);
    private readonly List<GrenadeManager.GrenadeType> expiredTimers = new();

    /// <summary>How far the reload of a weapon kind is, 0 to 1; 1 for a kind that has no reload running.</summary>
    public float GetWeaponReloadProgress(GrenadeManager.GrenadeType weaponType)
    {
        if (!weaponReloadTimers.TryGetValue(weaponType, out var timer) || !(timer.duration > 0f)) return 1f;
        return Math.Clamp((timer.duration - (timer.endTime - Time.time)) / timer.duration, 0f, 1f);
    }

    /// <summary>
    /// Waits the reload, then takes the next weapon of the current kind into the hand, trying for up to
    /// 100 frames when the pool is empty and starting over after another full wait when that fails.
    /// Always started and stopped by its name, so a stop ends every running copy.
    /// </summary>
    public IEnumerator ReloadGrenade()
    {
        yield return reusedWait.For(reloadTime);
        int tries = 0;
        while (!EngineObject.IsAlive(currentGrenade) && tries < 100)
        {
            var manager = GrenadeManager.instance;
            if (!EngineObject.IsAlive(manager))
            {
                Log.Error("[FIRE_SAFETY] GrenadeManager.instance is null during reload");
                break;
            }
            currentGrenade = manager!.PrepNextGrenade();
            if (currentGrenade is null) yield return WaitForEndOfFrame.Instance;
            tries++;
        }
        if (tries >= 100 && !EngineObject.IsAlive(currentGrenade)) Log.Warning("[FIRE_SAFETY] ReloadGrenade timeout after 100 attempts");
        yield return WaitForEndOfFrame.Instance;
        if (EngineObject.IsAlive(currentGrenade)) currentGrenade!.transform.localScale = Vector3.One;
        else
        {
            Log.Warning("[FIRE_SAFETY] Grenade is null after reload - retrying safely");
            if (EngineObject.IsAlive(GrenadeManager.instance)) StartRoutine(ReloadRoutineName);
        }
        DropExpiredTimers();
    }

    private void DropExpiredTimers()
    {
        float now = Time.time;
        expiredTimers.Clear();
        foreach (var (type, timer) in weaponReloadTimers)
            if (!(timer.endTime > now)) expiredTimers.Add(type);
        foreach (var type in expiredTimers) weaponReloadTimers.Remove(type);
        expiredTimers.Clear();
    }

    /// <summary>The weapon manager switched weapons: the weapon in hand goes back, and the reload starts
    /// over with what is left of the new weapon's own timer.</summary>
    public void SwitchWeapon()
    {
        try
        {
            StopRoutine(ReloadRoutineName);
            var manager = GrenadeManager.instance;
            if (EngineObject.IsAlive(currentGrenade))
            {
                if (EngineObject.IsAlive(manager)) manager!.CollectGrenade(currentGrenade);
                else Log.Warning("[FIRE_SAFETY] GrenadeManager.instance is null during weapon switch collection");
            }
            currentGrenade = null;
            reloadTime = EngineObject.IsAlive(manager) && weaponReloadTimers.TryGetValue(manager!.currentWeapon, out var timer)
                ? Math.Max(0f, timer.endTime - Time.time)
                : 0f;
            StartRoutine(ReloadRoutineName);
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error in SwitchWeapon: " + ex.Message);
        }
    }

    /// <summary>New run: the weapon in hand goes back and the next one is taken at once; a running reload
    /// and the timers are left alone.</summary>
    public void Reset()
    {
        CallJournal.Record("LaunchBombs.Reset");
        try
        {
            var manager = GrenadeManager.instance;
            if (!EngineObject.IsAlive(manager))
            {
                if (EngineObject.IsAlive(currentGrenade)) Log.Warning("[FIRE_SAFETY] GrenadeManager.instance is null during grenade collection");
                Log.Warning("[FIRE_SAFETY] GrenadeManager.instance is null during PrepNextGrenade");
                currentGrenade = null;
                return;
            }
            if (EngineObject.IsAlive(currentGrenade)) manager!.CollectGrenade(currentGrenade);
            currentGrenade = manager!.PrepNextGrenade();
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error in LaunchBombs.Reset(): " + ex.Message);
        }
    }

    /// <summary>The truck's death: the weapon in hand goes back and the hand stays empty.</summary>
    public void RemoveWeapon()
    {
        CallJournal.Record("LaunchBombs.RemoveWeapon");
        try
        {
            var manager = GrenadeManager.instance;
            if (EngineObject.IsAlive(manager))
            {
                if (EngineObject.IsAlive(currentGrenade)) manager!.CollectGrenade(currentGrenade);
            }
            else Log.Warning("[FIRE_SAFETY] GrenadeManager.instance is null in RemoveWeapon");
            currentGrenade = null;
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error in RemoveWeapon: " + ex.Message);
        }
    }

    /// <summary>A weapon that comes back shrunk to nothing is given its size again.</summary>
    private IEnumerator CheckGrenadeSize()
    {
        yield return SizeCheckStart;
        while (gameObject.activeInHierarchy)
        {
            var grenade = currentGrenade;
            if (EngineObject.IsAlive(grenade) && grenade!.transform.localScale.X < 0.1f)
            {
                Log.Error("Grenade size was zero, resetting to 1");
                grenade.transform.localScale = Vector3.One;
            }
            yield return SizeCheckInterval;
        }
    }
}
