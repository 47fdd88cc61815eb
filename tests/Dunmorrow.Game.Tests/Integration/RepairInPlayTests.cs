/*
 * Boots the game through the menu rig with a chosen number of coins, damages the truck, taps the
 * HUD's repair control and compares price label, coins and health, once with coins to spare and
 * once a coin short.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.UI.Menus;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The repair control under the health bar, tapped in a run.</summary>
public sealed class RepairInPlayTests
{
    [Theory]
    [InlineData(500, true)]
    [InlineData(99, false)]    // a coin short of the repair
    public void A_tap_on_the_repair_pays_its_price_and_brings_the_damaged_truck_back_to_full_health(int coins, bool repairs)
    {
        // The balance is stored before the boot, so the game starts up with it.
        using var r = new MenuRig(beforeBoot: () => KeychainPrefs.SetInt(InventoryManager.GetStorageKey(Kind.Coins), coins));
        r.ToMainMenu();
        r.PlayFromMainMenu();
        var truck = Truck.instance!;
        int max = truck.GetMaxHealth();
        truck.TakeDamage(40);
        int damaged = truck.health;
        Assert.True(damaged < max);

        var control = HudDisplay.instance!.GetComponentInChildren<RepairButton>()!;
        r.Frames(2);
        Assert.Equal("100", control.priceLabel!.text);
        Assert.Equal(repairs ? RepairButton.Affordable : RepairButton.Unaffordable, control.priceLabel.color);
        r.Tap(control);
        Assert.Equal(repairs ? coins - 100 : coins, InventoryManager.GetConsumableCount(Kind.Coins));
        // The repair heals the truck gradually, over a few seconds.
        bool full = false;
        // At most 40 quarter seconds, ten in all; the unaffordable case uses them all, showing
        // that no healing comes late.
        for (int i = 0; i < 40 && !full; i++)
        {
            r.Seconds(0.25);
            full = truck.health == max;
        }
        Assert.Equal(repairs, full);
        // Not an exact match, because the run goes on and the truck may be hurt further.
        if (!repairs) Assert.True(truck.health <= damaged);
    }
}
