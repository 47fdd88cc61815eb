/*
 * Builds the advert's object tree and wires it to an AdvertPanel. The panel sits on the root,
 * while everything visible hangs under the Cover node, and only Cover is switched off at the end.
 * Taps on the card and on the close button reach the panel by method name through the root object.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Ads;

namespace Dunmorrow.Game.Content.UI;

public static partial class AdsContent
{
    /// <summary>The advert: a root of its own over the loader's cover, a dark full-screen shade that takes
    /// every touch, a bright card for the game's own "sponsor", the countdown in a gold ring and a close
    /// button at the top right.</summary>
    private static void BuildAdvert()
    {
        var go = new GameObject("Advert") { layer = UiKit.Layer };
        var root = go.AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.FixedHeight;
        root.manualHeight = HudContent.VirtualHeight;
        // At 900 this is above the loader, whose own highest panel is at 520.
        go.AddComponent<UIPanel>().depth = AdvertDepth;
        // Kept outside Cover so that it stays active while the advert is hidden and can switch
        // Cover on itself.
        var panel = go.AddComponent<AdvertPanel>();
        var cover = UiKit.Node("Cover", go.transform);
        var t = cover.transform;
        MenuKit.Shade(t, "Shade", new Color(0.02f, 0.03f, 0.06f, 0.94f), 0);

        var card = UiKit.Sliced(t, "Card", HudSprites.DialogFrame, 760, 430, 0, -10, new Color(0.55f, 0.85f, 1f), 2);
        // The whole card is the tap area, so the pictures and texts on it need no handlers.
        MenuKit.Clickable(card, go, nameof(AdvertPanel.AdClicked));
        var c = card.transform;
        UiKit.Sprite(c, "Glow", HudSprites.Glow, 520, 360, 0, 10, new Color(1f, 0.9f, 0.5f, 0.65f), 3);
        UiKit.Sprite(c, "Bear", HudSprites.Bear, 190, 190, -200, 30, Color.white, 4);
        UiKit.Sprite(c, "Honey", HudSprites.Honey, 130, 130, 220, 40, Color.white, 4);
        var headline = UiKit.Label(c, "Headline", "HONEY HOLLOW", 64, 20, 110, UiPalette.Gold, 6, effectDistance: 4f);
        headline.effectColor = new Color(0.25f, 0.1f, 0.02f, 1f);
        UiKit.Label(c, "Tagline", "The sweetest road trip of the year.", 28, 10, 30, UiPalette.Cream, 6);
        UiKit.Label(c, "Pitch", "Tap to learn more", 24, 10, -30, Color.white, 6);
        panel.kindLabel = UiKit.Label(c, "Kind", "ADVERT", 22, 0, -170, UiPalette.Cream, 6);

        var top = UiKit.Anchor(t, "TopRight", UIAnchor.Side.TopRight, -60, -60).transform;
        // The ring ends at -110 + 43 = -67 and the close button begins at -38, a gap of 29 that
        // keeps the two apart.
        UiKit.Sprite(top, "Ring", MenuSprites.RoundButton, 86, 86, -110, 0, UiPalette.Gold, 5);
        panel.countdownLabel = UiKit.Label(top, "Countdown", "5", 42, -110, 2, Color.white, 6);
        var close = UiKit.Sprite(top, "CloseButton", MenuSprites.RoundButton, 76, 76, 0, 0, UiPalette.ButtonRed, 5);
        MenuKit.Clickable(close, go, nameof(AdvertPanel.CloseClicked));
        UiKit.Label(close.transform, "X", "X", 40, 0, 2, Color.white, 6);

        var bottom = UiKit.Anchor(t, "Bottom", UIAnchor.Side.Bottom, 0, 60).transform;
        panel.hintLabel = UiKit.Label(bottom, "Hint", "", 24, 0, 0, UiPalette.Cream, 6);
        panel.cover = cover;
        // Comes last, when the panel already holds its labels and the cover.
        cover.SetActive(false);
    }
}
