/*
 * Drives the HUD's weapon bar, its buttons and the toolbox buttons through a HudRig, with taps,
 * swipes, direct calls and stepped time. The constructor seeds the stored counts and builds the
 * truck, managers and weapon pools inside the rig's callback, then keeps the weapon manager and
 * launcher for the tests. The bar sets itself up late, so tests that need it centred call SetUp
 * first. Two things are checked apart: which button the bar has centred, and which weapon the
 * manager holds.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.UI;

public sealed class WeaponBarTests : IDisposable
{
    private readonly HudRig r;
    private readonly GrenadeManager manager;
    private readonly LaunchBombs launcher;

    public WeaponBarTests()
    {
        // A readonly field can't be assigned inside a lambda, so these locals carry the two
        // objects out. The callback has to run before the HudRig constructor returns, or both
        // fields would be null.
        GrenadeManager? m = null;
        LaunchBombs? l = null;
        r = new HudRig(() =>
        {
            GameController.timeScale = 1f;
            // The tests lean on these counts: TNT in stock makes it the start weapon, a single
            // Molotov can be spent down to zero, and grenades are left unset so that they read as
            // none.
            KeychainPrefs.SetInt("TNTs", 5);
            KeychainPrefs.SetInt("Molotovs", 1);
            var truck = new GameObject("Truck").AddComponent<Truck>();
            // The truck is here to carry the spawn point, 2 units above it, and is switched off
            // otherwise.
            truck.enabled = false;
            var spawn = new GameObject("GrenadeSpawnPoint", truck.transform);
            spawn.transform.localPosition = new Vector3(0f, 2f, 0f);
            truck.grenadeSpawnPoint = spawn.transform;
            CoreHost.Add<global::Dunmorrow.Game.Waves.EnemyManager>("EnemyManager");
            CoreHost.Add<MissionManager>("MissionManager");
            CoreHost.Add<CollabDiffusion>("PursuitGrid");
            m = WeaponPools.Build();
            l = WeaponPools.BuildLauncher();
        });
        manager = m!;
        launcher = l!;
        Time.timeScale = 1f;
    }

    public void Dispose() => r.Dispose();

    private HudWeaponScroller Bar => r.Hud.weaponScroller!;

    /// <summary>
    /// Array.Find gives null when the bar has no button for the weapon, so a missing one fails
    /// where the result is first used.
    /// </summary>
    private WeaponButtonNew Button(GrenadeType type) => Array.Find(Bar.GetComponentsInChildren<WeaponButtonNew>(), b => b.grenadeType == type)!;

    /// <summary>Where a widget's centre is on the screen, in pixels from the lower left.</summary>
    private static Vector2 ScreenCentre(Component c)
    {
        var rect = c.GetComponent<UIWidget>()!.GetScreenRect();
        return new Vector2(rect.x + (rect.width / 2f), rect.y + (rect.height / 2f));
    }

    /// <summary>The middle of the bar's clipped view on the screen.</summary>
    private float ViewCentreX()
    {
        var panel = Bar.scrollView!.panel!;
        var clip = panel.finalClipRegion;
        // The clip region's X and Y are its centre in the panel's own space. They go to world
        // space and then to pixels, so the result can be compared with ScreenCentre.
        var world = panel.transform.TransformPoint(new Vector3(clip.X, clip.Y, 0f));
        return UIRoot.list[0].RootToScreen(new Vector2(world.X, world.Y)).X;
    }

    private void SetUp()
    {
        // Set-up and centring take 0.5 + 0.2 = 0.7 s, so 0.8 leaves a tenth of a second to spare.
        r.Seconds(0.8); // the bar sets itself up 0.5 s after it starts, and centres its grid 0.2 s later
        Assert.True(Bar.initialized);
    }

    [Fact]
    public void A_tap_on_a_button_switches_the_weapon_at_once_even_before_the_bar_is_set_up()
    {
        // SetUp is left out on purpose, and this guards the premise: if the bar were ready by now,
        // the test would no longer cover the early tap.
        Assert.False(Bar.initialized);
        Assert.Equal(GrenadeType.TNT, manager.currentWeapon); // the start weapon while there is TNT
        var hay = Button(GrenadeType.Haybale); // in view before the bar centres anything
        r.Input.Tap(ScreenCentre(hay));
        r.Frames(3);
        Assert.Equal(GrenadeType.Haybale, manager.currentWeapon);
        Assert.Same(hay, Bar.currentWeaponButton);
        Assert.True(hay.isSelected);
        Assert.Equal("ButtonActive", hay.backgroundSprite!.spriteName);
        Assert.Equal("WeaponSlot_Haybale", r.Hud.currentWeaponSprite!.spriteName);
    }

    [Fact]
    public void When_play_resumes_the_bar_centres_on_the_current_weapon()
    {
        SetUp();
        // The change goes through the manager and not through the bar, so the bar has to take the
        // weapon from there when it is shown.
        manager.SwitchWeapon(GrenadeType.Molotov);
        r.Hud.OnShown();
        r.Seconds(1.5); // 0.3 s after the set-up, then the spring
        var molotov = Button(GrenadeType.Molotov);
        // Precision 0 rounds both values to whole pixels before comparing, which leaves room for
        // the last fraction of the spring.
        Assert.Equal(ViewCentreX(), ScreenCentre(molotov).X, 0);
        Assert.Same(molotov, Bar.currentWeaponButton);
        Assert.True(molotov.isSelected);
        Assert.False(Button(GrenadeType.Rock).isSelected);
    }

    [Fact]
    public void A_drag_slides_the_bar_and_it_settles_centred_on_a_button_that_a_tap_then_takes()
    {
        SetUp();
        // Starts in the middle of the view at the height of the Rock button, so the swipe begins
        // on the bar. It runs 230 pixels to the left.
        var start = new Vector2(ViewCentreX(), ScreenCentre(Button(GrenadeType.Rock)).Y);
        r.Input.Swipe(start, start - new Vector2(230f, 0f), 12);
        r.Frames(14);
        r.Seconds(1.5);
        var buttons = Bar.GetComponentsInChildren<WeaponButtonNew>();
        // A button within one pixel of the middle shows that the bar snapped to it; a bar that
        // stopped between two buttons would give null.
        var centred = Array.Find(buttons, b => MathF.Abs(ScreenCentre(b).X - ViewCentreX()) < 1f);
        Assert.NotNull(centred);
        Assert.Equal(GrenadeType.TNT, manager.currentWeapon); // a drag switches nothing
        // Another weapon must be centred, or the tap below would prove nothing about switching.
        Assert.NotEqual(GrenadeType.TNT, centred!.grenadeType);

        r.Input.Tap(ScreenCentre(centred));
        r.Frames(3);
        Assert.Equal(centred.grenadeType, manager.currentWeapon);
    }

    [Fact]
    public void The_arrows_move_the_centring_only_and_the_select_control_takes_the_centred_weapon()
    {
        SetUp();
        var buttons = Bar.weaponButtons;
        // Index 1 is the start. Two steps left go 1, 0, 0, and three steps right then go 1, 2, 3.
        Assert.Same(buttons[1], Bar.currentWeaponButton); // the TNT in hand
        Bar.ScrollLeft();
        Bar.ScrollLeft();
        Assert.Same(buttons[0], Bar.currentWeaponButton); // nothing before the first
        Bar.ScrollRight();
        Bar.ScrollRight();
        Bar.ScrollRight();
        r.Seconds(1.5);
        Assert.Same(buttons[3], Bar.currentWeaponButton);
        // The selected look follows the centring, even though the TNT is still the weapon in hand
        // two lines below.
        Assert.True(buttons[3].isSelected && !buttons[1].isSelected);
        Assert.Equal(ViewCentreX(), ScreenCentre(buttons[3]).X, 0);
        Assert.Equal(GrenadeType.TNT, manager.currentWeapon);

        Bar.SelectCurrentWeapon();
        Assert.Equal(buttons[3].grenadeType, manager.currentWeapon);

        // Two presses more than there are buttons run past the end from any starting index.
        for (int i = 0; i < buttons.Length + 2; i++) Bar.ScrollRight();
        Assert.Same(buttons[^1], Bar.currentWeaponButton); // nothing after the last
    }

    [Fact]
    public void A_buttons_radial_shows_what_is_left_of_its_weapons_reload()
    {
        SetUp();
        var tnt = Button(GrenadeType.TNT);
        var radial = tnt.reloadRadialSprite!;
        Assert.False(radial.enabled); // never thrown: no reload timer
        Bar.SelectWeapon(tnt);
        r.Seconds(2.2);
        launcher.Launch(new Vector2(0f, 400f)); // the TNT reloads for 2 s
        r.Frames(1);
        Assert.True(radial.enabled);
        // The fill is the share of the 2 s reload still to go: close to 1 after one frame, about
        // 1/2 after a second, and gone once 2.1 s have passed.
        Assert.InRange(radial.fillAmount, 0.95f, 1f);
        r.Seconds(1);
        Assert.InRange(radial.fillAmount, 0.4f, 0.6f);
        r.Seconds(1.1);
        Assert.False(radial.enabled);
        // Each button follows its own weapon's timer, so the TNT's reload must not light the
        // grenade's radial.
        Assert.False(Button(GrenadeType.Grenade).reloadRadialSprite!.enabled);
    }

    [Fact]
    public void A_button_shows_its_ammunition_white_red_at_none_and_a_tilde_for_the_rock()
    {
        SetUp();
        Assert.Equal("~", Button(GrenadeType.Rock).numLeftLabel!.text);
        var molotov = Button(GrenadeType.Molotov).numLeftLabel!;
        Assert.Equal(("1", Color.white), (molotov.text, molotov.color));
        // Takes 1 from 1. No frame is stepped before the check, so the text and colour have to
        // change within this call.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Molotovs, -1, InventoryManager.TransactionType.Spent);
        Assert.Equal(("0", WeaponButtonNew.EmptyColor), (molotov.text, molotov.color));
        Assert.Equal(("0", WeaponButtonNew.EmptyColor), (Button(GrenadeType.Grenade).numLeftLabel!.text, Button(GrenadeType.Grenade).numLeftLabel!.color));
    }

    [Fact]
    public void Locks_and_new_badges_go_once_the_weapon_is_unlocked_and_seen()
    {
        SetUp();
        var darts = Button(GrenadeType.Darts);
        Assert.True(darts.lockSprite!.gameObject.activeSelf);
        Assert.True(darts.newSprite!.gameObject.activeSelf);
        // Writing the stored flags does not tell the button anything, so UpdateLock and
        // UpdateNewBanner are called to read them again.
        KeychainPrefs.SetInt("UnlockDarts", 1);
        KeychainPrefs.SetInt("SeenInStoreDarts", 1);
        darts.UpdateLock();
        darts.UpdateNewBanner();
        Assert.False(darts.lockSprite.gameObject.activeSelf);
        Assert.False(darts.newSprite.gameObject.activeSelf);
    }

    [Fact]
    public void A_cluster_button_opens_with_the_bombs_unlock()
    {
        // The button is built by hand under the UI root, with just the parts the lock needs.
        var go = Dunmorrow.Game.Content.UI.UiKit.Node("Cluster", UIRoot.list[0].transform);
        var cluster = go.AddComponent<WeaponButtonNew>();
        cluster.grenadeType = GrenadeType.Cluster;
        cluster.lockSprite = Dunmorrow.Game.Content.UI.UiKit.Sprite(go.transform, "Lock", "Lock", 10, 10, 0, 0, Color.white, 0);
        r.Frames(1);
        Assert.True(cluster.lockSprite.gameObject.activeSelf);
        // The cluster has no key of its own here: its lock is opened by the one stored for the
        // bomb.
        KeychainPrefs.SetInt("UnlockBomb", 1);
        cluster.UpdateLock();
        Assert.False(cluster.lockSprite.gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_toolbox_button_does_nothing_in_play_and_opens_the_ammunition_panel_when_paused()
    {
        // No grenades are stored, so the button is empty. A panel that was opened is recognised by
        // its onBuy callback being set.
        var (button, panel) = ToolboxButton(GrenadeType.Grenade, InventoryManager.ComsumableType.Grenades);
        button.OnClick();
        Assert.Null(panel.onBuy);
        Time.timeScale = 0f;
        button.OnClick();
        Assert.NotNull(panel.onBuy);

        // Invoking onBuy runs only what follows a purchase, so the bought grenades have to be put
        // in stock by hand first.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Grenades, 3, InventoryManager.TransactionType.Earned);
        panel.onBuy!(); // bought: the button takes the weapon and the game goes on
        Assert.Equal(GrenadeType.Grenade, manager.currentWeapon);
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.Equal("3", button.numLeftLabel!.text);
    }

    [Fact]
    public void Repair_and_nuke_toolbox_actions_spend_nothing_and_close_the_toolboxes()
    {
        KeychainPrefs.SetInt("RepairKits", 2);
        var (repair, _) = ToolboxButton(GrenadeType.RepairKit, InventoryManager.ComsumableType.RepairKits, b => b.AddComponent<RepairWeaponButtonAction>());
        var (nuke, _) = ToolboxButton(GrenadeType.Nuke, InventoryManager.ComsumableType.Nukes, b => b.AddComponent<NukeWeaponButtonAction>());
        KeychainPrefs.SetInt("Nukes", 1);
        // Closing the toolboxes puts the time scale back to the game's own, so it must be set to 0
        // again before the second click, or that check would pass by itself.
        Time.timeScale = 0f;
        repair.OnClick();
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Time.timeScale = 0f;
        nuke.OnClick();
        Assert.Equal(GameController.timeScale, Time.timeScale);
        // The counts are still the seeded 2 and 1, and the TNT is still in hand: these buttons
        // neither spend an item nor switch to it.
        Assert.Equal(2, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.RepairKits));
        Assert.Equal(1, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Nukes));
        Assert.Equal(GrenadeType.TNT, manager.currentWeapon);
    }

    /// <summary>
    /// Builds a toolbox with one button and its hidden ammunition panel. The optional action adds a
    /// further component to the button's object; without it the button is a plain weapon button.
    /// </summary>
    private (WeaponButton button, BuyWeaponPanel panel) ToolboxButton(GrenadeType type, InventoryManager.ComsumableType ammo, Action<GameObject>? action = null)
    {
        var box = new GameObject("Toolbox", UIRoot.list[0].transform);
        var panel = new GameObject("BuyPanel", box.transform).AddComponent<BuyWeaponPanel>();
        panel.gameObject.SetActive(false);
        var go = new GameObject("Button_" + type, box.transform);
        // Kept inactive while it is put together, so that the type, panel, label and any action
        // component are in place before the button wakes. The frame stepped at the end lets it
        // start.
        go.SetActive(false);
        action?.Invoke(go);
        var button = go.AddComponent<WeaponButton>();
        button.grenadeType = type;
        button.consumableType = ammo;
        button.buySlideOut = panel;
        button.numLeftLabel = new GameObject("Count", go.transform).AddComponent<UILabel>();
        go.SetActive(true);
        r.Frames(1);
        return (button, panel);
    }
}
