/*
 * Layers run tuning from the price catalogue over a store item's own fields at read time: the
 * getters go through one lookup by mode and write nothing back.
 */
namespace Dunmorrow.Game.Economy;

/// <summary>A game mode with its run tuning; each getter answers the price catalogue's value for the
/// mode when the catalogue has one, else the item's own field.</summary>
public class GameModeItem : EquipableItem
{
    public enum GameMode
    {
        Normal = 0,
        Hard = 1,
        Insane = 2,
        Experienced = 3,
    }

    /// <summary>
    /// Picks the tuning entry, whereas price and texts go by productKey; two items with the same
    /// mode would share one entry.
    /// </summary>
    public GameMode myGameMode;
    /// <summary>
    /// UpdateCloudPrices leaves these tuning fields alone, so reading one directly misses the
    /// catalogue's value.
    /// </summary>
    public int startDistance;
    public float multiplier, startSpeed, speedIncrease, speedMax, stumbleReduction, stumbleRecovery;
    public int yardMin, yardMax, roofMin, roofMax, carMin, carMax, trenchMin, trenchMax;

    /// <summary>
    /// Files the item under GameMode in equipToProds and equippedItemByType, where equipping
    /// another mode replaces it.
    /// </summary>
    public override StoreManager.EquipType equipType() => StoreManager.EquipType.GameMode;

    /// <summary>
    /// Looked up afresh on each call, so a changed table counts from the next read; null without an
    /// entry.
    /// </summary>
    private FetchPrices.GameModeDetails? Cloud => FetchPrices.gameModeDetails.TryGetValue(myGameMode, out var d) ? d : null;

    /// <summary>
    /// Only null falls back: with a field of 500, an entry's 0 gives 0, no entry gives 500.
    /// </summary>
    public int GetStartDistance() => Cloud?.startDistance ?? startDistance;
    public float GetMultiplier() => Cloud?.multiplier ?? multiplier;
    public float GetStartSpeed() => Cloud?.startSpeed ?? startSpeed;
    public float GetSpeedIncrease() => Cloud?.speedIncrease ?? speedIncrease;
    public float GetSpeedMax() => Cloud?.speedMax ?? speedMax;
    public float GetStumbleReduction() => Cloud?.stumbleReduction ?? stumbleReduction;
    public float GetStumbleRecovery() => Cloud?.stumbleRecovery ?? stumbleRecovery;
    public int GetYardMin() => Cloud?.yardMin ?? yardMin;
    public int GetYardMax() => Cloud?.yardMax ?? yardMax;
    public int GetRoofMin() => Cloud?.roofMin ?? roofMin;
    public int GetRoofMax() => Cloud?.roofMax ?? roofMax;
    public int GetCarMin() => Cloud?.carMin ?? carMin;
    public int GetCarMax() => Cloud?.carMax ?? carMax;
    public int GetTrenchMin() => Cloud?.trenchMin ?? trenchMin;
    public int GetTrenchMax() => Cloud?.trenchMax ?? trenchMax;
}
