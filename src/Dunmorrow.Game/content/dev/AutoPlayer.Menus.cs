using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

public sealed partial class AutoPlayer
{
    /// <summary>The buttons that close a dialog, the most harmless first: taking what is offered,
    /// going on, then saying no (which never spends anything).</summary>
    public static readonly string[] DialogButtons =
        ["OkButton", "CollectButton", "ContinueButton", "CloseButton", "NoButton", "CancelButton"];

    /// <summary>The way from a game over back into play, and the main menu's play: the reward, the
    /// missions, the starting wave (wave 1, so every run is alike), the road, then resume or play.</summary>
    public static readonly string[] MenuButtons =
        ["CollectButton", "MissionsContinueButton", "Wave1Button", "CountryButton", "PlayAgainButton"];

    private readonly List<UIButton> buttons = new();

    private bool TapSplash(ScriptedInputSource input)
    {
        var loader = Core.Singleton<LoadingScript>.GetInstance;
        if (loader is null || loader.continueLoading || loader.tapToContinue is not { text: LoadingScript.TapText }) return false;
        if (Time.realtimeSinceStartup < nextMenuTapAt) return true;
        input.Tap(new Vector2(Screen.width / 2f, Screen.height / 3f));
        nextMenuTapAt = Time.realtimeSinceStartup + MenuTapInterval;
        menuTaps++;
        Log.Info("AutoPlayer: tapped the splash");
        return true;
    }

    /// <summary>Taps the button that leads on from what the screen shows; false when none can be pressed
    /// yet (a menu still sliding in).</summary>
    private bool TapMenuButton(ScriptedInputSource input)
    {
        var dialog = MenuModalDialog.Top;
        if (dialog is not null)
        {
            if (TapFirst(input, dialog.transform, DialogButtons)) return true;
            // A dialog without any of those closes on the back key, as it would for a person.
            input.PressKey(KeyCode.Escape, 2);
            Log.Info("AutoPlayer: pressed the back key on " + dialog.name);
            return true;
        }
        var menu = Menu.instance;
        if (!IsAlive(menu)) return false;
        if (TapFirst(input, menu!.transform.parent, MenuButtons)) return true;
        if (menu.mainMenuActive && menu.playButtonEnabled && IsAlive(menu.bigPlayButton) && IsAlive(menu.startButtonTween)
            && !menu.startButtonTween!.enabled && CanTap(menu.bigPlayButton!, out var at))
        {
            Tap(input, at, "play");
            return true;
        }
        return false;
    }

    /// <summary>Taps the first of <paramref name="names"/> that is shown under <paramref name="root"/>
    /// and would take a tap at its middle.</summary>
    private bool TapFirst(ScriptedInputSource input, Transform? root, string[] names)
    {
        if (root is null) return false;
        buttons.Clear();
        root.gameObject.GetComponentsInChildren(false, buttons);
        foreach (var name in names)
            foreach (var button in buttons)
                if (button.name == name && CanTap(button, out var at))
                {
                    Tap(input, at, name);
                    return true;
                }
        return false;
    }

    private void Tap(ScriptedInputSource input, Vector2 at, string what)
    {
        input.Tap(at);
        menuTaps++;
        Log.Info("AutoPlayer: tapped " + what);
    }

    /// <summary>Whether a tap at the button's middle would reach it: shown, enabled, and nothing drawn over it.</summary>
    private static bool CanTap(UIButton button, out Vector2 at)
    {
        at = default;
        if (!button.gameObject.activeInHierarchy || !button.isEnabled) return false;
        var widget = button.GetComponent<UIWidget>();
        if (widget is null) return false;
        var r = widget.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        at = new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
        if (at.X < 0f || at.Y < 0f || at.X > Screen.width || at.Y > Screen.height) return false;
        return UICamera.Raycast(at, out var hit) && IsAlive(hit) && (hit == button.gameObject || hit!.transform.IsChildOf(button.transform));
    }
}
