/*
 * Assembles two dialogs from the same pieces: Frame makes the panel, shade, page, title and body,
 * then Buttons adds three buttons to the page that Frame hands out, so Frame must run first.
 * Clicks travel by method name from each button to the dialog's own object. Build returns only the
 * message box; the number dialog and the bridge live on as nodes under the same parent.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The shared message box (a wooden frame with a cream page, a title plate, a wrapped body and Yes,
/// No and OK buttons over a dimmed, input-blocking screen), the level-repair question with its number
/// field, and the store widgets' bridge to the message box.
/// </summary>
public static class DialogContent
{
    /// <summary>
    /// Offsets are taken from the page's centre, so half the height (190) puts the title plate at
    /// 184 and the buttons at -120. BodyWidth leaves 50 on either side of the text.
    /// </summary>
    public const int Width = 620;
    public const int Height = 380;
    public const int BodyWidth = 520;

    public static Dialog Build(Transform parent, int depth)
    {
        var dialog = Frame<Dialog>(parent, "MessageDialog", depth, out var page, generic: true);
        Buttons(dialog, page);
        var bridge = UiKit.Node("DialogBridge", parent);
        bridge.AddComponent<DialogBridge>();

        // One depth higher than the message box, so the question draws over it if both are open.
        var input = Frame<InputDialog>(parent, "InputDialog", depth + 1, out var inputPage);
        Buttons(input, inputPage);
        // The field below is 56 tall around y -20, so the body's centre rises from Frame's 38 to
        // 70 to make room.
        input.BodyLabel!.transform.localPosition = new Vector3(0, 70, 0);
        var field = UiKit.Sliced(inputPage, "Field", HudSprites.BarBack, 260, 56, 0, -20, Color.white, 3);
        field.gameObject.AddComponent<UIHitArea>();
        var text = UiKit.Label(field.transform, "Value", "", 28, 0, 0, Color.white, 4);
        var uiInput = field.gameObject.AddComponent<UIInput>();
        uiInput.label = text;
        uiInput.validation = UIInput.Validation.Integer;
        uiInput.characterLimit = 6;
        uiInput.defaultText = "Level";
        input.inputField = uiInput;

        // Built active so that their creation hooks run (and hide them) before anyone shows them.
        return dialog;
    }

    /// <summary>
    /// The object stays inactive until both labels are assigned, so T's creation hook finds them
    /// set. The button fields are filled later by Buttons, so that hook cannot rely on them.
    /// </summary>
    private static T Frame<T>(Transform parent, string name, int depth, out Transform page, bool generic = false) where T : Dialog, new()
    {
        var go = UiKit.Node(name, parent);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = depth;
        var shade = UiKit.FullScreen(UiKit.Sprite(go.transform, "Shade", HudSprites.White, 1280, 720, 0, 0, new Color(0.03f, 0.02f, 0.02f, 0.6f), 0));
        shade.gameObject.AddComponent<UIInputBlocker>();
        shade.gameObject.AddComponent<UIHitArea>();
        page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, Width, Height, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 400, 70, 0, (Height / 2f) - 6f, Color.white, 2);
        var title = UiKit.Label(page, "Title", "", 34, 0, (Height / 2f) - 6f, UiPalette.Cream, 3);
        var body = UiKit.Label(page, "Body", "", 27, 0, 38, UiPalette.Ink, 3, UIPivot.Center, UILabelEffect.None);
        // Long messages are scaled down to fit the 520 by 170 box instead of running into the
        // buttons.
        body.overflowMethod = UILabelOverflow.ShrinkContent;
        body.alignment = UITextAlignment.Center;
        body.SetDimensions(BodyWidth, 170);
        var dialog = go.AddComponent<T>();
        dialog.isGenericDialog = generic;
        dialog.titleLabel = title;
        dialog.BodyLabel = body;
        go.SetActive(true);
        return dialog;
    }

    private static void Buttons(Dialog dialog, Transform page)
    {
        // Yes and No span 35 to 245 on either side of the centre, while OK spans -105 to 105. OK
        // therefore overlaps both, and the dialog has to show either the pair or OK alone.
        var go = dialog.gameObject;
        dialog.yesButton = DialogButton(page, go, "YesButton", "Yes", -140, UiPalette.ButtonGreen, "YesClicked", out var yes);
        dialog.yesButtonLabel = yes;
        dialog.noButton = DialogButton(page, go, "NoButton", "No", 140, UiPalette.ButtonRed, "NoClicked", out var no);
        dialog.noButtonLabel = no;
        dialog.OkButton = DialogButton(page, go, "OkButton", "OK", 0, UiPalette.ButtonBlue, "OkClicked", out var ok);
        dialog.okButtonLabel = ok;
    }

    /// <summary>
    /// The handler is a plain string looked up on the dialog's object, so renaming the method it
    /// names must be matched in Buttons; the compiler will not notice a mismatch.
    /// </summary>
    private static GameObject DialogButton(Transform page, GameObject dialog, string name, string text, float x, Color color, string handler, out UILabel label)
    {
        var back = UiKit.Sliced(page, name, HudSprites.BigButton, 210, 76, x, -(Height / 2f) + 70f, color, 4);
        back.gameObject.AddComponent<UIHitArea>();
        var button = back.gameObject.AddComponent<UIButton>();
        button.tweenTarget = back.gameObject;
        button.hover = Color.Lerp(color, Color.white, 0.2f);
        button.pressed = Color.Lerp(color, UiPalette.Ink, 0.3f);
        button.onClick.Add(dialog, handler);
        label = UiKit.Label(back.transform, "Label", text, 32, 0, 3, Color.white, 5);
        return back.gameObject;
    }
}
