using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Promo codes: a reward kind ("coins" or "gems", any letter case), a "|" and a whole amount; anything
/// after a second "|" is ignored. A code grants only a whole amount above 0 and up to the kind's cap,
/// so a mistyped or hostile code can neither take coins away nor flood the balance.
/// </summary>
public partial class FanClubController
{
    public const int MaxPromoCoins = 100_000;
    public const int MaxPromoGems = 1_000;

    public const string InvalidPromoBody = "This promo code is not valid";

    /// <summary>The kind and the amount text of a code; (Error, null) when it names no known kind.</summary>
    public static (FanClubRewardType Type, string? Amount) ParsePromoCode(string? promoCode)
    {
        string code = promoCode ?? "";
        var parts = code.Split('|');
        if (parts.Length < 2)
        {
            Log.Error("Invalid promo code: " + code);
            return (FanClubRewardType.Error, null);
        }
        return parts[0].ToLowerInvariant() switch
        {
            "coins" => (FanClubRewardType.Coins, parts[1]),
            "gems" => (FanClubRewardType.Gems, parts[1]),
            _ => (FanClubRewardType.Error, null),
        };
    }

    /// <summary>The grant of a code, or false when it grants nothing: no known kind, an amount that is
    /// not a whole number, 0 or less, or over the kind's cap.</summary>
    public static bool TryReadPromoReward(string? promoCode, out FanClubRewardType type, out int amount)
    {
        amount = 0;
        (type, string? text) = ParsePromoCode(promoCode);
        if (type == FanClubRewardType.Error || text is null) return false;
        int cap = type == FanClubRewardType.Coins ? MaxPromoCoins : MaxPromoGems;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out amount) || amount <= 0 || amount > cap)
        {
            amount = 0;
            return false;
        }
        return true;
    }

    /// <summary>Grants the code's reward as earned and redraws the counters of its kind.</summary>
    /// <exception cref="FormatException">The code grants nothing.</exception>
    /// <exception cref="InvalidOperationException">There is no inventory to grant into.</exception>
    public static void RewardPromo(string? promoCode)
    {
        if (!TryReadPromoReward(promoCode, out var type, out int amount)) throw new FormatException(InvalidPromoBody);
        var inventory = InventoryManager.instance;
        if (!EngineObject.IsAlive(inventory)) throw new InvalidOperationException("No inventory to grant the promo into");
        var kind = type == FanClubRewardType.Coins ? InventoryManager.ComsumableType.Coins : InventoryManager.ComsumableType.Bucks;
        inventory!.AddItemCount(kind, amount, InventoryManager.TransactionType.Earned);
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.UpdateCurrencyDisplay();
        TellListeners(inventory.inventoryListeners, kind);
    }
}
