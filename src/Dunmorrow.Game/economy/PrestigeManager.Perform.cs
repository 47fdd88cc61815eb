using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Economy;

public partial class PrestigeManager
{
    /// <summary>
    /// The prestige (the panel's prestige button). It is all or nothing: the preconditions are checked
    /// and the reward fixed from the best wave first; then the six resets and the honey award are made
    /// as one unit, every key written remembered, and the store is written to disk once. If any step of
    /// that unit fails, every key and level it changed is put back, the failure is logged and the
    /// prestige reports false: never a half reset, never resets without the honey. What follows the
    /// saved unit (displays, the truck's health, the event, analytics) cannot undo it.
    /// </summary>
    public bool PerformPrestige()
    {
        int highest = GetHighestWaveReached();
        int checkpoints = CalculateCheckpointsPassed(highest);
        if (checkpoints <= 0)
        {
            Log.Warning("PrestigeManager: Cannot prestige - player has not reached any checkpoints yet.");
            return false;
        }
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            Log.Error("PrestigeManager: InventoryManager.instance is null, cannot award Honey!");
            return false;
        }
        int honey = checkpoints * honeyPerCheckpoint;
        int total;
        var journal = new PrestigeJournal();
        try
        {
            // Batched writes of a run join the store first, so the one save holds everything.
            KeychainPrefs.ExitBatchMode();
            ResetStoreUpgrades(journal);
            ResetWeaponUpgrades(journal);
            ResetRotatingUpgrades(journal);
            ResetCoins(journal, inventory!);
            ResetWaveProgress(journal);
            journal.SetKeychainInt(LifetimeStatsTracker.EarnedCoinsKey, 0);
            journal.KeepKeychainInt(InventoryManager.GetStorageKey(InventoryManager.ComsumableType.Honey));
            inventory!.AddItemCount(InventoryManager.ComsumableType.Honey, honey, InventoryManager.TransactionType.Earned);
            total = GetTotalPrestiges() + 1;
            journal.SetInt(TOTAL_PRESTIGES_KEY, total);
            SaveOnce();
        }
        catch (Exception ex)
        {
            journal.RollBack();
            RefreshCounts(inventory!);
            Log.Exception(ex, "PrestigeManager: Error during prestige; nothing was reset");
            return false;
        }

