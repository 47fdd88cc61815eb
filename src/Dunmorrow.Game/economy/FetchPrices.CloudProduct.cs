namespace Dunmorrow.Game.Economy;

public partial class FetchPrices
{
    /// <summary>
    /// One product entry of the catalogue. A field keeps its initial value when the file leaves its key
    /// out; <see cref="Has"/> tells which keys the entry gave, and the store applies only those.
    /// </summary>
    public sealed class CloudProduct
    {
        public string? productName;
        public string? priceString;
        public int regPrice;
        public InventoryManager.ComsumableType currency = InventoryManager.ComsumableType.Coins;
        public int salePrice;
        public bool isSaleActive;
        public bool isFeatured;
        public float[]? levelAmounts;
        public float defaultAmount;
        public int[]? levelPrices;
        public InventoryManager.ComsumableType[]? levelCurrencies;
        public int[]? levelSalePrices;
        public string[]? levelDescriptions;
        public string? maxDescription;
        public string? lockedDescription;
        public string? description;
        public int totalAmount = 1;
        public int totalAmount2;
        public string? saleDesc;
        public bool isVisible = true;

        // Carried by the file, not used by the economy.
        public string? appleProdId;
        public string? googleProdId;

        private readonly HashSet<string> present = new(StringComparer.Ordinal);

        /// <summary>The entry gave this key (by its name in the file, such as "regPrice").</summary>
        public bool Has(string key) => present.Contains(key);

        /// <summary>An entry of the level shape: it has "regPriceArray".</summary>
        public bool IsLevelEntry => levelPrices is not null;

        internal void MarkPresent(string key) => present.Add(key);
    }

    /// <summary>Run tuning of one game mode.</summary>
    public sealed class GameModeDetails
    {
        public int startDistance;
        public float multiplier, startSpeed, speedIncrease, speedMax, stumbleReduction, stumbleRecovery;
        public int yardMin, yardMax, roofMin, roofMax, carMin, carMax, trenchMin, trenchMax;

        public GameModeDetails(int startDistance, float multiplier, float startSpeed, float speedIncrease, float speedMax,
            float stumbleReduction, float stumbleRecovery, int yardMin, int yardMax, int roofMin, int roofMax,
            int carMin, int carMax, int trenchMin, int trenchMax)
        {
            this.startDistance = startDistance;
            this.multiplier = multiplier;
            this.startSpeed = startSpeed;
            this.speedIncrease = speedIncrease;
            this.speedMax = speedMax;
            this.stumbleReduction = stumbleReduction;
            this.stumbleRecovery = stumbleRecovery;
            this.yardMin = yardMin;
            this.yardMax = yardMax;
            this.roofMin = roofMin;
            this.roofMax = roofMax;
            this.carMin = carMin;
            this.carMax = carMax;
            this.trenchMin = trenchMin;
            this.trenchMax = trenchMax;
        }
    }
}
