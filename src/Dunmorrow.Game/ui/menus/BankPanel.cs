using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The main menu's bank: the currency buttons (earn coins, earn rubies, ruby to coins) and the
/// offer dialogs they open.</summary>
public sealed class BankPanel : Behaviour, IIAPPanel
{
    public CoinOfferwallDialog? coinDialog;
    public GemOfferwallDialog? gemDialog;

    public CoinOfferwallDialog? coinOfferwallDialog => coinDialog;

    public GemOfferwallDialog? gemOfferwallDialog => gemDialog;
}
