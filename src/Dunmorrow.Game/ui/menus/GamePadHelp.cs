/*
 * Shows a picture of gamepad controls over a menu and frees its texture when it closes. Awake
 * registers the instance and switches its object off. Show refuses once hasShownOnce is set or
 * when no gamepad is connected, otherwise opens the dialog and loads the picture. Hide releases
 * the texture and dismisses.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The one-time gamepad help picture (once per process, and only with a gamepad connected).
/// It cannot be dismissed by its button's click: <see cref="Hide"/> closes it.</summary>
public class GamePadHelp : Dialog
{
    public static GamePadHelp? gpInstance;

    public string imagePath = "controller";
    public UITexture? uiTexture;
    public bool hasShownOnce;

    protected override void Awake()
    {
        base.Awake();
        gpInstance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clears the reference only if it is still this one, so a later instance's registration
        // survives.
        if (ReferenceEquals(gpInstance, this)) gpInstance = null;
    }

    /// <summary>The desktop's gamepad holder: a connected gamepad.</summary>
    public static bool GamepadConnected() => Input.GetJoystickNames().Length > 0;

    public bool Show()
    {
        if (hasShownOnce || !GamepadConnected()) return false;
        ShowOk(name.Contains("Powerup", StringComparison.Ordinal) ? "Power-up Selection" : "Weapon Selection", "", "SELECT", null, true);
        hasShownOnce = true;
        if (uiTexture is not null)
        {
            uiTexture.enabled = true;
            if (uiTexture.LoadTexture(imagePath)) uiTexture.MakePixelPerfect();
        }
        canDismiss = false;
        var menu = Menu.instance;
        // Focus is to return to the button of the menu underneath, which depends on whether that
        // menu is paused on start.
        focusHistory = GameObject.Find(IsAlive(menu) && menu!.isPausedOnStart ? "PlayAgainButton" : "StartButton");
        return true;
    }

    public void Hide()
    {
        if (uiTexture is not null)
        {
            uiTexture.enabled = false;
            // Taken before Clear, while the widget still refers to the texture to be unloaded.
            var tex = uiTexture.mainTexture;
            uiTexture.Clear();
            if (tex is not null) Resources.UnloadAsset(tex);
        }
        Dismiss();
    }
}
