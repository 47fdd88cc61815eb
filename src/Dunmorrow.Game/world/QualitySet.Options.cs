using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.World;

public partial class QualitySet
{
    public const string DialogTitle = "Graphics Quality";

    private Action? setHigh;

    /// <summary>
    /// The options screen's quality button: High goes to Low at once and says so; Low asks first,
    /// since High may be more than the device can draw smoothly, and only Yes switches.
    /// </summary>
    public void SetNext(GameObject? sender)
    {
        _ = sender;
        var dialog = Dialog.Instance;
        switch (currentQuality)
        {
            case QualityVal.High:
                SetQualityToLow();
                dialog?.ShowOk(DialogTitle, "Low settings activated!", "", null, true);
                break;
            case QualityVal.Low:
                if (dialog is null)
                {
                    Log.Warning("QualitySet: there is no message dialog to ask with; the tier stays Low");
                    return;
                }
                setHigh ??= SetQualityToHigh;
                dialog.ShowYesNo(DialogTitle, "Activate High Settings? May not be supported by your device.", "YES", "NO", setHigh, null, true);
                break;
        }
    }
}
