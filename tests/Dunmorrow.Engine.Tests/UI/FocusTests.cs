/*
 * Checks which control has the focus and how typing, keys, a gamepad, dialogs and taps move it.
 * The tests place controls on a UIScreen, script input, run frames and read
 * UICamera.selectedObject, the static selection that every way of moving the focus shares.
 * Positions matter: arrows and the stick look for a control in their direction, while Tab follows
 * reading order, from top to bottom and then left to right. Selections made from code take effect
 * at once, but keys and gamepad input need a frame.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Builds a 300 x 40 text field at the screen's centre: the sprite carries the hit area and the
    /// input, and a child label shows the text. One frame runs before it returns, so callers start
    /// with a field that is already showing its default text.
    /// </summary>
    private static UIInput Field(UIScreen ui, UIInput.Validation validation = UIInput.Validation.None, int limit = 0)
    {
        var back = ui.Add<UISprite>("Field", width: 300, height: 40);
        back.gameObject.AddComponent<UIHitArea>();
        var label = ui.Add<UILabel>("Text", back.transform);
        var input = back.gameObject.AddComponent<UIInput>();
        input.label = label;
        input.defaultText = "Level";
        input.validation = validation;
        input.characterLimit = limit;
        ui.Frames();
        return input;
    }

    [Fact]
    public void AFieldTakesTypingWhileFocusedAndSubmitsOnReturn()
    {
        using var ui = new UIScreen();
        var input = Field(ui, UIInput.Validation.Integer, limit: 4);
        var changes = new List<string>();
        string? submitted = null;
        // The static current field is read inside the callback, where it names the field that is
        // reporting the change.
        input.onChange.Add(() => changes.Add(UIInput.current!.value));
        input.onSubmit.Add(() => submitted = input.value);
        Assert.Equal("Level", input.label!.text);

        ui.Input.Type("12"); // not focused yet: ignored
        ui.Frames();
        Assert.Equal("", input.value);

        ui.Tap(UIScreen.Screen(0, 0));
        Assert.True(input.isSelected);
        // The default text gives way to the empty value as soon as the field has the focus.
        Assert.Equal("", input.label.text);
        ui.Input.Type("-1a2");
        ui.Frames();
        // Integer validation takes the leading minus and the digits but drops the letter, without
        // losing the 2 that follows it.
        Assert.Equal("-12", input.value);
        ui.Input.Key(KeyCode.Backspace);
        ui.Frames();
        ui.Input.Type("345");
        ui.Frames();
        Assert.Equal("-134", input.value); // the limit stops the fifth character
        Assert.Equal("-134", input.label.text);
        // Each accepted character reports separately, even when several arrive in one frame.
        // Backspace gives the second "-1", while the refused "a" and the 5 over the limit report
        // nothing.
        Assert.Equal(new[] { "-", "-1", "-12", "-1", "-13", "-134" }, changes);

        ui.Input.Key(KeyCode.Return);
        ui.Frames();
        Assert.Equal("-134", submitted);
        Assert.False(input.isSelected);
    }

    [Fact]
    public void ArrowKeysMoveTheFocusBetweenButtonsAndReturnClicksIt()
    {
        using var ui = new UIScreen();
        var left = ui.Button("Left", x: -200, y: 100);
        var middle = ui.Button("Middle", x: 0, y: 100);
        var right = ui.Button("Right", x: 200, y: 100);
        var below = ui.Button("Below", x: 10, y: -150);
        var off = ui.Button("Off", x: 400, y: 100);
        off.isEnabled = false;
        int clicks = 0;
        below.onClick.Add(() => clicks++);
        ui.Frames();

        // One key and one frame, so each press is handled before the next and moves the focus by
        // at most one step.
        void Press(KeyCode k)
        {
            ui.Input.Key(k);
            ui.Frames();
        }

        Press(KeyCode.RightArrow); // nothing selected: the first in reading order
        Assert.Same(left.gameObject, UICamera.selectedObject);
        Press(KeyCode.RightArrow);
        Press(KeyCode.RightArrow);
        Assert.Same(right.gameObject, UICamera.selectedObject);
        Press(KeyCode.RightArrow); // the disabled one is skipped, and nothing lies beyond it
        Assert.Same(right.gameObject, UICamera.selectedObject);
        Press(KeyCode.DownArrow);
        // Below is 190 pixels to the left and 250 down from Right, so a control need not be
        // straight underneath to be reached.
        Assert.Same(below.gameObject, UICamera.selectedObject);
        Press(KeyCode.Return);
        Assert.Equal(1, clicks);

        Press(KeyCode.Tab); // after the last in reading order comes the first
        Assert.Same(left.gameObject, UICamera.selectedObject);
        // Shift stays held from here on, so the next Tab goes backwards and wraps from the first
        // control to the last.
        ui.Input.Hold(KeyCode.LeftShift);
        Press(KeyCode.Tab);
        Assert.Same(below.gameObject, UICamera.selectedObject);
    }

    [Fact]
    public void TheGamepadMovesTheFocusClicksWithAAndGoesBackWithB()
    {
        var pad = new ScriptedInputSource();
        using var ui = new UIScreen(pad);
        var left = ui.Button("Left", x: -200, y: 100);
        var middle = ui.Button("Middle", x: 0, y: 100);
        var below = ui.Button("Below", x: 10, y: -150);
        int clicks = 0;
        below.onClick.Add(() => clicks++);
        pad.ConnectGamepad("Test Pad");
        ui.Frames();
        Assert.Equal(new[] { "Test Pad" }, Engine.Input.GetJoystickNames());

        pad.NudgeGamepadAxis(GamepadAxis.DPadX, 1f, holdFrames: 3);
        // The fourth frame lets the axis return to rest, so that the next nudge counts as a new
        // move.
        ui.Frames(4); // held for three frames: one step, to the first in reading order
        Assert.Same(left.gameObject, UICamera.selectedObject);

        pad.NudgeGamepadAxis(GamepadAxis.LeftStickX, 0.3f, holdFrames: 2);
        ui.Frames(3); // a light lean is not a direction
        Assert.Same(left.gameObject, UICamera.selectedObject);

        pad.NudgeGamepadAxis(GamepadAxis.LeftStickX, 0.8f, holdFrames: 2);
        ui.Frames(3);
        Assert.Same(middle.gameObject, UICamera.selectedObject);

        // Both axes lean in the same frames. Had the sideways one won, the focus would have stayed
        // on Middle, which has nothing to its right.
        pad.NudgeGamepadAxis(GamepadAxis.LeftStickY, -0.9f, holdFrames: 2);
        pad.NudgeGamepadAxis(GamepadAxis.LeftStickX, 0.6f, holdFrames: 2); // down leans further: down wins
        ui.Frames(3);
        Assert.Same(below.gameObject, UICamera.selectedObject);

        pad.PressGamepadButton(Gamepad.A);
        // Two frames cover both the press and the release of the button, and together they make
        // exactly one click.
        ui.Frames(2);
        Assert.Equal(1, clicks);

        pad.PressGamepadButton(Gamepad.B);
        ui.Frames();
        // The back key is down for a single frame only, and going back leaves the focus alone, so
        // the screen itself has to react to it.
        Assert.True(Engine.Input.backKeyDown);
        ui.Frames();
        Assert.False(Engine.Input.backKeyDown);
        Assert.Same(below.gameObject, UICamera.selectedObject);
    }

    [Fact]
    public void ADialogTakesTheFocusAndGivesItBackWhenItCloses()
    {
        using var ui = new UIScreen();
        var play = ui.Button("Play", x: -100);
        var options = ui.Button("Options", x: 100);
        var dialog = new GameObject("Dialog", ui.Root.transform);
        dialog.AddComponent<UIPanel>().depth = 5;
        var ok = ui.Button("Ok", dialog.transform, y: -200);
        // The dialog starts hidden so that the first arrow press moves between the two buttons
        // behind it.
        dialog.SetActive(false);
        ui.Frames();

        UICamera.selectedObject = play.gameObject;
        ui.Input.Key(KeyCode.RightArrow);
        ui.Frames();
        Assert.Same(options.gameObject, UICamera.selectedObject);

        dialog.SetActive(true);
        // Pushing remembers Options, the current selection, and selects Ok without waiting for a
        // frame. The dialog must be active by then, and each push is matched by a later pop.
        UICamera.PushSelection(ok.gameObject);
        Assert.Same(ok.gameObject, UICamera.selectedObject);
        Assert.Equal(new[] { "select" }, ok.GetComponent<EventLog>()!.Events);
        Assert.Equal("deselect", options.GetComponent<EventLog>()!.Events[^1]);

        dialog.SetActive(false);
        UICamera.PopSelection();
        Assert.Same(options.gameObject, UICamera.selectedObject);

        // A remembered control that is gone by then leaves nothing selected.
        UICamera.PushSelection(play.gameObject);
        EngineObject.Destroy(options.gameObject);
        ui.Frames();
        UICamera.PopSelection();
        Assert.Null(UICamera.selectedObject);
    }

    [Fact]
    public void PressingABackdropKeepsTheFocusButPressingAwayFromAFieldTakesItFromTheField()
    {
        using var ui = new UIScreen();
        var input = Field(ui);
        var ok = ui.Button("Ok", y: -200);
        var backdrop = ui.Add<UIWidget>("Backdrop", width: 1280, height: 720);
        // Depth -1 puts the backdrop beneath the field and the button, so it only receives taps
        // that miss both.
        backdrop.depth = -1;
        backdrop.gameObject.AddComponent<UIHitArea>();
        ui.Frames();

        UICamera.selectedObject = ok.gameObject;
        ui.Tap(UIScreen.Screen(500, 300));
        // The backdrop takes this tap but cannot hold the focus, so a button keeps it for the
        // keyboard. The same tap after the field was selected clears the selection instead.
        Assert.Same(ok.gameObject, UICamera.selectedObject);

        ui.Tap(UIScreen.Screen(0, 0));
        Assert.True(input.isSelected);
        ui.Tap(UIScreen.Screen(500, 300));
        Assert.Null(UICamera.selectedObject);

        // Tab reaches the field too.
        ui.Input.Key(KeyCode.Tab);
        ui.Frames();
        Assert.True(input.isSelected);
    }
}
