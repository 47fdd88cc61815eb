/*
 * Creates the pool of popups once, so they can be reused during play instead of being built for
 * each event. BuildPopups makes one panel above the HUD and fills it through three builders:
 * TextPopup for free texts and pictures, FixedPopup for amounts tied to a corner, and ComboBadge
 * for combo pictures. Every visible part starts disabled, and the popup component on each node
 * holds the references to show it. The tweens run on game time, so popups hold still while the
 * game is frozen.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

public static partial class HudContent
{
    /// <summary>
    /// Pool sizes. Coins get two sets, small and big, so with the single XP popup the layer holds 5
    /// + 2 × 3 + 1 + 3 = 15 popups.
    /// </summary>
    public const int TextPopups = 5;
    public const int CoinPopups = 3;
    public const int ComboPopups = 3;

    /// <summary>
    /// One array shared by all combo badges, so a change to its elements would reach every one of
    /// them.
    /// </summary>
    private static readonly string[] ComboSounds = ["Sounds/GUI/SndGUI_crate_award", "Sounds/GUI/SndGUI_level_up"];

    /// <summary>The pooled popups: texts and hit pictures over the play field, coin amounts rising into
    /// the coin counter, an XP amount under the health bar, and the combo badges.</summary>
    private static void BuildPopups(Transform parent, HudDisplay hud)
    {
        var layer = Panel(parent, "Popups", PopupDepth).transform;
        for (int i = 0; i < TextPopups; i++) TextPopup(layer, i);

        // Coin amounts pop up beside the coin counter and rise towards it.
        var coins = UiKit.Anchor(layer, "CoinPopups", UIAnchor.Side.TopRight, -18, -14).transform;
        for (int i = 0; i < CoinPopups; i++)
        {
            // Each further popup sits 22 pixels more to the left (-262, -284, -306), so amounts
            // shown at the same time do not cover each other completely. The coin counter uses the
            // same anchor offset and reaches to about -210, so they all start left of it.
            FixedPopup(coins, "CoinPopup" + i, HudPopup.PopupType.Coin, HudSprites.Coin, -262 - (i * 22), 26, UiPalette.Gold);
            FixedPopup(coins, "BigCoinPopup" + i, HudPopup.PopupType.BigCoin, HudSprites.Coin, -272 - (i * 22), 34, new Color(1f, 0.95f, 0.45f));
        }
        var xp = UiKit.Anchor(layer, "XpPopups", UIAnchor.Side.TopLeft, 18, -14).transform;
        FixedPopup(xp, "XpPopup", HudPopup.PopupType.XP, HudSprites.Star, 150, 24, Color.white);

        for (int i = 0; i < ComboPopups; i++) ComboBadge(layer, i);
    }

    /// <summary>
    /// The text and the picture share one moving node, but each has its own fade. The position and
    /// rotation tweens get no end points here, so these must be set before the popup plays.
    /// </summary>
    private static void TextPopup(Transform parent, int index)
    {
        var go = UiKit.Node("TextPopup" + index, parent);
        var popup = go.AddComponent<HudPopup>();
        popup.myType = HudPopup.PopupType.Text;
        var label = UiKit.Label(go.transform, "Text", "", 32, 0, 0, Color.white, 1, UIPivot.Center, UILabelEffect.Outline, 2.5f);
        label.enabled = false;
        popup.label = label;
        var picture = UiKit.Node("Picture", go.transform).AddComponent<UITexture>();
        picture.SetDimensions(ComboPictures.Width, 96);
        picture.depth = 0;
        picture.enabled = false;
        popup.specialText = picture;
        UiKit.Tween<TweenPosition>(go, 0.9f, Ease.OutQuad, gameTime: true);
        var scale = UiKit.Tween<TweenScale>(go, 0.3f, Ease.OutBack, gameTime: true);
        scale.from = new Vector3(0.9f);
        scale.to = new Vector3(1.15f);
        UiKit.Tween<TweenRotation>(go, 0.3f, Ease.OutQuad, gameTime: true);
        var fade = UiKit.Tween<TweenAlpha>(label.gameObject, 1.3f, Ease.InQuad, gameTime: true);
        fade.from = 1f;
        fade.to = 0f;
        var pictureFade = UiKit.Tween<TweenAlpha>(picture.gameObject, 1.3f, Ease.InQuad, gameTime: true);
        pictureFade.from = 1f;
        pictureFade.to = 0f;
    }

    /// <summary>A popup that rises where it stands: an icon and an amount.</summary>
    private static void FixedPopup(Transform parent, string name, HudPopup.PopupType type, string icon, float x, int size, Color color)
    {
        // The -70 is only the resting place; the rise below runs from -96 to -26.
        var go = UiKit.Node(name, parent, x, -70);
        var popup = go.AddComponent<HudPopup>();
        popup.myType = type;
        // Draws nothing itself. It exists so that one alpha tween on it fades the icon and the
        // amount together.
        var group = UiKit.Node("Group", go.transform).AddComponent<UIWidget>();
        group.SetDimensions(1, 1);
        group.enabled = false;
        // The offset puts the icon's right edge at 0 for any size: at 26 the icon is 34 wide,
        // centred on -17, and spans -34 to 0. The amount then starts at 2.
        var coin = UiKit.Sprite(group.transform, "Icon", icon, size + 8, size + 8, -(size / 2f) - 4, 0, Color.white, 1);
        coin.enabled = false;
        var label = UiKit.Label(group.transform, "Amount", "", size, 2, 0, color, 2, UIPivot.Left);
        label.enabled = false;
        popup.label = label;
        var rise = UiKit.Tween<TweenPosition>(go, 0.8f, Ease.OutQuad, gameTime: true);
        // A position tween sets the whole position, so x is repeated in both ends; without it the
        // popup would jump to the anchor's own x.
        rise.from = new Vector3(x, -96, 0);
        rise.to = new Vector3(x, -26, 0);
        // Waits 0.4 seconds so the amount can be read, then ends at 0.85, just after the
        // 0.8-second rise.
        var fade = UiKit.Tween<TweenAlpha>(group.gameObject, 0.45f, Ease.InQuad, gameTime: true, delay: 0.4f);
        fade.from = 1f;
        fade.to = 0f;
        var pop = UiKit.Tween<TweenScale>(go, 0.25f, Ease.OutBack, gameTime: true);
        pop.from = new Vector3(0.9f);
        pop.to = Vector3.One;
    }

    /// <summary>
    /// Builds one combo badge: a picture that grows, turns and fades, with its own audio source. As
    /// with the text popups, the position tween's end points are left open here.
    /// </summary>
    private static void ComboBadge(Transform parent, int index)
    {
        var go = UiKit.Node("ComboPopup" + index, parent);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var popup = go.AddComponent<ComboPopup>();
        var picture = UiKit.Node("Picture", go.transform).AddComponent<UITexture>();
        // Three quarters of the full picture size. The multiplication comes first on purpose: 3 /
        // 4 on its own is 0 in whole numbers.
        picture.SetDimensions(ComboPictures.Width * 3 / 4, ComboPictures.Height * 3 / 4);
        picture.enabled = false;
        popup.myTexture = picture;
        popup.defaultTex = ComboPictures.Default;
        popup.comboSound = ComboSounds;
        UiKit.Tween<TweenPosition>(go, 1.2f, Ease.OutQuad, gameTime: true);
        var scale = UiKit.Tween<TweenScale>(go, 0.35f, Ease.OutBack, gameTime: true);
        scale.from = Vector3.Zero;
        scale.to = Vector3.One;
        var turn = UiKit.Tween<TweenRotation>(go, 0.35f, Ease.OutQuad, gameTime: true);
        turn.from = new Vector3(0f, 0f, -12f);
        // The badge swings through 18 degrees and comes to rest with a slight tilt, not upright.
        turn.to = new Vector3(0f, 0f, 6f);
        // Starts after the 1.2-second move is over and has cleared the picture at 2 seconds.
        var fade = UiKit.Tween<TweenAlpha>(picture.gameObject, 0.5f, Ease.InQuad, gameTime: true, delay: 1.5f);
        fade.from = 1f;
        fade.to = 0f;
    }
}
