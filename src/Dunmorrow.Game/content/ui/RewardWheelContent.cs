/*
 * Builds the game-over reward dialog as a tree of nodes under the given parent and returns its
 * component. The wheel comes first, then two cards laid at the same place, of which just the
 * reward card starts visible. Labels without text and pictures without a texture are created here
 * and handed to the dialog as references, so it can fill them later. The buttons reach the dialog
 * through the root object and a method name.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The game-over reward: the wheel of six segments with its pointer on the left, and on the right the
/// reward card ("Frame": the session's coins, the promise, the collect and video buttons) or, after a
/// spin, the win card with its collect button. Each segment's reward picture and label sit on the wheel
/// where the pointer stands when the wheel's angle lies in that segment's range.
/// </summary>
public static class RewardWheelContent
{
    /// <summary>
    /// The wheel spans x from -460 to -80 and a 560-wide card centred on CardX spans -90 to 470, so
    /// the two already touch; enlarging either one needs a new position.
    /// </summary>
    private const float WheelX = -270f, CardX = 190f, WheelSize = 380f;

    public static GameOverSpinDialog Build(Transform parent, int depth)
    {
        var go = UiKit.Node("GameOverSpinDialog", parent);
        // The root stays inactive until the tree is complete and the dialog's fields are set;
        // leaving before the final SetActive would leave the dialog hidden.
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = depth;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.5f), 0);

        // The wheel: a gold ring behind it, the painted wheel that turns, and the pointer over the top.
        UiKit.Sprite(go.transform, "WheelGlow", HudSprites.Glow, 520, 520, WheelX, 0, new Color(1f, 0.85f, 0.4f, 0.55f), 1);
        var wheel = UiKit.Node("Wheel", go.transform, WheelX, 0).AddComponent<UITexture>();
        wheel.mainTexture = WheelPictures.Wheel();
        wheel.SetDimensions((int)WheelSize, (int)WheelSize);
        wheel.depth = 2;
        var spin = wheel.gameObject.AddComponent<TaperedSlowingSpin>();
        spin.ignoreTimeScale = true;
        // The pointer hangs on the root, not on the wheel, so it stands still while the wheel
        // turns. Its centre is 194 above the wheel's, which lets its lower part overlap the rim.
        var pointer = UiKit.Node("Pointer", go.transform, WheelX, (WheelSize / 2f) + 4f).AddComponent<UITexture>();
        pointer.mainTexture = WheelPictures.Pointer();
        pointer.SetDimensions(48, 64);
        pointer.depth = 6;

        var dialog = go.AddComponent<GameOverSpinDialog>();
        dialog.gemTexture = WheelPictures.GemPicture();
        dialog.smallCoinTexture = WheelPictures.Pile(1, false, "WheelCoin1");
        dialog.mediumCoinTexture = WheelPictures.Pile(2, false, "WheelCoin2");
        dialog.largeCoinTexture = WheelPictures.Pile(3, false, "WheelCoin3");
        dialog.mixedTexture = WheelPictures.Pile(1, true, "WheelCoinGem");
        for (int i = 0; i < 6; i++)
        {
            // Segment i is centred 60 i degrees clockwise from the top of the wheel.
            float a = 60f * i * MathF.PI / 180f;
            // Sine gives x and cosine gives y, so angle 0 points up and growing angles go
            // clockwise. Segment 1, at 60 degrees, lands at about (104, 60), and segment 3 at (0,
            // -120).
            float rx = MathF.Sin(a), ry = MathF.Cos(a);
            var holder = UiKit.Node("Segment" + i, wheel.transform);
            // The turn is negative because positive z angles run counter-clockwise. It points the
            // holder's up direction away from the hub, so a segment reads upright once the wheel
            // brings it to the top.
            holder.transform.localRotation = QuaternionExt.Euler(0f, 0f, -60f * i);
            holder.transform.localPosition = new System.Numerics.Vector3(rx * 120f, ry * 120f, 0f);
            var picture = UiKit.Node("Picture", holder.transform, 0, 10).AddComponent<UITexture>();
            picture.SetDimensions(70, 70);
            picture.depth = 3;
            var label = UiKit.Label(holder.transform, "Label", "", 30, 0, -40, Color.white, 4, effectDistance: 3f);
            // List position is the segment number, so these entries must be added in loop order.
            dialog.wheelSegmentUI.Add(new GameOverSpinDialog.WheelSegmentUI { rewardLabel = label, rewardTexture = picture });
        }

        // The reward card (shown before the spin).
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, 560, 420, CardX, -10, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 380, 70, 0, 204, Color.white, 2);
        UiKit.Label(page, "Title", "RUN REWARD", 34, 0, 204, UiPalette.Cream, 3);
        var total = Body(page, "Reward", 27, 100, UiPalette.Ink);
        var possible = Body(page, "Possible", 26, 30, UiPalette.GoldDark);
        // The click is bound by method name on the root, where the dialog component sits; nameof
        // makes a rename of the method show up at compile time.
        var collect = MenuKit.TextButton(page, "CollectButton", "", 230, 84, -125, -100, UiPalette.ButtonGreen, go, nameof(GameOverSpinDialog.CollectClicked), 4, out var collectLabel, 32);
        UiKit.Sprite(collect.transform, "Coin", HudSprites.Coin, 44, 44, -72, 0, Color.white, 5);
        // Moved right to leave room for the coin at x = -72.
        collectLabel.transform.localPosition = new System.Numerics.Vector3(20, 3, 0);
        UiKit.Label(collect.transform, "Caption", "COLLECT", 18, 0, -58, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);
        MenuKit.TextButton(page, "WatchButton", "WATCH & SPIN", 250, 84, 125, -100, UiPalette.ButtonBlue, go, nameof(GameOverSpinDialog.WatchAdClicked), 4, out var adLabel, 26);
        UiKit.Label(page, "VideoCaption", "WATCH A VIDEO", 18, 125, -158, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);

        // The win card (shown after the spin).
        var win = UiKit.Sliced(go.transform, "SpinSection", HudSprites.DialogFrame, 560, 420, CardX, -10, Color.white, 1).transform;
        UiKit.Sliced(win, "TitlePlate", HudSprites.DialogHeader, 380, 70, 0, 204, Color.white, 2);
        UiKit.Label(win, "Title", "THE WHEEL SAYS", 32, 0, 204, UiPalette.Cream, 3);
        var winLabel = Body(win, "Win", 40, 80, UiPalette.ButtonRed);
        var multi = MenuKit.TextButton(win, "MultiCollectButton", "", 380, 96, 0, -80, UiPalette.ButtonGreen, go, nameof(GameOverSpinDialog.MultiCollectClicked), 4, out var multiLabel, 30);
        multiLabel.transform.localPosition = new System.Numerics.Vector3(30, 3, 0);
        var multiPicture = UiKit.Node("Picture", multi.transform, -150, 0).AddComponent<UITexture>();
        multiPicture.SetDimensions(70, 70);
        multiPicture.depth = 6;
        UiKit.Label(win, "Caption", "COLLECT", 20, 0, -150, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);

        (dialog.totalRewardLabel, dialog.possibleRewardLabel, dialog.rewardButtonLabel, dialog.adButtonLabel) = (total, possible, collectLabel, adLabel);
        (dialog.winLabel, dialog.spinRewardButtonLabel, dialog.spinRewardButtonTexture) = (winLabel, multiLabel, multiPicture);
        (dialog.rewardSection, dialog.spinSection, dialog.wheel, dialog.wheelSpin) = (page.gameObject, win.gameObject, wheel.gameObject, spin);
        // Hidden after its reference is stored in spinSection, so the dialog can still reach it to
        // show it.
        win.gameObject.SetActive(false);
        go.SetActive(true);
        return dialog;
    }

    /// <summary>
    /// Makes an empty, centred text line for a card. The fixed 480 by 70 box leaves 40 units free
    /// on both sides of a 560-wide card, and text too long for it shrinks instead of spilling over
    /// the frame.
    /// </summary>
    private static UILabel Body(Transform page, string name, int size, float y, Color colour)
    {
        var l = UiKit.Label(page, name, "", size, 0, y, colour, 3, UIPivot.Center, UILabelEffect.None);
        l.overflowMethod = UILabelOverflow.ShrinkContent;
        l.alignment = UITextAlignment.Center;
        l.SetDimensions(480, 70);
        return l;
    }
}
