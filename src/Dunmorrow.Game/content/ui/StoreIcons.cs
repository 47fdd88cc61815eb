using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The store panels' own icons in the HUD atlas: the power-up duration of the rotating upgrade
/// (a stopwatch with a lightning bolt) and the reload speed of the honey upgrades (a circling arrow).</summary>
public static class StoreIcons
{
    public const string PowerupIcon = "Powerup_Icon";
    public const string ReloadIcon = "Reload_Icon";

    private const int Size = 96;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(PowerupIcon, Size, Size, Stopwatch);
        b.Add(ReloadIcon, Size, Size, Reload);
    }

    private static void Stopwatch(SpriteCanvas c)
    {
        c.FillRoundedRect(40, 78, 16, 14, 4, UiPalette.Ink);
        c.FillRoundedRect(43, 80, 10, 10, 3, UiPalette.Metal);
        c.FillCircle(48, 44, 38, UiPalette.Ink);
        c.FillCircle(48, 44, 34, new Color(0.18f, 0.45f, 0.85f));
        c.FillCircle(48, 44, 27, new Color(0.93f, 0.96f, 1f));
        Span<Vector2> bolt = stackalloc Vector2[]
        {
            new(54, 68), new(36, 42), new(47, 42), new(41, 20), new(60, 48), new(49, 48),
        };
        c.FillPolygon(bolt, UiPalette.Gold);
    }

    private static void Reload(SpriteCanvas c)
    {
        c.FillCircle(48, 48, 40, UiPalette.Ink);
        c.FillCircle(48, 48, 36, new Color(0.25f, 0.62f, 0.3f));
        c.Ring(48, 48, 22, 8, UiPalette.Cream);
        c.FillRect(44, 58, 24, 16, new Color(0.25f, 0.62f, 0.3f));
        Span<Vector2> head = stackalloc Vector2[] { new(46, 80), new(46, 56), new(64, 70) };
        c.FillPolygon(head, UiPalette.Cream);
    }
}
