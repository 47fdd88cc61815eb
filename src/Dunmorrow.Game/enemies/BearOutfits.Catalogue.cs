/*
 * Holds the fixed table from which the outfit records are made, and the lookup that leads from an
 * outfit name back to its row. SetupOutfits walks the table from top to bottom, after adding the
 * default outfit, so moving a row moves the outfit in outfitList. A row keeps the remote price
 * object rather than a number: SetupOutfits and RefreshBearPrices each read its Value when they
 * run, which lets a changed configuration reach records already handed out. Ownership keys come
 * from the enum name and not the display name, so the outfit shown as "Homie G" is stored under
 * "ClockBought".
 */
using Dunmorrow.Game.Core;
using H = Dunmorrow.Game.Enemies.HatPool.HatType;

namespace Dunmorrow.Game.Enemies;

public static partial class BearOutfits
{
    /// <summary>One row of the catalogue: what the outfit is called, wears and costs.</summary>
    internal sealed record CatalogueEntry(
        OutfitName Name, string DisplayName, string Texture, string Icon, RemoteValue<int>? Price,
        H Head = H.None, H LeftShoulder = H.None, H RightShoulder = H.None, H LeftHand = H.None, H RightHand = H.None, H Neck = H.None);

    /// <summary>The 21 outfits after the default, in shop order (the order the menus also look for
    /// the next one to unlock). The two scary outfits are priced by each other's keys, as they always were.</summary>
    internal static readonly CatalogueEntry[] Catalogue =
    [
        new(OutfitName.Biker, "Biker", "teddy_Biker", "outfit_biker", GameParameters.bikerPrice, Head: H.BikerShades),
        new(OutfitName.Pirate, "Pirate", "teddy_Pirate", "outfit_pirate", GameParameters.piratePrice, LeftHand: H.Hook),
        new(OutfitName.RoadWarrior, "Road Warrior", "teddy_roadW", "outfit_roadwarrior", GameParameters.roadWarriorPrice,
            Head: H.Mohawk, LeftShoulder: H.RoadWarriorShoulderL, RightShoulder: H.RoadWarriorShoulderR),
        new(OutfitName.Clock, "Homie G", "teddy_Homie", "outfit_homie", GameParameters.homiePrice, Head: H.GangsterHat),
        new(OutfitName.KidNinja, "Pimbo", "teddy_kid", "outfit_ninja", GameParameters.kidPrice, Head: H.KidBandana, Neck: H.KidSword),
        new(OutfitName.ScaryBallerina, "Black Swan", "teddy_BlackSwan", "outfit_scary", GameParameters.blackSwanPrice, Head: H.BlackSwanMask),
        new(OutfitName.AussieHunter, "Aussie Hunter", "teddy_Marshgrim", "outfit_hunter", GameParameters.marshgrimPrice, Head: H.OutbackHat),
        new(OutfitName.BlueCarebear, "Blue Friend", "teddy_BlueCarebear", "outfit_friend", GameParameters.blueCareBearPrice),
        new(OutfitName.PinkCarebear, "Pink Friend", "teddy_FushsiaCarebear", "outfit_friend", GameParameters.pinkCareBearPrice),
        new(OutfitName.ScaryCheerleader, "Scary Rider", "teddy_CheerLeader", "outfit_scary", GameParameters.scaryBallerinaPrice,
            Head: H.CheerleaderHair, LeftHand: H.CheerleaderBraceletL, RightHand: H.CheerleaderBraceletR),
        new(OutfitName.Indian, "Indian", "teddy_Indian", "outfit_feather", GameParameters.indianPrice, Head: H.Feather),
        new(OutfitName.Cowboy, "Cowboy", "teddy_cowboy", "outfit_cowboy", GameParameters.cowboyPrice, Head: H.CowboyHat),
        new(OutfitName.Lumberjack, "Lumberjack", "teddy_Lumberjack", "outfit_lumberjack", GameParameters.lumberjackPrice, Head: H.LumberJack),
        new(OutfitName.Mobster, "Mobster", "teddy_Mobster", "outfit_mobster", GameParameters.mobsterPrice, Head: H.Mobster),
        new(OutfitName.Ninja, "Ninja", "teddy_Ninja", "outfit_ninja", GameParameters.ninjaPrice),
        new(OutfitName.PandaSamurai, "Panda Monk", "teddy_PandaMonk", "outfit_panda", GameParameters.pandaMonkPrice, Head: H.PandaHat, Neck: H.PandaNecklace),
        new(OutfitName.Mummy, "Mummy", "teddy_Mummy", "outfit_egypt", GameParameters.mummyPrice),
        new(OutfitName.Pharaoh, "Pharoah", "teddy_Pharoah", "outfit_egypt", GameParameters.pharaohPrice, Head: H.Pharaoh),
        new(OutfitName.Anubis, "Anubis", "teddy_Anubis", "outfit_egypt", GameParameters.anubisPrice, Head: H.Anubis),
        new(OutfitName.Wendo, "Wendo", "teddy_wendo", "outfit_wendo", GameParameters.wendoPrice),
        new(OutfitName.GoldenBear, "Goldy Bear", "teddy_Gold", "outfit_gold", GameParameters.goldyPrice),
    ];

    /// <summary>
    /// Finds the row by comparing names, because row order differs from the enum's numbers: Clock
    /// has the value 2 but sits in the fourth row, at index 3. RefreshBearPrices uses it to get
    /// back to an outfit's price source, which OutfitDetails does not carry.
    /// </summary>
    private static CatalogueEntry? EntryFor(OutfitName name)
    {
        // The first match wins, while SetupOutfits lets a later row replace an earlier one in its
        // dictionary, so each name must keep to a single row.
        foreach (var e in Catalogue)
            if (e.Name == name) return e;
        // Default has no row and ends here. RefreshBearPrices skips Default beforehand, and on
        // null it leaves the outfit's present price as it is.
        return null;
    }
}
