/*
 * Forwards each request to the shared message box, looked up anew on every call. When no live box
 * exists the request is dropped and no callback runs.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The store widgets' dialog interface carried out on the shared message box
/// <see cref="Dialog.Instance"/>, always pausing.</summary>
public class DialogBridge : GenericDialog
{
    public const string ObjectName = "Dialog";

    protected override void Awake() => gameObject.name = ObjectName;

    public override void ShowYesNo(string title, string body, string yes, string no, OnYesClicked? yesDelegate, OnNoClicked? noDelegate)
    {
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        // The lambdas adapt the delegate types to Action; a null delegate becomes a callback that
        // does nothing.
        dialog.ShowYesNo(title, body, yes, no, () => yesDelegate?.Invoke(), () => noDelegate?.Invoke(), true);
    }

    public override void ShowOk(string title, string body, string yes, OnYesClicked? yesDelegate)
    {
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        // If the box is already showing, Dialog.ShowOk ignores the request and yesDelegate never
        // runs.
        dialog.ShowOk(title, body, yes, () => yesDelegate?.Invoke(), true);
    }

    public override void ShowNoButtons(string title, string body) => Dialog.Instance?.ShowNoButtons(title, body, true);

    public override void Hide() => Dialog.Instance?.Dismiss();
}
