using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    /// <summary>Frames ignored after each action of the back key, so one long press acts once every 21 frames.</summary>
    public const int BackKeyPause = 20;

    /// <summary>The frame in which the menu last acted on the back key (-1 before the first).</summary>
    private int backKeyActedFrame = -1;

    /// <summary>The back key, once per frame: the first thing that can use it gets it.</summary>
    protected override void Update()
    {
        int a = waitFrames;
        waitFrames = a - 1;
        if (a > 0 || !LoadingScript.BackKeyHeld()) return;
        waitFrames = BackKeyPause;
        UtilScript.Log("BACK BUTTON PRESSED");
        if (RouteBackKey()) backKeyActedFrame = Time.frameCount;
    }

    /// <summary>An advert covers the whole screen, the game's own stand-in as a real network's would: the
    /// back key is its own, and nothing of the game under it hears it.</summary>
    public static bool AdvertOnScreen() => Engine.Ads.Local?.Current is not null;

    /// <summary>
    /// Whether a weapon or power-up selection may take the back key this frame: it is the top of the
    /// screen (no advert, announcement, level-up or message box over it) and the menu has not used the
    /// key this frame already.
    /// </summary>
    public bool SelectionMayTakeBackKey()
        => backKeyActedFrame != Time.frameCount && !AdvertOnScreen() && !AnnouncementOrMessageShowing();

    /// <summary>A selection closed on the back key: the menu leaves that press alone (no pause behind the
    /// sliding panel), and the next one counts from now.</summary>
    public void BackKeyTakenBySelection() => waitFrames = Math.Max(waitFrames, BackKeyPause);

    private bool AnnouncementOrMessageShowing()
    {
        if (IsAlive(weaponLevelDialog) && weaponLevelDialog!.isActive) return true;
        if (IsAlive(earnedItemDialog) && earnedItemDialog!.isActive) return true;
        if (IsAlive(playerlevelDialog) && playerlevelDialog!.isActive) return true;
        var shared = Dialog.Instance;
        return shared is not null && shared.IsShowing();
    }

    private static bool SelectionShowing()
    {
        var weapons = WeaponSelectDialog.instance;
        if (IsAlive(weapons) && weapons!.IsShowing()) return true;
        var powerups = PowerupSelectDialog.instance;
        return IsAlive(powerups) && powerups!.IsShowing();
    }

    /// <summary>The offer dialog that is open over the screen closes on the key.</summary>
    private static bool CloseOfferOnBack()
    {
        foreach (var offer in FindObjectsOfType<OfferwallDialogBase>())
        {
            if (!offer.IsShowing) continue;
            UtilScript.Log("BACK BUTTON - CLOSE OFFER");
            offer.CloseClicked();
            return true;
        }
        return false;
    }

    /// <summary>Gives the key to the top thing on the screen; false when that thing is one that watches
    /// the key itself (an advert, a selection), so nothing was done here.</summary>
    private bool RouteBackKey()
    {
        if (AdvertOnScreen())
        {
            UtilScript.Log("BACK BUTTON - ADVERT SHOWING");
            return false;
        }
        if (IsAlive(weaponLevelDialog) && weaponLevelDialog!.isActive)
        {
            weaponLevelDialog.CloseOnBack();
            return true;
        }
        if (IsAlive(earnedItemDialog) && earnedItemDialog!.isActive)
        {
            earnedItemDialog.CloseOnBack();
            return true;
        }
        if (IsAlive(playerlevelDialog) && playerlevelDialog!.isActive)
        {
            playerlevelDialog.OkClickedFromMenu();
            return true;
        }
        var shared = Dialog.Instance;
        if (shared is not null && shared.IsShowing())
        {
            UtilScript.Log("BACK BUTTON - DISMISS GENERIC DIALOG");
            shared.Dismiss();
            return true;
        }
        // The selections close on the key themselves; this press is theirs.
        if (SelectionShowing()) return false;
        if (CloseOfferOnBack()) return true;
        var hud = HudDisplay.instance;
        if (isInGame && IsAlive(hud))
        {
            UtilScript.Log("BACK BUTTON - HIDE WEAPON MENU");
            if (hud!.leftToolBoxUp)
            {
                hud.HideLeftToolBox(true);
                return true;
            }
            if (hud.rightToolBoxUp)
            {
                hud.HideRightToolBox(true);
                return true;
            }
        }
        var options = IsAlive(optionsPanel) ? optionsPanel : OptionsPanel.instance;
        if (IsAlive(options) && options!.IsShowing())
        {
            options.CloseOnBack();
            return true;
        }
        if (CloseScreenOnBack()) return true;
        if (isInGame)
        {
            UtilScript.Log("BACK BUTTON - PAUSE GAME");
            PauseClicked();
            return true;
        }
        if (MayResumeOnBack())
        {
            UtilScript.Log("BACK BUTTON - RESUME");
            DoPlay(false);
            return true;
        }
        var loader = Singleton<LoadingScript>.GetInstance;
        if (loader is not null && loader.startSplashActive)
        {
            UtilScript.Log("BACK BUTTON - STILL ON SPLASH");
            return true;
        }
        var main = panelSliders.Length > 0 ? panelSliders[0] : null;
        if (IsAlive(main) && main!.isIn)
        {
            main.BringOut();
            UtilScript.Log("BACK BUTTON - DISMISS MAIN MENU SLIDE PANEL");
            return true;
        }
        var missions = panelSliders.Length > 1 ? panelSliders[1] : null;
        if (IsAlive(missions) && missions!.isIn)
        {
            missions.BringOut();
            UtilScript.Log("BACK BUTTON - DISMISS MISSION PANEL");
            return true;
        }
        UtilScript.Log("BACK BUTTON - QUIT GAME");
        var dialog = Dialog.Instance;
        if (dialog is not null) dialog.ShowYesNo(LoadingScript.QuitTitle, LoadingScript.QuitBody, "Quit", "Cancel", Quit, null, true);
        return true;
    }

    /// <summary>The back key resumes only a paused run: the pause screen is up, game time is frozen by it
    /// and by nothing else. A dialog the key did not close (one that froze game time over the pause
    /// screen or over play) keeps the game where it is.</summary>
    private bool MayResumeOnBack()
    {
        var controller = GameController.instance;
        if (IsAlive(controller) && controller!.isGameOverState) return false;
        if (Time.timeScale != 0f) return false;
        var help = GamePadHelp.gpInstance;
        if (IsAlive(help) && help!.IsShowing()) return false;
        return pauseGameOverActive && !MenuModalDialog.AnyShowing();
    }
}
