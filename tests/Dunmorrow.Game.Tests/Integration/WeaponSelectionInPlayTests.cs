/*
 * Boots the game in a menu rig, opens the weapon selection from the play screen and walks it by
 * arrow taps, comparing what each weapon shows with the Expected table. That table also gives
 * Unlock its order, from which it picks the arrow to tap. The scan has to run before the unlocks:
 * a ruby unlock swaps the unlock control for an ammunition row, which the table's false entries
 * would then contradict.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.UI.Menus;
using Dunmorrow.Game.UI.Hud;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The weapon selection as a player opens it in a run: every weapon of its list, one arrow tap
/// at a time, and the two weapons that are unlocked with rubies.</summary>
public sealed class WeaponSelectionInPlayTests
{
    /// <summary>In the list's order, what each weapon shows: its name, and whether its ammunition row (true), its
    /// unlock control (false) or neither (null: the rock, which needs no ammunition) is up.</summary>
    private static readonly Dictionary<GrenadeType, (string name, bool? ammunition)> Expected = new()
    {
        [GrenadeType.Rock] = ("Rock", null),
        [GrenadeType.TNT] = ("TNT", true),
        [GrenadeType.Grenade] = ("Standard Grenade", true),
        [GrenadeType.Bomb] = ("Uber Bomb", true),
        [GrenadeType.Molotov] = ("Molotov Cocktail", true),
        [GrenadeType.Haybale] = ("Hay Bale", true),
        [GrenadeType.Wrench] = ("Wrench", true),
        [GrenadeType.Plunger] = ("Plunger", false),
        [GrenadeType.Darts] = ("Darts", false),
        [GrenadeType.NinjaStar] = ("Ninja Star", true),
        [GrenadeType.FlameBale] = ("Flaming Bale", true),
        [GrenadeType.Nuke] = ("Nuclear Weapon", true),
    };

    /// <summary>
    /// Null counts as hidden, and so does an object that is active itself but sits under an
    /// inactive parent.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    [Fact]
    public void Every_weapon_shows_its_name_and_description_and_the_plunger_and_darts_unlock_for_rubies_with_their_first_pack()
    {
        // The count goes into storage under the inventory's own key before the boot, so the
        // balances asserted at the end count down from 40.
        using var r = new MenuRig(beforeBoot: () => KeychainPrefs.SetInt(InventoryManager.GetStorageKey(Kind.Bucks), 40));
        r.ToMainMenu();
        r.PlayFromMainMenu();
        r.Tap(HudDisplay.instance!.currentWeaponSprite);
        r.Seconds(1);
        var select = WeaponSelectDialog.instance!;
        Assert.True(select.IsShowing());
        var arrows = select.GetComponentInChildren<WeaponScrollController>()!;
        var left = arrows.transform.Find("LeftArrow")!;
        var right = arrows.transform.Find("RightArrow")!;
        // The selection may open on another weapon, so tap left until the rock is up. The table's
        // size bounds the taps, so an arrow that does not move the selection cannot hang the test.
        for (int i = 0; i < Expected.Count && select.currentWeaponButton!.grenadeType != GrenadeType.Rock; i++) Step(r, left);

        var seen = new List<GrenadeType>();
        for (int i = 0; i < Expected.Count; i++)
        {
            var type = select.currentWeaponButton!.grenadeType;
            seen.Add(type);
            var (name, ammunition) = Expected[type];
            Assert.Equal(name, select.currentWeaponLabel!.text);
            Assert.NotEqual(SelectionDialog.NotImplementedText, select.currentWeaponDescLabel!.text);
            Assert.NotEmpty(select.currentWeaponDescLabel.text);
            // Reads as (ammunition == true) == Shown(...). For the rock, null makes this
            // comparison and the next one false, so both controls must be hidden.
            Assert.True(ammunition == true == Shown(select.weaponBuyPanel!.gameObject), type + ": ammunition row");
            Assert.True(ammunition == false == Shown(select.unlockWeaponButton), type + ": unlock control");
            if (ammunition == false) Assert.Equal("15", select.unlockWeaponPrice!.text);
            // Twelve weapons need eleven steps; the last one is read without moving on.
            if (i < Expected.Count - 1) Step(r, right);
        }
        // Both sides are sorted, so this proves that each weapon came up exactly once; a skipped
        // or repeated one fails, whatever the order of the visits.
        Assert.Equal(Expected.Keys.Order(), seen.Order());

        // The plunger, then the darts: each unlock costs 15 of the 40 rubies and brings the first pack.
        Unlock(r, select, left, right, GrenadeType.Plunger);
        // The plunger's first pack holds 20, the darts' holds 10.
        Assert.Equal((25, 20), (InventoryManager.GetConsumableCount(Kind.Bucks), InventoryManager.GetConsumableCount(Kind.Plunger)));
        Unlock(r, select, left, right, GrenadeType.Darts);
        Assert.Equal((10, 10), (InventoryManager.GetConsumableCount(Kind.Bucks), InventoryManager.GetConsumableCount(Kind.Darts)));
        // Each unlock is also written to storage as a 1 under its own key.
        Assert.Equal((1, 1), (KeychainPrefs.GetInt("UnlockPlunger"), KeychainPrefs.GetInt("UnlockDarts")));
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    private static void Step(MenuRig r, Transform arrow)
    {
        r.Tap(arrow);
        // Callers read currentWeaponButton right after this, so the selection gets 20 frames to
        // arrive at the next weapon.
        r.Frames(20);
    }

    /// <summary>Arrow taps toward the weapon (the table is in the list's order), then its unlock and Yes.</summary>
    private static void Unlock(MenuRig r, WeaponSelectDialog select, Transform left, Transform right, GrenadeType type)
    {
        // Relies on the dictionary enumerating in the order its entries were written, so moving an
        // entry in Expected can send the taps the wrong way.
        var order = Expected.Keys.ToList();
        // The direction is worked out again before each tap. From the nuke (index 11) to the
        // plunger (7) it goes left four times, then to the darts (8) right once.
        for (int i = 0; i < Expected.Count && select.currentWeaponButton!.grenadeType != type; i++)
            Step(r, order.IndexOf(type) < order.IndexOf(select.currentWeaponButton.grenadeType) ? left : right);
        Assert.Equal(type, select.currentWeaponButton!.grenadeType);
        Assert.True(select.currentWeaponButton.lockSprite!.gameObject.activeSelf, type + " shows no lock before its unlock");
        r.Tap(select.unlockWeaponButton);
        Assert.Equal("Unlock weapon for 15 rubies?", Dialog.Instance!.BodyLabel!.text);
        r.Yes();
        // The frames let the answer take effect before the lock and the panels are read.
        r.Frames(5);
        Assert.False(select.currentWeaponButton.lockSprite.gameObject.activeSelf);
        Assert.True(Shown(select.weaponBuyPanel!.gameObject), type + ": no ammunition row after the unlock");
        Assert.False(Shown(select.unlockWeaponButton));
    }
}
