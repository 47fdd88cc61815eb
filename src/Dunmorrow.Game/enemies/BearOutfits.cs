using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>The bear-outfit catalogue.</summary>
public class BearOutfits : Behaviour
{
    /// <summary>The catalogue's entries; absent until the catalogue is built. Start-up creates it
    /// empty when it is absent, so readers never meet a missing list.</summary>
    public static List<OutfitDetails>? outfitList;

    /// <summary>One entry of the catalogue.</summary>
    public class OutfitDetails
    {
    }
}
