/*
 * Registers the mission sprites with an atlas builder and holds the code that paints them. AddAll
 * passes a name, a canvas size and a painting callback for each picture, and the callback draws on
 * the canvas it receives. Coordinates are canvas pixels with y growing upward, and later shapes
 * cover earlier ones, so the painters work from the outline inward.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The mission screens' pictures: the general mission icon (a clipboard with a ticked list),
/// the green check-mark stamp, the card plate and the empty star slot.</summary>
internal static class MissionIcons
{
    public const string MissionIcon = "Missions_Icon";
    public const string Stamp = "MissionStamp";
    public const string Card = "MissionCard";
    public const string StarSlot = "StarSlot";
    public const string Badge = "MissionBadge";

    public static readonly Color StampGreen = new(0.22f, 0.72f, 0.26f, 1f);

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(MissionIcon, StateIcons.Size, StateIcons.Size, Clipboard);
        b.Add(Stamp, 128, 128, StampPicture);
        // The extra 24 is the slice border. It exceeds the plate's 20-pixel corner radius, so the
        // rounded corners stay outside the part that stretches.
        b.Add(Card, 64, 64, 24, CardPlate);
        b.Add(StarSlot, 64, 64, c => c.FillPolygon(IconPainter.StarPoints(32, 31, 28, 12, 5), new Color(0.25f, 0.17f, 0.1f, 0.35f)));
        b.Add(Badge, StateIcons.Size, StateIcons.Size, c =>
        {
            var p = new IconPainter(c);
            p.Circle(48, 48, 42, UiPalette.Cream);
            c.Ring(48, 48, 38, 4f, UiPalette.Gold);
        });
    }

    private static void Clipboard(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(18, 8, 60, 76, 8, UiPalette.WoodDark, UiPalette.Wood);
        c.FillRoundedRect(24, 14, 48, 62, 4, new Color(0.94f, 0.9f, 0.8f), Color.white);
        p.Rounded(34, 74, 28, 14, 5, UiPalette.MetalDark, UiPalette.Metal);
        for (int i = 0; i < 3; i++)
        {
            // Rows run downward at y = 60, 44 and 28, and each tick dips 5 below its row before
            // rising 5 above it.
            float y = 60 - (i * 16);
            c.Line(31, y, 36, y - 5, 3.5f, StampGreen);
            c.Line(36, y - 5, 44, y + 5, 3.5f, StampGreen);
            c.Line(48, y, 66, y, 3f, new Color(0.45f, 0.38f, 0.3f));
        }
    }

    private static void StampPicture(SpriteCanvas c)
    {
        c.FillCircle(64, 64, 60, UiPalette.Ink);
        c.FillCircle(64, 64, 56, StampGreen);
        c.Ring(64, 64, 47, 4f, new Color(0.85f, 1f, 0.85f, 0.9f));
        Vector2[] tick = [new(34, 66), new(46, 78), new(58, 60), new(92, 96), new(102, 84), new(58, 36)];
        c.FillPolygon(tick, UiPalette.Ink);
        // The same six-cornered tick drawn slightly smaller, so the dark one beneath shows as its
        // outline.
        Vector2[] inner = [new(40, 66), new(47, 73), new(58, 56), new(92, 90), new(97, 84), new(58, 43)];
        c.FillPolygon(inner, Color.white);
    }

    private static void CardPlate(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 64, 64, 20, UiPalette.Ink);
        c.FillRoundedRect(3, 3, 58, 58, 18, UiPalette.WoodDark, UiPalette.Wood);
        c.FillRoundedRect(8, 8, 48, 48, 14, new Color(0.93f, 0.85f, 0.68f), UiPalette.Cream);
    }
}
