using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The one-time refunds of retired items. Nothing this game has sold is retired yet, so no
/// refund is ever owed and no dialog is shown.</summary>
public static class RefundDialogHelper
{
    /// <summary>Whether a refund dialog for the retired world was shown.</summary>
    public static bool ShowEgyptRefund()
    {
        NeighbourCalls.Record("RefundDialogHelper.ShowEgyptRefund");
        return false;
    }

    /// <summary>Whether a refund dialog for retired power-ups was shown.</summary>
    public static bool ShowPowerupRefund()
    {
        NeighbourCalls.Record("RefundDialogHelper.ShowPowerupRefund");
        return false;
    }
}
