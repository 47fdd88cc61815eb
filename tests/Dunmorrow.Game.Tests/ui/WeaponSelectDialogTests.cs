/*
 * Checks the weapon selection dialog: opening, scrolling, buying ammunition, unlocking, upgrading
 * and leaving. Stock writes the counts to storage inside the callback given to Start, so they
 * exist before the rig's managers do. Open then shows the dialog on a weapon and runs it until it
 * has settled, and the test works the controls or answers the question box. Results are read from
 * the stored counts, the weapon manager and the queues of announcements on the enemy manager.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI;

public sealed class WeaponSelectDialogTests : IDisposable
{
    private WeaponDialogRig? rig;

    public void Dispose() => rig?.Dispose();

    private WeaponDialogRig Start(Action? stored = null) => rig = new WeaponDialogRig(stored);

    /// <summary>
    /// Writes all four counts each time, so one that is left out becomes 0 and not whatever was
    /// stored before.
    /// </summary>
    private static void Stock(int coins = 0, int gems = 0, int grenades = 0, int molotovs = 0)
    {
        KeychainPrefs.SetInt("Coins", coins);
        KeychainPrefs.SetInt("Bucks", gems);
        KeychainPrefs.SetInt("Grenades", grenades);
        KeychainPrefs.SetInt("Molotovs", molotovs);
    }

    /// <summary>
    /// Needs the parents to be active as well, so a control inside a hidden panel counts as not
    /// shown; null does too.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    /// <summary>Opens the selection on a weapon and lets the panel slide in and the list settle.</summary>
    private int Open(GrenadeType weapon)
    {
        // Start must have run, as this uses the stored rig. The result is the number of clicks
        // heard over the 60 frames of sliding in and settling.
        rig!.Select.ShowWeaponSelectDialog(weapon);
        return rig.ClicksOver(60);
    }

    [Fact]
    public void The_selection_opens_centred_on_the_current_weapon_without_a_click_and_with_game_time_frozen()
    {
        var r = Start(() => Stock(molotovs: 3));
        // A scale other than 0 or 1 makes it plain that the 0 checked below comes from the dialog.
        Time.timeScale = 1.3f;
        Assert.Equal(0, Open(GrenadeType.Molotov));
        var select = r.Select;
        Assert.True(select.IsShowing());
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GrenadeType.Molotov, select.currentWeaponButton!.grenadeType);
        Assert.Same(r.ListButton(GrenadeType.Molotov).gameObject, select.centerOnChild!.centeredObject);
        Assert.Equal("Molotov Cocktail", select.currentWeaponLabel!.text);
        Assert.True(Shown(select.selectButton));
        Assert.False(Shown(select.cancelButton));
        Assert.True(Shown(r.BuyRow.gameObject));
        // The slide ends at the local origin, and it has to get there with game time stopped.
        Assert.Equal(Vector3.Zero, select.tweenPanel!.transform.localPosition);
    }

    [Fact]
    public void A_drag_to_another_weapon_plays_one_click_and_shows_its_name_and_bundles()
    {
        var r = Start(() => Stock(molotovs: 3));
        Open(GrenadeType.Molotov);
        var scroll = r.Select.centerOnChild!.GetComponentInParent<UIScrollView>()!;
        // Press, drag and release go straight to the scroll view. Moving the list right by two
        // cells brings the weapon two places to the left into the middle.
        scroll.Press(true);
        scroll.Drag(new Vector2(2 * Dunmorrow.Game.Content.UI.WeaponDialogsContent.ListCell, 0f)); // two weapons to the left: the grenade
        scroll.Press(false);
        // The drag passes over a weapon on its way, yet one click in all is allowed, with 90
        // frames given for the list to settle.
        Assert.Equal(1, r.ClicksOver(90));
        Assert.Equal(GrenadeType.Grenade, r.Select.currentWeaponButton!.grenadeType);
        Assert.Equal("Standard Grenade", r.Select.currentWeaponLabel!.text);
        Assert.Equal(GrenadeType.Grenade, r.BuyRow.currentWeapon);
        Assert.Equal(["5", "15", "40"], new[] { r.BuyRow.buyQtyLabel1!.text, r.BuyRow.buyQtyLabel2!.text, r.BuyRow.buyQtyLabel3!.text });
        Assert.Equal(GrenadeType.Grenade, r.Select.currentCenterWeapon);
    }

    [Fact]
    public void Without_ammunition_cancel_shows_until_a_bundle_is_bought_and_select_then_takes_the_bought_weapon()
    {
        // Exactly the price of the first grenade bundle, so the purchase takes the coins from 250
        // to 0 and the grenades from 0 to 5.
        var r = Start(() => Stock(coins: 250));
        Open(GrenadeType.Grenade);
        Assert.False(Shown(r.Select.selectButton));
        Assert.True(Shown(r.Select.cancelButton));

        r.BuyRow.BuySlot1();
        Assert.Equal((0, 5), (WeaponDialogRig.Count(Kind.Coins), WeaponDialogRig.Count(Kind.Grenades)));
        Assert.True(Shown(r.Select.selectButton));
        Assert.False(Shown(r.Select.cancelButton));
        Assert.Equal(GrenadeType.Grenade, r.Select.lastBoughtWeapon);

        r.Select.SelectClicked();
        // The weapon changes as soon as select is clicked, before the panel has slid out; the
        // frames below are for the closing and for the time scale to return.
        Assert.Equal(GrenadeType.Grenade, r.Weapons.currentWeapon);
        r.Frames(60);                                     // the slide out, on real time
        Assert.False(r.Select.IsShowing());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_rock_is_always_selectable_without_bundles_or_an_upgrade_button()
    {
        // Nothing is stocked, so the rock's select button can't come from a count.
        var r = Start();
        Open(GrenadeType.Rock);
        Assert.True(Shown(r.Select.selectButton));
        Assert.False(Shown(r.BuyRow.gameObject));
        Assert.False(Shown(r.Select.upgradeDisplay!.unlockLevelButton!.gameObject));
    }

    /// <summary>
    /// One ruby short and the exact price: the question must appear when the rubies just equal the
    /// price.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void An_unlock_asks_only_with_the_rubies_for_it_and_yes_unlocks_at_the_price(int rubies, bool asks)
    {
        var r = Start(() => Stock(gems: rubies));
        var nuke = GrenadeUpgradeManager.instance!.GetGrenadeUpgrade(GrenadeType.Nuke)!;
        // Set before the dialog opens, so the price label and the question both show this figure
        // and not the catalogue's.
        nuke.unlockPrice = 50;
        Open(GrenadeType.Nuke);
        Assert.True(Shown(r.Select.unlockWeaponButton));
        Assert.False(Shown(r.BuyRow.gameObject));
        Assert.Equal("50", r.Select.unlockWeaponPrice!.text);

        r.Select.UnlockWeapon();
        var box = Dialog.Instance!;
        Assert.Equal(asks, box.IsShowing());
        // With 49 rubies no question is up, so there is no yes button to press and the rest does
        // not apply.
        if (!asks) return;
        Assert.Equal("Unlock weapon for 50 rubies?", box.BodyLabel!.text);
        box.yesButton!.GetComponent<UIButton>()!.Click();
        r.Frames(3);
        Assert.Equal(1, KeychainPrefs.GetInt("UnlockNuke"));
        Assert.Equal([GrenadeType.Nuke], r.Enemies.pendingWeaponUnlockDialogs); // announced at the next wave break
        Assert.Equal(0, WeaponDialogRig.Count(Kind.Bucks));
        Assert.False(r.ListButton(GrenadeType.Nuke).lockSprite!.gameObject.activeSelf);
        Assert.True(Shown(r.BuyRow.gameObject));
        Assert.False(Shown(r.Select.unlockWeaponButton));
    }

    [Fact]
    public void Rubies_spent_while_the_unlock_question_is_up_refuse_the_unlock()
    {
        var r = Start(() => Stock(gems: 50));
        GrenadeUpgradeManager.instance!.GetGrenadeUpgrade(GrenadeType.Nuke)!.unlockPrice = 50;
        Open(GrenadeType.Nuke);
        r.Select.UnlockWeapon();
        // Leaves 49 of the 50 needed after the question has been asked, so the answer must check
        // the balance again. A refusal stores no unlock key and takes none of the 49.
        InventoryManager.instance!.AddItemCount(Kind.Bucks, -1, InventoryManager.TransactionType.Spent);
        Dialog.Instance!.yesButton!.GetComponent<UIButton>()!.Click();
        r.Frames(3);
        Assert.False(KeychainPrefs.HasKey("UnlockNuke"));
        Assert.Equal(49, WeaponDialogRig.Count(Kind.Bucks));
        Assert.True(Shown(r.Select.unlockWeaponButton));
    }

    [Fact]
    public void The_upgrade_control_charges_the_coins_it_shows_raises_the_level_and_select_works_after()
    {
        var r = Start(() => Stock(coins: 1000, grenades: 2));
        Open(GrenadeType.Grenade);
        // Despite the method's name, the figure here is the price in coins, as the question and
        // the charge below show.
        Assert.Equal(1000, r.Select.upgradeDisplay!.GetUpgradePriceRubies());
        r.Select.UpgradeClicked();
        var box = Dialog.Instance!;
        Assert.Equal("Upgrade weapon for 1000 coins?", box.BodyLabel!.text);
        box.yesButton!.GetComponent<UIButton>()!.Click();
        // The upgrade takes a few frames: the flag is up right after the click and must be down
        // again four frames later, so the coins and level are read only then.
        Assert.True(r.Select.isUpgrading);
        r.Frames(4);
        Assert.False(r.Select.isUpgrading);
        Assert.Equal(0, WeaponDialogRig.Count(Kind.Coins));
        Assert.Equal(2, UpgradeManager.instance!.GetGrenadeUpgrade(GrenadeType.Grenade)!.currentLevel);
        Assert.Equal([GrenadeType.Grenade], r.Enemies.pendingWeaponLeveledDialogs); // announced at the next wave break
        r.Select.SelectClicked();
        Assert.Equal(GrenadeType.Grenade, r.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arrows_stop_at_the_ends_of_the_list(bool left)
    {
        var r = Start();
        // The ends are taken from the content table, so the test still holds when weapons are
        // added or reordered.
        var first = Dunmorrow.Game.Content.UI.WeaponBarContent.Weapons[0].type;
        var last = Dunmorrow.Game.Content.UI.WeaponBarContent.Weapons[^1].type;
        Open(left ? first : last);
        var arrows = r.Select.GetComponentInChildren<WeaponScrollController>()!;
        if (left) arrows.LeftArrow(); else arrows.RightArrow();
        r.Frames(30);
        Assert.Equal(left ? first : last, r.Select.currentWeaponButton!.grenadeType);
        // Stepping back the other way shows that the arrows do work and that the list had stopped
        // because it was at its end.
        if (left) arrows.RightArrow(); else arrows.LeftArrow();
        r.Frames(30);
        Assert.NotEqual(left ? first : last, r.Select.currentWeaponButton!.grenadeType);
    }

    [Fact]
    public void A_new_badge_goes_for_good_the_first_time_its_weapon_is_centred()
    {
        var r = Start();
        var darts = r.ListButton(GrenadeType.Darts);
        Assert.True(darts.newSprite!.gameObject.activeSelf);
        // Opening on the darts centres them, which is enough to clear the badge. The stored flag
        // is what keeps it away afterwards.
        Open(GrenadeType.Darts);
        Assert.False(darts.newSprite.gameObject.activeSelf);
        Assert.Equal(1, KeychainPrefs.GetInt("SeenInStoreDarts"));
    }

    [Fact]
    public void The_back_key_closes_the_selection_and_leaves_the_weapon()
    {
        var r = Start(() => Stock(molotovs: 3));
        // Read before opening, so that it can be compared after the escape key. The Molotovs in
        // stock mean the centred weapon could have been taken, yet closing must not take it.
        var before = r.Weapons.currentWeapon;
        Open(GrenadeType.Molotov);
        r.Hud.Input.PressKey(KeyCode.Escape);
        r.Frames(60);
        Assert.False(r.Select.IsShowing());
        Assert.Equal(before, r.Weapons.currentWeapon);
    }
}
