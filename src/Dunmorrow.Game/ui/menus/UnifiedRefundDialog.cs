using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The one-time refunds of retired things, paid in rubies and told in one dialog: the retired
/// power-ups (one ruby per whole 1000 coins they were worth), the retired Egypt world (99 rubies) and
/// the old ammunition (50 rubies, never asked for). The reward is paid before the dialog shows; the
/// run goes on behind it while the bears wait. The power-up refund runs at most once per store, and
/// a store this game made never runs it, so power-ups granted later are never taken away.
/// </summary>
public class UnifiedRefundDialog : Dialog
{
    public enum RefundType
    {
        Powerup = 0,
        Egypt = 1,
        Ammo = 2,
    }

    /// <summary>Marks the retired Egypt world as owned on this device.</summary>
    public const string EgyptOwnedKey = "EgyptWorldOwned";

    /// <summary>Set once the power-up refund has run (or when this game made the store).</summary>
    public const string PowerupRefundDoneKey = "PowerupRefundDone";

    public const int EgyptReward = 99;
    public const int AmmoReward = 50;

    /// <summary>The refunded power-ups, always taken in this order.</summary>
    public static readonly Kind[] PowerupKinds = [Kind.BossNuke, Kind.Nukes, Kind.ElecFence, Kind.Mallets, Kind.RepairKits];

    public static UnifiedRefundDialog? instance;

    public UILabel? gemLabel;
    public bool isActive;
    public float timeScaleOnOpen = 1f;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDisable() => isActive = false;

