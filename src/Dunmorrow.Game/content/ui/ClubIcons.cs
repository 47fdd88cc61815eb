using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The club's icons: the club badge of the menu button, the gift of a promo row and the delete mark.</summary>
internal static class ClubIcons
{
    public const string Club = "IconClub";
    public const string Gift = "IconGift";
    public const string Delete = "IconDelete";

    private const int Size = 96;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(Club, Size, Size, ClubBadge);
        b.Add(Gift, Size, Size, GiftBox);
        b.Add(Delete, Size, Size, DeleteMark);
    }

    /// <summary>An envelope with a heart seal: the club's letters.</summary>
    private static void ClubBadge(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(12, 22, 72, 52, 6, new Color(0.86f, 0.8f, 0.68f), UiPalette.Cream);
        c.Line(14, 72, 48, 44, 4f, UiPalette.Ink);
        c.Line(82, 72, 48, 44, 4f, UiPalette.Ink);
        c.Line(14, 24, 38, 50, 3f, new Color(0.6f, 0.5f, 0.4f));
        c.Line(82, 24, 58, 50, 3f, new Color(0.6f, 0.5f, 0.4f));
        p.Circle(48, 44, 11, UiPalette.HeartRed);
        c.FillCircle(45, 47, 3.5f, new Color(1f, 0.6f, 0.6f));
    }

    /// <summary>A red present with a gold ribbon and bow.</summary>
    private static void GiftBox(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(16, 12, 64, 50, 5, new Color(0.7f, 0.12f, 0.14f), UiPalette.HeartRed);
        p.Rounded(11, 56, 74, 16, 4, new Color(0.78f, 0.15f, 0.17f), new Color(0.98f, 0.3f, 0.32f));
        c.FillRect(42, 12, 12, 60, UiPalette.Gold);
        c.FillRect(44, 12, 3, 60, new Color(1f, 0.93f, 0.6f));
        p.Ellipse(36, 80, 13, 8, UiPalette.Gold, true, 25f);
        p.Ellipse(60, 80, 13, 8, UiPalette.Gold, true, -25f);
        p.Circle(48, 76, 6, UiPalette.GoldDark);
    }

    /// <summary>A white cross on a red disc.</summary>
    private static void DeleteMark(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Circle(48, 48, 36, UiPalette.ButtonRed);
        c.FillCircle(40, 58, 12, new Color(1f, 1f, 1f, 0.18f));
        p.Line(32, 32, 64, 64, 10f, Color.white, false);
        p.Line(32, 64, 64, 32, 10f, Color.white, false);
    }
}
