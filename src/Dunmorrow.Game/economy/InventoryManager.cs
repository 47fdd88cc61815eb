namespace Dunmorrow.Game.Economy;

/// <summary>The player's counts of currencies and consumable items.</summary>
public partial class InventoryManager
{
    /// <summary>Item and currency kinds. The names are also the outcome names of the remote crate-content
    /// roll, so they are part of the remote format and must not be renamed.</summary>
    public enum ComsumableType
    {
        None = 0,
        Coins = 1,
        Spins = 2,
        Resurrects = 3,
        Bucks = 4,
        Molotovs = 5,
        Bombs = 6,
        TNTs = 7,
        Grenades = 8,
        Nukes = 9,
        Mallets = 10,
        RepairKits = 11,
        ElecFence = 12,
        OilBarrel = 13,
        Wrenches = 14,
        FlameBale = 15,
        Haybale = 16,
        Plunger = 17,
        Darts = 18,
        NinjaStar = 19,
        BossNuke = 20,
        MedicalKits = 21,
        Honey = 22,
    }
}
