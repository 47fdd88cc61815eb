using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The entry to the one-time refunds; each answers whether a refund dialog was shown.</summary>
public static class RefundDialogHelper
{
    public static bool ShowPowerupRefund()
    {
        CallJournal.Record("RefundDialogHelper.ShowPowerupRefund");
        return Show(UnifiedRefundDialog.RefundType.Powerup);
    }

    public static bool ShowEgyptRefund()
    {
        CallJournal.Record("RefundDialogHelper.ShowEgyptRefund");
        return Show(UnifiedRefundDialog.RefundType.Egypt);
    }

    /// <summary>Pays again on every call (the kind keeps no record); nothing in the game calls it.</summary>
    public static bool ShowAmmoRefund() => Show(UnifiedRefundDialog.RefundType.Ammo);

    private static bool Show(UnifiedRefundDialog.RefundType type)
    {
        var dialog = UnifiedRefundDialog.instance;
        if (!EngineObject.IsAlive(dialog))
        {
            Log.Error("UnifiedRefundDialog instance not found");
            return false;
        }
        return dialog!.ShowRefundDialog(type);
    }
}
