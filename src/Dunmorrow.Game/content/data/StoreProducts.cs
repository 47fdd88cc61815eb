using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using C = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Content.Data;

/// <summary>
/// The store's item templates under "Products": the repair, and three packs of every weapon and
/// special item the ammunition panels sell, keyed by the kind's name and the pack's number
/// ("Grenades1", "Plunger1", "Darts1", ...). Their prices and pack sizes here are the ones the built-in
/// price catalogue (prices.txt) repeats, so the store reads the same with or without a catalogue.
/// </summary>
public static class StoreProducts
{
    /// <summary>One template: key, display name, what it grants, how many, price and currency, sort key.</summary>
    public readonly record struct Product(string Key, string Name, C Grants, int Amount, int Price, C Currency, float Order);

    public const string RepairKey = "Repair";

    private static readonly (C kind, string name, int[] amounts, int[] prices, C currency)[] Packs =
    [
        (C.Grenades, "Grenades", [5, 15, 40], [250, 650, 1500], C.Coins),
        (C.Molotovs, "Molotovs", [5, 15, 40], [200, 550, 1300], C.Coins),
        (C.Bombs, "Uber Bombs", [3, 10, 25], [300, 900, 2000], C.Coins),
        (C.TNTs, "TNT", [25, 75, 200], [150, 400, 950], C.Coins),
        (C.Wrenches, "Wrenches", [10, 30, 80], [100, 270, 650], C.Coins),
        (C.Haybale, "Hay Bales", [10, 30, 80], [150, 400, 950], C.Coins),
        (C.FlameBale, "Flaming Bales", [10, 30, 80], [250, 650, 1600], C.Coins),
        (C.Darts, "Darts", [10, 30, 80], [200, 550, 1300], C.Coins),
        (C.Plunger, "Plungers", [20, 60, 150], [200, 550, 1300], C.Coins),
        (C.NinjaStar, "Ninja Stars", [5, 15, 40], [250, 650, 1500], C.Coins),
        (C.ElecFence, "Electric Fence", [1, 3, 8], [400, 1100, 2700], C.Coins),
        (C.OilBarrel, "Oil Barrels", [1, 3, 8], [300, 800, 2000], C.Coins),
        (C.RepairKits, "Repair Kits", [1, 3, 8], [500, 1400, 3500], C.Coins),
        (C.Nukes, "Nukes", [1, 3, 8], [2, 5, 12], C.Bucks),
    ];

    /// <summary>Every template, in display order.</summary>
    public static IReadOnlyList<Product> All { get; } = BuildList();

    private static List<Product> BuildList()
    {
        var list = new List<Product> { new(RepairKey, "Repair", C.None, 0, 100, C.Coins, 0f) };
        for (int p = 0; p < Packs.Length; p++)
        {
            var (kind, name, amounts, prices, currency) = Packs[p];
            for (int i = 0; i < amounts.Length; i++)
                list.Add(new Product(kind + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), name, kind, amounts[i], prices[i], currency, 10 * (p + 1) + i));
        }
        return list;
    }

    public static void Register(ResourceRegistry resources)
    {
        foreach (var product in All)
        {
            var p = product;
            resources.Register(StoreManager.ProductsFolder + "/" + p.Key, () => Make(p));
        }
    }

    private static GameObject Make(Product p)
    {
        var go = new GameObject(p.Key);
        var item = go.AddComponent<ConsumableItem>();
        item.productKey = p.Key;
        item.productName = p.Name;
        item.productDesc = p.Amount > 0 ? p.Amount + " " + p.Name : "Fix the truck to full health";
        item.consumableType = p.Grants;
        item.numberOfConsumables = p.Amount;
        item.regularPrice = p.Price;
        item.salePrice = p.Price;
        item.currencyUsed = p.Currency;
        item.displayOrder = p.Order;
        item.isInventoried = p.Grants != C.None;
        return go;
    }
}
