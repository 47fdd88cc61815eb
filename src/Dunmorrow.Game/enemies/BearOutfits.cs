using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The bear-outfit catalogue: display names, body textures, accessories and prices in Bucks (prices
/// from remote configuration with built-in defaults), which outfits are owned ("…Bought" keys) and a
/// random owned outfit the current scene allows. Built at every load of the game scene; lookups that
/// miss answer a fresh default record, never null.
/// </summary>
public static partial class BearOutfits
{
    /// <summary>The player's choice of outfit ("CurrentBearOutfit" in <see cref="KeychainPrefs"/>).</summary>
    public const string CurrentOutfitKey = "CurrentBearOutfit";

    /// <summary>The choice that lets every bear pick an owned outfit of its own.</summary>
    public const string RandomizeOutfits = "Randomize_Outfits";

    public const string DefaultBoughtKey = "DefaultBought";

    /// <summary>The catalogue's entries in shop order; absent until the catalogue is built. Start-up
    /// creates it empty when it is absent, so readers never meet a missing list.</summary>
    public static List<OutfitDetails>? outfitList = new();

    public static Dictionary<OutfitName, OutfitDetails>? outfitDict;

    private static bool subscribed;

    /// <summary>The outfits bears can wear. The names are stored in preference keys, so they never change.</summary>
    public enum OutfitName
    {
        Default = 0,
        Biker = 1,
        Clock = 2,
        Pirate = 3,
        Indian = 4,
        RoadWarrior = 5,
        Lumberjack = 6,
        PandaSamurai = 7,
        Mobster = 8,
        Ninja = 9,
        PinkCarebear = 10,
        Cowboy = 11,
        AussieHunter = 12,
        BlueCarebear = 13,
        ScaryBallerina = 14,
        ScaryCheerleader = 15,
        GoldenBear = 16,
        Mummy = 17,
        Pharaoh = 18,
        Anubis = 19,
        KidNinja = 20,
        Wendo = 21,
    }

    /// <summary>One entry of the catalogue, shared by reference between the catalogue, the bear
    /// figures and the shop's buttons.</summary>
    public class OutfitDetails
    {
        public OutfitName name;
        public string displayName;
        public string textureName;
        public string imageUrl;
        public int rubyPrice;
        public HatPool.HatType headAccessory;
        public HatPool.HatType leftShoulderAccessory;
        public HatPool.HatType rightShoulderAccessory;
        public HatPool.HatType leftHandAccessory;
        public HatPool.HatType rightHandAccessory;
        public HatPool.HatType neckAccessory;

        /// <summary>The plain teddy.</summary>
        public OutfitDetails() : this(OutfitName.Default, "Teddy", "teddy", "", 0) { }

        /// <summary>An outfit without accessories; the catalogue adds them.</summary>
        public OutfitDetails(OutfitName name, string displayName, string textureName, string imageUrl, int rubyPrice)
        {
            this.name = name;
            this.displayName = displayName;
            this.textureName = textureName;
            this.imageUrl = imageUrl;
            this.rubyPrice = rubyPrice;
        }
    }

    /// <summary>
    /// Builds the catalogue anew: the default entry (owned by everyone, "DefaultBought" = 1) and the
    /// 21 outfits in shop order with their current prices. Runs at every load of the game scene; the
    /// price refresh joins the configuration event only the first time, so a reloaded scene does not
    /// refresh the prices once more per load.
    /// </summary>
    public static void SetupOutfits()
    {
        var dict = new Dictionary<OutfitName, OutfitDetails>();
        var list = new List<OutfitDetails>();
        UtilScript.Log("BearOutfits: setting up the outfit catalogue");
        if (!subscribed)
        {
            FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
            subscribed = true;
        }
        var def = DefaultOutfit();
        dict[def.name] = def;
        list.Add(def);
        KeychainPrefs.SetInt(DefaultBoughtKey, 1);
        foreach (var entry in Catalogue)
        {
            var o = new OutfitDetails(entry.Name, entry.DisplayName, entry.Texture, entry.Icon, entry.Price?.Value ?? 0)
            {
                headAccessory = entry.Head,
                leftShoulderAccessory = entry.LeftShoulder,
                rightShoulderAccessory = entry.RightShoulder,
                leftHandAccessory = entry.LeftHand,
                rightHandAccessory = entry.RightHand,
                neckAccessory = entry.Neck,
            };
            dict[o.name] = o;
            list.Add(o);
        }
        outfitDict = dict;
        outfitList = list;
    }

    /// <summary>Each test starts a new engine: no catalogue, and no price refresh listening.</summary>
    internal static void ResetForTests()
    {
        outfitList = null;
        outfitDict = null;
        FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
        subscribed = false;
    }

    public static OutfitDetails DefaultOutfit() => new(OutfitName.Default, "Teddy", "teddy", "", 0);

    public static void OnConfigChanged() => RefreshBearPrices();

    /// <summary>Every outfit but the default takes its price key's current value again.</summary>
    public static void RefreshBearPrices()
    {
        CallJournal.Record("BearOutfits.RefreshBearPrices");
        var dict = outfitDict;
        var list = outfitList;
        if (dict is null || list is null || dict.Count == 0)
        {
            Log.Warning("BearOutfits: Cannot refresh prices - outfits not initialized yet");
            return;
        }
        foreach (var o in list)
        {
            if (o.name == OutfitName.Default) continue;
            var entry = EntryFor(o.name);
            if (entry?.Price is not null) o.rubyPrice = entry.Price.Value;
            dict[o.name] = o;
        }
        UtilScript.Log("BearOutfits: refreshed prices of " + list.Count + " outfits");
    }

    public static string OwnershipKey(OutfitName name) => name + "Bought";

    public static bool IsOutfitPurchased(OutfitDetails outfit) => KeychainPrefs.GetInt(OwnershipKey(outfit.name), 0) == 1;

    /// <summary>Marks the outfit owned; spending its price is the caller's.</summary>
    public static void PurchaseOutfit(OutfitDetails outfit) => PurchaseOutfitName(outfit.name);

    public static void PurchaseOutfitName(OutfitName name) => KeychainPrefs.SetInt(OwnershipKey(name), 1);

    public static OutfitDetails GetSpecificOutfit(OutfitName name)
    {
        if (outfitDict is not null && outfitDict.TryGetValue(name, out var o)) return o;
        Log.Error("Failed to find specific outfit - " + name + ", sending default instead");
        return DefaultOutfit();
    }

    /// <summary>The outfit whose name is exactly the text (letter case counts). A text that names no
    /// outfit at all (only possible by editing the stored data) also gets the default, with the error
    /// line, so play goes on.</summary>
    public static OutfitDetails GetOutfitByString(string outfitToGet)
    {
        if (Enum.TryParse<OutfitName>(outfitToGet, ignoreCase: false, out var name) && Enum.IsDefined(name)
            && !int.TryParse(outfitToGet, out _))
            return GetSpecificOutfit(name);
        Log.Error("Failed to find specific outfit - " + outfitToGet + ", sending default instead");
        return DefaultOutfit();
    }

    private static readonly List<OutfitDetails> candidates = new();

    /// <summary>One of the owned outfits that the current scene allows, picked uniformly.</summary>
    public static OutfitDetails GetRandomUnlockedOutfit()
    {
        candidates.Clear();
        var list = outfitList;
        var allowed = AllowedOutfits();
        if (list is not null && allowed is not null)
        {
            foreach (var o in list)
            {
                if (IsOutfitPurchased(o) && Array.IndexOf(allowed, o.name) >= 0) candidates.Add(o);
            }
        }
        if (candidates.Count == 0)
        {
            Log.Error("Failed to find random unlocked outfit, sending default instead");
            return DefaultOutfit();
        }
        var pick = candidates[EngineRandom.Range(0, candidates.Count)];
        candidates.Clear();
        return pick;
    }

    private static OutfitName[]? AllowedOutfits()
    {
        var road = RoadTileManager.instance;
        if (!EngineObject.IsAlive(road)) return null;
        var info = road!.GetCurrentSceneInfoSafe();
        return info?.allowedOutfits;
    }
}
