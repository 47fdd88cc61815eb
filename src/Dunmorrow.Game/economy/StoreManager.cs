using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>The store's catalogue of purchasable items; here the product table the inventory reads.</summary>
public class StoreManager : Behaviour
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

    public static StoreManager? instance;

    /// <summary>Every item by its product key, in load order.</summary>
    public readonly Dictionary<string, StoreItem> prodKeyToStoreItem = new(StringComparer.Ordinal);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
