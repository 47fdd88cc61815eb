using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>Builders shared by the menu screens: panels, text buttons, round icon buttons and captions.
/// Buttons call their handler by name on a receiver object (the menu, a dialog), as scene bindings do.</summary>
internal static class MenuKit
{
    public static UIPanel Panel(Transform parent, string name, int depth, float x = 0f, float y = 0f)
    {
        var p = UiKit.Node(name, parent, x, y).AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }

    /// <summary>A dark rounded plate with a gold edge.</summary>
    public static UISprite Plate(Transform parent, string name, int w, int h, float x, float y, int depth)
        => UiKit.Sliced(parent, name, MenuSprites.MenuPanel, w, h, x, y, Color.white, depth);

    /// <summary>A coloured text button; returns its object (the label is its child).</summary>
    public static UIButton TextButton(Transform parent, string name, string text, int w, int h, float x, float y, Color colour,
        GameObject receiver, string handler, int depth, out UILabel label, int fontSize = 30)
    {
        var back = UiKit.Sliced(parent, name, HudSprites.BigButton, w, h, x, y, colour, depth);
        var button = Clickable(back, receiver, handler);
        label = UiKit.Label(back.transform, "Label", text, fontSize, 0, 3, Color.white, depth + 1);
        return button;
    }

    /// <summary>A round button with an icon and a caption under it.</summary>
    public static UIButton IconButton(Transform parent, string name, string icon, string caption, int size, float x, float y, Color colour,
        GameObject receiver, string handler, int depth, out UISprite iconSprite)
    {
        var back = UiKit.Sprite(parent, name, MenuSprites.RoundButton, size, size, x, y, colour, depth);
        var button = Clickable(back, receiver, handler);
        iconSprite = UiKit.Sprite(back.transform, "Icon", icon, (int)(size * 0.6f), (int)(size * 0.6f), 0, 2, Color.white, depth + 1);
        if (caption.Length > 0) UiKit.Label(back.transform, "Caption", caption, 20, 0, -(size / 2f) - 16f, UiPalette.Cream, depth + 1);
        return button;
    }

    public static UIButton Clickable(UIWidget widget, GameObject receiver, string handler)
    {
        widget.gameObject.AddComponent<UIHitArea>();
        var b = widget.gameObject.AddComponent<UIButton>();
        b.tweenTarget = widget.gameObject;
        b.hover = Color.Lerp(widget.color, Color.white, 0.22f);
        b.pressed = Color.Lerp(widget.color, UiPalette.Ink, 0.3f);
        b.onClick.Add(receiver, handler);
        return b;
    }

    /// <summary>A full-screen shade that takes every touch, so nothing behind it reacts.</summary>
    public static UISprite Shade(Transform parent, string name, Color colour, int depth)
    {
        var shade = UiKit.FullScreen(UiKit.Sprite(parent, name, HudSprites.White, 1280, 720, 0, 0, colour, depth));
        shade.gameObject.AddComponent<UIInputBlocker>();
        shade.gameObject.AddComponent<UIHitArea>();
        return shade;
    }

    /// <summary>A real-time fade of a panel, from transparent to shown.</summary>
    public static TweenAlpha Fade(GameObject go, float duration)
    {
        var t = UiKit.Tween<TweenAlpha>(go, duration, Ease.OutQuad, gameTime: false);
        t.from = 0f;
        t.to = 1f;
        return t;
    }

    public static TweenPosition Slide(GameObject go, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        var t = UiKit.Tween<TweenPosition>(go, duration, ease, gameTime: false);
        t.from = from;
        t.to = to;
        return t;
    }
}
