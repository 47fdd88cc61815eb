using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The main menu's store screen: one product button per catalogue item that is bought with coins or
/// gems and grants something, in the catalogue's order, in a scrolling list with up and down arrows.
/// The buttons are made from a template the first time the screen opens, when the catalogue is there.
/// </summary>
public class StoreListPanel : ProductPanelParent
{
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    public GameObject? panelRoot;
    public GameObject? buttonTemplate;
    public UIGrid? grid;
    public UIScrollView? scrollView;
    public ButtonScrolling? arrows;

    /// <summary>The item's weapon icon on the button (a sprite named by the weapon it fills up).</summary>
    public static string IconOf(StoreItem item)
        => item is ConsumableItem c && GrenadeManager.ConsumableToGrenade(c.consumableType) is var type && type != GrenadeManager.GrenadeType.None
            ? GrenadeManager.IconFor(type)
            : GrenadeManager.DefaultIcon;

    /// <summary>What this screen sells: visible items paid in coins or gems that grant an item kind.</summary>
    public static bool Sells(StoreItem item)
        => item.isVisible && item.usesInGameCurrency && item is ConsumableItem { consumableType: not InventoryManager.ComsumableType.None };

    public void Show()
    {
        if (productButtons.Count == 0) BuildButtons();
        if (IsAlive(panelRoot)) panelRoot!.SetActive(true);
        UpdateButtons();
        if (IsAlive(scrollView)) scrollView!.ResetPosition();
        PlaySelect();
    }

    public void Hide()
    {
        if (IsAlive(panelRoot)) panelRoot!.SetActive(false);
        PlaySelect();
    }

    public bool IsOpen => IsAlive(panelRoot) && panelRoot!.activeSelf;

    private void BuildButtons()
    {
        if (buttonTemplate is null || !IsAlive(grid)) return;
        foreach (var item in StoreManager.storeItemList)
        {
            if (item is null || !Sells(item)) continue;
            var go = Instantiate(buttonTemplate, grid!.transform);
            go.name = "Product " + item.productKey;
            go.SetActive(true);
            var button = go.GetComponent<ProductButton>();
            if (button is null) continue;
            var icon = go.transform.Find("Icon")?.GetComponent<UISprite>();
            if (icon is not null) icon.spriteName = IconOf(item);
            var currency = go.transform.Find("Currency")?.GetComponent<UISprite>();
            if (currency is not null) currency.spriteName = item.GetCurrencyUsed() == InventoryManager.ComsumableType.Bucks ? "Gem" : "Coin";
            var buy = button.buyButton;
            if (buy is not null)
            {
                var b = button;
                buy.onClick.Set(b.HandleBuyClick);
            }
            button.InitButton(item, this);
            productButtons.Add(button);
        }
        grid!.Reposition();
        if (IsAlive(arrows))
        {
            arrows!.numberOfItems = productButtons.Count;
            arrows.numberOfElements = productButtons.Count;
        }
    }

    private static void PlaySelect()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(SelectSound, false, 1f, false);
    }
}
