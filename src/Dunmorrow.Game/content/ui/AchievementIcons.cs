using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The trophy of the achievements button, the podium of the leaderboards button and the
/// hollow star of an achievement still to earn (an earned one has the full gold star).</summary>
internal static class AchievementIcons
{
    public const string Trophy = "IconTrophy";
    public const string Podium = "IconPodium";
    public const string StarToEarn = "StarToEarn";

    private const int Size = 96;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(Trophy, Size, Size, DrawTrophy);
        b.Add(Podium, Size, Size, DrawPodium);
        b.Add(StarToEarn, Size, Size, DrawStarToEarn);
    }

    /// <summary>The gold star's shape, hollow: a dark fill inside a dull gold edge.</summary>
    private static void DrawStarToEarn(SpriteCanvas c)
    {
        var points = IconPainter.StarPoints(48, 46, 40, 17, 5);
        c.FillPolygon(points, new Color(0.16f, 0.1f, 0.06f, 0.9f));
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            c.Line(a.X, a.Y, b.X, b.Y, 5f, UiPalette.GoldDark);
        }
    }

    /// <summary>A gold cup with two handles on a dark base.</summary>
    private static void DrawTrophy(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(26, 8, 44, 14, 4, UiPalette.WoodDark, UiPalette.Wood);
        c.FillRect(42, 20, 12, 18, UiPalette.GoldDark);
        p.Ring(22, 66, 12, 6, UiPalette.GoldDark);
        p.Ring(74, 66, 12, 6, UiPalette.GoldDark);
        p.Rounded(22, 36, 52, 50, 18, UiPalette.GoldDark, UiPalette.Gold);
        c.FillCircle(38, 68, 7, new Color(1f, 0.95f, 0.7f, 0.8f));
    }

    /// <summary>Three steps of a podium, the middle one highest, with a star above it.</summary>
    private static void DrawPodium(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(8, 10, 26, 34, 3, UiPalette.MetalDark, UiPalette.Metal);
        p.Rounded(62, 10, 26, 26, 3, UiPalette.WoodDark, UiPalette.Wood);
        p.Rounded(34, 10, 28, 50, 3, UiPalette.GoldDark, UiPalette.Gold);
        p.Circle(48, 76, 12, UiPalette.Cream);
        c.FillCircle(48, 76, 6, UiPalette.Gold);
    }
}
