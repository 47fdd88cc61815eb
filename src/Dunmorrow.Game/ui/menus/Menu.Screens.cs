/*
 * Opens the main menu and the pause or game-over screen, and takes the in-game display away and
 * gives it back around them. Start-up ends in ShowMainMenu, or in ShowPauseGameOver for a restored
 * run; ShowPauseGameOver then branches into ShowGameOverParts or ShowPauseParts. The flags
 * mainMenuActive and pauseGameOverActive set here tell DoPlay which panel has to leave, and
 * AnimationOutComplete ends the visit by calling MenuHidden. MenuShown stores widget and tween
 * states in paired arrays that MenuHidden reads by index, so the two must change together.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    public const string BestWavePrefix = "BEST WAVE  ";

    /// <summary>
    /// Working lists for MenuShown, refilled for each object; the lasting records are the hidden
    /// arrays.
    /// </summary>
    private readonly List<UIWidget> widgetScratch = new();
    private readonly List<WidgetTween> tweenScratch = new();

    /// <summary>Opens the main menu.</summary>
    public void ShowMainMenu()
    {
        // The display's states are recorded before the main menu comes up, for MenuHidden to put
        // back when play starts.
        MenuShown(false);
        if (IsAlive(mainMenuRoot)) mainMenuRoot!.SetActive(true);
        if (IsAlive(pauseMenuRoot)) pauseMenuRoot!.SetActive(false);
        mainMenuActive = true;
        if (IsAlive(mainMenuPanel))
        {
            // DoPlay leaves the panel set to send AnimationOutComplete when its tween ends.
            // Without clearing that, the end of the opening tween would count as a leave and start
            // play.
            mainMenuPanel!.eventReceiver = null;
            mainMenuPanel.callWhenFinished = "";
            mainMenuPanel.ResetToBeginning();
            mainMenuPanel.PlayForward();
        }
        if (IsAlive(startButtonTween)) startButtonTween!.PlayForward();
        SetInMenuHudActive(false);
        // The main menu takes the touches: a drag on it is no throw. Play's unpause gives them back.
        if (IsAlive(LaunchBombs.instance)) LaunchBombs.instance!.inputEnabled = false;
        var help = GamePadHelp.gpInstance;
        if (IsAlive(help)) help!.Show();
    }

    /// <summary>The wave number on the pause and game-over screens' wave label, when there is a menu.
    /// Kept current as the waves advance, so the label never reads an old wave while the next one loads.</summary>
    public static void ShowWaveNumber(int waveNumber)
    {
        // Writes the number exactly as passed, while ShowPauseGameOver adds 1 to
        // CurrentWaveNumber; a caller here has to pass the number the player should read.
        var menu = instance;
        if (IsAlive(menu) && menu!.mileLabel is { } label) label.text = waveNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the pause screen (game time freezes) or, with <paramref name="isGameOver"/>, the
    /// game-over screen with the reward dialog. <paramref name="score"/> is not used.</summary>
    public void ShowPauseGameOver(bool isGameOver, int score)
    {
        CallJournal.Record(isGameOver ? "Menu.ShowPauseGameOver(true)" : "Menu.ShowPauseGameOver(false)");
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.SaveActiveMissionsProgress();
        var sound = SoundManager.instance;
        if (IsAlive(sound) && sound!.MusicEnabled()) sound.PlaySoundFromResources(menuOpenSound, false, 0.4f, false);
        var hud = HudDisplay.instance;
        if (IsAlive(hud))
        {
            hud!.HideAllToolboxes();
            hud.ShowPauseBG(true);
        }
        // Cleared before the pause listeners run: from here a reported level-up is announced at
        // once instead of queued, until AnimationOutComplete sets the flag again.
        isInGame = false;
        if (IsAlive(GrenadeManager.instance)) GrenadeManager.instance!.EnableSounds(false);
        SetInMenuHudActive(true);
        if (IsAlive(pauseButton)) pauseButton!.gameObject.SetActive(false);
        // DoPlay tests mainMenuActive first, so this flag picks the leaving panel only while that
        // one is false; OpenRestoredRun clears it for this reason.
        pauseGameOverActive = true;
        if (IsAlive(nextUnlock)) nextUnlock!.UpdateValues();
        if (isGameOver)
        {
            if (IsAlive(hud)) hud!.HideHudBottom();
        }
        else GameController.PauseTimeScale();
        var waves = WaveManager.instance;
        // CurrentWaveNumber counts from 0 and the label from 1: a value of 4 reads "5". Without a
        // wave manager the label keeps its last text.
        if (mileLabel is not null && IsAlive(waves)) mileLabel.text = Decimal(waves!.CurrentWaveNumber + 1);
        // A level-up queued during play is taken up here, through ShowPendingLevelUp.
        Raise(OnPauseListener, "OnPauseListener");
        if (IsAlive(pauseMenuRoot)) pauseMenuRoot!.SetActive(true);
        if (IsAlive(pauseGameOverPanel))
        {
            // Drops the AnimationOutComplete call that the last DoPlay left on this panel;
            // otherwise the screen would resume play as soon as it had finished opening.
            pauseGameOverPanel!.eventReceiver = null;
            pauseGameOverPanel.callWhenFinished = "";
            pauseGameOverPanel.PlayForward();
        }
        if (isGameOver) ShowGameOverParts();
        else ShowPauseParts();
    }

    /// <summary>
    /// Shares pauseMenuRoot with the pause screen, so a part switched here keeps its state until
    /// ShowPauseParts or another call switches it back.
    /// </summary>
    private void ShowGameOverParts()
    {
        SetActive(gameOverSpecificStuff, true);
        SetActive(infoButton, false);
        if (IsAlive(bigPlayButton)) bigPlayButton!.gameObject.SetActive(false);
        if (IsAlive(gameOverSpinDialog))
        {
            gameOverSpinDialog!.Show(true);
            gameOverSpinDialog.Setup();
        }
        // Makes the next DoPlay start coin tracking and, if ads are allowed and there is a
        // network, run the interstitial first. DoPlay or StartInterstitial clears it.
        runGameOverAds = true;
        SetActive(trophiesButton, false);
        SetActive(smallPlayButton, false);
        var waves = WaveManager.instance;
        int wave = IsAlive(waves) ? waves!.CurrentWaveNumber : 0;
        int best = IsAlive(waves) ? waves!.GetHighestWaveForCurrentScene() : 0;
        if (gameOverScoreLabel is not null) gameOverScoreLabel.text = BestWavePrefix + Decimal(best);
        if (IsAlive(gameOverNewHScore))
        {
            // The stored best is compared with the wave being played, counted from 1. With
            // CurrentWaveNumber 12 that is wave 13: a best of 12 shows the badge, a best of 13
            // hides it.
            if (best < wave + 1)
            {
                gameOverNewHScore!.gameObject.SetActive(true);
                gameOverNewHScore.ResetToBeginning();
                gameOverNewHScore.PlayForward();
            }
            else gameOverNewHScore!.gameObject.SetActive(false);
        }
        SetActive(fbShareButton, true);
        // Overrides the line above: the value 1 hides the button, any other leaves it showing.
        if (GameParameters.hideAllFB == 1) SetActive(fbShareButton, false);
        if (pauseTitle is not null) pauseTitle.enabled = false;
    }

    /// <summary>
    /// Reverses what a game over leaves behind on the shared root: gameOverSpecificStuff and
    /// fbShareButton go off, smallPlayButton and pauseTitle come back on.
    /// </summary>
    private void ShowPauseParts()
    {
        KeychainPrefs.Save();
        // Under the boot splash (a restored run) the selection waits for it to go (FocusAfterDelay).
        if (IsAlive(setFocusOnPause) && !SplashCovers()) UICamera.selectedObject = setFocusOnPause;
        SetActive(infoButton, false);
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.RefreshMissionsNoDelay(mission1, mission2, mission3);
        SetActive(gameOverSpecificStuff, false);
        SetActive(trophiesButton, false);
        SetActive(smallPlayButton, true);
        SetActive(fbShareButton, false);
        if (pauseTitle is not null) pauseTitle.enabled = true;
        SetActive(actualMissionDisplays, true);
        SetActive(missionsBgBlocker, false);
        SetActive(missionsCloseButton, false);
        SetActive(missionsContinueButton, false);
        SetActive(playButtonDisplay, false);
        HideWorldSelect();
    }

    /// <summary>Hides the in-game display behind a menu screen. The first call only hides the objects;
    /// later ones record every enabled widget and tween under them and switch it off.</summary>
    private void MenuShown(bool firstRun)
    {
        if (firstRun)
        {
            EnableHud(false);
            return;
        }
        // New lists each time, so the records describe this call alone and replace the earlier
        // ones at the end.
        var widgets = new List<UIWidget>();
        var widgetStates = new List<bool>();
        var tweens = new List<WidgetTween>();
        var tweenStates = new List<bool>();
        foreach (var go in hideWhenMenuUp)
        {
            // Objects that are already inactive are not recorded; their widgets keep their own
            // enabled flags and return with EnableHud(true).
            if (!IsAlive(go) || !go.activeInHierarchy) continue;
            widgetScratch.Clear();
            go.GetComponentsInChildren(false, widgetScratch);
            foreach (var w in widgetScratch)
            {
                widgets.Add(w);
                // The state has to be read before the switch-off, or MenuHidden would restore
                // false for each widget.
                widgetStates.Add(w.enabled);
                w.enabled = false;
            }
            tweenScratch.Clear();
            go.GetComponentsInChildren(false, tweenScratch);
            foreach (var t in tweenScratch)
            {
                tweens.Add(t);
                tweenStates.Add(t.enabled);
                t.enabled = false;
            }
        }
        hiddenWidgets = widgets.ToArray();
        hiddenWidgetStates = widgetStates.ToArray();
        hiddenWidgetTweens = tweens.ToArray();
        hiddenWidgetTweenStates = tweenStates.ToArray();
        SetInMenuHudActive(false);
    }

    /// <summary>Gives the in-game display back: the recorded states, the objects, the HUD's own show.</summary>
    private void MenuHidden()
    {
        // Both lengths bound the loop, so a mismatched pair is cut to the shorter one. The records
        // are not emptied afterwards: a resume from pause applies the last recorded states again.
        for (int i = 0; i < hiddenWidgets.Length && i < hiddenWidgetStates.Length; i++)
            if (IsAlive(hiddenWidgets[i])) hiddenWidgets[i].enabled = hiddenWidgetStates[i];
        for (int i = 0; i < hiddenWidgetTweens.Length && i < hiddenWidgetTweenStates.Length; i++)
            if (IsAlive(hiddenWidgetTweens[i])) hiddenWidgetTweens[i].enabled = hiddenWidgetTweenStates[i];
        EnableHud(true);
        var hud = HudDisplay.instance;
        if (IsAlive(hud)) hud!.OnShown();
        if (IsAlive(mainMenuRoot)) mainMenuRoot!.SetActive(false);
    }

    private void EnableHud(bool enabled)
    {
        foreach (var go in hideWhenMenuUp)
            if (IsAlive(go)) go.SetActive(enabled);
    }

    private void SetInMenuHudActive(bool enable)
    {
        SetActive(headerPanel, enable);
        SetActive(headerPanel2, enable);
        SetActive(headerPanel3, enable);
    }

    private void HideWorldSelect()
    {
        if (!IsAlive(playButtonDisplay)) return;
        var world = playButtonDisplay!.GetComponent<WorldSelectPanel>();
        if (world is not null) world.Hide();
    }

    private void ShowWorldSelect()
    {
        if (!IsAlive(playButtonDisplay)) return;
        var world = playButtonDisplay!.GetComponent<WorldSelectPanel>();
        if (world is not null) world.Show();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }

    /// <summary>
    /// Switches the whole object that carries the component, not the component's own enabled flag.
    /// </summary>
    private static void SetActive(Component? c, bool on)
    {
        if (IsAlive(c)) c!.gameObject.SetActive(on);
    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
