using System.Globalization;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>
    /// One raised statistic of an upgrade entry: its growth G and its curve over B (the base value), G
    /// and L (the level), with the results already worked out. The curve language and its evaluation
    /// live in the Formula and Grammar parts of this class.
    /// </summary>
    [Serializable]
    public sealed partial class GrenadeStatUpgrade
    {
        public const string DefaultFormula = "(B + G * (L - 1)) * (1.01 ^ (L - 1))";

        /// <summary>Results kept per row; a full cache stops growing and later values are computed
        /// every time, so a row never holds more than this.</summary>
        public const int MaxCacheEntries = 100;

        public GrenadeStatType statType;
        public float growthPercent = 1f;

        /// <summary>The curve; empty means B + G x (L - 1).</summary>
        public string growthFormula = DefaultFormula;

        // Results by (level, base value, growth); the exact bits of the two floats are the key, so
        // neither B nor G ever needs the cache emptied.
        [NonSerialized] private Dictionary<CacheKey, float>? _cache;
        [NonSerialized] private string _lastFormula = "";
        [NonSerialized] private bool _cacheValid;

        private readonly record struct CacheKey(int Level, uint BaseBits, uint GrowthBits);

        /// <summary>
        /// The statistic's value at the level (the upgraded value itself, not an amount to add): the base
        /// unchanged at level 0 or below, else the curve for B = <paramref name="baseValue"/>, G =
        /// <see cref="growthPercent"/> and L = <paramref name="level"/>.
        /// </summary>
        public float GetStatBonus(int level, float baseValue)
        {
            if (level <= 0) return baseValue;
            if (!_cacheValid || !string.Equals(_lastFormula, growthFormula, StringComparison.Ordinal))
            {
                InvalidateCache();
                _lastFormula = growthFormula;
                _cacheValid = true;
            }

            var key = new CacheKey(level, BitConverter.SingleToUInt32Bits(baseValue), BitConverter.SingleToUInt32Bits(growthPercent));
            if (_cache!.TryGetValue(key, out float known)) return known;
            float value = string.IsNullOrEmpty(growthFormula)
                ? growthPercent * (level - 1) + baseValue
                : EvaluateAdvancedFormula(growthFormula, level, baseValue, growthPercent);
            if (_cache.Count < MaxCacheEntries) _cache[key] = value;
            return value;
        }

        /// <summary>Empties the results; the next read starts a cache for the current formula.</summary>
        public void InvalidateCache()
        {
            _cache ??= new Dictionary<CacheKey, float>();
            _cache.Clear();
            _cacheValid = false;
        }

        /// <summary>Works out levels 1 to <paramref name="highestLevel"/> for the base value.</summary>
        public void WarmUpCache(float baseValue, int highestLevel)
        {
            for (int level = 1; level <= highestLevel; level++) GetStatBonus(level, baseValue);
        }

        public int CachedCount => _cache?.Count ?? 0;

        public string GetCacheStats()
            => string.Format(CultureInfo.InvariantCulture, "Cache entries: {0}, Valid: {1}, Formula: {2}", CachedCount, _cacheValid, growthFormula);
    }
}
