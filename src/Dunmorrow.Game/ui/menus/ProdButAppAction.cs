using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The buy action of an app-action item: opens its address, when that is a web address.</summary>
public class ProdButAppAction : ProductButtonBehavior
{
    public override void InitButtonBehavior() { }

    public override void UpdateButtonBehavior() { }

    public override void OverrideBuyClick()
    {
        if (productButton?.product is not AppActionItem item) return;
        if (!NextUnlockManager.IsWebAddress(item.appActionURL))
        {
            Log.Warning("ProdButAppAction: " + item.productKey + " has no http or https address; not opened");
            return;
        }
        Application.OpenURL(item.appActionURL);
    }
}
