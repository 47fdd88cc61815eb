using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A message dialog with a title, a body and up to three buttons (Yes, No, OK). Each button's callback
/// runs after the dialog has closed, so a callback may show the same dialog again and sees the time
/// scale from before the dialog. The one dialog of a scene marked <see cref="isGenericDialog"/> is the
/// shared message box <see cref="Instance"/> that any code may use.
/// </summary>
public class Dialog : MenuModalDialog
{
    public const string ClickSound = "Sounds/GUI/SndGUI_select";

    private static Dialog? instance;

    public GameObject? yesButton;
    public UILabel? yesButtonLabel;
    public GameObject? noButton;
    public UILabel? noButtonLabel;
    protected GameObject? okButton;
    /// <summary>Keeps the text the scene gives it; no operation changes it.</summary>
    public UILabel? okButtonLabel;
    public UILabel? titleLabel;
    protected UILabel? bodyLabel;

    private Action? yesAction;
    private Action? noAction;

    /// <summary>While false the three clicks only play the click sound (an animation must finish first).</summary>
    protected bool canDismiss = true;

    /// <summary>Marks the dialog that becomes <see cref="Instance"/> (a scene value).</summary>
    public bool isGenericDialog;

    /// <summary>The shared message box; absent until the marked dialog is created.</summary>
    public static Dialog? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The OK button (scene content sets it).</summary>
    public GameObject? OkButton
    {
        get => okButton;
        set => okButton = value;
    }

    /// <summary>The body label (scene content sets it).</summary>
    public UILabel? BodyLabel
    {
        get => bodyLabel;
        set => bodyLabel = value;
    }

    protected override void Awake()
    {
        if (isGenericDialog) instance = this;
        base.Awake();
    }

    /// <summary>Yes and No with their texts and callbacks.</summary>
    public void ShowYesNo(string title, string body, string yes, string no, Action? yesDelegate, Action? noDelegate, bool pause = true)
    {
        yesAction = yesDelegate;
        noAction = noDelegate;
        yesButtonLabel!.text = yes;
        noButtonLabel!.text = no;
        CommonShow(title, body, showYes: true, showNo: true, showOk: false, pause);
    }

    /// <summary>Only OK. Discarded while the dialog already shows: the shown message stays and the new
    /// one never appears. The OK label keeps its scene text whatever <paramref name="yes"/> says.</summary>
    public void ShowOk(string title, string body, string yes, Action? yesDelegate, bool pause = true)
    {
        if (IsShowing()) return;
        yesAction = yesDelegate;
        noAction = null;
        CommonShow(title, body, showYes: false, showNo: false, showOk: true, pause);
    }

    /// <summary>No button at all; code closes it with <see cref="MenuModalDialog.Dismiss"/>.</summary>
    public void ShowNoButtons(string title, string body, bool pause = true)
    {
        yesAction = null;
        noAction = null;
        CommonShow(title, body, showYes: false, showNo: false, showOk: false, pause);
    }

    /// <summary>A toggle: closes the dialog when it shows, else shows the text without buttons.</summary>
    public void ShowLoading(string title, string body, bool pause = true)
    {
        if (IsShowing())
        {
            Dismiss();
            return;
        }
        ShowNoButtons(title, body, pause);
    }

    /// <summary>Only OK, whose click runs <paramref name="onCloseDelegate"/>; shows even when already up.</summary>
    public void ShowNews(string title, string body, Action? onCloseDelegate = null, bool pause = true)
    {
        yesAction = onCloseDelegate;
        noAction = null;
        CommonShow(title, body, showYes: false, showNo: false, showOk: true, pause);
    }

    private void CommonShow(string title, string body, bool showYes, bool showNo, bool showOk, bool pause)
    {
        Show(pause);
        if (titleLabel is not null) titleLabel.text = title;
        if (bodyLabel is not null) bodyLabel.text = body;
        if (EngineObject.IsAlive(yesButton)) yesButton!.SetActive(showYes);
        if (EngineObject.IsAlive(noButton)) noButton!.SetActive(showNo);
        if (EngineObject.IsAlive(okButton)) okButton!.SetActive(showOk);
    }

    /// <summary>After ten frames (the dialog's layout has settled) makes <paramref name="go"/> the selected control.</summary>
    public void SetSelected(GameObject go) => StartRoutine(SelectAfterTenFrames(go));

    private static IEnumerator SelectAfterTenFrames(GameObject go)
    {
        for (int i = 0; i < 10; i++) yield return WaitForEndOfFrame.Instance;
        if (EngineObject.IsAlive(go)) UICamera.selectedObject = go;
    }

    protected void SetOkEnabled(bool on) => okButton!.SetActive(on);

    private void Dismiss(Action? action)
    {
        Dismiss();
        action?.Invoke();
    }

    /// <summary>The Yes button's handler (bound in the scene; subclasses call it for the back key).</summary>
    protected void YesClicked() => Click(yesAction);

    protected void NoClicked() => Click(noAction);

    protected void OkClicked() => Click(yesAction);

    /// <summary>The click sound; then, unless the dialog may not close yet, close it and run the callback
    /// that was stored at the moment of the click.</summary>
    private void Click(Action? stored)
    {
        PlayClick();
        if (!canDismiss) return;
        Dismiss(stored);
    }

    protected static void PlayClick()
    {
        var sound = World.SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(ClickSound, false, 1f, false);
    }
}
