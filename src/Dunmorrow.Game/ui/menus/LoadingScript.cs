using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The boot loader: the one registered single instance, kept across scenes. It shows the splash,
/// loads the game scene underneath, shows "Tap to Continue" a second later and holds the game back
/// until the player taps: until then <see cref="continueLoading"/> is false, and sound effects, bear
/// spawning, waves and coin drops wait for it. After the boot the same object is the full-screen
/// cover (<see cref="LoadingPanel"/>) for work the player must wait for.
/// </summary>
public partial class LoadingScript : Singleton<LoadingScript>
{
    public const string GameSceneName = "ChaseScene";
    public const string TapText = "Tap to Continue";
    public const string LoadingText = "Loading...";
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    private const int SplashAttempts = 3;
    private const int SplashRetryDelayMs = 100;
    private const string CreationTag = "[LOADER_CREATE] ";

    private static readonly WaitForSeconds TapDelay = new(1f);

    /// <summary>The loading panel below the loader object.</summary>
    public LoadingPanel? loadingPanel;

    /// <summary>Shows "Tap to Continue" and then "Loading...".</summary>
    public UILabel? tapToContinue;

    /// <summary>Played forwards when "Tap to Continue" is shown.</summary>
    public TweenScale? tapTween;

    /// <summary>False until the player taps the splash; the menu sets it again each time play starts and
    /// the enemy manager when it recovers from a run without bears. Never false again once true.</summary>
    public bool continueLoading;

    /// <summary>True until the first tap.</summary>
    public bool startSplashActive = true;

    /// <summary>The loader's own message dialog for the quit question.</summary>
    public Dialog? quitDialog;

    /// <summary>The splash picture.</summary>
    public TextureUnloader? splashTexture;

    /// <summary>How a failed splash load waits before the next attempt (tests replace it).</summary>
    internal static Action<int> blockMainThread = Thread.Sleep;

    protected override void Awake()
    {
        if (SingletonFailure()) return;
        LoadSplashWithRetries();
    }

    protected override void Start() => StartRoutine(Boot());

    protected override void Update() => CheckSplashInput();

    /// <summary>Three tries to load the splash picture, 100 ms apart; the boot goes on without it.</summary>
    private void LoadSplashWithRetries()
    {
        if (!IsAlive(splashTexture))
        {
            Log.Warning(CreationTag + "No splash texture assigned, skipping texture loading");
            return;
        }
        for (int attempt = 1; attempt <= SplashAttempts && IsAlive(splashTexture); attempt++)
        {
            try
            {
                splashTexture!.LoadTexture();
                Log.Info(CreationTag + "Splash texture loaded successfully");
                return;
            }
            catch (Exception ex)
            {
                Log.Error(CreationTag + string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Texture loading failed (attempt {0}/3): {1}", attempt, ex.Message));
                if (attempt == SplashAttempts)
                {
                    Log.Error(CreationTag + "All texture loading attempts failed, continuing without splash texture");
                    return;
                }
                blockMainThread(SplashRetryDelayMs);
            }
        }
    }

    /// <summary>The boot: the game scene loads under the splash, "Tap to Continue" shows a second of
    /// game time later, and the tap hides the loader.</summary>
    private IEnumerator Boot()
    {
        if (IsAlive(Menu.instance)) yield break;
        yield return SceneManager.LoadSceneAsync(GameSceneName);
        yield return TapDelay;
        if (tapToContinue is not null) tapToContinue.text = TapText;
        tapTween?.PlayForward();
        while (!continueLoading) yield return WaitForEndOfFrame.Instance;
        if (tapToContinue is not null) tapToContinue.text = LoadingText;
        Display(false);
    }

    /// <summary>The end of the splash: the game may go on.</summary>
    public void Tapped()
    {
        continueLoading = true;
        startSplashActive = false;
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(SelectSound, true, 1f, false);
    }

    /// <summary>Shows or hides the loader's children (and loads or drops the splash picture); nothing
    /// before the first tap.</summary>
    public void Display(bool enabled)
    {
        if (!continueLoading) return;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(enabled);
        if (IsAlive(quitDialog)) quitDialog!.gameObject.SetActive(false);
        LoadSplash(enabled);
    }

    public void LoadSplash(bool enabled)
    {
        Log.Info("LoadingScript.LoadSplash ( " + (enabled ? "True" : "False") + ")");
        if (!IsAlive(splashTexture)) return;
        if (enabled) splashTexture!.LoadTexture();
        else splashTexture!.UnloadTexture();
    }

    public bool IsStartSplashActive() => startSplashActive;

    /// <summary>
    /// The boot splash still covers the screen: before its tap, and after it until the end of that frame
    /// hides the loader. Nothing under it may take the keyboard's selection meanwhile, or the Return that
    /// passes the splash presses that control too.
    /// </summary>
    public bool IsSplashCovering()
    {
        if (!continueLoading) return true;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }
}
