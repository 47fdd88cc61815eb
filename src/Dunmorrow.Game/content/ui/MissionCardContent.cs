/*
 * Builds the missions board as a tree of interface nodes and returns the parts that callers drive
 * later. Build makes the frame, then the level row, then three cards inside a clipping panel of
 * their own, all under one node that can shake. BuildLevelRow hands its widgets to the mission
 * manager when there is one, while BuildCard hands its widgets to the MainMenuMission component on
 * that card. Positions are offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The missions board of the menus: a wooden frame with the title, the level row (level, experience
/// bar, next reward) and the three mission cards under it. Each card is a cream plate with the mission
/// icon or the weapon badge on the left, the text, the difficulty stars, the progress bar with
/// "current / goal", the gem button that completes it, and the check-mark stamp.
/// </summary>
public static class MissionCardContent
{
    public const int BoardWidth = 640;
    public const int BoardHeight = 480;
    public const int CardWidth = 596;
    public const int CardHeight = 100;
    /// <summary>
    /// Measured from centre to centre: cards 100 high leave a gap of 12.
    /// </summary>
    public const float CardSpacing = 112f;
    public const float SwapSlideSeconds = 0.4f;

    /// <summary>The board's parts the menus and the manager use.</summary>
    public sealed record Board(GameObject Root, MainMenuMission[] Cards, CameraShake Shake);

    /// <summary>
    /// Builds the board under <paramref name="parent"/> (inactive until shown) and connects the level
    /// row to <paramref name="manager"/> when given.
    /// </summary>
    public static Board Build(Transform parent, MissionManager? manager, int depth)
    {
        var root = UiKit.Node("MissionsBoard", parent);
        root.SetActive(false);
        root.AddComponent<UIPanel>().depth = depth;
        // The stamp shakes the whole board.
        var shakeNode = UiKit.Node("Shake", root.transform);
        var shake = shakeNode.AddComponent<CameraShake>();
        shake.shakeMagnitude = 1.2f;
        shake.shakeSpeed = 0.08f;
        // The contents hang from this node and not from the root, so they move together; a part
        // added straight to the root would stay outside the shake.
        var board = shakeNode.transform;

        UiKit.Sliced(board, "Frame", HudSprites.DialogFrame, BoardWidth, BoardHeight, 0, 0, Color.white, 0);
        // The centre lies at y 236, so the 64-high plate spans 204 to 268 and stands 28 above the
        // frame's top edge at 240.
        UiKit.Sliced(board, "TitlePlate", HudSprites.DialogHeader, 340, 64, 0, (BoardHeight / 2f) - 4f, Color.white, 1);
        UiKit.Label(board, "Title", "MISSIONS", 34, 0, (BoardHeight / 2f) - 4f, UiPalette.Cream, 2);

        BuildLevelRow(board, manager, (BoardHeight / 2f) - 78f);

        // The cards slide out of the frame and in again: their panel cuts them at its inner sides.
        var cardArea = UiKit.Node("Cards", board);
        var clip = cardArea.AddComponent<UIPanel>();
        clip.depth = depth + 1;
        clip.clipping = UIClipping.SoftClip;
        // The region is 618 wide, which leaves 11 units on each side of the 596-wide cards at
        // rest. Its height of 2000 is far more than the board's 480, so only the sides cut.
        clip.baseClipRegion = new Vector4(0f, 0f, BoardWidth - 22f, 2000f);
        clip.clipSoftness = new Vector2(24f, 0f);
        var cards = new MainMenuMission[3];
        // The cards' centres land at y 66, -46 and -158. The last one ends at -208, inside the
        // frame's lower edge at -240. The array position is also the card's MissionIndex.
        for (int i = 0; i < 3; i++)
            cards[i] = BuildCard(cardArea.transform, i, 66f - (i * CardSpacing));
        return new Board(root, cards, shake);
    }

    private static void BuildLevelRow(Transform board, MissionManager? manager, float y)
    {
        var row = UiKit.Node("LevelRow", board, 0, y).transform;
        UiKit.Sliced(row, "LevelBack", HudSprites.Pill, 150, 54, -222, 0, Color.white, 2);
        var level = UiKit.Label(row, "Level", "Level 1", 28, -222, 0, UiPalette.Gold, 4);

        var back = UiKit.Sliced(row, "XPBar", HudSprites.BarBack, 250, 30, -18, 0, Color.white, 2);
        // The left pivot keeps the fill's left end in place while its length changes. Starting at
        // -121 with a width of 242, it leaves 4 units of the 250-wide back at either end.
        var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, 242, 22, -121, 0, UiPalette.GemGreen, 3, UIPivot.Left);
        var bar = back.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = back;
        bar.value = 0f;

        var caption = UiKit.Label(row, "NextReward", "NEXT REWARD\nLEVEL 2", 15, 168, 0, UiPalette.WoodDark, 4, UIPivot.Center, UILabelEffect.None);
        caption.alignment = UITextAlignment.Center;
        var coin = UiKit.Sprite(row, "RewardCoin", HudSprites.Coin, 40, 40, 232, 0, Color.white, 4);
        var gem = UiKit.Sprite(row, "RewardGem", HudSprites.Gem, 40, 40, 232, 0, Color.white, 4);
        // Coin and gem occupy the same spot, so one of them has to be hidden; the manager receives
        // both objects.
        gem.gameObject.SetActive(false);
        var amount = UiKit.Label(row, "RewardAmount", "x100", 22, 254, 0, Color.white, 5, UIPivot.Left);

        // Without a manager the row keeps the texts and the empty bar set above.
        if (manager is null) return;
        manager.LevelLabels = [level];
        manager.XPBars = [bar];
        manager.nextRewardLabel = caption;
        manager.rewardGemLabel = amount;
        manager.gemSprite = gem.gameObject;
        manager.coinSprite = coin.gameObject;
        // Called only after the widgets are assigned, since the manager refreshes the displays it
        // has been given. The bar is then set directly, so it opens at the current progress and
        // not at zero.
        manager.UpdateLevelDisplays();
        bar.value = manager.GetXPProgress;
    }

    private static MainMenuMission BuildCard(Transform board, int index, float y)
    {
        var go = UiKit.Node("Mission" + (index + 1), board, 0, y);
        var t = go.transform;
        // The card's left edge, -298. The badge is centred at -240 and the text starts at -190.
        float left = -CardWidth / 2f;
        UiKit.Sliced(t, "Plate", MissionIcons.Card, CardWidth, CardHeight, 0, 0, Color.white, 1);

        // The general icon sits under the badge, which covers it for weapon missions.
        UiKit.Sprite(t, "MissionIcon", MissionIcons.MissionIcon, 70, 70, left + 58, 0, Color.white, 2);
        var badge = UiKit.Node("WeaponBadge", t, left + 58, 0).transform;
        UiKit.Sprite(badge, "BadgeBack", MissionIcons.Badge, 80, 80, 0, 0, Color.white, 3);
        var iconHolder = UiKit.Node("IconHolder", badge);
        // Scaling the holder brings the 96-unit icon down to about 65, so it fits on the 80-unit
        // badge without changing its own size.
        iconHolder.transform.localScale = new Vector3(0.68f, 0.68f, 1f);
        var weaponIcon = UiKit.Sprite(iconHolder.transform, "WeaponIcon", HudSprites.Coin, 96, 96, 0, 0, Color.white, 4);

        var text = UiKit.Label(t, "Description", "", 23, left + 108, 36, UiPalette.Ink, 5, UIPivot.TopLeft, UILabelEffect.None);
        // A long description shrinks to fit its 300 by 52 box, which ends at x 110, short of the
        // first star's slot at 117.
        text.overflowMethod = UILabelOverflow.ShrinkContent;
        text.SetDimensions(300, 52);

        var stars = new UISprite?[3];
        for (int s = 0; s < 3; s++)
        {
            float x = 130 + (s * 26);
            // The slot lies one depth below its star, so hiding a star uncovers the empty slot.
            UiKit.Sprite(t, "StarSlot" + s, MissionIcons.StarSlot, 26, 26, x, 24, Color.white, 5);
            stars[s] = UiKit.Sprite(t, "Star" + s, HudSprites.Star, 28, 28, x, 24, Color.white, 6);
        }

        // Centred at -29 and 322 wide, the bar begins at -190, in line with the description above
        // it.
        var back = UiKit.Sliced(t, "ProgressBar", HudSprites.BarBack, 322, 28, left + 269, -24, Color.white, 5);
        var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, 314, 20, -157, 0, UiPalette.Gold, 6, UIPivot.Left);
        var bar = back.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = back;
        bar.value = 0f;
        var progressText = UiKit.Label(back.transform, "ProgressText", "0 / 1", 19, 0, 0, Color.white, 7);

        var buy = UiKit.Sliced(t, "BuyButton", HudSprites.BigButton, 104, 64, 234, -6, UiPalette.ButtonGreen, 6);
        UiKit.Sprite(buy.transform, "Gem", HudSprites.Gem, 36, 36, -22, 2, Color.white, 7);
        var price = UiKit.Label(buy.transform, "Price", "1", 30, 20, 2, Color.white, 8);

        // Depth 12 puts the stamp over the rest of the card, whose highest depth is 8.
        var stamp = UiKit.Sprite(t, "Checkmark", MissionIcons.Stamp, 104, 104, 222, 0, Color.white, 12);
        // Runs on real time, so the stamp can land while game time stands still. It shrinks from
        // 2.6 times its size, and the easing dips slightly past full size before settling.
        var stampTween = UiKit.Tween<TweenScale>(stamp.gameObject, 0.35f, Ease.OutBack, gameTime: false);
        stampTween.from = new Vector3(2.6f, 2.6f, 1f);
        stampTween.to = Vector3.One;
        stamp.gameObject.SetActive(false);

        var card = go.AddComponent<MainMenuMission>();
        // Needs the component from the line above, because the click is bound to this card's own
        // method.
        UiKit.Button(buy, card.BuyClicked);
        card.MissionIndex = index;
        card.Description = text;
        card.Stars = stars;
        card.Progress = bar;
        card.ProgressText = progressText;
        card.priceText = price;
        card.buyButton = buy.gameObject;
        // The card gets its slide time from the shared constant, so all three move at the same
        // pace.
        card.TweenTime = SwapSlideSeconds;
        card.Checkmark = stamp;
        card.checkmarkTween = stampTween;
        card.weaponMissionBG = badge;
        card.weaponMissionIcon = weaponIcon;
        card.audioSource = go.AddComponent<AudioSource>();
        return card;
    }
}
