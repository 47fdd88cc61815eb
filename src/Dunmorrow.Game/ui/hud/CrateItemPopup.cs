using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The crate reward popup; here the grant at the end of its animation.</summary>
public class CrateItemPopup : Behaviour
{
    public const string SeenCrateDropSuffix = "_seenCrateDrop";

    /// <summary>
    /// Grants the crate's contents, counts the drops of that weapon the player has seen (up to 2), and
    /// counts gems in the statistics; the first gems a player sees queue the gem dialog.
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
        var enemies = EnemyManager.instance;
        if (seen == 0 && EngineObject.IsAlive(enemies)) enemies!.AddPendingUnlock(GrenadeManager.GrenadeType.Bucks);
    }
}
