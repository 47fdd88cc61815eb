using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The marks of the control with the keyboard and gamepad focus and of the button under the mouse,
/// drawn in code: a ring for round buttons and icons and a rounded frame for text buttons, both a
/// bright line on a dark edge, so that they read on the sunny road as well as on the dark panels.
/// The focus mark is gold and pulses softly; the hover mark is white, thinner and steady.
/// </summary>
public static class FocusMarks
{
    public const string FocusRing = "FocusRing";
    public const string FocusFrame = "FocusFrame";
    public const string HoverRing = "HoverRing";
    public const string HoverFrame = "HoverFrame";

    public static readonly Color FocusColor = new(1f, 0.88f, 0.3f, 1f);
    public static readonly Color HoverColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>Interface pixels between a control's edge and the outside of its mark.</summary>
    private const float Padding = 12f;

    private const int RingSize = 96;
    private const int FrameSize = 64, FrameBorder = 26;

    private static readonly Color Edge = new(0.09f, 0.06f, 0.05f, 0.75f);

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(FocusRing, RingSize, RingSize, c => Ring(c, 9f));
        b.Add(HoverRing, RingSize, RingSize, c => Ring(c, 4f));
        b.Add(FocusFrame, FrameSize, FrameSize, FrameBorder, c => Frame(c, 8f));
        b.Add(HoverFrame, FrameSize, FrameSize, FrameBorder, c => Frame(c, 4f));
    }

    /// <summary>The two marks, directly under the interface root (they draw in whatever panel holds the
    /// control they mark, on any root).</summary>
    public static void Build(Transform root)
    {
        Mark(root, "FocusMark", UIHighlightTarget.Focus, FocusRing, FocusFrame, FocusColor, pulses: 1.2f);
        Mark(root, "HoverMark", UIHighlightTarget.Hover, HoverRing, HoverFrame, HoverColor, pulses: 0f);
    }

    private static void Mark(Transform root, string name, UIHighlightTarget follows, string ring, string frame, Color colour, float pulses)
    {
        var sprite = UiKit.Sprite(root, name, ring, RingSize, RingSize, 0, 0, colour, 0);
        var mark = sprite.gameObject.AddComponent<UIFocusHighlight>();
        mark.follows = follows;
        mark.ringSprite = ring;
        mark.frameSprite = frame;
        mark.padding = Padding;
        mark.pulsesPerSecond = pulses;
        mark.pulseDepth = 0.25f;
    }

    private static void Ring(SpriteCanvas c, float line)
    {
        float r = (RingSize / 2f) - 8f;
        c.Ring(RingSize / 2f, RingSize / 2f, r, line + 4f, Edge);
        c.Ring(RingSize / 2f, RingSize / 2f, r, line, Color.white);
    }

    private static void Frame(SpriteCanvas c, float line)
    {
        const float inset = 8f, radius = 18f;
        float w = FrameSize - (2f * inset);
        c.StrokeRoundedRect(inset, inset, w, w, radius, line + 4f, Edge);
        c.StrokeRoundedRect(inset, inset, w, w, radius, line, Color.white);
    }
}
