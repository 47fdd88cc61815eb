using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The crate and boss reward popup; here the reward's wait and its grant when the wait is over
/// (the flight of the icon or model to the toolbox comes with the reward animation).</summary>
public class CrateItemPopup : Behaviour
{
    public const string SeenCrateDropSuffix = "_seenCrateDrop";

    /// <summary>Game seconds from the pickup to the grant.</summary>
    public const float RewardSeconds = 1.5f;

    private static readonly WaitForSeconds RewardWait = new(RewardSeconds);

    /// <summary>Rewards on their way and not yet granted.</summary>
    public int pendingRewards;

    /// <summary>Drops rewards still on their way (a new run).</summary>
    public void Reset()
    {
        StopAllRoutines();
        pendingRewards = 0;
    }

    /// <summary>A reward shown as an icon.</summary>
    public void MoveCrateSprite(GrenadeManager.GrenadeType weaponType, int numWeaponsToAdd, InventoryManager.ComsumableType weaponConsumableToAdd, Vector3 worldPos, Vector3 spriteOrigPos)
    {
        NeighbourCalls.Record("CrateItemPopup.MoveCrateSprite", GrenadeManager.NameOf(weaponType));
        Grant(weaponType, weaponConsumableToAdd, numWeaponsToAdd);
    }

    /// <summary>A reward shown as the weapon's model in its crate.</summary>
    public void MoveCrate3DObj(GrenadeManager.GrenadeType weaponType, int numWeaponsToAdd, Vector3 worldPos, InventoryManager.ComsumableType weaponConsumableToAdd)
    {
        NeighbourCalls.Record("CrateItemPopup.MoveCrate3DObj", GrenadeManager.NameOf(weaponType));
        Grant(weaponType, weaponConsumableToAdd, numWeaponsToAdd);
    }

    /// <summary>A reward without a crate (the giants' gems): shown as the weapon's model, granted the same way.</summary>
    public void Move3DObjNoCrate(GrenadeManager.GrenadeType weapon, bool isSuperWeapon, int countToAdd, Vector3 worldPos, bool rightSide, InventoryManager.ComsumableType weaponConsumableToAdd)
    {
        NeighbourCalls.Record("CrateItemPopup.Move3DObjNoCrate", GrenadeManager.NameOf(weapon));
        Grant(weapon, weaponConsumableToAdd, countToAdd);
    }

    private void Grant(GrenadeManager.GrenadeType weapon, InventoryManager.ComsumableType kind, int count)
    {
        if (!gameObject.activeInHierarchy || kind == InventoryManager.ComsumableType.None || count == 0) return;
        pendingRewards++;
        StartRoutine(GrantAfterWait(weapon, kind, count));
    }

    private IEnumerator GrantAfterWait(GrenadeManager.GrenadeType weapon, InventoryManager.ComsumableType kind, int count)
    {
        yield return RewardWait;
        pendingRewards--;
        AfterWeaponAnimation(weapon, count, kind);
    }

    /// <summary>
    /// The end of a reward's animation: the contents are granted, the drops of that weapon the player
    /// has seen are counted (up to 2; the crates double a weapon's first drop), and gems count in the
    /// statistics, the first gems a player sees queuing the gem dialog for the wave break.
    /// </summary>
    public static void AfterWeaponAnimation(GrenadeManager.GrenadeType weapon, int numWeaponsToAdd, InventoryManager.ComsumableType weaponConsumableToAdd)
    {
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory)) inventory!.AddItemCount(weaponConsumableToAdd, numWeaponsToAdd, InventoryManager.TransactionType.Earned);
        string key = GrenadeManager.IconFor(weapon) + SeenCrateDropSuffix;
        int seen = KeychainPrefs.GetInt(key, 0);
        if (seen <= 1) KeychainPrefs.SetInt(key, seen + 1);
        if (weapon != GrenadeManager.GrenadeType.Bucks) return;
        var lifetime = LifetimeStatsTracker.instance;
        if (EngineObject.IsAlive(lifetime)) lifetime!.IncrementEarnedRubies(1);
        var round = RoundStatsTracker.instance;
        if (EngineObject.IsAlive(round)) round!.IncrementEarnedRubies(1);
        var enemies = Waves.EnemyManager.instance;
        if (seen == 0 && EngineObject.IsAlive(enemies)) enemies!.AddPendingUnlock(GrenadeManager.GrenadeType.Bucks);
    }
}
