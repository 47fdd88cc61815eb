using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>Small makers of toolkit widgets for the upgrade screens: positions are in interface
/// pixels from the parent's top left, y growing upward (so rows below have negative y).</summary>
public static class UpgradeWidgets
{
    public static readonly Color Gold = new(1f, 0.77f, 0.36f);
    public static readonly Color Ink = new(0.1f, 0.08f, 0.06f);
    public static readonly Color Soft = new(0.78f, 0.84f, 0.92f);
    public static readonly Color Dim = new(0.55f, 0.6f, 0.68f);

    public static UISprite Sprite(UIAtlas atlas, string name, Transform parent, string sprite, int w, int h, Vector2 at, Color color, int depth,
        UIPivot pivot = UIPivot.TopLeft)
    {
        var s = new GameObject(name, parent).AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = sprite;
        s.type = sprite is "RoundedPanel" or "Button" ? UISpriteType.Sliced : UISpriteType.Simple;
        s.pivot = pivot;
        s.SetDimensions(w, h);
        s.color = color;
        s.depth = depth;
        s.transform.localPosition = new Vector3(at, 0);
        return s;
    }

    public static UILabel Label(string name, Transform parent, string text, int size, Vector2 at, Color color, int depth,
        UIPivot pivot = UIPivot.TopLeft)
    {
        var l = new GameObject(name, parent).AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = size;
        l.text = text;
        l.color = color;
        l.depth = depth;
        l.transform.localPosition = new Vector3(at, 0);
        return l;
    }

    /// <summary>A label that wraps to <paramref name="width"/> and grows downward.</summary>
    public static UILabel WrappedLabel(string name, Transform parent, string text, int size, Vector2 at, int width, Color color, int depth)
    {
        var l = Label(name, parent, text, size, at, color, depth);
        l.overflowMethod = UILabelOverflow.ResizeHeight;
        l.SetDimensions(width, size + 4);
        return l;
    }

    /// <summary>A sliced button sprite with a hit area, hover and press colours, and a centred caption.</summary>
    public static UIButton Button(UIAtlas atlas, string name, Transform parent, string caption, int w, int h, Vector2 at, Color color,
        int captionSize, int depth, out UILabel captionLabel)
    {
        var sprite = Sprite(atlas, name, parent, "Button", w, h, at, color, depth);
        sprite.gameObject.AddComponent<UIHitArea>();
        var button = sprite.gameObject.AddComponent<UIButton>();
        button.tweenTarget = sprite.gameObject;
        button.hover = Color.Lerp(color, Color.white, 0.25f);
        button.pressed = Color.Lerp(color, Color.black, 0.2f);
        captionLabel = Label("Caption", sprite.transform, caption, captionSize, new Vector2(w / 2f, -h / 2f), Ink, depth + 8, UIPivot.Center);
        return button;
    }
}
