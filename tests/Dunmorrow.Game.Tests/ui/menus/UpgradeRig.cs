/*
 * Sets up the coin-upgrade panel for tests and offers short ways to drive it. The constructor
 * stores the coins and creates the managers first, then builds the interface root and the panel,
 * and runs two frames so that the panel has started. Tests then step time with Frames or Seconds,
 * touch through Input and read rows through Row. Disposing the rig disposes the core host it runs
 * on.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>
/// The coin-upgrade panel as the main menu builds it, on an interface root of its own over a 1280 x 720
/// screen with scripted touches, with the store, the inventory and (unless asked to wait) the upgrade
/// manager with its built-in entries.
/// </summary>
internal sealed class UpgradeRig : IDisposable
{
    public readonly CoreHost Core = new();
    public readonly ScriptedInputSource Input = new(1280, 720);
    public readonly InventoryManager Inventory;
    /// <summary>
    /// Null until AddManager has run, which is how a test with withManager set to false makes the
    /// panel wait.
    /// </summary>
    public UpgradeManager? Upgrades;
    public readonly UpgradePanelContent.Built Built;

    public UpgradeRig(int coins, bool withManager = true)
    {
        Core.Host.AddModule(new InputModule(Input));
        UiContent.Register(Core.Host.Resources);
        // Stored before the inventory manager is created, so the mark is already there when that
        // manager starts.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        Inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        KeychainPrefs.SetInt("Coins", coins);
        if (withManager) AddManager();
        var rootGo = new GameObject("Test UI Root") { layer = UiKit.Layer };
        var root = rootGo.AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.FixedHeight;
        // The same height as the scripted screen, so one interface unit covers one pixel.
        root.manualHeight = 720;
        rootGo.AddComponent<UIPanel>();
        var left = UiKit.Anchor(rootGo.transform, "Left", UIAnchor.Side.Left, 0, 0);
        var column = UiKit.Anchor(rootGo.transform, "BottomLeft", UIAnchor.Side.BottomLeft, 0, 0);
        Built = UpgradePanelContent.Build(left.transform, column.transform, 100, 100, 10);
        Frames(2);
    }

    public void AddManager() => Upgrades = CoreHost.Add<UpgradeManager>("UpgradeManager");

    public UpgradePanel Panel => Built.Panel;

    public void Frames(int n = 1) => Core.Frames(n);

    public void Seconds(double s) => Core.Seconds(s);

    public int Coins => Inventory.GetItemCount(InventoryManager.ComsumableType.Coins);

    /// <summary>
    /// Throws when the panel has no row of this type, so a missing row fails with its name instead
    /// of a null reference.
    /// </summary>
    public GrenadeUpgradeUIDisplay Row(GrenadeManager.GrenadeType type) => Panel.GetDisplayForGrenadeType(type) ?? throw new InvalidOperationException("no row for " + type);

    public static Vector2 Centre(UIWidget w)
    {
        var r = w.GetScreenRect();
        return new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
    }

    /// <summary>The panel slid in and settled.</summary>
    public void Open()
    {
        Panel.ShowPanel();
        // Longer than the slide takes, so a button's centre read afterwards no longer moves.
        Seconds(0.5);
    }

    public void Dispose() => Core.Dispose();
}
