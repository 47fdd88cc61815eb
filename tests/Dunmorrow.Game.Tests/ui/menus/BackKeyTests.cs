/*
 * Presses the back key in a launched game and checks which open layer takes each press. A press
 * should close or change one thing only, such as a toolbox, panel, dialog or offer, before a later
 * press pauses, resumes or asks to quit. Each test builds its own MenuRig, brings the game to the
 * screen it needs and then alternates presses with checks. Frozen play is recognised by a
 * Time.timeScale of 0, and the quit question on the menus by the texts of the shared Dialog.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The back key (Escape) through the menu's routing, on each screen of a launch.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Only inspects the shared dialog and presses nothing, so the caller must have sent the key
    /// already. The texts are compared because some other message in the same dialog would also
    /// count as showing.
    /// </summary>
    private static void AssertQuitQuestion()
    {
        var ask = Dialog.Instance!;
        Assert.True(ask.IsShowing());
        Assert.Equal((LoadingScript.QuitTitle, LoadingScript.QuitBody), (ask.titleLabel!.text, ask.BodyLabel!.text));
        Assert.Equal(("Quit", "Cancel"), (ask.yesButtonLabel!.text, ask.noButtonLabel!.text));
    }

    [Fact]
    public void On_the_splash_the_loader_asks_whether_to_quit_without_freezing_the_game()
    {
        using var r = new MenuRig();
        r.Seconds(1.5);
        r.Back();
        // The loader has a quit dialog of its own; the shared one must stay closed, as checked
        // below.
        var own = r.Loader.quitDialog!;
        Assert.True(own.IsShowing());
        Assert.Equal(LoadingScript.QuitTitle, own.titleLabel!.text);
        Assert.NotEqual(0f, Time.timeScale);
        Assert.Contains("BACK BUTTON - STILL ON SPLASH", r.Log.Messages(LogLevel.Info));
        Assert.False(Dialog.Instance!.IsShowing());
        // Cancel only closes it.
        r.Tap(own.noButton);
        Assert.False(own.IsShowing());
        Assert.False(r.Host.Application.QuitRequested);
        // A gamepad's A taps the splash, as Return does.
        r.Input.PressGamepadButton(Gamepad.A);
        r.Frames(2);
        Assert.True(r.Loader.continueLoading);
    }

    [Fact]
    public void In_play_an_open_toolbox_closes_first_and_the_next_press_pauses()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        var hud = HudDisplay.instance!;
        // Raised by setting the field directly, so the test does not depend on how a toolbox is
        // opened.
        hud.leftToolBoxUp = true;
        r.Back();
        Assert.False(hud.leftToolBoxUp);
        Assert.True(r.Menu.isInGame);
        r.Back();
        Assert.False(r.Menu.isInGame);
        Assert.True(r.Menu.IsPauseGameOverActive());
    }

    [Fact]
    public void The_message_box_is_dismissed_without_its_callbacks_and_the_next_press_resumes()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        r.Back();
        // Opens the restart question over the pause screen, giving the key two layers to work
        // through.
        r.Menu.RestartClicked();
        Assert.True(Dialog.Instance!.IsShowing());
        r.Back();
        Assert.False(Dialog.Instance.IsShowing());
        // Its Yes (the restart) did not run: the run is still paused.
        Assert.False(r.Menu.isInGame);
        Assert.Equal(0f, Time.timeScale);
        // With the box gone, the same key now reaches the pause screen, and the second that
        // follows gives the resume time to finish.
        r.Back();
        r.Seconds(1);
        Assert.True(r.Menu.isInGame);
    }

    [Fact]
    public void A_dialog_the_key_does_not_close_keeps_the_paused_game_paused()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        r.Back();
        // A dialog built apart from the menu's own, standing for one that the key does not close.
        var other = DialogContent.BuildLocal<Dialog>(HudDisplay.instance!.transform.parent!, "ShopLike", 99);
        r.Frames(1);
        other.ShowOk("Shop", "", "OK", null, pause: true);
        // The press must not reach the pause screen beneath. The wait matters: a resume wrongly
        // started would have shown itself after a second.
        r.Back();
        r.Seconds(1);
        Assert.False(r.Menu.isInGame);
        Assert.True(other.IsShowing());
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void On_the_main_menu_the_key_slides_the_open_panels_out_and_then_asks_to_quit()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        // Both panels are brought in together to show the order: index 0 leaves on the first
        // press, index 1 on the second, and only the third press brings up the quit question.
        var controls = r.Menu.panelSliders[0]!;
        var missions = r.Menu.panelSliders[1]!;
        controls.BringIn();
        missions.BringIn();
        r.Frames(2);
        r.Back();
        Assert.False(controls.isIn);
        Assert.True(missions.isIn);
        r.Back();
        Assert.False(missions.isIn);
        Assert.False(Dialog.Instance!.IsShowing());
        r.Back();
        AssertQuitQuestion();
        r.Yes();
        Assert.True(r.Host.Application.QuitRequested);
    }

    /// <summary>
    /// The second value is how many presses it takes to get back to the bare main menu, one for
    /// each layer to close.
    /// </summary>
    [Theory]
    [InlineData("OutfitsButton", 1)]
    [InlineData("HoneyButton", 1)]
    [InlineData("PrestigeButton", 1)]
    [InlineData("ClubButton", 2)]   // offline, the club says "No Internet Connection" over itself first
    [InlineData("UpgradesButton", 1)]
    [InlineData("StoreButton", 1)]
    [InlineData("TrophiesButton", 1)]
    [InlineData("LeaderboardsButton", 1)]
    public void On_the_main_menu_the_key_closes_the_screen_a_menu_button_opened_before_it_asks_to_quit(string button, int presses)
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Tap(Named(r.Menu.mainMenuRoot!.transform, button));
        r.Seconds(1);
        for (int i = 0; i < presses; i++)
        {
            r.Back();
            r.Seconds(1);
            // The title is checked as well, so another message in the shared dialog is allowed
            // while the layers are being closed; only the quit question fails the test.
            Assert.False(Dialog.Instance!.IsShowing() && Dialog.Instance.titleLabel!.text == LoadingScript.QuitTitle,
                "the key asked to quit over the open screen");
        }
        // Nothing is left open: the next press asks to quit.
        r.Back();
        AssertQuitQuestion();
    }

    /// <summary>
    /// Depth-first search by name alone, for buttons whose path the test does not spell out. It
    /// tests the root first, then the children in order, and returns the first match, so a repeated
    /// name gives the earliest one. A missing name gives null despite the non-null return type.
    /// </summary>
    private static GameObject Named(Transform root, string name)
    {
        if (root.name == name) return root.gameObject;
        for (int i = 0; i < root.childCount; i++)
            if (Named(root.GetChild(i), name) is { } found) return found;
        return null!;
    }

    [Fact]
    public void After_a_game_over_the_key_never_resumes_but_asks_to_quit()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        // Enough damage to end the run; the six seconds let the game-over state set in before it
        // is asserted.
        Truck.instance!.TakeDamage(100000);
        r.Seconds(6);
        Assert.True(GameController.instance!.isGameOverState);
        r.Back();
        Assert.False(r.Menu.isInGame);
        AssertQuitQuestion();
    }

    [Fact]
    public void An_advert_keeps_the_key_and_once_it_is_closed_the_menu_has_it_again()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        var interstitials = Dunmorrow.Game.Online.Ads.VantrelInterstitialManager.instance!;
        // Waits for an advert to become available, in half-second steps for at most 20 × 0.5 = 10
        // seconds, and stops as soon as there is one. If none comes, the assertion on
        // ShowInterstitial is where the test is meant to fail.
        for (int i = 0; i < 20 && !interstitials.HasInterstitial(); i++) r.Seconds(0.5);
        Assert.True(interstitials.ShowInterstitial());
        r.Frames(2);
        var advert = EngineObject.FindObjectOfType<Dunmorrow.Game.Online.Ads.AdvertPanel>()!;
        Assert.True(advert.IsShowing);
        r.Back();
        // No quit question behind the advert, and the advert is still up.
        Assert.False(Dialog.Instance!.IsShowing());
        Assert.True(advert.IsShowing);
        // The advert is closed by its own button, since the key has just been shown to leave it
        // up.
        r.Tap(advert.transform.Find("Cover/TopRight/CloseButton"));
        r.Frames(2);
        Assert.False(advert.IsShowing);
        r.Back();
        AssertQuitQuestion();
    }

    [Fact]
    public void The_free_rubies_offer_closes_on_the_key_and_the_next_press_asks_to_quit()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Tap(r.Menu.mainMenuRoot!.transform.Find("OfferCorner/GemReward/EarnMore"));
        var offer = EngineObject.FindObjectOfType<GemOfferwallDialog>()!;
        Assert.True(offer.IsShowing);
        Assert.Equal("FREE RUBIES", offer.transform.Find("Frame/Title")!.GetComponent<UILabel>()!.text);
        // No time passes between this press and the checks, so the offer has to close at once and
        // the same press must not open the quit question.
        r.Back();
        Assert.False(offer.IsShowing);
        Assert.False(Dialog.Instance!.IsShowing());
        r.Back();
        AssertQuitQuestion();
    }

    [Fact]
    public void The_press_that_closes_the_weapon_selection_is_its_own_the_next_pauses_and_the_one_after_resumes()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        // Tapping the current weapon opens the selection, which freezes play without leaving the
        // run: isInGame stays true once it is closed, and that separates it from a pause.
        r.Tap(HudDisplay.instance!.currentWeaponSprite);
        var select = WeaponSelectDialog.instance!;
        r.Seconds(1);
        Assert.True(select.IsShowing());
        Assert.Equal(0f, Time.timeScale);
        r.Back();
        r.Frames(30);                                        // the panel slides out on real time
        Assert.False(select.IsShowing());
        Assert.True(r.Menu.isInGame, "the selection's back press also paused the run");
        // Play returns to the game's own speed, read from GameController instead of being assumed
        // to be 1.
        Assert.Equal(GameController.timeScale, Time.timeScale);
        r.Back();
        Assert.False(r.Menu.isInGame);
        Assert.Equal(0f, Time.timeScale);
        r.Back();
        r.Seconds(1);
        Assert.True(r.Menu.isInGame, "the pause screen did not resume on the key");
        Assert.Equal(GameController.timeScale, Time.timeScale);
    }

    [Fact]
    public void A_held_key_acts_once_every_21_frames()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        r.Input.KeyDown(KeyCode.Escape);
        // The key acts on frames 1, 1 + 21 = 22 and 22 + 21 = 43, so 43 is the shortest hold that
        // gives three actions. At 42 there would be two, and the run would be playing again.
        r.Frames(43);
        r.Input.KeyUp(KeyCode.Escape);
        // Runs on after the release, so that an extra action caused by letting go would show up in
        // the count.
        r.Frames(2);
        // Pause at the first frame, resume at the 22nd, pause again at the 43rd.
        Assert.Equal(3, r.Log.Messages(LogLevel.Info).Count(m => m == "BACK BUTTON PRESSED"));
        Assert.False(r.Menu.isInGame);
        Assert.Equal(0f, Time.timeScale);
    }
}