        Log.Info("PrestigeManager: prestige " + total.ToString(CultureInfo.InvariantCulture) + " paid " + honey.ToString(CultureInfo.InvariantCulture) + " Honey");
        After("the rotating displays", RotatingUpgradeUIDisplay.RefreshAllInstances);
        After("the truck's health", FitTruckHealth);
        After("the event", () => OnPrestigePerformed?.Invoke(honey, checkpoints));
        After("the analytics event", () => StatsTracking.logEvent("PrestigePerformed", new Dictionary<string, string>
        {
            ["HighestWave"] = highest.ToString(CultureInfo.InvariantCulture),
            ["CheckpointsPassed"] = checkpoints.ToString(CultureInfo.InvariantCulture),
            ["HoneyAwarded"] = honey.ToString(CultureInfo.InvariantCulture),
            ["TotalPrestiges"] = total.ToString(CultureInfo.InvariantCulture),
        }));
        After("the panel", ClosePanel);
        var honeyManager = HoneyUpgradeManager.instance;
        if (IsAlive(honeyManager)) After("the honey panel", () => honeyManager!.StartRoutine(RefreshHoneyPanelLater(honeyManager)));
        return true;
    }

    /// <summary>Every store upgrade level and its boost value back to 0.</summary>
    private static void ResetStoreUpgrades(PrestigeJournal journal)
    {
        foreach (var type in Enum.GetValues<InventoryManager.UpgradeableType>())
        {
            string key = type.ToString();
            journal.SetKeychainInt(key, 0);
            if (KeychainPrefs.HasKey(key + "Value")) journal.SetKeychainFloat(key + "Value", 0f);
        }
    }

    /// <summary>Every weapon's coin-upgrade level back to 1; unlocked weapons stay unlocked. Stored levels
    /// are reset even without the upgrade manager, so none survives a prestige.</summary>
    private static void ResetWeaponUpgrades(PrestigeJournal journal)
    {
        foreach (var type in Enum.GetValues<GrenadeManager.GrenadeType>())
        {
            string key = UpgradeManager.LevelKey(type);
            if (Prefs.HasKey(key)) journal.SetInt(key, 1);
        }
        var upgrades = UpgradeManager.instance;
        if (!IsAlive(upgrades)) return;
        foreach (var entry in upgrades!.grenadeUpgrades)
        {
            if (entry is null) continue;
            int before = entry.currentLevel;
            journal.OnUndo(() => entry.currentLevel = before);
            entry.currentLevel = 1;
            journal.SetInt(UpgradeManager.LevelKey(entry.grenadeType), 1);
            journal.SetInt(UpgradeManager.UnlockedKey(entry.grenadeType), entry.isUnlocked ? 1 : 0);
        }
    }

    private static void ResetRotatingUpgrades(PrestigeJournal journal)
    {
        journal.SetInt(RotatingUpgradeUIDisplay.PurchaseCountKey, 0);
        for (int i = 0; i < RotatingUpgradeUIDisplay.TypeCount; i++) journal.SetFloat(RotatingUpgradeUIDisplay.BonusKey(i), 0f);
    }

    /// <summary>Coins to 0, then the starting coins of a prestige.</summary>
    private static void ResetCoins(PrestigeJournal journal, InventoryManager inventory)
    {
        journal.KeepKeychainInt(InventoryManager.GetStorageKey(InventoryManager.ComsumableType.Coins));
        inventory.ResetInventory(InventoryManager.ComsumableType.Coins);
        int start = GameParameters.prestigeStartingCoins;
        if (start > 0) inventory.AddItemCount(InventoryManager.ComsumableType.Coins, start, InventoryManager.TransactionType.Earned);
    }

    private static void ResetWaveProgress(PrestigeJournal journal)
    {
        journal.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 0);
        journal.SetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, 0);
        var enemies = EnemyManager.instance;
        if (!IsAlive(enemies)) return;
        int before = enemies!.currWaveCount;
        journal.OnUndo(() => enemies.currWaveCount = before);
        enemies.currWaveCount = 0;
    }

    /// <summary>One write to disk; a facade over another store than the engine's is written as well.</summary>
    private static void SaveOnce()
    {
        KeychainPrefs.Save();
        if (!ReferenceEquals(KeychainPrefs.Store, EnginePrefsStore.Instance)) Prefs.Save();
    }

    /// <summary>After a rollback the coin and honey displays show the restored counts.</summary>
    private static void RefreshCounts(InventoryManager inventory)
    {
        try
        {
            inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 0, InventoryManager.TransactionType.Earned);
            inventory.AddItemCount(InventoryManager.ComsumableType.Honey, 0, InventoryManager.TransactionType.Earned);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PrestigeManager: the coin and honey displays were not refreshed");
        }
    }

    /// <summary>A truck above its new (lower) maximum comes down to it, and the display shows both.</summary>
    private static void FitTruckHealth()
    {
        var truck = Truck.instance;
        if (!IsAlive(truck)) return;
        int max = truck!.GetMaxHealth();
        if (truck.health > max) truck.health = max;
        HudDisplay.UpdateHealthWithValues(truck.health, max);
    }

    private static void After(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PrestigeManager: after the prestige, " + what + " failed");
        }
    }

    private static IEnumerator RefreshHoneyPanelLater(HoneyUpgradeManager honey)
    {
        for (int i = 0; i < 5; i++) yield return null;
        if (IsAlive(honey)) honey.RefreshPanel();
    }
}
