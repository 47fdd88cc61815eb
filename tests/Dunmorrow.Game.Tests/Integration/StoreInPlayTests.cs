/*
 * Plays the outfit shop, the honey panel and the prestige panel through a MenuRig, which boots the
 * game and taps the real controls. Each test seeds KeychainPrefs before boot, opens a store from
 * the main menu, buys something, and checks both the stored value and the balance. The effect is
 * then read from the game itself: the outfit on a bear of the following wave, or the truck's
 * maximum health. Steps depend on the ones before them, since a panel must be open before its
 * buttons are tapped.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HoneyUpgradeType = Dunmorrow.Game.Economy.HoneyUpgradeManager.HoneyUpgradeType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// The stores as a player reaches them: launched from the boot scene, through the main menu's buttons,
/// with taps on the panels' own controls, and then a run that shows what was bought.
/// </summary>
public sealed class StoreInPlayTests
{
    private static Transform Child(Component root, string path) => Child(root.gameObject, path);

    /// <summary>
    /// Fails at once with the root's name and the missing path, instead of handing a null on to the
    /// tap.
    /// </summary>
    private static Transform Child(GameObject root, string path) =>
        root.transform.Find(path) ?? throw new InvalidOperationException(root.name + " has no " + path);

    [Fact]
    public void An_outfit_bought_and_selected_in_the_shop_from_the_main_menu_is_worn_by_the_bears_of_the_next_wave()
    {
        // The currency has to be stored before boot so that the running game starts with it.
        using var rig = new MenuRig(beforeBoot: () => KeychainPrefs.SetInt(InventoryManager.GetStorageKey(InventoryManager.ComsumableType.Bucks), 5000));
        rig.ToMainMenu();
        rig.Tap(rig.Menu.mainMenuRoot!.transform.Find("BottomLeft/OutfitsButton"));
        var shop = BearShopDialog.instance!;
        rig.Seconds(1);
        Assert.True(shop.IsShowing(), "the outfit shop did not open");

        // Picks a button with a fixed outfit that is neither the default nor already owned;
        // anything else could not show a purchase taking place.
        var button = shop.shopButtonList.First(b => !b.isRandomButton && b.myOutfit is not null
            && b.myOutfit.name != BearOutfits.OutfitName.Default && !BearOutfits.IsOutfitPurchased(b.myOutfit));
        var outfit = button.myOutfit!.name;
        // Read before the purchase, so the later check covers exactly one deduction of the
        // button's price.
        int gems = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);
        rig.Tap(Child(button, "LockedWidget/Buy"));
        Assert.True(BearOutfits.IsOutfitPurchased(button.myOutfit), outfit + " was not bought");
        Assert.Equal(gems - button.BearCost, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks));
        rig.Tap(Child(button, "UnlockedWidget/Select"));
        Assert.Equal(outfit.ToString(), KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey, ""));
        rig.Tap(Child(shop, "Frame/CloseButton"));
        rig.Seconds(1);
        Assert.False(shop.IsShowing());

        rig.PlayFromMainMenu();
        // The bears in play keep the wave's outfit; the next wave takes the choice. The first wave's
        // bears are knocked out here as a mallet would, so that the wave ends.
        var enemies = EnemyManager.instance!;
        // Waits at most 240 half-second steps, 120 s of game time, and stops as soon as the wave
        // count leaves zero.
        for (int i = 0; i < 240 && enemies.CurrWaveCount == 0; i++)
        {
            rig.Seconds(0.5);
            // Iterates over a copy, because knocking a bear out can change enemiesUsed during the
            // loop. Damage equal to the bear's health finishes it in one blow.
            foreach (var b in enemies.enemiesUsed.ToArray())
                if (b.isActive && !b.isDying) b.ApplySimpleDamage(Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType.Mallet, b.health, true, 0, false);
        }
        Assert.True(enemies.CurrWaveCount >= 1, "the first wave did not end");
        // The next wave's bears do not appear at once, so this allows up to 30 s for the first
        // one.
        for (int i = 0; i < 60 && enemies.enemiesUsed.Count == 0; i++) rig.Seconds(0.5);
        var bear = enemies.enemiesUsed.First();
        Assert.Equal(outfit, bear.myEnemyCharacter!.Outfit!.name);
    }

    [Fact]
    public void A_honey_level_bought_on_the_honey_panel_raises_the_trucks_health_and_a_prestige_pays_honey_for_the_best_wave()
    {
        using var rig = new MenuRig(beforeBoot: () =>
        {
            KeychainPrefs.SetInt(InventoryManager.GetStorageKey(InventoryManager.ComsumableType.Honey), 10);
            KeychainPrefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 35);
        });
        rig.ToMainMenu();
        // Taken before the purchase as the baseline; the test asks only for an increase, so tuning
        // the size of the bonus does not break it.
        int healthBefore = Truck.instance!.GetMaxHealth();
        rig.Tap(rig.Menu.mainMenuRoot!.transform.Find("BottomLeft/HoneyButton"));
        rig.Seconds(1);
        var honey = HoneyUpgradeManager.instance!;
        Assert.True(honey.isPanelOpen, "the honey panel did not open");

        // Inactive children are searched too, and Single throws unless exactly one row offers this
        // upgrade.
        var row = honey.panelObject!.GetComponentsInChildren<HoneyUpgradeButton>(true).Single(b => b.upgradeType == HoneyUpgradeButton.UpgradeType.BaseHP);
        rig.Tap(row.upgradeButton);
        Assert.Equal(1, honey.GetUpgradeLevel(HoneyUpgradeType.BaseHP));
        Assert.Equal(1, KeychainPrefs.GetInt(HoneyUpgradeManager.BASE_HP_LEVEL_KEY));
        // The balance after the purchase is the baseline for the prestige payout below.
        int honeyLeft = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Honey);
        Assert.True(honeyLeft < 10, "no honey was spent");
        Assert.True(Truck.instance.GetMaxHealth() > healthBefore, $"max health {Truck.instance.GetMaxHealth()}, before {healthBefore}");

        // The best wave 35 has passed three checkpoints: the prestige pays honey and starts the waves over.
        var prestige = PrestigeManager.instance!;
        rig.Tap(honey.prestigeButton);
        rig.Seconds(1);
        Assert.True(prestige.isPanelOpen, "the prestige panel did not open");
        // Calculated from the seeded best wave before the tap, as the prestige resets the stored
        // best wave to 0.
        int reward = prestige.CalculateHoneyReward(35);
        Assert.True(reward > 0);
        rig.Tap(Child(prestige.panelObject!, "Frame/PrestigeButton"));
        Assert.Equal(honeyLeft + reward, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Honey));
        Assert.Equal(0, prestige.GetHighestWaveReached());
        // Honey levels outlive a prestige.
        Assert.Equal(1, honey.GetUpgradeLevel(HoneyUpgradeType.BaseHP));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }
}
