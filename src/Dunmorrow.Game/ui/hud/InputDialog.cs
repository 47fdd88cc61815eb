using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A Yes/No dialog with a number field: the level-repair question.</summary>
public class InputDialog : Dialog
{
    public const string RepairTitle = "We're Sorry";
    public const string RepairBody = "If your level has been corrupted, please tell us what level you were on so we can fix it for you, otherwise click No";

    public UIInput? inputField;

    private Action? onYAction;
    private Action? onNAction;

    /// <summary>Asks for the level; the callbacks run after the dialog has closed. Always true.</summary>
    public bool ShowInputDialog(Action? onYesAction, Action? onNoAction)
    {
        onYAction = onYesAction;
        onNAction = onNoAction;
        ShowYesNo(RepairTitle, RepairBody, "Yes", "No", DoYesClick, DoNoClick, true);
        return true;
    }

    /// <summary>The field's text as a signed 64-bit number, its low 32 bits; 0 when it is no number.
    /// Range checks belong to the caller.</summary>
    public int GetLevel()
    {
        string text = inputField?.value ?? "";
        Log.Info("GetLevel: input = " + text);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? unchecked((int)n) : 0;
    }

    private void DoYesClick() => onYAction?.Invoke();

    private void DoNoClick() => onNAction?.Invoke();

    /// <summary>The back key answers No.</summary>
    public void CloseOnBack() => NoClicked();
}