    protected override void OnDestroy()
    {
        isActive = false;
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Runs one refund; true when a dialog was shown.</summary>
    public bool ShowRefundDialog(RefundType refundType)
    {
        focusHistory = null;
        timeScaleOnOpen = Time.timeScale;
        bool should = ShouldShowDialog(refundType);
        // The power-up refund is a one-off for the store it first meets, whatever it finds there:
        // power-ups that come later are the player's to keep.
        if (refundType == RefundType.Powerup) KeychainPrefs.SetInt(PowerupRefundDoneKey, 1);
        if (!should) return false;
        int reward = CalculateReward(refundType);
        if (reward <= 0)
        {
            HandleNoReward(refundType);
            return false;
        }
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies))
        {
            enemies!.pauseBearMovement = true;
            enemies.pauseBearSpawning = true;
        }
        var selected = UICamera.selectedObject;
        if (IsAlive(gemLabel)) gemLabel!.text = reward.ToString(CultureInfo.InvariantCulture);
        ProcessRefund(refundType, reward);
        ShowOk(GetDialogTitle(refundType), GetDialogMessage(refundType), "OK", DoYesClick, true);
        focusHistory = selected;
        isActive = true;
        var quality = QualitySet.instance;
        if (IsAlive(quality)) quality!.SetRenderNull();
        Time.timeScale = timeScaleOnOpen;
        return true;
    }

    public bool ShouldShowDialog(RefundType refundType) => refundType switch
    {
        RefundType.Powerup => !KeychainPrefs.HasKey(PowerupRefundDoneKey) && CalculatePowerupWorth() > 0,
        RefundType.Egypt => KeychainPrefs.HasKey(EgyptOwnedKey),
        RefundType.Ammo => true,
        _ => false,
    };

    public int CalculateReward(RefundType refundType) => refundType switch
    {
        RefundType.Powerup => (int)MathF.Floor(CalculatePowerupWorth() / 1000f),
        RefundType.Egypt => EgyptReward,
        RefundType.Ammo => AmmoReward,
        _ => 0,
    };

    public void ProcessRefund(RefundType refundType, int rewardAmount)
    {
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddItemCount(Kind.Bucks, rewardAmount, InventoryManager.TransactionType.Earned);
        string amount = rewardAmount.ToString(CultureInfo.InvariantCulture);
        switch (refundType)
        {
            case RefundType.Ammo:
                Log.Info("Ammo refund completed: Awarded " + amount + " rubies");
                break;
            case RefundType.Egypt:
                KeychainPrefs.DeleteKey(EgyptOwnedKey);
                KeychainPrefs.Save();
                Log.Info("Egypt refund completed: Awarded " + amount + " gems and removed Egypt world ownership");
                break;
            case RefundType.Powerup:
                ResetAllPowerups();
                Log.Info("Powerup refund completed: Awarded " + amount + " bucks and reset all powerup counts to 0");
                break;
        }
    }

    /// <summary>Power-ups worth less than 1000 coins are cleared without rubies and without a dialog.</summary>
    public void HandleNoReward(RefundType refundType)
    {
        if (refundType != RefundType.Powerup || CalculatePowerupWorth() <= 0) return;
        ResetAllPowerups();
        Log.Info("No bucks to award (total worth < 1000), but reset powerup counts to 0 silently");
    }

    public string GetDialogTitle(RefundType refundType) => refundType switch
    {
        RefundType.Powerup => "Powerup Refund",
        RefundType.Egypt => "Egypt World Refund",
        RefundType.Ammo => "Ammo Refund",
        _ => "Refund",
    };

    public string GetDialogMessage(RefundType refundType) => refundType switch
    {
        RefundType.Powerup => "Because of a new rework to powerups we are refunding your purchased powerups, in the form of Rubies",
        RefundType.Egypt => "We have merged the Egypt terrain into the default world, and we are refunding your Egypt purchase. Thanks for purchasing egypt prior to this change!",
        RefundType.Ammo => "Due to changes in the ammo system, we are refunding your purchased ammo in the form of Rubies",
        _ => "You have been refunded.",
    };

    public int CalculatePowerupWorth()
    {
        var c = Counts();
        return CalculateTotalPowerupWorth(c[0], c[1], c[2], c[3], c[4]);
    }

    private static int[] Counts()
    {
        var counts = new int[PowerupKinds.Length];
        for (int i = 0; i < counts.Length; i++) counts[i] = InventoryManager.GetConsumableCount(PowerupKinds[i]);
        return counts;
    }

    /// <summary>The coins the held power-ups are worth at the cheapest price per unit of the catalogue.</summary>
    public int CalculateTotalPowerupWorth(int bossNukeCount, int nukeCount, int elecFenceCount, int thorCount, int repairCount)
    {
        int[] counts = [bossNukeCount, nukeCount, elecFenceCount, thorCount, repairCount];
        int sum = 0;
        for (int i = 0; i < PowerupKinds.Length; i++)
        {
            int count = counts[i];
            if (count <= 0) continue;
            var kind = PowerupKinds[i];
            var item = GetCheapestConsumableItem(StoreManager.storeItemList, kind);
            if (item is null)
            {
                Log.Warning("Could not find store item for consumable type: " + kind);
                continue;
            }
            float perUnit = item.GetCurrentPrice() / (float)item.numberOfConsumables;
            int worth = (int)MathF.Round(perUnit * count, MidpointRounding.ToEven);
            Log.Info(kind + ": " + count.ToString(CultureInfo.InvariantCulture) + " owned x " + perUnit.ToString("F2", CultureInfo.InvariantCulture)
                + " coins each = " + worth.ToString(CultureInfo.InvariantCulture) + " coins");
            sum += worth;
        }
        return sum;
    }

    /// <summary>The catalogue entry of the kind with the lowest price per unit; the first of equals wins.</summary>
    public ConsumableItem? GetCheapestConsumableItem(List<StoreItem>? storeItems, Kind targetType)
    {
        if (storeItems is null) return null;
        ConsumableItem? best = null;
        float bestPrice = float.MaxValue;
        foreach (var entry in storeItems)
        {
            if (entry is not ConsumableItem c || !IsAlive(c) || c.consumableType != targetType || c.numberOfConsumables <= 0) continue;
            float perUnit = c.GetCurrentPrice() / (float)c.numberOfConsumables;
            if (best is not null && !(perUnit < bestPrice)) continue;
            best = c;
            bestPrice = perUnit;
        }
        return best;
    }

    public void ResetAllPowerups()
    {
        var c = Counts();
        ResetPowerupCounts(c[0], c[1], c[2], c[3], c[4]);
    }

    public void ResetPowerupCounts(int bossNukeCount, int nukeCount, int elecFenceCount, int thorCount, int repairCount)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return;
        int[] counts = [bossNukeCount, nukeCount, elecFenceCount, thorCount, repairCount];
        for (int i = 0; i < PowerupKinds.Length; i++)
            if (counts[i] > 0) inventory!.AddItemCount(PowerupKinds[i], -counts[i], InventoryManager.TransactionType.Spent);
    }

    /// <summary>OK: an open weapon selection closes too, the bears go, the view comes back.</summary>
    public void DoYesClick()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(ClickSound, false, 1f, false);
        var select = WeaponSelectDialog.currInstance;
        if (IsAlive(select) && select!.IsShowing()) select.Dismiss();
        DialogClosed();
        Dismiss();
    }

    public void DialogClosed()
    {
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies))
        {
            enemies!.pauseBearMovement = false;
            enemies.pauseBearSpawning = false;
        }
        isActive = false;
        Time.timeScale = timeScaleOnOpen;
        var quality = QualitySet.instance;
        if (IsAlive(quality)) quality!.ResetQuality();
    }

    public void CloseOnBack()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(ClickSound, false, 1f, false);
        DoYesClick();
    }
}
