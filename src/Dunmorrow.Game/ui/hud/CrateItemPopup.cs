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
        Grant(weaponConsumableToAdd, numWeaponsToAdd);
    }

    /// <summary>A reward shown as the weapon's model in its crate.</summary>
    public void MoveCrate3DObj(GrenadeManager.GrenadeType weaponType, int numWeaponsToAdd, Vector3 worldPos, InventoryManager.ComsumableType weaponConsumableToAdd)
    {
        NeighbourCalls.Record("CrateItemPopup.MoveCrate3DObj", GrenadeManager.NameOf(weaponType));
        Grant(weaponConsumableToAdd, numWeaponsToAdd);
    }

    private void Grant(InventoryManager.ComsumableType kind, int count)
    {
        if (!gameObject.activeInHierarchy || kind == InventoryManager.ComsumableType.None || count == 0) return;
        pendingRewards++;
        StartRoutine(GrantAfterWait(kind, count));
    }

    private IEnumerator GrantAfterWait(InventoryManager.ComsumableType kind, int count)
    {
        yield return RewardWait;
        pendingRewards--;
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory)) inventory!.AddItemCount(kind, count, InventoryManager.TransactionType.Earned);
    }
}
