using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    /// <summary>Frames ignored after each action of the back key, so one long press acts once every 21 frames.</summary>
    public const int BackKeyPause = 20;

    /// <summary>The back key, once per frame: the first thing that can use it gets it.</summary>
    protected override void Update()
    {
        int a = waitFrames;
        waitFrames = a - 1;
        if (a > 0 || !LoadingScript.BackKeyHeld()) return;
        waitFrames = BackKeyPause;
        UtilScript.Log("BACK BUTTON PRESSED");
        RouteBackKey();
    }

    private void RouteBackKey()
    {
        if (IsAlive(weaponLevelDialog) && weaponLevelDialog!.isActive)
        {
            weaponLevelDialog.CloseOnBack();
            return;
        }
        if (IsAlive(earnedItemDialog) && earnedItemDialog!.isActive)
        {
            earnedItemDialog.CloseOnBack();
            return;
        }
        if (IsAlive(playerlevelDialog) && playerlevelDialog!.isActive)
        {
            playerlevelDialog.OkClickedFromMenu();
            return;
        }
        var shared = Dialog.Instance;
        if (shared is not null && shared.IsShowing())
        {
            UtilScript.Log("BACK BUTTON - DISMISS GENERIC DIALOG");
            shared.Dismiss();
            return;
        }
        var hud = HudDisplay.instance;
        if (isInGame && IsAlive(hud))
        {
            UtilScript.Log("BACK BUTTON - HIDE WEAPON MENU");
            if (hud!.leftToolBoxUp)
            {
                hud.HideLeftToolBox(true);
                return;
            }
            if (hud.rightToolBoxUp)
            {
                hud.HideRightToolBox(true);
                return;
            }
        }
        var options = IsAlive(optionsPanel) ? optionsPanel : OptionsPanel.instance;
        if (IsAlive(options) && options!.IsShowing())
        {
            options.CloseOnBack();
            return;
        }
        if (CloseScreenOnBack()) return;
        if (isInGame)
        {
            UtilScript.Log("BACK BUTTON - PAUSE GAME");
            PauseClicked();
            return;
        }
        if (MayResumeOnBack())
        {
            UtilScript.Log("BACK BUTTON - RESUME");
            DoPlay(false);
            return;
        }
        var loader = Singleton<LoadingScript>.GetInstance;
        if (loader is not null && loader.startSplashActive)
        {
            UtilScript.Log("BACK BUTTON - STILL ON SPLASH");
            return;
        }
        var main = panelSliders.Length > 0 ? panelSliders[0] : null;
        if (IsAlive(main) && main!.isIn)
        {
            main.BringOut();
            UtilScript.Log("BACK BUTTON - DISMISS MAIN MENU SLIDE PANEL");
            return;
        }
        var missions = panelSliders.Length > 1 ? panelSliders[1] : null;
        if (IsAlive(missions) && missions!.isIn)
        {
            missions.BringOut();
            UtilScript.Log("BACK BUTTON - DISMISS MISSION PANEL");
            return;
        }
        UtilScript.Log("BACK BUTTON - QUIT GAME");
        var dialog = Dialog.Instance;
        if (dialog is not null) dialog.ShowYesNo(LoadingScript.QuitTitle, LoadingScript.QuitBody, "Quit", "Cancel", Quit, null, true);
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
