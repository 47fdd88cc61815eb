using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>A store list: it creates one product button per catalogue item it shows and owns them;
/// after a purchase or an equip every one of its buttons redraws.</summary>
public abstract class ProductPanelParent : Behaviour
{
    /// <summary>The buttons this list made, in list order.</summary>
    public readonly List<ProductButton> productButtons = new();

    public virtual void UpdateButtons()
    {
        for (int i = 0; i < productButtons.Count; i++)
            if (IsAlive(productButtons[i])) productButtons[i].UpdateButtonState();
    }
}
