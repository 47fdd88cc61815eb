/*
 * Checks the modal dialogs over the HUD: how they freeze and restore game time, which callback a
 * button runs, what a second request does to a dialog already up, and where the keyboard focus
 * returns. The shared message box comes from Dialog.Instance and the level question is looked up
 * beside the HUD. Time.timeScale is global, so the constructor sets it to the play speed and tests
 * compare against 1.3. Clicks go through the UIButton of a named child, or through a small
 * subclass that exposes protected members. The closing tests cover the store bridge and the panel
 * helper's own show and hide.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Tests.UI;

public sealed class DialogTests : IDisposable
{
    private readonly HudRig r = new();
    private readonly Dialog box;

    /// <summary>
    /// The rig's field initialiser runs before this body, so the scene with the message box exists
    /// by the time Dialog.Instance is read.
    /// </summary>
    public DialogTests()
    {
        GameController.ResetTimeScale(); // in play: 1.3
        box = Dialog.Instance!;
    }

    public void Dispose() => r.Dispose();

    /// <summary>Clicks a button of a dialog as the player would (its click handler list).</summary>
    private static void Click(Dialog d, string button) =>
        d.transform.FindDeep(button)!.GetComponent<UIButton>()!.Click();

    /// <summary>
    /// Uses activeInHierarchy, so a button that is switched on under a hidden dialog does not count
    /// as visible. Null counts as not visible too.
    /// </summary>
    private static bool Visible(GameObject? go) => go is not null && go.activeInHierarchy;

    [Theory]
    [InlineData(true, 1.3f, 0f, 1.3f)]   // paused in play: frozen while up, the game speed back after
    [InlineData(false, 1.3f, 1.3f, 1.3f)] // not paused: untouched
    [InlineData(true, 0f, 0f, 0f)]        // on a paused menu: stays paused after
    [InlineData(false, 0.5f, 0.5f, 0.5f)]
    public void A_dialog_freezes_game_time_only_when_asked_and_puts_back_what_held_before(bool pause, float before, float whileUp, float after)
    {
        // Must be set before ShowOk, because a pausing dialog puts back the speed it met: 1.3 goes
        // to 0 and returns to 1.3, while 0 stays 0.
        Time.timeScale = before;
        box.ShowOk("Title", "Body", "OK", null, pause);
        Assert.True(box.IsShowing());
        Assert.True(box.gameObject.activeSelf);
        Assert.Equal(whileUp, Time.timeScale);
        box.Dismiss();
        Assert.False(box.gameObject.activeSelf);
        Assert.Equal(after, Time.timeScale);
        box.Dismiss(); // closing twice is harmless
        Assert.Equal(after, Time.timeScale);
    }

    [Fact]
    public void Showing_a_paused_dialog_again_while_it_is_up_still_puts_back_the_game_speed()
    {
        box.ShowYesNo("One", "First", "Yes", "No", null, null, true);
        box.ShowYesNo("Two", "Second", "Yes", "No", null, null, true); // time is 0 by now
        // A yes/no request replaces the text of the one showing, unlike ShowOk, which is dropped
        // while the box is up.
        Assert.Equal("Second", box.BodyLabel!.text);
        box.Dismiss();
        // The second request met a speed of 0. Had it stored that as the speed to restore, closing
        // would leave the game frozen.
        Assert.Equal(1.3f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]  // the one on top closes first
    [InlineData(false)] // the one underneath closes first
    public void Stacked_paused_dialogs_keep_the_game_frozen_until_the_last_closes_and_then_restore_its_speed(bool topFirst)
    {
        var input = InputDialogOf(r);
        box.ShowOk("Options", "Underneath", "OK", null, true);
        input.ShowInputDialog(null, null);
        Assert.Equal(0f, Time.timeScale);

        (topFirst ? (MenuModalDialog)input : box).Dismiss();
        // With topFirst false, the box that met 1.3 closes here. Putting its speed back now would
        // start the game beneath the input dialog.
        Assert.Equal(0f, Time.timeScale); // one paused dialog is still up
        (topFirst ? (MenuModalDialog)box : input).Dismiss();
        // With topFirst false, the last to close is the input dialog, which was shown at speed 0
        // and must still bring back 1.3.
        Assert.Equal(1.3f, Time.timeScale);
    }

    [Fact]
    public void An_unpaused_message_over_an_announcement_that_lets_play_run_leaves_play_running()
    {
        var input = InputDialogOf(r);
        // Announcements show paused and put the game speed straight back.
        input.Show(true);
        GameController.ResetTimeScale();
        box.ShowOk("Note", "Over it", "OK", null, false);
        box.Dismiss();
        // The box did not pause, so closing it must not touch the speed, even though a dialog
        // shown as paused is still up beneath it.
        Assert.Equal(1.3f, Time.timeScale);
        input.Dismiss();
        Assert.Equal(1.3f, Time.timeScale);
    }

    [Fact]
    public void Callbacks_run_after_the_dialog_has_closed_and_may_show_it_again()
    {
        // Null until the callback runs, and Assert.False fails on null, so a callback that was
        // skipped cannot pass as a closed dialog.
        bool? showingInside = null;
        float speedInside = -1f;
        box.ShowYesNo("Quit Game?", "Are you sure?", "Yes", "No", () =>
        {
            showingInside = box.IsShowing();
            speedInside = Time.timeScale;
            // This works only because the box closes before its callback runs; while showing, it
            // would discard the OK request.
            box.ShowOk("Saved", "See you soon", "OK", null, true);
        }, () => Assert.Fail("No ran"), true);
        Assert.True(Visible(box.yesButton) && Visible(box.noButton));
        Assert.False(Visible(box.OkButton));

        Click(box, "YesButton");
        Assert.False(showingInside);
        Assert.Equal(1.3f, speedInside);
        // The message opened inside the callback must survive the click that led to it, so nothing
        // after the callback may close the box.
        Assert.True(box.IsShowing());
        Assert.Equal("See you soon", box.BodyLabel!.text);
        Assert.True(Visible(box.OkButton));
        Assert.False(Visible(box.yesButton));

        Click(box, "OkButton");
        Assert.False(box.IsShowing());
        Assert.Equal(1.3f, Time.timeScale);
    }

    [Fact]
    public void The_No_button_runs_the_No_callback_and_OK_runs_the_Yes_one()
    {
        // One list records both which callbacks ran and their order, so an unwanted "yes" would
        // show up as well.
        var ran = new List<string>();
        box.ShowYesNo("T", "B", "Sure", "Nope", () => ran.Add("yes"), () => ran.Add("no"));
        Assert.Equal(("Sure", "Nope"), (box.yesButtonLabel!.text, box.noButtonLabel!.text));
        Click(box, "NoButton");
        box.ShowNews("News", "Hello", () => ran.Add("news"));
        Click(box, "OkButton");
        Assert.Equal(["no", "news"], ran);
    }

    [Fact]
    public void An_OK_request_while_the_dialog_shows_is_discarded_for_good()
    {
        box.ShowOk("First", "One", "OK", null);
        box.ShowOk("Second", "Two", "SELECT", null);
        Assert.Equal("One", box.BodyLabel!.text);
        Assert.Equal("OK", box.okButtonLabel!.text); // the scene's text stays whatever the request says
        Click(box, "OkButton");
        // A request that was only postponed would have these frames to appear. The box staying
        // closed shows that it was dropped.
        r.Frames(5);
        Assert.False(box.IsShowing());
    }

    [Fact]
    public void Loading_toggles_and_no_button_messages_close_only_from_code()
    {
        box.ShowLoading("Please wait", "Loading...");
        Assert.True(box.IsShowing());
        Assert.False(Visible(box.yesButton) || Visible(box.noButton) || Visible(box.OkButton));
        // The identical call closes the box again, so callers have to pair their calls; an extra
        // one would bring the message back.
        box.ShowLoading("Please wait", "Loading...");
        Assert.False(box.IsShowing());
        Assert.Equal(1.3f, Time.timeScale);
    }

    [Fact]
    public void A_dialog_that_may_not_close_yet_ignores_clicks_until_it_may()
    {
        // Built by hand with just the two button labels, since no buttons are needed: the test
        // presses through the subclass.
        var d = UiKit.Node("Announcement", r.Hud.transform.parent!).AddComponent<HoldingDialog>();
        d.yesButtonLabel = UiKit.Label(d.transform, "Y", "", 20, 0, 0, Color.white, 0);
        d.noButtonLabel = UiKit.Label(d.transform, "N", "", 20, 0, 0, Color.white, 0);
        int ran = 0;
        d.ShowYesNo("New weapon", "Darts!", "Yes", "No", () => ran++, null);
        d.Hold(true);
        // The held click must be lost entirely: it neither closes the dialog nor runs the
        // callback.
        d.Press();
        Assert.True(d.IsShowing());
        Assert.Equal(0, ran);
        d.Hold(false);
        d.Press();
        Assert.False(d.IsShowing());
        // Exactly one run shows that the earlier click was not stored and replayed once the hold
        // ended.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Dismissing_gives_the_keyboard_focus_back_to_the_control_that_had_it()
    {
        var before = r.Hud.weaponScroller!.gameObject;
        UICamera.selectedObject = before;
        box.ShowOk("T", "B", "OK", null);
        // Moves the focus away by hand, so the last check passes only if Dismiss really gives it
        // back.
        UICamera.selectedObject = box.OkButton;
        box.Dismiss();
        Assert.Same(before, UICamera.selectedObject);
    }

    [Fact]
    public void An_outside_activation_never_shows_a_dialog()
    {
        box.gameObject.SetActive(true);
        // No frame has passed, so the dialog must switch itself off again within the SetActive
        // call.
        Assert.False(box.gameObject.activeSelf);
        Assert.False(box.IsShowing());
    }

    /// <summary>
    /// Text that is no number gives 0 instead of an exception, and a sign is kept. The long case is
    /// 2^32 + 2, whose upper half is cut away to leave 2.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("4294967298", 2)] // the low 32 bits of a 64-bit number
    public void The_level_field_reads_as_a_number_or_0(string text, int level)
    {
        var input = InputDialogOf(r);
        // Changed before the text is set, so the field's length limit cannot shorten the ten-digit
        // case.
        input.inputField!.characterLimit = 0;
        input.inputField.value = text;
        Assert.Equal(level, input.GetLevel());
    }

    [Fact]
    public void The_level_question_answers_through_its_own_callbacks_and_the_back_key_says_No()
    {
        var input = InputDialogOf(r);
        var ran = new List<string>();
        Assert.True(input.ShowInputDialog(() => ran.Add("yes"), () => ran.Add("no")));
        Assert.Equal(InputDialog.RepairTitle, input.titleLabel!.text);
        input.CloseOnBack();
        Assert.False(input.IsShowing());
        // The back key counts as a refusal: the No callback runs once and the Yes callback not at
        // all.
        Assert.Equal(["no"], ran);
    }

    [Fact]
    public void The_store_bridge_is_found_by_name_and_shows_the_shared_message_box()
    {
        // The lookup depends on the object's name, so renaming "Dialog" in the scene breaks it.
        var bridge = GameObject.Find("Dialog")!.GetComponent<GenericDialog>()!;
        bridge.ShowOk("Bought", "Enjoy", "OK", null);
        Assert.True(box.IsShowing());
        // The call passed no pause argument, yet the game is frozen: messages sent through the
        // bridge pause it.
        Assert.Equal(0f, Time.timeScale);
        Click(box, "OkButton"); // no callback: it just closes
        Assert.False(box.IsShowing());

        int yes = 0;
        bridge.ShowYesNo("Buy?", "10 gems", "Buy", "Cancel", () => yes++, null);
        Click(box, "YesButton");
        Assert.Equal(1, yes);

        bridge.ShowNoButtons("Wait", "...");
        bridge.Hide(); // the dialog interface's Hide closes the message box, not the bridge's own object
        Assert.False(box.IsShowing());
        Assert.True(bridge.gameObject.activeSelf);
        ((UIPanelHelper)bridge).Hide();
        // The cast selects the panel helper's own Hide, which switches off the bridge's object,
        // where the plain call closes the message box.
        Assert.False(bridge.gameObject.activeSelf);
    }

    [Fact]
    public void A_hidden_panel_stays_hidden_when_its_parent_is_shown_again()
    {
        var parent = new GameObject("Screen");
        var panel = new GameObject("Panel", parent.transform).AddComponent<UIPanelHelper>();
        var seen = new List<bool>();
        panel.visibilityChanged += seen.Add;
        panel.Hide();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(panel.gameObject.activeSelf);
        panel.Show();
        Assert.True(panel.gameObject.activeInHierarchy);
        // Switching the parent off and on adds no entry; only the panel's own Hide and Show raise
        // the event.
        Assert.Equal([false, true], seen);
        // The search starts at a child and climbs, so a row inside a panel can find the panel it
        // belongs to.
        Assert.Same(panel, UIPanelHelper.FindMine(new GameObject("Row", panel.transform)));
    }

    private static InputDialog InputDialogOf(HudRig rig) =>
        rig.Hud.transform.parent!.Find("InputDialog")!.GetComponent<InputDialog>()!;

    /// <summary>A dialog that holds its clicks while an animation plays, as the announcements do.</summary>
    private sealed class HoldingDialog : Dialog
    {
        /// <summary>
        /// The flag says whether closing is allowed, so holding sets it to the opposite.
        /// </summary>
        public void Hold(bool on) => canDismiss = !on;

        public void Press() => YesClicked();
    }
}
