/*
 * Checks that inventory labels and widgets show the count held in KeychainPrefs and follow changes
 * made through InventoryManager. xUnit builds a new instance for each test, so each one starts
 * with its own CoreHost and manager. A test writes a starting count, builds its view with Label or
 * Widget, lets a frame pass, then changes the count and reads the text back.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using Txn = Dunmorrow.Game.Economy.InventoryManager.TransactionType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class InventoryWidgetTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly InventoryManager inventory;

    public InventoryWidgetTests()
    {
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    private static InventoryLabel Label(Kind kind)
    {
        var go = new GameObject("Label");
        // The object stays inactive while it is put together, so the label first wakes when
        // consumableType is already set, not with the default kind.
        go.SetActive(false);
        go.AddComponent<UILabel>();
        var label = go.AddComponent<InventoryLabel>();
        label.consumableType = kind;
        go.SetActive(true);
        return label;
    }

    private static ConsumablesWidget Widget(Kind kind, bool hideIfNone)
    {
        var go = new GameObject("Widget");
        go.SetActive(false);
        // The icon and count children exist before the widget is activated. Nothing here fills
        // widget.widgets, so the component has to collect them itself.
        var icon = new GameObject("Icon", go.transform).AddComponent<UISprite>();
        var count = new GameObject("Count", go.transform).AddComponent<UILabel>();
        var widget = go.AddComponent<ConsumablesWidget>();
        widget.consumableType = kind;
        widget.hideIfNone = hideIfNone;
        widget.countText = count;
        go.SetActive(true);
        Assert.NotNull(icon);
        return widget;
    }

    [Fact]
    public void ALabelShowsItsCountFromTheStartAndFollowsIt()
    {
        // Written straight to the store before the label exists, so the 12 can only come from the
        // label reading it at its start.
        KeychainPrefs.SetInt("Grenades", 12);
        var label = Label(Kind.Grenades);
        t.Frames(1);
        Assert.Equal("12", label.text);
        // 12 - 2 = 10, read with no frame in between: the listener is told inside AddItemCount.
        inventory.AddItemCount(Kind.Grenades, -2, Txn.Spent);
        Assert.Equal("10", label.text);

        EngineObject.DestroyImmediate(label.gameObject);
        inventory.AddItemCount(Kind.Grenades, 1, Txn.Earned); // the destroyed label is no longer told
        Assert.Empty(inventory.inventoryListeners[Kind.Grenades]);
    }

    [Fact]
    public void ALabelOfKindNoneShowsNothingUntilItsOwnerWritesIt()
    {
        KeychainPrefs.SetInt("Coins", 50);
        var label = Label(Kind.None);
        t.Frames(1);
        Assert.Equal("", label.text);
        inventory.AddItemCount(Kind.Coins, 5, Txn.Earned);
        Assert.Equal("", label.text);
        label.text = "Ammo";
        Assert.Equal("Ammo", label.text);
        // Registering pushes the current count at once: 50 + 5 = 55 replaces the written text.
        inventory.RegisterInventoryListener(Kind.Coins, label);
        Assert.Equal("55", label.text);
    }

    [Fact]
    public void AWidgetThatHidesAtZeroShowsAgainAtTheNextGrantAndCatchesUpWhenReEnabled()
    {
        KeychainPrefs.SetInt("Nukes", 1);
        var widget = Widget(Kind.Nukes, hideIfNone: true);
        t.Frames(1);
        Assert.All(widget.widgets!, w => Assert.True(w.enabled));
        Assert.Equal("1", widget.countText!.text);

        inventory.AddItemCount(Kind.Nukes, -1, Txn.Spent);
        Assert.All(widget.widgets!, w => Assert.False(w.enabled));
        inventory.AddItemCount(Kind.Nukes, 3, Txn.Earned);
        Assert.All(widget.widgets!, w => Assert.True(w.enabled));
        Assert.Equal("3", widget.countText.text);

        widget.enabled = false;
        inventory.UnregisterInventoryListener(Kind.Nukes, widget);
        // A direct write tells no listener, so the 8 can only be picked up by the widget being
        // enabled again.
        KeychainPrefs.SetInt("Nukes", 8);
        widget.enabled = true;
        Assert.Equal("8", widget.countText.text);
    }
}
