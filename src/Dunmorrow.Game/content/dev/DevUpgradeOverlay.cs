using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development aid for the main menu's upgrade panel: the U key slides it in and out while the main
/// menu is up, and DUNMORROW_DEV_UPGRADES (any value) slides it in the first time the main menu shows
/// (for screenshots).
/// </summary>
public sealed class DevUpgradeOverlay : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_UPGRADES";
    public const KeyCode ToggleKey = KeyCode.U;

    public bool openAtStart;
    private bool opened;

    private static UpgradePanel? MenuPanel()
    {
        var menu = Menu.instance;
        if (!IsAlive(menu) || !menu!.mainMenuActive || !IsAlive(menu.mainMenuRoot) || !menu.mainMenuRoot!.activeInHierarchy) return null;
        return menu.mainMenuRoot.GetComponentInChildren<UpgradePanel>();
    }

    protected override void Update()
    {
        if (openAtStart && !opened && MenuPanel() is { isInitialized: true } first)
        {
            opened = true;
            first.ShowPanel();
        }
        if (!Input.GetKeyDown(ToggleKey) || MenuPanel() is not { } panel) return;
        if (panel.IsOpenOrOpening) panel.ClosePanel();
        else panel.ShowPanel();
    }

    public static DevUpgradeOverlay Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var overlay = new GameObject("DevUpgradeOverlay").AddComponent<DevUpgradeOverlay>();
        overlay.openAtStart = !string.IsNullOrEmpty(read(OpenVariable));
        return overlay;
    }
}
