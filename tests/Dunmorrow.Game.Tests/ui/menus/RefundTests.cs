/*
 * Checks the refunds that turn old power-ups or Egypt world ownership into rubies, which are
 * counted as Bucks. Start builds a dialog rig with seeded stored values and a small price
 * catalogue; the tests then call RefundDialogHelper, which reports whether a refund dialog was
 * shown, and compare the stored counts. Stored marks decide whether a refund may run, so several
 * tests call the helper again to prove that nothing is paid twice.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.UI;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI.Menus;

public sealed class RefundTests : IDisposable
{
    /// <summary>
    /// Set by Start and released in Dispose, which also copes with a test that never called Start.
    /// </summary>
    private WeaponDialogRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>A catalogue where an electric fence is worth 999 coins and a repair kit 500 (its
    /// cheapest pack per unit), and a store that predates this game: no refund done yet.</summary>
    private WeaponDialogRig Start(Action? stored = null) => rig = new WeaponDialogRig(stored, [
        Pack("ElecFence1", Kind.ElecFence, 1, 999),
        Pack("RepairKits1", Kind.RepairKits, 1, 600),
        Pack("RepairKits2", Kind.RepairKits, 2, 1000),
        Pack("RepairKits3", Kind.RepairKits, 4, 2000),
    ]);

    /// <summary>
    /// Returns a function, so the object is created when that function is called and not when the
    /// catalogue is listed. Both prices are equal, so the worth is the same whether the regular or
    /// the sale price is read.
    /// </summary>
    private static Func<GameObject> Pack(string key, Kind kind, int amount, int price) => () =>
    {
        var go = new GameObject(key);
        var item = go.AddComponent<ConsumableItem>();
        item.productKey = key;
        item.consumableType = kind;
        item.numberOfConsumables = amount;
        item.regularPrice = price;
        item.salePrice = price;
        return go;
    };

    private static int Count(Kind kind) => InventoryManager.GetConsumableCount(kind);

    [Theory]
    [InlineData(1, 0, 0, false)]     // 999 coins: cleared, nothing paid, no dialog
    [InlineData(0, 5, 2, true)]      // 2500 coins: 2 rubies
    [InlineData(0, 0, 0, false)]     // nothing held
    public void The_powerup_refund_pays_a_ruby_per_thousand_coins_clears_the_powerups_and_runs_once(int fences, int kits, int rubies, bool dialog)
    {
        var r = Start(() =>
        {
            KeychainPrefs.SetInt("ElecFence", fences);
            KeychainPrefs.SetInt("RepairKits", kits);
        });
        // Five kits at 500 coins are worth 2500, which pays 2 rubies. The kits are all cleared, so
        // the remaining 500 coins are not paid, just like the 999 of a single fence.
        Assert.Equal(dialog, RefundDialogHelper.ShowPowerupRefund());
        Assert.Equal((0, 0, rubies), (Count(Kind.ElecFence), Count(Kind.RepairKits), Count(Kind.Bucks)));
        Assert.Equal(dialog, r.Refund.isActive);
        if (dialog)
        {
            Assert.Equal("Powerup Refund", r.Refund.titleLabel!.text);
            Assert.Equal("2", r.Refund.gemLabel!.text);
            // The dialog holds the bears through the enemy flags while the time scale stays at 1,
            // so closing it has to release them.
            Assert.True(r.Enemies.pauseBearMovement && r.Enemies.pauseBearSpawning);
            Assert.Equal(1f, Time.timeScale);
            r.Refund.CloseOnBack();
            Assert.False(r.Refund.isActive || r.Enemies.pauseBearSpawning);
        }

        // Power-ups the player gets later (a crate, the store, a restored save) are theirs to keep.
        KeychainPrefs.SetInt("RepairKits", 5);
        // Five kits would again be worth 2 rubies; the record of the finished refund is what keeps
        // them.
        Assert.False(RefundDialogHelper.ShowPowerupRefund());
        Assert.Equal((5, rubies), (Count(Kind.RepairKits), Count(Kind.Bucks)));
    }

    [Fact]
    public void A_store_this_game_makes_never_runs_the_powerup_refund()
    {
        // Without the first-run key the store counts as newly made, and start-up then marks the
        // refund as done with nothing paid.
        var r = Start(() => KeychainPrefs.DeleteKey(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform));
        r.Frames(2);
        KeychainPrefs.SetInt("RepairKits", 5);
        Assert.True(KeychainPrefs.HasKey(UnifiedRefundDialog.PowerupRefundDoneKey));
        Assert.False(RefundDialogHelper.ShowPowerupRefund());
        Assert.Equal(5, Count(Kind.RepairKits));
    }

    [Fact]
    public void The_egypt_refund_pays_99_rubies_once_and_closing_it_also_closes_the_weapon_selection()
    {
        var r = Start(() => KeychainPrefs.SetInt(UnifiedRefundDialog.EgyptOwnedKey, 1));
        // The weapon selection is opened first, so that there is something for the refund's Yes
        // click to close.
        r.Select.ShowWeaponSelectDialog(GrenadeType.Rock);
        r.Frames(30);
        Assert.True(RefundDialogHelper.ShowEgyptRefund());
        Assert.Equal(99, Count(Kind.Bucks));
        // Payment removes the ownership key, and the second call further down finds nothing to
        // refund.
        Assert.False(KeychainPrefs.HasKey(UnifiedRefundDialog.EgyptOwnedKey));
        Assert.Equal("Egypt World Refund", r.Refund.titleLabel!.text);
        r.Refund.DoYesClick();
        Assert.False(r.Select.IsShowing());
        Assert.False(r.Refund.IsShowing());
        Assert.False(RefundDialogHelper.ShowEgyptRefund());
        Assert.Equal(99, Count(Kind.Bucks));
    }

    [Fact]
    public void The_cheapest_price_per_unit_sets_the_worth_and_the_first_of_equals_wins()
    {
        var r = Start();
        var list = new List<StoreItem>();
        // Packs a and b both cost 500 a unit and c costs 600, though c has the lowest pack price.
        // The tie goes to a because it comes first.
        foreach (var (key, amount, price) in new[] { ("a", 2, 1000), ("b", 4, 2000), ("c", 1, 600) })
            list.Add(Pack(key, Kind.RepairKits, amount, price)().GetComponent<ConsumableItem>()!);
        Assert.Equal("a", r.Refund.GetCheapestConsumableItem(list, Kind.RepairKits)!.productKey);
        Assert.Null(r.Refund.GetCheapestConsumableItem(list, Kind.Mallets));
        // Three repair kits at 500 coins each; the kits are the last argument and the mallets the
        // one before.
        Assert.Equal(1500, r.Refund.CalculateTotalPowerupWorth(0, 0, 0, 0, 3));
        Assert.Equal(0, r.Refund.CalculateTotalPowerupWorth(0, 0, 0, 7, 0));   // no mallet in the catalogue
        Assert.True(r.Hud.Log.HasWarning("Could not find store item for consumable type: Mallets"));
    }

    [Fact]
    public void Without_the_dialog_the_helper_reports_it_and_changes_nothing()
    {
        Start(() => KeychainPrefs.SetInt("RepairKits", 5));
        // Destroyed at once, so the helper must notice the missing dialog before it clears any
        // kits.
        EngineObject.DestroyImmediate(UnifiedRefundDialog.instance!.gameObject);
        Assert.False(RefundDialogHelper.ShowPowerupRefund());
        Assert.Equal(5, Count(Kind.RepairKits));
        Assert.True(rig!.Hud.Log.HasError("UnifiedRefundDialog instance not found"));
    }
}
