using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The store and progression panels of the game scene on an interface root of their own above the
/// HUD: the honey panel, the prestige panel over it, the rotating coin upgrade and the bear-outfit
/// shop. Each is plain and readable: a wooden frame with a cream page, a title plate, dark text and
/// tinted buttons. The managers that survive a scene load take the panels of the new scene.
/// </summary>
public static partial class StorePanels
{
    public const int Depth = 60;

    /// <summary>The honey, prestige and outfit panels open over the menu screens (main menu 50, pause
    /// screen 60 to 64) and under the message dialogs (100 and up): panel depths are absolute.</summary>
    public const int OverMenusDepth = 70;

    /// <summary>What the game scene's panels are, for the developer keys and the menu.</summary>
    public sealed record Built(HoneyUpgradeManager Honey, PrestigeManager Prestige, RotatingUpgradeUIDisplay Rotating, GameObject RotatingPanel, BearShopDialog Shop);

    public static Built Build()
    {
        var rootGo = new GameObject("Store UI Root") { layer = UiKit.Layer };
        var root = rootGo.AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.FixedHeight;
        root.manualHeight = HudContent.VirtualHeight;
        rootGo.AddComponent<UIPanel>().depth = Depth;
        var honey = BuildHoneyPanel(root.transform);
        var prestige = BuildPrestigePanel(root.transform);
        var rotating = BuildRotatingPanel(root.transform, out var rotatingPanel);
        var shop = BuildBearShop(root.transform);
        return new Built(honey, prestige, rotating, rotatingPanel, shop);
    }

    /// <summary>The live manager of the type when one survived an earlier scene, else a new one.</summary>
    private static T Manager<T>(T? live, string name) where T : Behaviour, new()
        => EngineObject.IsAlive(live) ? live! : new GameObject(name).AddComponent<T>();

    /// <summary>A panel object (hidden) with a dimmed, input-blocking backdrop and a framed page.</summary>
    private static GameObject Page(Transform parent, string name, int depth, int w, int h, string title, out Transform page, bool hidden = true)
    {
        var go = UiKit.Node(name, parent);
        go.AddComponent<UIPanel>().depth = depth;
        var shade = UiKit.FullScreen(UiKit.Sprite(go.transform, "Shade", HudSprites.White, 1280, 720, 0, 0, new Color(0.03f, 0.02f, 0.02f, 0.55f), 0));
        shade.gameObject.AddComponent<UIInputBlocker>();
        shade.gameObject.AddComponent<UIHitArea>();
        page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, w, h, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 420, 70, 0, (h / 2f) - 6f, Color.white, 2);
        UiKit.Label(page, "Title", title, 36, 0, (h / 2f) - 6f, UiPalette.Cream, 3);
        if (hidden) go.SetActive(false);
        return go;
    }

    /// <summary>A tinted button with a caption; the caption is returned for texts that change.</summary>
    private static UIButton CaptionButton(Transform parent, string name, string caption, int w, int h, float x, float y, Color color, int size,
        Action onClick, out UILabel label, string sprite = HudSprites.BigButton)
    {
        var back = UiKit.Sliced(parent, name, sprite, w, h, x, y, color, 4);
        var button = UiKit.Button(back, onClick);
        label = UiKit.Label(back.transform, "Label", caption, size, 0, 2, Color.white, 6);
        return button;
    }

    /// <summary>The red close button in the page's top right corner.</summary>
    private static GameObject CloseButton(Transform page, int w, int h, Action onClick)
    {
        var b = CaptionButton(page, "CloseButton", "X", 64, 64, (w / 2f) - 46f, (h / 2f) - 46f, UiPalette.ButtonRed, 32, onClick, out _);
        return b.gameObject;
    }

    /// <summary>A count with its currency icon, following the inventory.</summary>
    private static InventoryLabel Balance(Transform parent, string name, string icon, InventoryManager.ComsumableType kind, float x, float y)
    {
        var pill = UiKit.Sliced(parent, name, HudSprites.Pill, 190, 54, x, y, Color.white, 3);
        UiKit.Sprite(pill.transform, "Icon", icon, 46, 46, -64, 0, Color.white, 4);
        var text = UiKit.Label(pill.transform, "Count", "0", 28, 12, 0, Color.white, 5);
        var label = pill.gameObject.AddComponent<InventoryLabel>();
        label.consumableType = kind;
        label.lbl = text;
        return label;
    }
}
