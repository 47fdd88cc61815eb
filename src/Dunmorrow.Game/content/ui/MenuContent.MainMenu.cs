using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    public const string GameTitle = "DUNMORROW";

    /// <summary>
    /// The main menu over the running road: the title at the top, the coin and gem counters at the top
    /// right, the big play tyre at the bottom centre (it spins when pressed, then rolls away), round
    /// buttons for the options, the controls and the missions at the bottom left and quit at the bottom
    /// right, and two side panels that slide in: how to play (left) and the missions (right).
    /// </summary>
    private static void BuildMainMenu(Transform root, Menu m, MissionManager? missionManager)
    {
        var screen = MenuKit.Panel(root, "MainMenu", MainMenuDepth);
        var t = screen.transform;
        m.mainMenuRoot = screen.gameObject;
        m.mainMenuPanel = MenuKit.Fade(screen.gameObject, 0.35f);

        // A soft dark frame round the screen, so the buttons read against the bright road. The
        // vignette is clear inside its borders: its centre is left out rather than blended over the screen.
        UiKit.FullScreen(UiKit.Sprite(t, "EdgeShade", HudSprites.Vignette, 1280, 720, 0, 0, new Color(0.12f, 0.06f, 0.03f, 0.5f), 0, type: UISpriteType.Sliced)).fillCenter = false;

        // Narrow enough to clear the counters and the quit button on a 4:3 window.
        var header = Corner(t, "Top", UIAnchor.Side.Top, 0, -22);
        UiKit.Sliced(header, "TitlePlate", HudSprites.DialogHeader, 470, 112, 0, -56, Color.white, 2);
        var title = UiKit.Label(header, "Title", GameTitle, 74, 0, -58, UiPalette.Gold, 4, effectDistance: 4f);
        title.effectColor = new Color(0.2f, 0.08f, 0.03f, 1f);
        var best = UiKit.Sliced(header, "BestWave", HudSprites.Pill, 300, 50, 0, -142, Color.white, 2);
        UiKit.Sprite(best.transform, "Flag", HudSprites.Wave, 40, 40, -118, 0, Color.white, 3);
        var bestLabel = UiKit.Label(best.transform, "Text", "", 26, 14, 0, UiPalette.Cream, 3);
        bestLabel.gameObject.AddComponent<BestWaveLabel>().label = bestLabel;

        var counters = Corner(t, "TopRight", UIAnchor.Side.TopRight, -18, -14);
        Counter(counters, "Coins", HudSprites.Coin, InventoryManager.ComsumableType.Coins, 0);
        Counter(counters, "Gems", HudSprites.Gem, InventoryManager.ComsumableType.Bucks, -62);

        BuildPlayTyre(t, m);
        BuildTeddyHead(t);

        var left = Corner(t, "BottomLeft", UIAnchor.Side.BottomLeft, 0, 0);
        MenuKit.IconButton(left, "OptionsButton", MenuSprites.Gear, "OPTIONS", 88, 76, 92, UiPalette.ButtonBlue, m.gameObject, nameof(Menu.OptionsClicked), 5, out _);
        var howTo = BuildHowToPlay(t);
        var missions = BuildMissionsPanel(t, missionManager);
        MenuKit.IconButton(left, "HowToPlayButton", MenuSprites.Help, "CONTROLS", 88, 190, 92, UiPalette.ButtonGreen, howTo.gameObject, nameof(PanelSlider.ToggleSlide), 5, out _);
        MenuKit.IconButton(left, "MissionsButton", MenuSprites.Missions, "MISSIONS", 88, 304, 92, UiPalette.Gold, missions.gameObject, nameof(PanelSlider.ToggleSlide), 5, out _);
        MenuKit.IconButton(left, "HoneyButton", HudSprites.Honey, "HONEY", 88, 418, 92, new Color(0.98f, 0.75f, 0.25f), m.gameObject, nameof(Menu.HoneyPanelClicked), 5, out _);
        MenuKit.IconButton(left, "OutfitsButton", HudSprites.Bear, "OUTFITS", 88, 532, 92, new Color(0.75f, 0.5f, 0.3f), m.gameObject, nameof(Menu.ShopClicked), 5, out _);
        UpgradePanelContent.Build(Corner(t, "UpgradeEdge", UIAnchor.Side.Left, 0, 10), left, 646, 92, MainMenuDepth + 6);
        StoreScreenContent.Build(t, left, 760, 92, MainMenuDepth + 8);
        // Prestige trades the waves reached for honey: at the right edge, above the play tyre.
        var right = Corner(t, "Right", UIAnchor.Side.BottomRight, 0, 0);
        MenuKit.IconButton(right, "PrestigeButton", HudSprites.Star, "PRESTIGE", 88, -76, 400, new Color(0.62f, 0.4f, 0.85f), m.gameObject, nameof(Menu.PrestigePanelClicked), 5, out _);
        MenuKit.IconButton(left, "ClubButton", ClubIcons.Club, "CLUB", 88, 874, 92, new Color(0.85f, 0.35f, 0.45f), m.gameObject, nameof(Menu.ClubClicked), 5, out _);
        var topLeft = Corner(t, "TopLeft", UIAnchor.Side.TopLeft, 0, 0);
        MenuKit.IconButton(topLeft, "QuitButton", MenuSprites.Power, "QUIT", 76, 60, -56, UiPalette.ButtonRed, m.gameObject, nameof(Menu.QuitClicked), 5, out _);
        AchievementContent.AddMenuButtons(topLeft);
        m.panelSliders = [howTo, missions];
        screen.gameObject.SetActive(false);
    }

    private static void Counter(Transform corner, string name, string icon, InventoryManager.ComsumableType kind, float y, string plate = HudSprites.Pill)
    {
        var back = UiKit.Sliced(corner, name, plate, 210, 56, 0, y, Color.white, 2, UIPivot.TopRight);
        UiKit.Sprite(back.transform, "Icon", icon, 58, 58, -180, -28, Color.white, 3);
        var label = UiKit.Label(back.transform, "Count", "0", 30, -18, -28, Color.white, 4, UIPivot.Right);
        var counter = label.gameObject.AddComponent<InventoryLabel>();
        counter.lbl = label;
        counter.consumableType = kind;
    }

    /// <summary>The play button: a truck tyre with "PLAY" on it, at the lower right beside the truck. The
    /// tyre spins (the spin sends "SpinDone" to the menu when it has slowed down) and the whole button
    /// rolls in from the right edge and away again.</summary>
    private static void BuildPlayTyre(Transform screen, Menu m)
    {
        var corner = Corner(screen, "BottomRight", UIAnchor.Side.BottomRight, 0, 0);
        var holder = UiKit.Node("PlayHolder", corner, -215, 215);
        m.startButtonTween = MenuKit.Slide(holder, V(260, 215), V(-215, 215), 0.5f, Ease.OutBack);
        UiKit.Sprite(holder.transform, "Glow", HudSprites.Glow, 330, 330, 0, 0, new Color(1f, 0.85f, 0.4f, 0.7f), 3);
        var tyre = UiKit.Sprite(holder.transform, "StartButton", MenuSprites.Tyre, 230, 230, 0, 0, Color.white, 4);
        m.bigPlayButton = MenuKit.Clickable(tyre, m.gameObject, nameof(Menu.PlayClicked));
        m.bigPlayButton.hover = new Color(1f, 0.95f, 0.85f);
        m.bigPlayButton.pressed = new Color(0.85f, 0.8f, 0.7f);
        var spin = tyre.gameObject.AddComponent<SlowingSpin>();
        spin.rotationsPerSecond = new Vector3(0f, 0f, -2.6f);
        spin.rotationSlowDownPerSecond = new Vector3(0f, 0f, -2.4f);
        spin.speedAtWhichToTriggerMessage = 0.4f;
        spin.target = m.gameObject;
        spin.functionName = nameof(Menu.SpinDone);
        m.startButtonSpin = spin;
        var play = UiKit.Label(holder.transform, "PlayLabel", "PLAY", 58, 0, 0, Color.white, 6, effectDistance: 4f);
        play.effectColor = new Color(0.35f, 0.16f, 0.02f, 1f);
    }

    /// <summary>The controls, sliding in from the left.</summary>
    private static PanelSlider BuildHowToPlay(Transform screen)
    {
        var edge = Corner(screen, "LeftEdge", UIAnchor.Side.Left, 0, 20);
        var panel = UiKit.Node("HowToPlayPanel", edge, -330, 0);
        // Its own panel, so that the plate covers the bear portrait it slides over.
        panel.AddComponent<UIPanel>().depth = SidePanelDepth;
        MenuKit.Plate(panel.transform, "Back", 560, 380, 0, 0, 8);
        UiKit.Label(panel.transform, "Title", "CONTROLS", 36, 0, 150, UiPalette.Gold, 9);
        string[] lines =
        [
            "Throw: drag up from the lower part of the screen;",
            "the longer and faster the drag, the farther it flies.",
            "Weapon: pick one from the bar at the bottom right.",
            "Pause and back: Escape, or the gamepad's B.",
            "Menus: arrow keys or the d-pad, then Return or A.",
            "Full screen: F11.",
        ];
        for (int i = 0; i < lines.Length; i++)
            UiKit.Label(panel.transform, "Line" + i, lines[i], 22, -250, 92 - (i * 44), UiPalette.Cream, 9, UIPivot.Left, UILabelEffect.None);
        var slider = panel.AddComponent<PanelSlider>();
        slider.slideInTween = MenuKit.Slide(panel, V(-330, 0), V(310, 0), 0.35f, Ease.OutCubic);
        slider.slideOutTween = MenuKit.Slide(panel, V(310, 0), V(-330, 0), 0.3f, Ease.InCubic);
        slider.shouldCheckAndroidBackButton = true;
        return slider;
    }

    /// <summary>The missions board (the level and the three missions), sliding in from the right.</summary>
    private static PanelSlider BuildMissionsPanel(Transform screen, MissionManager? missionManager)
    {
        var edge = Corner(screen, "RightEdge", UIAnchor.Side.Right, 0, 20);
        var panel = UiKit.Node("MissionsPanel", edge, 330, 0);
        var board = MissionCardContent.Build(panel.transform, missionManager, SidePanelDepth);
        board.Root.transform.localScale = new Vector3(MissionBoardScale, MissionBoardScale, 1f);
        board.Root.SetActive(true);
        var slider = panel.AddComponent<PanelSlider>();
        slider.slideInTween = MenuKit.Slide(panel, V(330, 0), V(-290, 0), 0.35f, Ease.OutCubic);
        slider.slideOutTween = MenuKit.Slide(panel, V(-290, 0), V(330, 0), 0.3f, Ease.InCubic);
        slider.shouldCheckAndroidBackButton = true;
        return slider;
    }

    /// <summary>The missions board at this size is 512 x 384 interface pixels.</summary>
    public const float MissionBoardScale = 0.8f;
}
