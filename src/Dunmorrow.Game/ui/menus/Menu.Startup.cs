using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    private const string StartTag = "[MENU_START] ";
    private const int EnemyManagerTries = 5;

    private static readonly WaitForSeconds FocusDelay = new(0.2f);
    private static readonly WaitForSeconds MainMenuDelay = new(0.5f);

    /// <summary>Creation: empty records, the starting-wave modal hidden, and the in-game display objects
    /// active for exactly one frame (their own creation runs) and then hidden.</summary>
    protected override void Awake()
    {
        try
        {
            ClearHiddenRecords();
            instance = this;
            if (IsAlive(waveSelectionModal)) waveSelectionModal!.SetActive(false);
            mainMenuActive = true;
            if (gameObject.activeInHierarchy) StartRoutine(ShowHudForOneFrame());
            else EnableHud(false);
            SetInMenuHudActive(false);
        }
        catch (Exception ex)
        {
            Log.Error(StartTag + "Menu creation failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            instance ??= this;
            ClearHiddenRecords();
            mainMenuActive = true;
        }
    }

    private void ClearHiddenRecords()
    {
        hiddenWidgets = [];
        hiddenWidgetStates = [];
        hiddenWidgetTweens = [];
        hiddenWidgetTweenStates = [];
    }

    private IEnumerator ShowHudForOneFrame()
    {
        EnableHud(true);
        yield return WaitForEndOfFrame.Instance;
        EnableHud(false);
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (GamePlatform.IsIPhone) yield return iOSInitializationManager.WaitForInitialization(10f);
        GameController.EnsureSafeCoroutineRunnerExists();
        var runner = SafeCoroutineRunner.instance;
        if (IsAlive(runner)) runner!.RunSafeCoroutine(InitializeMenuWithRetries(), "Menu.InitializeMenuWithRetries");
        else InitializeMenuImmediately();
    }

    /// <summary>Waits for the enemy manager (five checks, 0.1 to 0.5 s apart), then opens the pause screen
    /// with a restored run or, half a second later, the main menu.</summary>
    public IEnumerator InitializeMenuWithRetries()
    {
        int tries = 0;
        while (!IsAlive(EnemyManager.instance))
        {
            if (tries >= EnemyManagerTries)
            {
                Log.Error(StartTag + "All retry attempts failed, using fallback initialization");
                FallbackInitialization();
                yield break;
            }
            Log.Warning(StartTag + string.Format(CultureInfo.InvariantCulture, "EnemyManager.instance is null (attempt {0}/5) - retrying...", tries + 1));
            tries++;
            yield return new WaitForSeconds(tries * 0.1f);
        }
        if (!IsAlive(this)) yield break;
        EnemyManager.instance!.pauseBearMovement = true;
        if (!IsAlive(GameController.instance))
            Log.Warning(StartTag + string.Format(CultureInfo.InvariantCulture, "GameController.instance is null (attempt {0}/5) - using default high score", tries + 1));
        SetCoinsLabel();
        if (IsSavedRunPending()) OpenRestoredRun(fullCollect: false);
        else OpenMainMenuLater();
    }

    /// <summary>The start-up in one step, when no runner could be made.</summary>
    private void InitializeMenuImmediately()
    {
        if (IsAlive(EnemyManager.instance)) EnemyManager.instance!.pauseBearMovement = true;
        else Log.Warning(StartTag + "EnemyManager.instance is null - skipping pauseBearMovement");
        if (!IsAlive(GameController.instance)) Log.Warning(StartTag + "GameController.instance is null - using default high score");
        SetCoinsLabel();
        if (IsSavedRunPending()) OpenRestoredRun(fullCollect: true);
        else OpenMainMenuLater();
    }

    private void FallbackInitialization()
    {
        SetCoinsLabel();
        if (IsAlive(pauseMenuRoot)) pauseMenuRoot!.SetActive(false);
        ShowMainMenu();
    }

    private void SetCoinsLabel()
    {
        if (buyCoinsButtonLabel is not null && GameParameters.offersOverrideIAP == 1) buyCoinsButtonLabel.text = "Earn coins";
    }

    private static bool IsSavedRunPending()
    {
        var save = SaveGame.instance;
        if (!IsAlive(save))
        {
            Log.Warning(StartTag + "SaveGame.instance is null - assuming no save game");
            return false;
        }
        try
        {
            return save!.IsSavedGamePending();
        }
        catch (Exception ex)
        {
            Log.Error(StartTag + "SaveGame check failed: " + ex.Message + " - assuming no save game");
            return false;
        }
    }

    /// <summary>The restored-run path: the pause screen, with game time running behind it, over the run
    /// the snapshot puts back; play continues from it through <see cref="DoPlay()"/>.</summary>
    private void OpenRestoredRun(bool fullCollect)
    {
        if (IsAlive(pauseMenuRoot)) pauseMenuRoot!.SetActive(true);
        if (IsAlive(mainMenuRoot)) mainMenuRoot!.SetActive(false);
        ShowPauseGameOver(false, 0);
        GameController.ResetTimeScale();
        var controller = GameController.instance;
        if (IsAlive(controller)) controller!.isGameOverState = true;
        var save = SaveGame.instance;
        if (IsAlive(save)) save!.Load(true);
        if (fullCollect) GC.Collect();
        mainMenuActive = false;
        isPausedOnStart = true;
        var truck = World.Truck.instance;
        Log.Info(StartTag + "the unfinished run is back on the pause screen at wave " + (mileLabel?.text ?? "?")
            + (IsAlive(truck) ? ", health " + truck!.health.ToString(CultureInfo.InvariantCulture) : ""));
        RunDelayed(FocusAfterDelay(), runAtOnceWithoutRunner: false);
    }

    private void OpenMainMenuLater()
    {
        if (IsAlive(pauseMenuRoot)) pauseMenuRoot!.SetActive(false);
        RunDelayed(MainMenuAfterDelay(), runAtOnceWithoutRunner: true);
    }

    /// <summary>A delayed start-up step: on the menu when its object is active, else on the start-up runner
    /// (where the step checks that the menu is still there), else at once or not at all (the focus step
    /// waits for the splash, which nothing could end while it ran at once).</summary>
    private void RunDelayed(IEnumerator step, bool runAtOnceWithoutRunner)
    {
        if (gameObject.activeInHierarchy)
        {
            StartRoutine(step);
            return;
        }
        var runner = SafeCoroutineRunner.instance;
        if (IsAlive(runner))
        {
            runner!.RunSafeCoroutine(step, "Menu.StartUpStep");
            return;
        }
        if (runAtOnceWithoutRunner) while (step.MoveNext()) { }
    }

    /// <summary>The restored pause screen's resume control takes the selection 0.2 s in, and not before
    /// the splash over it is gone.</summary>
    private IEnumerator FocusAfterDelay()
    {
        yield return FocusDelay;
        while (IsAlive(this) && SplashCovers()) yield return null;
        if (IsAlive(this) && IsAlive(setFocusOnPause)) UICamera.selectedObject = setFocusOnPause;
    }

    private static bool SplashCovers()
    {
        var loader = Singleton<LoadingScript>.GetInstance;
        return IsAlive(loader) && loader!.IsSplashCovering();
    }

    private IEnumerator MainMenuAfterDelay()
    {
        yield return MainMenuDelay;
        if (IsAlive(this) && IsAlive(gameObject)) ShowMainMenu();
    }
}
