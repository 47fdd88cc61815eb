/*
 * Checks the honey upgrade button against a real upgrade manager and inventory. Button builds the
 * widget by hand, SetHoney fixes the balance, and a few frames let the button refresh before its
 * labels, colour and enabled state are read. Clicks are made by calling OnUpgradeButtonClicked
 * directly, and their effect is read back from the manager's level and the honey left. The
 * managers must exist before a button is made, which the constructor takes care of.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using B = Dunmorrow.Game.Economy.HoneyUpgradeButton.UpgradeType;
using T = Dunmorrow.Game.Economy.HoneyUpgradeManager.HoneyUpgradeType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class HoneyUpgradeButtonTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly HoneyUpgradeManager honey;
    private readonly InventoryManager inventory;

    public HoneyUpgradeButtonTests()
    {
        // Marks the first start as done before the inventory starts, so its start-up gifts stay
        // out of these cases.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        honey = CoreHost.Add<HoneyUpgradeManager>("HoneyUpgradeManager");
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds a button with its clickable child and four labels. Callers run two frames afterwards,
    /// so that the labels are filled before they are read.
    /// </summary>
    private static HoneyUpgradeButton Button(B type)
    {
        var go = new GameObject("Honey " + type);
        var b = go.AddComponent<HoneyUpgradeButton>();
        var buy = new GameObject("Buy", go.transform);
        buy.AddComponent<UISprite>();
        buy.AddComponent<UIHitArea>();
        b.upgradeButton = buy.AddComponent<UIButton>();
        b.upgradeTypeLabel = new GameObject("Name", go.transform).AddComponent<UILabel>();
        b.costLabel = new GameObject("Cost", go.transform).AddComponent<UILabel>();
        b.bonusLabel = new GameObject("Bonus", go.transform).AddComponent<UILabel>();
        b.maxPurchasesLabel = new GameObject("Max", go.transform).AddComponent<UILabel>();
        b.upgradeType = type;
        return b;
    }

    /// <summary>
    /// AddItemCount takes a change and not a total, so the difference is passed: holding 3 and
    /// wanting 1 adds -2.
    /// </summary>
    private void SetHoney(int n) => inventory.AddItemCount(InventoryManager.ComsumableType.Honey, n - inventory.GetItemCount(InventoryManager.ComsumableType.Honey), InventoryManager.TransactionType.Earned);

    /// <summary>
    /// Only Affordable alters what is asserted; the other two values tell the reader why the button
    /// is grey.
    /// </summary>
    public enum State { LimitReached, TooDear, Affordable }

    /// <summary>
    /// At level 5 the price is 1 + 0.4 × 6^1.5 = 6.88, rounded to 7, so 6 honey is too little and 7
    /// just enough. The value 7 is no named upgrade type and covers the fallback.
    /// </summary>
    [Theory]
    [InlineData(B.ReloadSpeed, 100, 1000, State.LimitReached, "Reload\nSpeed 5%", "Max: 100/100")]
    [InlineData(B.BaseHP, 5, 6, State.TooDear, "Base HP 5%", null)]            // level 5 costs 7
    [InlineData(B.CoinGain, 5, 7, State.Affordable, "Coin\nGain 5%", null)]    // the price equal to the honey
    [InlineData((B)7, 0, 1, State.Affordable, "Unknown 5%", null)]             // priced and bought as Base HP
    public void The_button_shows_its_upgrade_and_is_grey_when_it_cannot_buy(B type, int level, int honeyHeld, State state, string name, string? max)
    {
        var b = Button(type);
        honey.upgradeLevels[b.GetHoneyUpgradeType()] = level;
        SetHoney(honeyHeld);
        t.Frames(2);
        bool enabled = state == State.Affordable;
        Assert.Equal(name, b.upgradeTypeLabel!.text);
        Assert.Equal(enabled, b.upgradeButton!.isEnabled);
        Assert.Equal(enabled ? HoneyUpgradeButton.EnabledColor : HoneyUpgradeButton.DisabledColor, b.upgradeButton.GetComponent<UISprite>()!.color);
        Assert.Equal(max is not null, b.maxPurchasesLabel!.gameObject.activeSelf);
        if (max is not null) Assert.Equal(max, b.maxPurchasesLabel.text);

        // The direct call gets past the greyed-out button, so the click handler's own path has to
        // refuse the purchase and leave the level as it was.
        b.OnUpgradeButtonClicked();
        Assert.Equal(enabled ? level + 1 : level, honey.GetUpgradeLevel(b.GetHoneyUpgradeType()));
    }

    [Fact]
    public void Taps_pay_one_two_three_four_five_and_seven_honey_and_a_purchase_greys_a_sibling_at_once()
    {
        var hp = Button(B.BaseHP);
        var damage = Button(B.GlobalDamage);
        // The 22 honey cover exactly six purchases, so the last one empties the balance.
        SetHoney(1 + 2 + 3 + 4 + 5 + 7);
        t.Frames(2);
        Assert.Equal("1 Honey", hp.costLabel!.text);
        Assert.Equal("Current 0%", hp.bonusLabel!.text);
        var paid = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            int before = inventory.GetItemCount(InventoryManager.ComsumableType.Honey);
            hp.OnUpgradeButtonClicked();
            paid.Add(before - inventory.GetItemCount(InventoryManager.ComsumableType.Honey));
        }
        Assert.Equal([1, 2, 3, 4, 5, 7], paid);
        // Six levels at 5% each. No frame is run after the clicks, so the labels and the sibling's
        // grey state must change within the click itself.
        Assert.Equal("Current 30%", hp.bonusLabel.text);
        // No honey left: the damage button, untouched, went grey with the last purchase.
        Assert.False(damage.upgradeButton!.isEnabled);
        Assert.Equal("1 Honey", damage.costLabel!.text);
    }

    [Fact]
    public void Without_the_honey_manager_the_button_warns_and_keeps_its_labels()
    {
        var b = Button(B.BaseHP);
        t.Frames(2);
        EngineObject.Destroy(honey.gameObject);
        // The frame lets the destroyed manager go before the button is used again.
        t.Frames(1);
        // A marker text: a redraw would replace it with a price, so finding it afterwards proves
        // that both calls left the labels alone.
        b.costLabel!.text = "kept";
        b.UpdateDisplay();
        b.OnUpgradeButtonClicked();
        Assert.Equal("kept", b.costLabel.text);
        Assert.Contains("HoneyUpgradeButton: HoneyUpgradeManager.instance is null!", t.Log.Messages(LogLevel.Warning));
    }
}
