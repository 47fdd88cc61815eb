using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    public const string BootSceneName = "LoadScene";
    public const string ShowMissionsText = "SHOW MISSIONS";
    public const string MissionOpenSound = "Sounds/GUI/SndGUI_mission_open";
    public const string MissionCloseSound = "Sounds/GUI/SndGUI_mission_close";

    private static readonly WaitForSeconds MissionPoll = new(0.2f);

    /// <summary>Opens the pause screen; the integers the run kept in memory reach the store first.</summary>
    public void PauseClicked()
    {
        KeychainPrefs.ExitBatchMode();
        PlaySelect(SelectSound);
        ShowPauseGameOver(false, 0);
    }

    /// <summary>The app came back from the background: a run that was playing shows the pause screen.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (Singleton<LoadingScript>.GetInstance is null)
        {
            SceneManager.LoadScene(BootSceneName);
            return;
        }
        if (paused || !MayPauseOnItsOwn()) return;
        PauseClicked();
    }

    /// <summary>On the desktop a game keeps running behind other windows: losing the focus during a run
    /// pauses it, under the same rules as the return to the app.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || !isInGame || Singleton<LoadingScript>.GetInstance is null || !MayPauseOnItsOwn()) return;
        Log.Info("Menu: the window lost the focus, pausing");
        PauseClicked();
    }

    /// <summary>Never a run that has not started, a game that is over, or one whose time is frozen
    /// already; not while the weapon level announcement is up.</summary>
    private bool MayPauseOnItsOwn()
    {
        var level = WeaponLevelDialog.instance;
        if (IsAlive(level) && level!.isActive) return false;
        var controller = GameController.instance;
        if (IsAlive(controller) && controller!.isGameOverState) return false;
        return !firstStart && Time.timeScale != 0f;
    }

    public void QuitClicked()
    {
        PlaySelect(SelectSound);
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Warning("Menu: no message dialog to ask before quitting");
            return;
        }
        dialog.ShowYesNo("Quit?", "Do you really want to save progress and quit?", "Yes", "No", Quit, null, true);
    }

    /// <summary>Saves and closes the application: what every way out writes (<see cref="QuitSave"/>),
    /// then the quit.</summary>
    public void Quit()
    {
        QuitSave.Write();
        Application.Quit();
    }

    public void RestartClicked()
    {
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Warning("Menu: no message dialog to ask before restarting");
            return;
        }
        dialog.ShowYesNo("Restart?", "All progress will  be lost", "Yes", "No", Restart, null, true);
    }

    /// <summary>Resets the run and starts play from wave 1. The snapshot of the run being thrown away is
    /// dropped first (a run restored at start-up still has one, and the reset keeps the wave of a
    /// pending snapshot), and the wave system starts over at wave 1 rather than going on with the wave
    /// it had loaded.</summary>
    public void Restart()
    {
        var save = SaveGame.instance;
        if (IsAlive(save) && save!.IsSavedGamePending()) save.Save(false);
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.ResetPerGameMissions();
        KeychainPrefs.Save();
        GameController.ResetTimeScale();
        var controller = GameController.instance;
        if (IsAlive(controller)) controller!.ResetGameStats();
        if (IsAlive(Truck.instance)) Truck.instance!.Reset();
        GameOverSpinDialog.SetSessionStartWave(1);
        RestartWavesAtOne();
        DoPlay(false);
    }

    public void OptionsClicked()
    {
        PlaySelect(SelectSound);
        var options = IsAlive(optionsPanel) ? optionsPanel : OptionsPanel.instance;
        if (IsAlive(options)) options!.Show();
    }

    /// <summary>The outfit shop: a run in play pauses first; from the main menu (or a menu screen that is
    /// already up) it opens over that screen, which stays what it was.</summary>
    public void ShopClicked()
    {
        PauseIfPlaying();
        PlaySelect(SelectSound);
        if (IsAlive(bearShopDialog)) bearShopDialog!.Show(true);
    }

    public void ClubClicked()
    {
        PauseIfPlaying();
        PlaySelect(SelectSound);
        if (IsAlive(fanClubDialog)) fanClubDialog!.Show(true);
        var club = Online.FanClubController.instance;
        if (IsAlive(club)) club!.SendMessage("Toggle", true);
    }

    public void HoneyPanelClicked()
    {
        PlaySelect(SelectSound);
        var honey = HoneyUpgradeManager.instance;
        if (IsAlive(honey)) honey!.ShowPanel();
        else Log.Warning("Menu: HoneyUpgradeManager.instance is null!");
    }

    public void PrestigePanelClicked()
    {
        PlaySelect(SelectSound);
        var prestige = PrestigeManager.instance;
        if (IsAlive(prestige)) prestige!.ShowPanel();
        else Log.Warning("Menu: PrestigeManager.instance is null!");
    }

    /// <summary>Pausing opens the pause screen of a run: never over the main menu before a run, where it
    /// would offer to resume a run that never started, nor a second time over a screen already up.</summary>
    private void PauseIfPlaying()
    {
        if (isInGame) PauseClicked();
    }

    public void CoinsClicked() => PauseClicked();

    public void GemsClicked() => PauseClicked();

    /// <summary>After the reward dialog: the finished missions, or the play display with the world choice.</summary>
    public void MissionContent()
    {
        var missions = MissionManager.Singleton;
        if (IsAlive(missions) && missions!.SomeMissionFinished())
        {
            SetActive(missionsBgBlocker, true);
            SetActive(missionsCloseButton, true);
            SetActive(missionsContinueButton, true);
            if (IsAlive(setFocusOnGameOverMissions)) UICamera.selectedObject = setFocusOnGameOverMissions;
            SetActive(actualMissionDisplays, true);
            SetActive(playButtonDisplay, false);
            HideWorldSelect();
            missions.RefreshMissions(mission1, mission2, mission3);
            SetActive(toggleMissionsButton, false);
            SetActive(missionsContinueButton, false);
            SetActive(missionsCloseButton, false);
            StartRoutine(WaitForMissionCards());
            return;
        }
        if (IsAlive(setFocusOnGameOverNoMissions)) UICamera.selectedObject = setFocusOnGameOverNoMissions;
        if (toggleMissionsLabel is not null) toggleMissionsLabel.text = ShowMissionsText;
        SetActive(actualMissionDisplays, false);
        SetActive(playButtonDisplay, true);
        SetActive(missionsBgBlocker, true);
        SetActive(missionsCloseButton, true);
        ShowWorldSelect();
    }

    private IEnumerator WaitForMissionCards()
    {
        yield return MissionPoll;
        while (true)
        {
            var missions = MissionManager.Singleton;
            if (!IsAlive(missions) || !missions!.missionsAnimating) break;
            yield return MissionPoll;
        }
        SetActive(toggleMissionsButton, true);
        SetActive(missionsContinueButton, true);
        SetActive(missionsCloseButton, true);
        var manager = MissionManager.Singleton;
        if (IsAlive(manager)) manager!.ResetPerGameMissions();
    }

    public void ShowMissions()
    {
        PlaySelect(SelectSound);
        if (IsAlive(actualMissionDisplays) && actualMissionDisplays!.activeSelf)
        {
            HideMissions();
            return;
        }
        SetActive(actualMissionDisplays, true);
        SetActive(playButtonDisplay, false);
        HideWorldSelect();
        if (IsAlive(setFocusOnGameOverMissions)) UICamera.selectedObject = setFocusOnGameOverMissions;
    }

    public void HideMissions()
    {
        var missions = MissionManager.Singleton;
        if (levelUpPlaying || (IsAlive(missions) && missions!.missionsAnimating)) return;
        PlaySelect(SelectSound);
        SetActive(actualMissionDisplays, false);
        SetActive(playButtonDisplay, true);
        ShowWorldSelect();
        if (toggleMissionsLabel is not null) toggleMissionsLabel.text = ShowMissionsText;
    }

    public void PlayLevelMenuOpen() => PlayOnOwnSource(MissionOpenSound);

    public void PlayLevelMenuClose() => PlayOnOwnSource(MissionCloseSound);

    private void PlayOnOwnSource(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, GetComponent<AudioSource>(), false, 1f, false, false, 1f);
    }
}
