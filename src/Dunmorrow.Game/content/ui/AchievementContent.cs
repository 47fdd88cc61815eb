/*
 * Builds object trees in code and hands their labels, sprites and bars to the behaviours that fill
 * them in. The achievement row is registered as a build method, while the banner, the screens and
 * the services are built directly by their callers. BuildLeaderboardPanel has to come before
 * BuildServices, which stores that panel and takes its capacity from the panel's label array. Both
 * full screens are assembled first and hidden as the last step. The menu buttons look up the
 * achievements manager only when clicked, so they hold no reference to the screen.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The mission banner of the play screen, the achievements screen with its row template
/// "AchievementButton", the local leaderboard panel, the gaming services with their providers, and the
/// main menu's TROPHIES and RANKS buttons.
/// </summary>
public static class AchievementContent
{
    /// <summary>
    /// Well below ScreenDepth, so an open achievements or leaderboard screen covers a banner that
    /// is still showing.
    /// </summary>
    public const int BannerDepth = 45;
    public const int ScreenDepth = 92;
    public const int RowW = 620;
    /// <summary>
    /// BuildScreen derives the list's row step from this height, so a taller row spreads the list
    /// without a second edit.
    /// </summary>
    public const int RowH = 68;

    public static void Register(ResourceRegistry resources)
    {
        Data.AchievementCatalogue.Register(resources);
        // Passes the method itself, so no row object is made at registration.
        resources.Register(AchievementsList.RowTemplate, BuildRowTemplate);
    }

    /// <summary>The banner at the top centre of the play screen, sliding down from above the edge.</summary>
    public static AchievementBanner BuildBanner(Transform uiRoot)
    {
        var top = UiKit.Anchor(uiRoot, "BannerTop", UIAnchor.Side.Top, 0, 0).transform;
        var panel = MenuKit.Panel(top, "AchievementBannerPanel", BannerDepth);
        // Starts 90 above the top anchor. The plate is 104 high and centred, so its lower edge is
        // at 90 - 52 = 38, fully out of view. At the tween's end, -168, it covers -116 to -220. A
        // taller plate needs a higher start in both this node and the tween's from value.
        var go = UiKit.Node("AchievementBanner", panel.transform, 0, 90);
        var tween = UiKit.Tween<TweenPosition>(go, 0.45f, Ease.OutBack, gameTime: true);
        tween.from = new Vector3(0, 90, 0);
        tween.to = new Vector3(0, -168, 0);
        var back = UiKit.Sliced(go.transform, "Back", MenuSprites.MenuPanel, 600, 104, 0, 0, Color.white, 1);
        back.gameObject.AddComponent<UIHitArea>();
        var button = back.gameObject.AddComponent<UIButton>();
        UiKit.Label(go.transform, "Header", "MISSION COMPLETE!", 24, 60, 24, UiPalette.Gold, 4);
        var description = UiKit.Label(go.transform, "Description", "", 24, 60, -14, UiPalette.Cream, 4);
        // The mission pair and the weapon pair are stacked on the same spot, x -240. The banner
        // receives all four sprites, so it can choose which pair to show.
        var iconBG = UiKit.Sprite(go.transform, "IconBG", AchievementBanner.MissionsIcon, 84, 84, -240, 0, Color.white, 3);
        var icon = UiKit.Sprite(go.transform, "Icon", AchievementBanner.MissionsIcon, 84, 84, -240, 0, Color.white, 3);
        var weaponBG = UiKit.Sprite(go.transform, "WeaponIconBG", MenuSprites.RoundButton, 88, 88, -240, 0, UiPalette.ButtonBlue, 2);
        var weapon = UiKit.Sprite(weaponBG.transform, "WeaponIcon", "RepairIcon", 64, 64, 0, 0, Color.white, 3);
        // Moves the weapon picture out from under its round plate to be the plate's sibling, so
        // hiding or scaling the plate does not affect it. Its local position was 0, 0 relative to
        // the plate, which would now mean the middle of the banner, hence the -240 set again on
        // the next line.
        weapon.transform.SetParent(go.transform, false);
        weapon.transform.localPosition = new Vector3(-240, 0, 0);
        var banner = go.AddComponent<AchievementBanner>();
        banner.icon = icon;
        banner.iconBG = iconBG;
        banner.weaponIcon = weapon;
        banner.weaponIconBG = weaponBG;
        banner.description = description;
        // No click handler is attached here; the banner gets the button and is the one to use it.
        banner.myButton = button;
        banner.myTween = tween;
        return banner;
    }

    /// <summary>The achievements manager (always there, so play counts) and its screen, hidden.</summary>
    public static AchievementsManager BuildScreen(Transform uiRoot)
    {
        var screen = MenuKit.Panel(uiRoot, "AchievementsScreen", ScreenDepth);
        var t = screen.transform;
        MenuKit.Shade(t, "Shade", UiPalette.Shade, 0);
        MenuKit.Plate(t, "Plate", 700, 620, 0, -10, 1);
        UiKit.Sprite(t, "Trophy", AchievementIcons.Trophy, 64, 64, -250, 250, Color.white, 3);
        UiKit.Label(t, "Title", "ACHIEVEMENTS", 40, 0, 250, UiPalette.Gold, 3);
        var coins = UiKit.Sliced(t, "Coins", HudSprites.Pill, 170, 46, 230, 250, Color.white, 2);
        UiKit.Sprite(coins.transform, "Icon", HudSprites.Coin, 40, 40, -60, 0, Color.white, 3);
        var count = UiKit.Label(coins.transform, "Count", "0", 24, 18, 0, Color.white, 4);
        var listGo = UiKit.Node("List", t, 0, 178);
        // 68 for the row plus a gap of 8 gives a step of 76.
        listGo.AddComponent<AchievementsList>().rowStep = RowH + 8;
        // Hangs from the interface root and not from the screen, because a child of the screen
        // would be switched off together with it.
        var managerGo = UiKit.Node("AchievementsManager", uiRoot);
        var manager = managerGo.AddComponent<AchievementsManager>();
        manager.gemCount = count;
        manager.panelParent = screen.gameObject;
        // The click is delivered by method name to the manager's object, not to the screen, since
        // Deactivate lives on the manager.
        var close = MenuKit.TextButton(t, "CloseButton", "CLOSE", 220, 64, 0, -272, UiPalette.ButtonRed, managerGo, nameof(AchievementsManager.Deactivate), 3, out _);
        // Added next to the Deactivate call already in the list, so one press both sounds and
        // closes.
        close.onClick.Add(Click);
        screen.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Plays the shared click sound, and does nothing when the sound manager is missing or already
    /// destroyed.
    /// </summary>
    private static void Click()
    {
        var sound = World.SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(Dialog.ClickSound, false, 1f, false);
    }

    /// <summary>
    /// Makes one blank row and wires its parts to an AchievementView. Names, description and
    /// progress start empty, and the view holds both star names and the colour it needs to draw
    /// either state.
    /// </summary>
    private static GameObject BuildRowTemplate()
    {
        // The row has no parent yet from which to take a layer, so the interface layer is set by
        // hand.
        var row = new GameObject("AchievementButton") { layer = UiKit.Layer };
        UiKit.Sliced(row.transform, "Back", HudSprites.Pill, RowW, RowH, 0, 0, Color.white, 2);
        var view = row.AddComponent<AchievementView>();
        // Positions count from the row's centre. With RowW 620 the icon's centre is at -310 + 40 =
        // -270, so it ends at -246, and the texts start at -230.
        view.iconSprite = UiKit.Sprite(row.transform, "Icon", HudSprites.Star, 48, 48, -(RowW / 2f) + 40, 0, Color.white, 3);
        view.achievmentNameLabel = UiKit.Label(row.transform, "Name", "", 26, -(RowW / 2f) + 80, 12, UiPalette.Cream, 3, UIPivot.Left);
        view.achievmentDescLabel = UiKit.Label(row.transform, "Desc", "", 20, -(RowW / 2f) + 80, -16, AchievementView.oldColor, 3, UIPivot.Left, UILabelEffect.None);
        view.earnedIcon = HudSprites.Star;
        view.regularIcon = AchievementIcons.StarToEarn;
        view.regularProgressColor = UiPalette.Cream;
        // The progress at the right: the count over the target above a bar, or EARNED.
        view.progressLabel = UiKit.Label(row.transform, "Progress", "", 22, (RowW / 2f) - 24, 12, UiPalette.Cream, 4, UIPivot.Right);
        // The centre is at 310 - 94 = 216 and the width is 140, so the bar ends at 286, the same
        // right edge as the progress text above it (310 - 24).
        var back = UiKit.Sliced(row.transform, "ProgressBar", HudSprites.BarBack, 140, 18, (RowW / 2f) - 94, -16, Color.white, 3);
        // Pinned by its left end at -67, so it grows to the right. At 134 wide inside the 140 bar
        // it leaves a margin of 3 at both ends.
        var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, 134, 12, -67, 0, UiPalette.Gold, 4, UIPivot.Left);
        var bar = back.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = back;
        // Set after the two widgets are assigned, so that an empty bar is what the fill shows from
        // the start.
        bar.value = 0f;
        view.progressBar = bar;
        return row;
    }

    /// <summary>The local leaderboard's panel: ten places, hidden.</summary>
    public static LeaderboardPanel BuildLeaderboardPanel(Transform uiRoot, int places)
    {
        // One above the achievements screen, so the two never compete for the same depth.
        var screen = MenuKit.Panel(uiRoot, "LeaderboardPanel", ScreenDepth + 1);
        var t = screen.transform;
        MenuKit.Shade(t, "Shade", UiPalette.Shade, 0);
        MenuKit.Plate(t, "Plate", 620, 620, 0, -10, 1);
        UiKit.Sprite(t, "Podium", AchievementIcons.Podium, 60, 60, -220, 250, Color.white, 3);
        UiKit.Label(t, "Title", "BEST RUNS", 40, 0, 250, UiPalette.Gold, 3);
        var panel = screen.gameObject.AddComponent<LeaderboardPanel>();
        // The four arrays run in parallel: index i in each belongs to the same place on the board.
        var rank = new UILabel[places];
        var score = new UILabel[places];
        var date = new UILabel[places];
        var mark = new UILabel[places];
        for (int i = 0; i < places; i++)
        {
            // Rows step down by 42 from 190, so the tenth is at 190 - 378 = -188. The close
            // button's top edge is at -240, and an eleventh row at -230 would run into it.
            float y = 190 - (i * 42);
            rank[i] = UiKit.Label(t, "Rank" + i, "", 26, -250, y, UiPalette.Cream, 3, UIPivot.Left);
            // Right-aligned, so scores of different lengths line up on their last digit, just left
            // of the date column.
            score[i] = UiKit.Label(t, "Score" + i, "", 26, -60, y, UiPalette.Cream, 3, UIPivot.Right);
            date[i] = UiKit.Label(t, "Date" + i, "", 22, 0, y, UiPalette.Cream, 3, UIPivot.Left);
            mark[i] = UiKit.Label(t, "Mark" + i, "", 18, 270, y, UiPalette.Gold, 3, UIPivot.Right);
        }
        panel.rankLabels = rank;
        panel.scoreLabels = score;
        panel.dateLabels = date;
        panel.markLabels = mark;
        // Shares the area of the rows, so it is meant to be visible only while they are blank.
        panel.emptyLabel = UiKit.Label(t, "Empty", "No runs yet: your scores show here.", 26, 0, 40, UiPalette.Cream, 3);
        var close = MenuKit.TextButton(t, "CloseButton", "CLOSE", 220, 64, 0, -272, UiPalette.ButtonRed, screen.gameObject, nameof(LeaderboardPanel.CloseClicked), 3, out _);
        _ = close;
        screen.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The gaming services over the local leaderboard (in the slot the manager selects), with the
    /// leaderboard module's two components.</summary>
    public static GamingServicesManager BuildServices(LeaderboardPanel panel)
    {
        var go = new GameObject("GamingServicesManager");
        // Switched off while components are added and wired, so their start-up code does not run
        // before the provider fields are set. Activating earlier would let the manager start with
        // empty slots.
        go.SetActive(false);
        var local = go.AddComponent<LocalGamingServices>();
        local.panel = panel;
        // Ties the number of stored scores to the number of rows the panel can show.
        local.capacity = panel.rankLabels.Length;
        var manager = go.AddComponent<GamingServicesManager>();
        manager.editorProvider = go.AddComponent<EditorGamingServices>();
        manager.iosProvider = go.AddComponent<GameCenterGamingServices>();
        manager.defaultProvider = go.AddComponent<NullGamingServices>();
        // Shares the one NullGamingServices component with the default slot.
        manager.amazonProvider = manager.defaultProvider;
        manager.googleProvider = local;
        go.SetActive(true);
        new GameObject("VorlaneConnectionsManager").AddComponent<VorlaneConnectionsManager>();
        new GameObject("LeaderboardManager").AddComponent<LeaderboardManager>();
        return manager;
    }

    /// <summary>TROPHIES and RANKS beside QUIT at the top left of the main menu.</summary>
    public static void AddMenuButtons(Transform topLeft)
    {
        // The leaderboards button follows the screen's shows through the nearest notifier.
        if (topLeft.GetComponentInParent<PanelActiveUtil>(true) is null) topLeft.gameObject.AddComponent<PanelActiveUtil>();
        var trophies = MenuKit.IconButton(topLeft, "TrophiesButton", AchievementIcons.Trophy, "TROPHIES", 76, 160, -56, UiPalette.GoldDark, topLeft.gameObject, "OnClick", 5, out _);
        // The factory wires a by-name "OnClick" message to the corner object. Clearing the list
        // removes it, and leaves only the direct handler added next.
        trophies.onClick.Clear();
        trophies.onClick.Add(OpenAchievements);
        var ranks = MenuKit.IconButton(topLeft, "LeaderboardsButton", AchievementIcons.Podium, "RANKS", 76, 260, -56, UiPalette.ButtonBlue, topLeft.gameObject, "OnClick", 5, out _);
        ranks.onClick.Clear();
        // Added after the object exists because the click handler below is a method of this very
        // component.
        var button = ranks.gameObject.AddComponent<LeaderboardsButton>();
        ranks.onClick.Add(Click);
        ranks.onClick.Add(button.OnClick);
    }

    private static void OpenAchievements()
    {
        Click();
        var manager = AchievementsManager.GetInstance;
        // Without a manager the button still clicks audibly but opens nothing.
        if (manager is not null) manager.Activate();
    }
}
