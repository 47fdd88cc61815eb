using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The in-memory catalogue of everything that can be bought or awarded as a catalogue item: it loads
/// the item templates of "Products" and "ProductBundles" once per game scene, indexes them, brings an
/// item up to date from the price catalogue whenever its price is asked, and sells: take the price,
/// then grant the item through the inventory. The game's store is <see cref="VersusStoreManager"/>.
/// <para>A product key must be unique: a second template under a key already loaded is skipped with
/// an error line, and every other item still loads.</para>
/// </summary>
public abstract partial class StoreManager : Behaviour
{
    /// <summary>The slots of the equipment table. The names are part of stored keys.</summary>
    public enum EquipType
    {
        Quomber = 0,
        Mount = 1,
        Upgradeable = 2,
        Currency = 3,
        Coins = 4,
        GameMode = 5,
        Fun = 6,
        Censor = 7,
        Board = 8,
    }

    public const string ProductsFolder = "Products";
    public const string BundlesFolder = "ProductBundles";

    /// <summary>The price catalogue's product table as of the last price update; null before the first parse.</summary>
    public Dictionary<string, FetchPrices.CloudProduct>? priceList;

    /// <summary>Every catalogue item, sorted by display order; read directly by the store's clients.</summary>
    public static List<StoreItem> storeItemList = new();

    /// <summary>The last item equipped through the store per equip type (the inventory keeps what counts).</summary>
    public readonly Dictionary<EquipType, EquipableItem> equippedItemByType = new();

    /// <summary>Every item by its product key, in load order.</summary>
    public readonly Dictionary<string, StoreItem> prodKeyToStoreItem = new(StringComparer.Ordinal);

    /// <summary>Equipable items per equip type, in load order.</summary>
    public readonly Dictionary<EquipType, List<StoreItem>> equipToProds = new();

    public static StoreManager? instance;

    public abstract string STORE_ROOT_PATH { get; }
    public abstract string DLC_CLOUD_BUCKET { get; }
    public abstract bool DLC_ENABLED { get; }
    public abstract string CURRENCY_NAME { get; }
    public abstract void InitializePreview();
    public abstract void UpdateConsumableValues();
    public abstract int GetCurrentBalance();
    public abstract bool isOwned(StoreItem storeItem);
    public abstract bool canPurchase(StoreItem storeItem);
    public abstract bool isEquipped(StoreItem storeItem);
    public abstract bool purchaseItem(StoreItem storeItem, InventoryManager.PurchaseType purchaseType);
    public abstract void SaveEquippedItem(StoreItem storeItem);

    protected override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        priceList = FetchPrices.prodNameToPrice;
        LoadItems();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        UpdateConsumableValues();
        InitializePreview();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Loads the templates of both folders into a new list, indexes them and sorts the list.</summary>
    private void LoadItems()
    {
        var list = new List<StoreItem>();
        prodKeyToStoreItem.Clear();
        equipToProds.Clear();
        AddFolder(ProductsFolder, list);
        AddFolder(BundlesFolder, list);
        // A stable sort: items of equal display order keep their load order.
        var sorted = new List<StoreItem>(list.Count);
        foreach (var item in list.OrderBy(static i => i.displayOrder)) sorted.Add(item);
        storeItemList = sorted;
    }

    private void AddFolder(string folder, List<StoreItem> list)
    {
        foreach (var item in Resources.LoadAll<StoreItem>(folder))
        {
            if (item is null) continue;
            if (string.IsNullOrEmpty(item.productName)) UtilScript.Log("Product is missing a Product Name: " + item.name);
            if (prodKeyToStoreItem.ContainsKey(item.productKey))
            {
                Log.Error("StoreManager: \"" + item.name + "\" in " + folder + " skipped: the product key \"" + item.productKey + "\" is taken");
                continue;
            }
            item.templateValues ??= new StoreItemTemplateValues(item);
            list.Add(item);
            prodKeyToStoreItem[item.productKey] = item;
            if (item is EquipableItem equipable)
            {
                var type = equipable.equipType();
                if (!equipToProds.TryGetValue(type, out var byType)) equipToProds[type] = byType = new List<StoreItem>();
                byType.Add(item);
            }
        }
    }

    /// <summary>The first item whose product key is the text, or none.</summary>
    public ConsumableItem? GetProductAmbiguousKey(string prodIdentifier)
    {
        foreach (var (key, item) in prodKeyToStoreItem)
            if (key == prodIdentifier) return item as ConsumableItem;
        return null;
    }

    /// <summary>Records the item as the store's choice of its equip type, then saves the equipment.</summary>
    public void EquipAndSaveItem(StoreItem storeItem)
    {
        if (storeItem is EquipableItem equipable) equippedItemByType[equipable.equipType()] = equipable;
        SaveEquippedItem(storeItem);
    }

    /// <summary>A purchase, then (for an equipable item that was bought) equipping it.</summary>
    public void purchaseAndEquipItem(StoreItem storeItem, InventoryManager.PurchaseType purchaseType)
    {
        bool bought = purchaseItem(storeItem, purchaseType);
        if (bought && storeItem is EquipableItem) EquipAndSaveItem(storeItem);
        UpdateConsumableValues();
    }

    /// <summary>The first item unlocked by the achievement, granted as its reward; none when no item names it.</summary>
    public StoreItem? CheckForAchievementRewards(UI.Menus.Achievement achievement)
    {
        foreach (var item in prodKeyToStoreItem.Values)
        {
            if (item.unlockWithAchievement is null || item.unlockWithAchievement.code != achievement.code) continue;
            UtilScript.Log("StoreManager: achievement " + achievement.code + " awards " + item.productKey);
            var inventory = InventoryManager.instance;
            if (IsAlive(inventory)) inventory!.PurchaseItem(item, InventoryManager.PurchaseType.Achievement);
            return item;
        }
        return null;
    }
}
