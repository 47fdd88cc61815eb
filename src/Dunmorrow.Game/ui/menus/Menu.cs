using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The screen-flow hub of the game scene. It owns the two screen roots that cover the running game
/// between runs: the main menu and the pause screen, which with its game-over parts switched on is
/// also the game-over screen. At start-up it opens the pause screen on a restored unfinished run, or
/// the main menu; it opens the pause and game-over screens, closes whichever screen is up when play
/// starts or resumes, and raises <see cref="OnPauseListener"/> and <see cref="OnUnPauseListener"/>,
/// which the sound service, the thrower, the shakes and the enemy manager follow. Every scene
/// reference is optional: a missing one is skipped.
/// </summary>
public partial class Menu : Behaviour
{
    public delegate void GenericCallback();

    public static Menu? instance;

    /// <summary>Raised when the pause or game-over screen opens.</summary>
    public static event Action? OnPauseListener;

    /// <summary>Raised when play starts or resumes (the game speed is back by then).</summary>
    public static event Action? OnUnPauseListener;

    /// <summary>The in-game display objects hidden while a menu screen is up.</summary>
    public GameObject[] hideWhenMenuUp = [];

    // What the main menu switched off, and whether each was on before.
    public UIWidget[] hiddenWidgets = [];
    public bool[] hiddenWidgetStates = [];
    public WidgetTween[] hiddenWidgetTweens = [];
    public bool[] hiddenWidgetTweenStates = [];

    /// <summary>Slide-in tweens of the pause/game-over root and of the main menu (forwards shows).</summary>
    public WidgetTween? pauseGameOverPanel;
    public WidgetTween? mainMenuPanel;

    /// <summary>The header bar of the pause and game-over screens.</summary>
    public WidgetTween? headerPanel;
    public WidgetTween? headerPanel2;
    public WidgetTween? headerPanel3;

    public WeaponLevelDialog? weaponLevelDialog;
    public PlayerLevelDialog? playerlevelDialog;
    public EarnedItemDialog? earnedItemDialog;
    public OptionsPanel? optionsPanel;
    /// <summary>The bear-outfit shop and the club dialog (both message-dialog screens), set by the scene's
    /// builders; a scene without them leaves their buttons doing nothing.</summary>
    public Dialog? bearShopDialog;
    public Dialog? fanClubDialog;

    public bool mainMenuActive;
    public bool pauseGameOverActive;

    public GameObject? pauseMenuRoot;
    public GameObject? mainMenuRoot;
    public UIButton? pauseButton;
    public UILabel? pauseTitle;
    public GameObject? trophiesButton;
    public GameObject? smallPlayButton;
    public UIButton? bigPlayButton;
    public GameObject? toggleMissionsButton;
    public UILabel? toggleMissionsLabel;

    /// <summary>No run has been started in this process yet.</summary>
    public bool firstStart = true;

    /// <summary>The next play after a game over first runs an interstitial and starts a coin-rate measure.</summary>
    public bool runGameOverAds;

    public GameObject? gameOverSpecificStuff;
    public UILabel? gameOverScoreLabel;

    /// <summary>The 1-based wave on the pause and game-over screens; the wave system, the run snapshot
    /// and the game controller write it too.</summary>
    public UILabel? mileLabel;

    public TweenScale? gameOverNewHScore;

    /// <summary>The game opened on the pause screen with a restored run that has not been resumed yet.</summary>
    public bool isPausedOnStart;

    /// <summary>A run is playing.</summary>
    public bool isInGame;

    public UIPanel? fpsPanel;
    public SlowingSpin? startButtonSpin;
    public TweenPosition? startButtonTween;
    public string menuOpenSound = "Sounds/GUI/SndGUI_slide2";
    public string menuCloseSound = "Sounds/GUI/SndGUI_slide2";

    public GameObject? missionsBgBlocker;
    public GameObject? missionsCloseButton;
    public GameObject? missionsContinueButton;
    public GameObject? actualMissionDisplays;
    public GameObject? playButtonDisplay;
    public MainMenuMission? mission1;
    public MainMenuMission? mission2;
    public MainMenuMission? mission3;

    public GameOverSpinDialog? gameOverSpinDialog;

    public GameObject? waveSelectionModal;
    public UILabel? wave1ButtonLabel;
    public UILabel? checkpointButtonLabel;
    public UILabel? modalTitleLabel;
    public GameObject? checkpointButtonDisabled;

    public CameraShake? pauseGameOverShake;
    public CameraShake? levelUpShake;
    public NextUnlockManager? nextUnlock;
    public GameObject? infoButton;
    public UILabel? buyCoinsButtonLabel;
    public GameObject? fbShareButton;
    public GameObject? setFocusOnPause;
    public GameObject? setFocusOnGameOverMissions;
    public GameObject? setFocusOnGameOverNoMissions;

    /// <summary>Raised at the end of the passage into play when subscribed.</summary>
    public event GenericCallback? OnGameStart;

    /// <summary>Whether a game over is followed by an interstitial before the next run.</summary>
    public bool runInterstitialAds;

    /// <summary>Gate of the play button.</summary>
    public bool playButtonEnabled = true;

    public bool levelUpPlaying;
    public TweenPosition? tweenTop;
    public TweenPosition? tweenBottom;
    public TweenScale? tweenMissions;

    /// <summary>The main menu's two slide panels: 0 its side panel, 1 the missions panel.</summary>
    public PanelSlider?[] panelSliders = [];

    /// <summary>Frames during which the back key is ignored.</summary>
    public int waitFrames;

    public bool IsPauseGameOverActive() => pauseGameOverActive;

    public bool IsFirstStart() => firstStart;

    public bool ShouldRunAds() => runInterstitialAds;

    /// <summary>A hook for the scene; does nothing.</summary>
    public void PlayerLevelDialogHidden() { }

    /// <summary>Opens the weapon level announcement; false without one.</summary>
    public bool ShowWeaponLevelDialog(Weapons.GrenadeManager.GrenadeType weaponType, bool onLevelUp, bool fromInfo)
    {
        Core.CallJournal.Record("Menu.ShowWeaponLevelDialog", weaponType.ToString());
        var dialog = IsAlive(weaponLevelDialog) ? weaponLevelDialog : WeaponLevelDialog.instance;
        return IsAlive(dialog) && dialog!.ShowWeaponDialog(weaponType, onLevelUp, fromInfo);
    }

    /// <summary>Opens the earned-item announcement for a weapon or gems; false without one.</summary>
    public bool ShowEarnDialog(Weapons.GrenadeManager.GrenadeType weaponType, bool fromInfo)
    {
        Core.CallJournal.Record("Menu.ShowEarnDialog", weaponType.ToString());
        var dialog = IsAlive(earnedItemDialog) ? earnedItemDialog : EarnedItemDialog.instance;
        return IsAlive(dialog) && dialog!.ShowEarnDialog(weaponType, fromInfo);
    }

    private static void Raise(Action? listeners, string eventName)
    {
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, "Menu: " + eventName + " handler"); }
        }
    }

    internal static void ResetEventsForTests()
    {
        OnPauseListener = null;
        OnUnPauseListener = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
