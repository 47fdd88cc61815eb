using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The menu screens of the game scene, built under the interface root beside the HUD: the main menu,
/// the pause screen with its game-over parts, the world choice and the starting-wave modal, the
/// reward dialog, the options screen with the developer tuning panel, the gamepad help and the
/// in-game pause button; then the menu hub with every reference it uses. Screens are laid out from
/// the screen's corners and edges, so a narrow window brings them together and a wide one spreads
/// them out; the dialogs sit in the middle. The missions boards (the main menu's and the pause
/// screen's) are the missions' own, shown smaller so that they fit beside the menus' columns.
/// </summary>
public static partial class MenuContent
{
    // Panel depths between the HUD's (0 to 40) and the message dialogs' (100 and up).
    public const int MainMenuDepth = 50;
    /// <summary>The main menu's bear portrait, over the menu's own buttons.</summary>
    public const int PortraitDepth = MainMenuDepth + 1;
    /// <summary>The panels that slide in over the main menu (the controls, the missions): above the portrait.</summary>
    public const int SidePanelDepth = MainMenuDepth + 2;
    public const int PauseDepth = 60;
    public const int WorldFadeDepth = 80;
    public const int RewardDepth = 85;
    public const int ModalDepth = 88;
    public const int OptionsDepth = 95;
    public const int TuningDepth = 97;

    public static Menu Build(HudDisplay hud, Economy.MissionManager? missions = null)
    {
        var root = hud.transform.parent!;
        var menuGo = UiKit.Node("Menu", root);
        menuGo.AddComponent<AudioSource>().playOnAwake = false;
        var m = menuGo.AddComponent<Menu>();
        m.hideWhenMenuUp = [hud.gameObject];
        m.weaponLevelDialog = FindOrNull<WeaponLevelDialog>(root);
        m.earnedItemDialog = FindOrNull<EarnedItemDialog>(root);
        BuildPauseButton(root, m);
        BuildMainMenu(root, m, missions);
        BuildPauseScreen(root, m, missions);
        BuildLevelUp(root, m, missions);
        BuildOptions(root, m);
        return m;
    }

    private static T? FindOrNull<T>(Transform root) where T : Component => root.GetComponentInChildren<T>(true);

    /// <summary>The in-game pause button, left of the coin counter; shown while a run is playing.</summary>
    private static void BuildPauseButton(Transform root, Menu m)
    {
        var corner = Corner(root, "PauseCorner", UIAnchor.Side.TopRight, -262, -42);
        corner.gameObject.AddComponent<UIPanel>().depth = 30;
        var button = MenuKit.IconButton(corner, "PauseButton", MenuSprites.Pause, "", 72, 0, 0, new Color(0.95f, 0.72f, 0.2f), m.gameObject, nameof(Menu.PauseClicked), 0, out _);
        m.pauseButton = button;
        button.gameObject.SetActive(false);
    }

    private static Transform Corner(Transform parent, string name, UIAnchor.Side side, float x, float y) => UiKit.Anchor(parent, name, side, x, y).transform;

    private static Vector3 V(float x, float y) => new(x, y, 0f);
}
