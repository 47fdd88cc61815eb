using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The screen flow; here the flags and screens that run control and the run snapshot use.</summary>
public class Menu : Behaviour
{
    /// <summary>A line of text on a menu screen.</summary>
    public sealed class Label
    {
        public string text = "";
    }

    public static Menu? instance;

    /// <summary>Raised when the pause or game-over screen opens (a pause has frozen game time by then).</summary>
    public static event Action? OnPauseListener;

    /// <summary>Raised when the menu has finished closing and play goes on (the time scale is back by then).</summary>
    public static event Action? OnUnPauseListener;

    /// <summary>A run is being played.</summary>
    public bool isInGame;

    /// <summary>The launch's main menu is showing and no run has started.</summary>
    public bool firstStart = true;

    /// <summary>The pause screen opened at launch for a restored run is showing.</summary>
    public bool isPausedOnStart;

    /// <summary>The wave number on the pause and game-over screens.</summary>
    public Label? mileLabel = new();

    public bool showingPause;
    public bool showingGameOver;

    /// <summary>The shake of the pause and game-over screen (may be missing); the mission stamp shakes it.</summary>
    public World.CameraShake? pauseGameOverShake;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the game-over screen (true) or the pause screen (false, game time frozen).</summary>
    public void ShowPauseGameOver(bool isGameOver, int score)
    {
        showingGameOver = isGameOver;
        showingPause = !isGameOver;
        if (!isGameOver) GameController.PauseTimeScale();
        NeighbourCalls.Record(isGameOver ? "Menu.ShowPauseGameOver(true)" : "Menu.ShowPauseGameOver(false)");
        Raise(OnPauseListener, "OnPauseListener");
    }

    /// <summary>The pause screen's button: leaves batch mode and opens the pause screen.</summary>
    public void PauseClicked()
    {
        KeychainPrefs.ExitBatchMode();
        ShowPauseGameOver(false, 0);
    }

    /// <summary>Play: closes the menu, continues the run and puts the store into batch mode.</summary>
    public void DoPlay()
    {
        var controller = GameController.instance;
        bool newRun = !EngineObject.IsAlive(controller) || controller!.firstGame || controller.isGameOverState;
        var coinRate = Economy.CoinsStatTracker.instance;
        if (newRun && EngineObject.IsAlive(coinRate)) coinRate!.StartTracking();
        firstStart = false;
        isInGame = true;
        GameController.instance?.ContinuePressed();
        AnimationOutComplete();
        KeychainPrefs.EnterBatchMode();
    }

    /// <summary>The menu has finished closing: the game time runs again and listeners resume.</summary>
    public void AnimationOutComplete()
    {
        showingPause = false;
        showingGameOver = false;
        GameController.ResetTimeScale();
        Raise(OnUnPauseListener, "OnUnPauseListener");
        var hud = UI.Hud.Hud.instance;
        if (EngineObject.IsAlive(hud)) hud!.OnShown();
    }

    /// <summary>Opens the earned-item dialog for a weapon or gems; false without one.</summary>
    public bool ShowEarnDialog(Weapons.GrenadeManager.GrenadeType weaponType, bool fromInfo)
    {
        NeighbourCalls.Record("Menu.ShowEarnDialog", weaponType.ToString());
        var dialog = UI.Hud.EarnedItemDialog.instance;
        if (!EngineObject.IsAlive(dialog)) return false;
        dialog!.isActive = true;
        return true;
    }

    /// <summary>Opens the weapon-level dialog for a weapon; false without one.</summary>
    public bool ShowWeaponLevelDialog(Weapons.GrenadeManager.GrenadeType weaponType, bool onLevelUp, bool fromInfo)
    {
        NeighbourCalls.Record("Menu.ShowWeaponLevelDialog", weaponType.ToString());
        var dialog = UI.Hud.WeaponLevelDialog.instance;
        if (!EngineObject.IsAlive(dialog)) return false;
        dialog!.isActive = true;
        return true;
    }

    private static void Raise(Action? listeners, string name)
    {
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Engine.Log.Exception(ex, "Menu: " + name + " handler"); }
        }
    }

    internal static void ResetEventsForTests()
    {
        OnPauseListener = null;
        OnUnPauseListener = null;
    }
}
