using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development aid for the between-run screens: the U key slides the main menu's upgrade panel in and
/// out while the main menu is up. For screenshots, the first time the main menu shows,
/// DUNMORROW_DEV_UPGRADES (any value) slides the panel in, DUNMORROW_DEV_STORE opens the store and
/// DUNMORROW_DEV_LEVELUP plays a level-up (the missions' next level and its reward).
/// </summary>
public sealed class DevUpgradeOverlay : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_UPGRADES";
    public const string StoreVariable = "DUNMORROW_DEV_STORE";
    public const string LevelUpVariable = "DUNMORROW_DEV_LEVELUP";
    public const KeyCode ToggleKey = KeyCode.U;

    public bool openAtStart;
    public bool storeAtStart;
    public bool levelUpAtStart;
    private bool opened, storeOpened, levelledUp;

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
        if ((storeAtStart && !storeOpened) || (levelUpAtStart && !levelledUp)) AtMainMenu();
        if (!Input.GetKeyDown(ToggleKey) || MenuPanel() is not { } panel) return;
        if (panel.IsOpenOrOpening) panel.ClosePanel();
        else panel.ShowPanel();
    }

    private void AtMainMenu()
    {
        var menu = Menu.instance;
        if (MenuPanel() is null || !IsAlive(menu)) return;
        if (storeAtStart && !storeOpened && menu!.mainMenuRoot!.GetComponentInChildren<StoreListPanel>() is { } store)
        {
            storeOpened = true;
            store.Show();
        }
        var missions = Economy.MissionManager.Singleton;
        if (levelUpAtStart && !levelledUp && IsAlive(missions))
        {
            levelledUp = true;
            missions!.LevelUp(0, false);
        }
    }

    public static DevUpgradeOverlay Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var overlay = new GameObject("DevUpgradeOverlay").AddComponent<DevUpgradeOverlay>();
        overlay.openAtStart = !string.IsNullOrEmpty(read(OpenVariable));
        overlay.storeAtStart = !string.IsNullOrEmpty(read(StoreVariable));
        overlay.levelUpAtStart = !string.IsNullOrEmpty(read(LevelUpVariable));
        return overlay;
    }
}
