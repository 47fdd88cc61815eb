using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>The bear-outfit catalogue.</summary>
public class BearOutfits : Behaviour
{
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

        public OutfitDetails(OutfitName name) => this.name = name;
    }

    /// <summary>Builds the catalogue: every outfit, the default one always owned.</summary>
    public static void SetupOutfits()
    {
        var list = new List<OutfitDetails>();
        foreach (var name in Enum.GetValues<OutfitName>()) list.Add(new OutfitDetails(name));
        outfitList = list;
        Core.KeychainPrefs.SetInt("DefaultBought", 1);
    }

    public static OutfitDetails GetSpecificOutfit(OutfitName name)
    {
        if (outfitList is not null)
            foreach (var outfit in outfitList)
                if (outfit.name == name) return outfit;
        Log.Error("Failed to find specific outfit - " + name + ", sending default instead");
        return new OutfitDetails(OutfitName.Default);
    }

    public static OutfitDetails GetOutfitByString(string outfitToGet)
    {
        if (Enum.TryParse<OutfitName>(outfitToGet, false, out var name) && Enum.IsDefined(name)) return GetSpecificOutfit(name);
        Log.Error("Failed to find specific outfit - " + outfitToGet + ", sending default instead");
        return new OutfitDetails(OutfitName.Default);
    }

    /// <summary>One of the owned outfits that the current scene allows, picked uniformly.</summary>
    public static OutfitDetails GetRandomUnlockedOutfit()
    {
        var road = World.RoadTileManager.instance;
        var allowed = EngineObject.IsAlive(road) ? road!.GetCurrentSceneInfoSafe()?.allowedOutfits : null;
        var candidates = new List<OutfitDetails>();
        if (outfitList is not null && allowed is not null)
            foreach (var outfit in outfitList)
                if (Core.KeychainPrefs.GetInt(outfit.name + "Bought", 0) == 1 && Array.IndexOf(allowed, outfit.name) >= 0) candidates.Add(outfit);
        if (candidates.Count > 0) return candidates[EngineRandom.Range(0, candidates.Count)];
        Log.Error("Failed to find random unlocked outfit, sending default instead");
        return new OutfitDetails(OutfitName.Default);
    }
}
