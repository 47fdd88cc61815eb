using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>The bear-outfit catalogue.</summary>
public class BearOutfits : Behaviour
{
    /// <summary>The player's choice of outfit ("CurrentBearOutfit" in <see cref="Core.KeychainPrefs"/>).</summary>
    public const string CurrentOutfitKey = "CurrentBearOutfit";

    /// <summary>The choice that lets every bear pick an owned outfit of its own.</summary>
    public const string RandomizeOutfits = "Randomize_Outfits";

    /// <summary>The catalogue's entries; absent until the catalogue is built. Start-up creates it
    /// empty when it is absent, so readers never meet a missing list.</summary>
    public static List<OutfitDetails>? outfitList;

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

    /// <summary>One entry of the catalogue.</summary>
    public class OutfitDetails
    {
        public OutfitName name;

        public OutfitDetails() { }

        public OutfitDetails(OutfitName name) => this.name = name;
    }

    /// <summary>The catalogue entry of the outfit named so (the same object on every call); a name
    /// without an entry logs and answers a default entry.</summary>
    public static OutfitDetails GetOutfitByString(string outfitToGet)
    {
        if (Enum.TryParse<OutfitName>(outfitToGet, false, out var wanted) && outfitList is not null)
            foreach (var outfit in outfitList)
                if (outfit.name == wanted) return outfit;
        Log.Error("Failed to find specific outfit - " + outfitToGet + ", sending default instead");
        return new OutfitDetails();
    }
}
