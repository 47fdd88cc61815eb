namespace Dunmorrow.Game.Economy;

/// <summary>Analytics hooks that callers may call; none of them reports anything.</summary>
public static class MetricsTracking
{
    public static void EarnedCurrency(InventoryManager.ComsumableType currency, int amount) { }

    public static void PurchasedItem(string item, int price, string currency) { }

    public static void LogFeatureUse(string feature) { }

    public static void LogAdRequest(string network) { }

    public static void LogAdFill(string network) { }
}
