/*
 * Checks what a spawned bear ends up wearing, how outfits are looked up by name, bought and
 * priced, and how the catalogue copes with repeated setups and an early price refresh. Most tests
 * go through a BearRig, whose constructor resets and rebuilds the static catalogue and whose
 * Dispose resets it again. The last two tests drive BearOutfits directly, so they call
 * ResetForTests themselves before relying on its state.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using O = Dunmorrow.Game.Enemies.BearOutfits.OutfitName;
using H = Dunmorrow.Game.Enemies.HatPool.HatType;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearOutfitTests
{
    /// <summary>
    /// Reads the names from the enum, so a new outfit name gets its own dressing case without an
    /// edit here.
    /// </summary>
    public static TheoryData<O> AllOutfits()
    {
        var data = new TheoryData<O>();
        foreach (var o in Enum.GetValues<O>()) data.Add(o);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllOutfits))]
    public void A_bear_dresses_in_its_outfits_texture_and_accessories(O name)
    {
        using var rig = new BearRig();
        // Must come before the spawn: it buys and saves the outfit, then has the enemy manager
        // pick the wave's skin, which only later spawns wear.
        BearRig.Choose(name);
        var outfit = BearOutfits.GetSpecificOutfit(name);
        // forceNoStack keeps riders off but still lets the bear dress, so one figure is under
        // test.
        var bear = rig.Spawn(rig.Make(), forceNoStack: true);
        var figure = bear.myEnemyCharacter!;

        // Same, not Equal: the figure must hold the catalogue's own entry, not a look-alike.
        Assert.Same(outfit, figure.Outfit);
        var look = figure.partRenderer!.sharedMaterial!;
        Assert.Same(BearTextures.Get(outfit.textureName), look.mainTexture);
        // Every skin renderer shows the same look, so the outfit covers the whole body.
        Assert.All(figure.skinRenderers, r => Assert.Same(look, r.sharedMaterial));
        Assert.Equal(outfit.headAccessory, KindAt(figure.WornHat));
        Assert.Equal(outfit.leftShoulderAccessory, KindUnder(figure.leftShoulderLocator));
        Assert.Equal(outfit.rightShoulderAccessory, KindUnder(figure.rightShoulderLocator));
        Assert.Equal(outfit.leftHandAccessory, KindUnder(figure.leftHandLocator));
        Assert.Equal(outfit.rightHandAccessory, KindUnder(figure.rightHandLocator));
        Assert.Equal(outfit.neckAccessory, KindUnder(figure.neckLocator));
    }

    /// <summary>
    /// Takes the transform of the hat itself. A null counts as no hat, while a transform without a
    /// Hat component throws and fails the test.
    /// </summary>
    private static H KindAt(Transform? t) => t is null ? H.None : t.GetComponent<Hat>()!.myType;

    /// <summary>
    /// Takes the locator a hat hangs from and answers the first active child that has a Hat.
    /// Inactive hats and other children are passed over, and a missing locator counts as empty, so
    /// it matches only an outfit with H.None there.
    /// </summary>
    private static H KindUnder(Transform? socket)
    {
        if (socket is null) return H.None;
        for (int i = 0; i < socket.childCount; i++)
        {
            var hat = socket.GetChild(i).GetComponent<Hat>();
            if (hat is not null && socket.GetChild(i).gameObject.activeSelf) return hat.myType;
        }
        return H.None;
    }

    [Fact]
    public void The_catalogue_holds_every_outfit_in_shop_order_with_its_price_and_gear()
    {
        using var rig = new BearRig();
        var list = BearOutfits.outfitList!;
        // Count and order are pinned: a new outfit means raising this number, and it has to go in
        // before GoldenBear and after the first six to keep the checks below.
        Assert.Equal(22, list.Count);
        Assert.Equal(O.Default, list[0].name);
        Assert.Equal(0, list[0].rubyPrice);
        Assert.Equal([O.Biker, O.Pirate, O.RoadWarrior, O.Clock, O.KidNinja], list.Skip(1).Take(5).Select(o => o.name));
        Assert.Equal(O.GoldenBear, list[^1].name);
        var byName = list.ToDictionary(o => o.name);
        Assert.Equal((10, "Homie G", "teddy_Homie"), (byName[O.Clock].rubyPrice, byName[O.Clock].displayName, byName[O.Clock].textureName));
        Assert.Equal(100, byName[O.GoldenBear].rubyPrice);
        Assert.Equal((H.Mohawk, H.RoadWarriorShoulderL, H.RoadWarriorShoulderR),
            (byName[O.RoadWarrior].headAccessory, byName[O.RoadWarrior].leftShoulderAccessory, byName[O.RoadWarrior].rightShoulderAccessory));
        // Every texture the catalogue names is drawn.
        Assert.All(list, o => Assert.NotNull(Resources.Load<Texture2D>("Textures/" + o.textureName)));
        // Setup itself marks the default as bought. The fallback of 0 makes a missing key fail
        // here.
        Assert.Equal(1, KeychainPrefs.GetInt(BearOutfits.DefaultBoughtKey, 0));
    }

    [Fact]
    public void Names_match_exactly_and_misses_answer_a_fresh_default()
    {
        using var rig = new BearRig();
        Assert.Equal(O.Biker, BearOutfits.GetOutfitByString("Biker").name);
        var lower = BearOutfits.GetOutfitByString("biker");
        Assert.Equal(O.Default, lower.name);
        // The miss is not the list's own default entry, so a caller cannot tell a default by
        // reference.
        Assert.NotSame(BearOutfits.outfitList![0], lower);
        // Enum parsing would accept "7" as a numeric value; the lookup must treat it as an unknown
        // name.
        Assert.Equal(O.Default, BearOutfits.GetOutfitByString("7").name);
        // One error for "biker" and one for "7"; the exact match logs none.
        Assert.Equal(2, rig.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("Failed to find specific outfit - ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ownership_is_a_flag_per_outfit_and_a_fresh_install_owns_only_the_default()
    {
        using var rig = new BearRig();
        var cowboy = BearOutfits.GetSpecificOutfit(O.Cowboy);
        Assert.True(BearOutfits.IsOutfitPurchased(BearOutfits.GetSpecificOutfit(O.Default)));
        Assert.False(BearOutfits.IsOutfitPurchased(cowboy));
        BearOutfits.PurchaseOutfit(cowboy);
        Assert.True(BearOutfits.IsOutfitPurchased(cowboy));
        // The key is the enum name followed by "Bought", so renaming an enum member would lose
        // purchases saved under the old name.
        Assert.Equal(1, KeychainPrefs.GetInt("CowboyBought", 0));
        // Without a scene that allows outfits the random pick falls back to the default, with the error line.
        Assert.Equal(O.Default, BearOutfits.GetRandomUnlockedOutfit().name);
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m == "Failed to find random unlocked outfit, sending default instead");
    }

    [Fact]
    public void A_missing_texture_leaves_the_bear_in_the_plain_teddy()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make());
        // The name is a real outfit and only the texture is unknown, so the fallback to the teddy
        // can come from nothing but the failed load.
        var odd = new BearOutfits.OutfitDetails(O.Biker, "Odd", "no_such_texture", "", 5);
        bear.myEnemyCharacter!.PutOnOutfit(odd);
        Assert.Same(BearTextures.Get("teddy"), bear.myEnemyCharacter.partRenderer!.sharedMaterial!.mainTexture);
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m == "Failed to load outfit texture - no_such_texture");
    }

    [Fact]
    public void Every_game_scene_load_rebuilds_the_catalogue_but_the_prices_refresh_once_per_change()
    {
        using var remote = new RemoteConfigHost("{\"goldyPrice\": 150}");
        BearOutfits.ResetForTests();
        // Three setups stand for three scene loads. If each one added its own price handler, the
        // journal would hold three refreshes and Assert.Single would fail.
        BearOutfits.SetupOutfits();
        BearOutfits.SetupOutfits();
        BearOutfits.SetupOutfits();
        // Recording starts after the setups, so only calls made while the client starts are
        // counted.
        CallJournal.Begin();
        var client = remote.StartInitialized();
        var calls = CallJournal.End();
        Assert.Single(calls, c => c == "BearOutfits.RefreshBearPrices");
        // The remote 150 replaces the built-in 100 that the catalogue test expects.
        Assert.Equal(150, BearOutfits.GetSpecificOutfit(O.GoldenBear).rubyPrice);
        Assert.True(client.IsInitialized);
        // Drops the remote price again, because the catalogue is static and would carry it into
        // the next test.
        BearOutfits.ResetForTests();
    }

    [Fact]
    public void Refreshing_before_the_catalogue_exists_only_warns()
    {
        using var log = new LogCapture();
        // Without a catalogue the refresh has to take its warning path and return without
        // throwing.
        BearOutfits.ResetForTests();
        BearOutfits.RefreshBearPrices();
        Assert.Contains(log.Messages(LogLevel.Warning), m => m == "BearOutfits: Cannot refresh prices - outfits not initialized yet");
    }
}
