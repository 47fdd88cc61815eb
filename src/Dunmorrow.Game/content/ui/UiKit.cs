/*
 * Builds the widgets that the HUD, weapon bar and upgrade panel are assembled from. Sprite, Label
 * and Anchor each start from Node, which makes a positioned object on the UI layer, then add their
 * component and fill it in. Button works on an existing widget instead, and Tween on an existing
 * object. Callers keep the returned component to set whatever the parameters do not cover.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>Small builders for interface objects: sprites, labels, anchors, tweens and buttons, on the UI layer.</summary>
internal static class UiKit
{
    public const int Layer = 5;

    /// <summary>
    /// The position is local to the parent, so children move along with it, as the rows of a
    /// sliding panel must.
    /// </summary>
    public static GameObject Node(string name, Transform parent, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent) { layer = Layer };
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    public static UISprite Sprite(Transform parent, string name, string sprite, int w, int h, float x, float y, Color color, int depth,
        UIPivot pivot = UIPivot.Center, UISpriteType type = UISpriteType.Simple)
    {
        var s = Node(name, parent, x, y).AddComponent<UISprite>();
        s.atlas = HudAtlas.Shared;
        s.spriteName = sprite;
        s.type = type;
        s.pivot = pivot;
        s.SetDimensions(w, h);
        s.color = color;
        s.depth = depth;
        return s;
    }

    public static UISprite Sliced(Transform parent, string name, string sprite, int w, int h, float x, float y, Color color, int depth, UIPivot pivot = UIPivot.Center)
        => Sprite(parent, name, sprite, w, h, x, y, color, depth, pivot, UISpriteType.Sliced);

    public static UILabel Label(Transform parent, string name, string text, int size, float x, float y, Color color, int depth,
        UIPivot pivot = UIPivot.Center, UILabelEffect effect = UILabelEffect.Outline, float effectDistance = 2f)
    {
        var l = Node(name, parent, x, y).AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = size;
        l.text = text;
        l.color = color;
        l.depth = depth;
        // The label takes its size from its text, so callers give a font size but no dimensions;
        // the pivot decides which way it grows.
        l.overflowMethod = UILabelOverflow.ResizeFreely;
        l.effectStyle = effect;
        l.effectColor = new Color(0.06f, 0.04f, 0.03f, 0.95f);
        l.effectDistance = new Vector2(effectDistance, effectDistance);
        return l;
    }

    public static UIAnchor Anchor(Transform parent, string name, UIAnchor.Side side, float offsetX, float offsetY)
    {
        var a = Node(name, parent).AddComponent<UIAnchor>();
        a.side = side;
        a.pixelOffset = new Vector2(offsetX, offsetY);
        return a;
    }

    /// <summary>A widget that covers the whole screen on any window shape.</summary>
    public static T FullScreen<T>(T widget) where T : UIWidget
    {
        // Fractions 0 and 1 with zero pixel offsets pin the edges to those of the screen, so the
        // widget follows a change of window size.
        widget.SetAnchorToScreen(0f, 0, 0f, 0, 1f, 0, 1f, 0);
        return widget;
    }

    /// <summary>A clickable control on the widget's object: a hit area and a button that tints it.</summary>
    public static UIButton Button(UIWidget widget, Action onClick)
    {
        widget.gameObject.AddComponent<UIHitArea>();
        var b = widget.gameObject.AddComponent<UIButton>();
        b.tweenTarget = widget.gameObject;
        // Both tints are computed once from the widget's present colour, so set that before
        // calling. A white widget's red channel goes to 1 + (0.09 - 1) * 0.25 = 0.7725 when
        // pressed.
        b.hover = Color.Lerp(widget.color, Color.white, 0.25f);
        b.pressed = Color.Lerp(widget.color, UiPalette.Ink, 0.25f);
        b.onClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// Returned disabled so that the caller can set the end values and style before enabling it, as
    /// the ultimate's glow does.
    /// </summary>
    public static T Tween<T>(GameObject go, float duration, Ease ease, bool gameTime, float delay = 0f) where T : WidgetTween, new()
    {
        var t = go.AddComponent<T>();
        t.duration = duration;
        t.delay = delay;
        t.ease = ease;
        // With gameTime false the tween ignores the time scale and keeps running while the game is
        // slowed or paused.
        t.ignoreTimeScale = !gameTime;
        t.enabled = false;
        return t;
    }
}
