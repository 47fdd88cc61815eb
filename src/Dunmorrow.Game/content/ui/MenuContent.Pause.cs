/*
 * Builds the single screen that serves both a paused run and a game over, and leaves it switched
 * off. BuildPauseScreen makes the root panel and calls one helper for each region, and each helper
 * stores in the Menu the objects, labels and tweens by which the menu later shows, hides or fills
 * that region. Parts that belong to one state are grouped under one object, so a single switch
 * changes them together. The column constants place the regions that replace each other at the
 * same spot, and the panel depths decide which region covers which.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    /// <summary>Where the two columns of the pause screen stand: they fit a 4:3 window side by side.</summary>
    private const float LeftColumnX = -250f;
    /// <summary>
    /// A 4:3 screen 720 high is 960 wide, so it runs from -480 to 480. The left plate, 380 wide,
    /// spans -440 to -60, and the 520-wide world plate spans -60 to 460: they just touch, so
    /// neither can grow inwards.
    /// </summary>
    private const float RightColumnX = 200f;
    /// <summary>
    /// Lowers both columns to clear the header: the 460-high left plate then reaches up to 190,
    /// while the wave block ends at 262 on a 720-high screen.
    /// </summary>
    private const float ColumnY = -40f;

    /// <summary>
    /// The pause screen over the dimmed game, which with its game-over parts is also the game-over
    /// screen: the title ribbon and the wave at the top, the counters at the top right, the run's
    /// controls on the left (resume and restart only when paused; the game-over sign and the best
    /// wave in their place after a death), and on the right the missions, or after a game over the
    /// world choice; the reward dialog, the starting-wave modal and the travel fade above it all.
    /// </summary>
    private static void BuildPauseScreen(Transform root, Menu m, MissionManager? missions)
    {
        var screen = MenuKit.Panel(root, "PauseMenu", PauseDepth);
        var t = screen.transform;
        m.pauseMenuRoot = screen.gameObject;
        m.pauseGameOverPanel = MenuKit.Fade(screen.gameObject, 0.3f);
        MenuKit.Shade(t, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.58f), 0);

        // No helper reads a Menu field that another one sets, so their order carries no data; what
        // covers what is set by the depths.
        BuildHeader(t, m);
        BuildLeftColumn(t, m);
        BuildMissionsArea(t, m, missions);
        BuildWorldSelect(t, m);
        BuildGameOverParts(t, m);
        BuildReward(t, m);
        BuildWaveModal(t, m);
        // Parts switched off by the helpers keep their own state, so turning this root on does not
        // bring up the game-over parts or the world choice.
        screen.gameObject.SetActive(false);
    }

    private static void BuildHeader(Transform t, Menu m)
    {
        // As wide as the health block under it, which it covers while a menu is up.
        var left = Corner(t, "HeaderWave", UIAnchor.Side.TopLeft, 18, -14);
        // With a top-left pivot the plate hangs down and to the right from the corner, so its
        // middle line is at -42, half of 84, where the flag and both labels stand.
        UiKit.Sliced(left, "WaveBack", MenuSprites.SolidPill, 330, 84, 0, 0, Color.white, 2, UIPivot.TopLeft);
        UiKit.Sprite(left, "Flag", HudSprites.Wave, 56, 56, 52, -42, Color.white, 3);
        UiKit.Label(left, "WaveCaption", "WAVE", 26, 150, -42, UiPalette.Gold, 3);
        // The field is called mileLabel, but it is the number beside the WAVE caption, so whatever
        // is written to it reads as the wave.
        m.mileLabel = UiKit.Label(left, "WaveNumber", "1", 50, 250, -42, Color.white, 3);
        m.headerPanel = HeaderTween(left.gameObject);

        var right = Corner(t, "HeaderCounters", UIAnchor.Side.TopRight, -18, -14);
        Counter(right, "Coins", HudSprites.Coin, InventoryManager.ComsumableType.Coins, 0, MenuSprites.SolidPill);
        Counter(right, "Gems", HudSprites.Gem, InventoryManager.ComsumableType.Bucks, -62, MenuSprites.SolidPill);
        m.headerPanel2 = HeaderTween(right.gameObject);
    }

    /// <summary>A header part's fade, the handle by which the menu shows and hides the part's object.</summary>
    private static WidgetTween HeaderTween(GameObject go) => MenuKit.Fade(go, 0.2f);

    private static void BuildLeftColumn(Transform t, Menu m)
    {
        var column = UiKit.Node("Controls", t, LeftColumnX, ColumnY);
        var ct = column.transform;
        MenuKit.Plate(ct, "Back", 380, 460, 0, 0, 1);
        // What only a paused run shows: the title ribbon, resume and restart.
        var runOnly = UiKit.Node("SmallPlayButton", ct);
        // Not a button, in spite of its name, but the parent of the ribbon, RESUME and RESTART:
        // switching it off removes all three. OPTIONS and QUIT hang on the column itself and stay
        // for the game over.
        m.smallPlayButton = runOnly;
        // Placed by the screen's top edge but parented to the run-only group, so it hides with
        // that group. On a 960-wide screen the wave block ends at -132 and the ribbon starts at
        // -128, so there are just 4 pixels to spare.
        var ribbon = Corner(runOnly.transform, "TitleRibbon", UIAnchor.Side.Top, 0, -18);
        // Between the wave block and the counters, also on a 4:3 window.
        UiKit.Sliced(ribbon, "Ribbon", MenuSprites.Ribbon, 256, 86, 0, -43, Color.white, 2);
        m.pauseTitle = UiKit.Label(ribbon, "PauseTitle", "PAUSED", 42, 0, -41, Color.white, 3, effectDistance: 3f);
        var resume = MenuKit.TextButton(runOnly.transform, "PlayAgainButton", "RESUME", 300, 88, 0, 150, UiPalette.ButtonGreen, m.gameObject, nameof(Menu.DoMenuPlay), 3, out _, 36);
        MenuKit.TextButton(runOnly.transform, "RestartButton", "RESTART", 300, 72, 0, 56, new Color(0.95f, 0.55f, 0.15f), m.gameObject, nameof(Menu.RestartClicked), 3, out _);
        MenuKit.TextButton(ct, "OptionsButton", "OPTIONS", 300, 72, 0, -60, UiPalette.ButtonBlue, m.gameObject, nameof(Menu.OptionsClicked), 3, out _);
        MenuKit.TextButton(ct, "QuitButton", "QUIT", 300, 72, 0, -160, UiPalette.ButtonRed, m.gameObject, nameof(Menu.QuitClicked), 3, out _);
        // RESUME takes the focus for keys and gamepad; it lies in the run-only group, so this
        // target suits a paused run and not a game over.
        m.setFocusOnPause = resume.gameObject;
    }

    /// <summary>The missions board on the right (its cards are the menu's three), with a close button at
    /// its corner and CONTINUE under it for the game-over screen's missions step.</summary>
    private static void BuildMissionsArea(Transform t, Menu m, MissionManager? missions)
    {
        const float boardY = ColumnY + 20f;
        // Half sizes of the board after scaling, 256 and 192. The buttons below hang on the
        // unscaled area, so they need the scaled size to find the board's corner and lower edge.
        float half = MissionCardContent.BoardWidth * MissionBoardScale / 2f;
        float halfHeight = MissionCardContent.BoardHeight * MissionBoardScale / 2f;
        var area = UiKit.Node("MissionDisplays", t, RightColumnX, boardY);
        var at = area.transform;
        // Hung on the screen rather than on the missions area, so it takes the column's
        // coordinates and must be switched on and off separately from that area.
        m.missionsBgBlocker = UiKit.Sprite(t, "MissionsGlow", HudSprites.Glow, 760, 640, RightColumnX, boardY, new Color(1f, 0.8f, 0.4f, 0.22f), 1).gameObject;
        m.missionsBgBlocker.SetActive(false);
        var board = MissionCardContent.Build(at, missions, PauseDepth + 2);
        board.Root.transform.localScale = new Vector3(MissionBoardScale, MissionBoardScale, 1f);
        board.Root.SetActive(true);
        // The board must return at least three cards, and their order decides which one the menu
        // treats as first, second and third.
        m.mission1 = board.Cards[0];
        m.mission2 = board.Cards[1];
        m.mission3 = board.Cards[2];
        m.pauseGameOverShake = board.Shake;
        var buttons = UiKit.Node("MissionButtons", at);
        // A panel of its own, two depths above the board's, so that the close button draws over
        // the board's corner.
        buttons.AddComponent<UIPanel>().depth = PauseDepth + 4;
        var close = MenuKit.IconButton(buttons.transform, "MissionsCloseButton", MenuSprites.Slash, "", 56, half - 8, halfHeight - 8, UiPalette.ButtonRed, m.gameObject, nameof(Menu.HideMissions), 6, out _);
        m.missionsCloseButton = close.gameObject;
        close.gameObject.SetActive(false);
        // Does the same as the close button, since both call HideMissions. Both start hidden, and
        // the menu holds each one in its own field.
        var cont = MenuKit.TextButton(buttons.transform, "MissionsContinueButton", "CONTINUE", 220, 60, -125, -halfHeight - 40, UiPalette.ButtonGreen, m.gameObject, nameof(Menu.HideMissions), 4, out _, 26);
        m.missionsContinueButton = cont.gameObject;
        m.setFocusOnGameOverMissions = cont.gameObject;
        cont.gameObject.SetActive(false);
        m.actualMissionDisplays = area;
    }

    private static void BuildGameOverParts(Transform t, Menu m)
    {
        var parts = UiKit.Node("GameOverParts", t);
        var pt = parts.transform;
        // The sign covers the title ribbon (the pause title is switched off at game over).
        var top = Corner(pt, "Top", UIAnchor.Side.Top, 0, -10);
        // One depth above the screen's own panel, where the ribbon is drawn, so the sign comes out
        // on top.
        top.gameObject.AddComponent<UIPanel>().depth = PauseDepth + 1;
        UiKit.Sprite(top, "GameOverSign", HudSprites.GameOverSign, 256, 85, 0, -47, Color.white, 5);
        // Stands 150 above the column's centre, the place RESUME has in a paused run, so the
        // run-only group must be off while this shows.
        var bestBack = UiKit.Sliced(pt, "BestWaveBack", HudSprites.Pill, 300, 76, LeftColumnX, ColumnY + 150, Color.white, 4);
        var best = UiKit.Label(bestBack.transform, "BestWave", "", 32, 0, 0, UiPalette.Cream, 5);
        m.gameOverScoreLabel = best;
        var marker = UiKit.Label(pt, "NewBest", "NEW BEST!", 30, LeftColumnX, ColumnY + 82, UiPalette.Gold, 7, effectDistance: 3f);
        // With gameTime off the tween does not follow the game clock, so it can play while the
        // game stands still. OutBack carries the scale a little past full size before it settles.
        var pop = UiKit.Tween<TweenScale>(marker.gameObject, 0.5f, Ease.OutBack, gameTime: false);
        pop.from = new Vector3(0.2f, 0.2f, 1f);
        pop.to = Vector3.One;
        m.gameOverNewHScore = pop;
        // Lands at 325, -252, level with CONTINUE at 75, -252. Both are 220 wide, so they span 215
        // to 435 and -35 to 185 and can stand side by side; moving the board or the column shifts
        // one against the other.
        var toggle = MenuKit.TextButton(pt, "ToggleMissionsButton", Menu.ShowMissionsText, 220, 60, RightColumnX + 125, ColumnY - 212, UiPalette.Gold, m.gameObject, nameof(Menu.ShowMissions), 5, out var toggleLabel, 22);
        m.toggleMissionsButton = toggle.gameObject;
        m.toggleMissionsLabel = toggleLabel;
        m.gameOverSpecificStuff = parts;
        parts.SetActive(false);
    }

    private static void BuildWorldSelect(Transform t, Menu m)
    {
        // At 900 the 520-wide plate has its left edge at 640, exactly the right edge of a
        // 1280-wide screen, so the panel waits just out of view. The slides below use the same
        // 900.
        var display = UiKit.Node("PlayButtonDisplay", t, 900, ColumnY);
        var dt = display.transform;
        MenuKit.Plate(dt, "Back", 520, 480, 0, 0, 2);
        UiKit.Label(dt, "Title", "CHOOSE YOUR ROAD", 34, 0, 198, UiPalette.Gold, 3);
        var world = display.AddComponent<WorldSelectPanel>();
        var country = WorldButton(dt, "CountryButton", "COUNTRY", -125, world.gameObject, nameof(WorldSelectPanel.SelectDefault), out var countryPicture, out var countryPlay, out var countryMark);
        WorldButton(dt, "DesertButton", "DESERT", 125, world.gameObject, nameof(WorldSelectPanel.SelectEgypt), out var desertPicture, out var desertPlay, out var desertMark);
        UiKit.Label(dt, "Hint", "Pick a road to drive again!", 26, 0, -126, UiPalette.Cream, 3);
        // The country is the panel's default world and sprite 1, the desert its Egypt world and
        // sprite 2. A mix-up among these six lines would mark one road while the other is chosen.
        world.buttonDefault = countryPicture;
        world.buttonEgypt = desertPicture;
        world.playSprite1 = countryPlay;
        world.playSprite2 = desertPlay;
        world.defaultSelectedSprite = countryMark;
        world.egyptSelectedSprite = desertMark;
        // Used when the game-over screen has no missions step; the focus then starts on the
        // country road.
        m.setFocusOnGameOverNoMissions = country.gameObject;

        // A child of the screen, not of the sliding display, so the black cover neither moves nor
        // vanishes with the world choice.
        var fadePanel = MenuKit.Panel(t, "TravelFade", WorldFadeDepth);
        var fade = UiKit.FullScreen(UiKit.Sprite(fadePanel.transform, "FadeToBlack", HudSprites.White, 1280, 720, 0, 0, new Color(0f, 0f, 0f, 0f), 0));
        // Takes touches only during a world change; the panel itself wakes later, when it first shows.
        fade.gameObject.AddComponent<UIHitArea>().enabled = false;
        // Runs from clear to opaque black off the game clock, so the fade does not depend on the
        // game's speed or on it being unpaused.
        var fadeTween = UiKit.Tween<TweenColor>(fade.gameObject, 0.5f, Ease.InOutQuad, gameTime: false);
        fadeTween.from = new Color(0f, 0f, 0f, 0f);
        fadeTween.to = Color.black;
        world.fadeToBlack = fadeTween;
        world.loadingText = UiKit.Label(fadePanel.transform, "Travelling", "", 40, 0, 0, UiPalette.Cream, 2);

        var slider = display.AddComponent<PanelSlider>();
        slider.slideInTween = MenuKit.Slide(display, V(900, ColumnY), V(RightColumnX, ColumnY), 0.4f, Ease.OutCubic);
        slider.slideOutTween = MenuKit.Slide(display, V(RightColumnX, ColumnY), V(900, ColumnY), 0.3f, Ease.InCubic);
        m.playButtonDisplay = display;
        display.SetActive(false);
    }

    /// <summary>
    /// Makes one road's picture button and hands back the three parts the world panel controls. At
    /// x -125 and 125 the 224-wide frames span -237 to -13 and 13 to 237, inside the plate's half
    /// width of 260.
    /// </summary>
    private static UIButton WorldButton(Transform parent, string name, string caption, float x, GameObject receiver, string handler,
        out UITexture picture, out UISprite play, out UISprite selected)
    {
        // Larger than the frame by 12 each way and one depth behind it, so it shows as a rim of 6
        // pixels. It is a sibling of the frame and can be switched without touching the button.
        selected = UiKit.Sliced(parent, name + "Selected", HudSprites.ButtonActive, 236, 166, x, 40, Color.white, 3);
        var frame = UiKit.Sliced(parent, name, HudSprites.ButtonInactive, 224, 154, x, 40, Color.white, 4);
        var button = MenuKit.Clickable(frame, receiver, handler);
        button.hover = new Color(1f, 0.95f, 0.8f);
        picture = UiKit.Node("Picture", frame.transform).AddComponent<UITexture>();
        // Leaves a margin of 10 on each side within the 224 by 154 frame. The texture itself is
        // not set here.
        picture.SetDimensions(204, 134);
        picture.depth = 5;
        play = UiKit.Sprite(frame.transform, "Play", MenuSprites.RoundButton, 58, 58, 0, -6, UiPalette.ButtonGreen, 6);
        // A child of the round sprite, so the arrow appears and disappears with it; the 3 pixels
        // to the right offset the triangle within the circle.
        UiKit.Sprite(play.transform, "Arrow", MenuSprites.Play, 34, 34, 3, 0, Color.white, 7);
        UiKit.Label(parent, name + "Caption", caption, 26, x, -60, Color.white, 4);
        return button;
    }

    /// <summary>
    /// The wheel is built elsewhere as a whole; the menu keeps the dialog it returns as its only
    /// handle.
    /// </summary>
    private static void BuildReward(Transform t, Menu m) => m.gameOverSpinDialog = RewardWheelContent.Build(t, RewardDepth);

    private static void BuildWaveModal(Transform t, Menu m)
    {
        var modal = UiKit.Node("WaveSelectionModal", t);
        modal.AddComponent<UIPanel>().depth = ModalDepth;
        MenuKit.Shade(modal.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.5f), 0);
        var page = UiKit.Sliced(modal.transform, "Frame", HudSprites.DialogFrame, 620, 340, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 460, 70, 0, 164, Color.white, 2);
        m.modalTitleLabel = UiKit.Label(page, "Title", Menu.WaveSelectTitle, 32, 0, 164, UiPalette.Cream, 3);
        UiKit.Label(page, "Body", "Start again from wave 1, or from your last checkpoint.", 23, 0, 80, UiPalette.Ink, 3, UIPivot.Center, UILabelEffect.None);
        MenuKit.TextButton(page, "Wave1Button", "Wave 1", 240, 96, -140, -20, UiPalette.ButtonGreen, m.gameObject, nameof(Menu.SelectWave1), 4, out var wave1, 34);
        // The caption is a starting text; the label goes to the menu so that it can name another
        // checkpoint wave.
        MenuKit.TextButton(page, "CheckpointButton", "Wave 10", 240, 96, 140, -20, UiPalette.Gold, m.gameObject, nameof(Menu.SelectCheckpoint), 4, out var checkpoint, 34);
        m.wave1ButtonLabel = wave1;
        m.checkpointButtonLabel = checkpoint;
        // Covers the checkpoint button at the same centre with 5 pixels to spare on each side, at
        // depth 7 against the button's 4.
        var cover = UiKit.Sliced(page, "CheckpointLocked", HudSprites.BigButton, 250, 106, 140, -20, new Color(0.36f, 0.32f, 0.3f, 1f), 7);
        // The cover's own hit area catches the clicks meant for the button beneath, so the
        // checkpoint is locked while the cover is on and free once it is off.
        cover.gameObject.AddComponent<UIHitArea>();
        UiKit.Sprite(cover.transform, "Lock", HudSprites.Lock, 48, 48, -80, 4, Color.white, 8);
        UiKit.Label(cover.transform, "Why", "Complete\nwave 10", 22, 24, 2, UiPalette.Cream, 8);
        m.checkpointButtonDisabled = cover.gameObject;
        UiKit.Label(page, "CheckpointHint", "A checkpoint is saved every 10 waves you complete.", 20, 0, -110, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        m.waveSelectionModal = modal;
    }
}
