using System.Collections;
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
    public const string SelectSound = "Sounds/GUI/SndGUI_select";
    public const string StartSound = "Sounds/GUI/SndGUI_start";
    public const string AnimationOutCompleteMessage = "AnimationOutComplete";

    private static readonly WaitForSeconds PlayAfterSpin = new(0.4f);
    private static readonly WaitForSeconds PlayButtonRearm = new(1.4f);

    public void DoPlay() => DoPlay(false);

    /// <summary>The loading cover's finish step after an interstitial.</summary>
    public void DoPlayAfterAd() => DoPlay(true);

    /// <summary>Starts or resumes play from whichever screen is up. After a game over with ads allowed
    /// and a network, the interstitial runs first under the loading cover and play follows from its
    /// finish.</summary>
    public void DoPlay(bool alreadyPlayedAd)
    {
        if (firstStart || runGameOverAds)
        {
            var coins = CoinsStatTracker.instance;
            if (IsAlive(coins)) coins!.StartTracking();
        }
        if (runGameOverAds && !alreadyPlayedAd && runInterstitialAds && HasNetwork() && StartInterstitial()) return;

        var panel = LoadingPanel.instance;
        if (IsAlive(panel)) panel!.OnLoadingFinish = null;
        firstStart = false;
        runGameOverAds = false;
        SetInMenuHudActive(false);
        ActivateOffers();

        // A screen that leaves plays its tween backwards and play goes on when it has finished. When no
        // screen is flagged, or the flagged one cannot play (its root is hidden), play goes on at once:
        // a resume must always bring the game speed and the unpause event back.
        WidgetTween? leaving = null;
        if (mainMenuActive)
        {
            leaving = mainMenuPanel;
            mainMenuActive = false;
        }
        else if (pauseGameOverActive)
        {
            leaving = pauseGameOverPanel;
            pauseGameOverActive = false;
        }
        bool animating = IsAlive(leaving) && leaving!.gameObject.activeInHierarchy;
        if (animating)
        {
            leaving!.eventReceiver = gameObject;
            leaving.callWhenFinished = AnimationOutCompleteMessage;
            leaving.PlayReverse();
        }

        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(menuCloseSound, false, 0.4f);
        var controller = GameController.instance;
        if (IsAlive(controller)) controller!.ContinuePressed();
        if (fpsPanel is not null) fpsPanel.gameObject.SetActive(false);
        if (IsAlive(pauseButton)) pauseButton!.gameObject.SetActive(true);
        var hud = HudDisplay.instance;
        if (IsAlive(hud)) hud!.ShowPauseBG(false);
        KeychainPrefs.EnterBatchMode();
        if (!animating) AnimationOutComplete();
    }

    private bool StartInterstitial()
    {
        var loader = Singleton<LoadingScript>.GetInstance;
        var panel = LoadingPanel.instance;
        if (loader is null || !IsAlive(panel)) return false;
        runGameOverAds = false;
        loader.Display(true);
        panel!.OnLoadingFinish = DoPlayAfterAd;
        loader.RunAds(true);
        return true;
    }

    private static bool HasNetwork() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The leaving tween has finished: play goes on.</summary>
    public void AnimationOutComplete()
    {
        isPausedOnStart = false;
        GameController.ResetTimeScale();
        MenuHidden();
        Raise(OnUnPauseListener, "OnUnPauseListener");
        isInGame = true;
        if (IsAlive(GrenadeManager.instance)) GrenadeManager.instance!.EnableSounds(true);
        if (IsAlive(EnemyManager.instance)) EnemyManager.instance!.pauseBearSpawning = false;
        var loader = Singleton<LoadingScript>.GetInstance;
        if (loader is not null) loader.continueLoading = true;
        SetActive(pauseMenuRoot, false);
        var hud = HudDisplay.instance;
        if (IsAlive(hud))
        {
            hud!.ShowPauseBG(false);
            if (IsAlive(GrenadeManager.instance)) GrenadeManager.instance!.CheckPowerups();
            var controller = GameController.instance;
            if (IsAlive(controller) && controller!.justHadGameOver)
            {
                var missions = MissionManager.Singleton;
                if (IsAlive(missions)) missions!.ResetPerGameMissions();
                controller.justHadGameOver = false;
            }
        }
        if (IsAlive(Truck.instance)) Truck.instance!.ResetDistance();
        OnGameStart?.Invoke();
    }

    /// <summary>The main menu's play button: the button spins, and play follows when it has slowed down.</summary>
    public void PlayClicked()
    {
        if (!playButtonEnabled) return;
        playButtonEnabled = false;
        PlaySelect(StartSound);
        if (IsAlive(startButtonSpin) && startButtonSpin!.isActiveAndEnabled) startButtonSpin.StartSpin();
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnGameStart", null, SendMessageOptions.RequireReceiver);
    }

    /// <summary>The play button's spin has slowed down: it slides away and play starts 0.4 s later.</summary>
    public void SpinDone()
    {
        if (IsAlive(startButtonTween)) startButtonTween!.PlayReverse();
        StartRoutine(PlayAfterTheSpin());
    }

    private IEnumerator PlayAfterTheSpin()
    {
        yield return PlayAfterSpin;
        DoPlay(false);
        yield return PlayButtonRearm;
        playButtonEnabled = true;
    }

    /// <summary>The play controls of the pause and game-over screens.</summary>
    public void DoMenuPlay()
    {
        PlaySelect(SelectSound);
        DoPlay(false);
    }

    private static void PlaySelect(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }
}
