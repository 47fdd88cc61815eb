using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// The built-in player of --autoplay. It plays only through the input path a person uses: scripted
/// taps, swipes and keys on an input source it puts in place of the real one. It taps the splash,
/// presses play, throws at the bear it can reach soonest, taps boarded bears for the mallet, fires the
/// ultimate when it is ready, dismisses announcements and, after a game over, collects the reward and
/// plays again (or quits, with <see cref="exitOnGameOver"/>). One per process: it outlives scene loads.
/// </summary>
public sealed partial class AutoPlayer : Behaviour
{
    /// <summary>Real seconds between two presses on the interface: menus get time to slide in.</summary>
    public const float MenuTapInterval = 0.5f;

    /// <summary>Stop the game when the first run has ended and its game-over screen shows.</summary>
    public bool exitOnGameOver;

    /// <summary>Runs that ended in a game over while the player played.</summary>
    public int gameOvers;

    /// <summary>What the player did, for the log and for tests.</summary>
    public int throws;
    public int malletTaps;
    public int menuTaps;
    public int ultimatesFired;

    private static AutoPlayer? live;

    private ScriptedInputSource? script;
    private float nextMenuTapAt;
    private bool sawGameOver;
    private bool quitting;

    /// <summary>The player of this process, if one was installed.</summary>
    public static AutoPlayer? Current => IsAlive(live) ? live : null;

    /// <summary>Puts a player in place for the scenes to come.</summary>
    public static AutoPlayer Install(bool exitOnGameOver)
    {
        var go = new GameObject("AutoPlayer");
        DontDestroyOnLoad(go);
        var player = go.AddComponent<AutoPlayer>();
        player.exitOnGameOver = exitOnGameOver;
        return player;
    }

    protected override void Awake()
    {
        if (IsAlive(live) && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        live = this;
        Log.Info("AutoPlayer: playing" + (exitOnGameOver ? " until the first game over" : ""));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    protected override void Update()
    {
        var input = Script();
        if (input is null || quitting) return;
        if (input.PendingCount > 0 || input.FingersDown > 0) return;   // a gesture is still being played

        var menu = Menu.instance;
        var controller = GameController.instance;
        bool over = IsAlive(controller) && controller!.isGameOverState;
        if (over && !sawGameOver)
        {
            sawGameOver = true;
            gameOvers++;
            Log.Info("AutoPlayer: the run ended (game over " + gameOvers + ") after " + throws + " throws and "
                + malletTaps + " mallet taps");
        }
        else if (!over && sawGameOver && IsAlive(menu) && menu!.isInGame) sawGameOver = false;

        if (exitOnGameOver && gameOvers > 0 && IsAlive(menu) && menu!.IsPauseGameOverActive())
        {
            quitting = true;
            Log.Info("AutoPlayer: quitting after the game over");
            Application.Quit();
            return;
        }

        if (TapSplash(input)) return;
        if (MenuModalDialogShowing() || !IsAlive(menu) || !menu!.isInGame || over)
        {
            if (Time.realtimeSinceStartup >= nextMenuTapAt && TapMenuButton(input)) nextMenuTapAt = Time.realtimeSinceStartup + MenuTapInterval;
            return;
        }
        PlayRun(input);
    }

    /// <summary>The scripted input source the player drives: the one already in place (tests), else its
    /// own in place of the device's for the rest of the process.</summary>
    private ScriptedInputSource? Script()
    {
        if (script is not null) return script;
        var host = EngineHost.Current;
        var input = host?.GetModule<InputModule>();
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (input is null)
        {
            if (host is null) return null;
            script = new ScriptedInputSource(w, h);
            host.AddModule(new InputModule(script));
            return script;
        }
        if (input.Source is ScriptedInputSource existing) return script = existing;
        script = new ScriptedInputSource(w, h);
        input.Source = script;
        return script;
    }

    private static bool MenuModalDialogShowing() => Dunmorrow.Game.UI.Hud.MenuModalDialog.AnyShowing();
}
