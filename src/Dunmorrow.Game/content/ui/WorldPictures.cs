/*
 * Draws menu pictures as layers of flat shapes on a canvas, then turns each canvas into a named
 * texture. Drawing order is depth: later shapes cover earlier ones, so the sky comes first, then
 * hills, ground, road and the trees in front. Y grows upwards from the bottom edge. The two
 * landscapes share one size, which the ridge helper also relies on; the gamepad has its own size
 * and a transparent background.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The pictures of the two world buttons and of the gamepad help, painted in code.</summary>
internal static class WorldPictures
{
    public const int Width = 400;
    public const int Height = 240;

    /// <summary>Green country: fields, a red barn with a silo and the road into the hills.</summary>
    public static Texture2D Country()
    {
        var c = new SpriteCanvas(Width, Height);
        MenuTextures.VerticalGradient(c, 120, Height, new Color(0.96f, 0.88f, 0.72f), new Color(0.33f, 0.58f, 0.92f));
        c.FillCircle(320, 190, 26, new Color(1f, 0.97f, 0.8f));
        // This ridge stays between 120 and 176 and is filled down to 0, so it also backs the rows
        // between the field's top at 108 and the sky's lower bound at 120.
        Hills(c, 120, 28, new Color(0.45f, 0.62f, 0.5f), 0.03f);
        Hills(c, 108, 16, new Color(0.36f, 0.62f, 0.28f), 0.05f);
        for (int y = 0; y < 108; y++)
        {
            var col = Color.Lerp(new Color(0.33f, 0.6f, 0.2f), new Color(0.5f, 0.72f, 0.34f), y / 108f);
            c.FillRect(0, y, Width, 1, col);
        }
        // The taper gives the perspective: 160 wide at the bottom edge, 10 at the field's top. The
        // centre line shrinks from 8 to 1 with it.
        c.FillPolygon([new(120, 0), new(280, 0), new(205, 108), new(195, 108)], new Color(0.35f, 0.35f, 0.38f));
        c.FillPolygon([new(196, 0), new(204, 0), new(200.5f, 108), new(199.5f, 108)], new Color(0.95f, 0.93f, 0.8f));
        // Barn and silo.
        c.FillRect(262, 100, 70, 46, new Color(0.74f, 0.16f, 0.12f));
        // The roof overhangs the walls by 6 on each side and starts 2 below their top at 146, so
        // no gap shows.
        c.FillPolygon([new(256, 144), new(338, 144), new(297, 172)], new Color(0.32f, 0.22f, 0.2f));
        c.FillRect(285, 100, 24, 30, new Color(0.95f, 0.92f, 0.85f));
        c.FillRect(289, 100, 16, 26, new Color(0.6f, 0.12f, 0.1f));
        c.FillRoundedRect(340, 100, 26, 80, 12, new Color(0.78f, 0.8f, 0.84f));
        Tree(c, 60, 96, 1f);
        Tree(c, 100, 112, 0.6f);
        return MenuTextures.ToTexture(c, "LevelSelect_Country_play");
    }

    /// <summary>The desert: dunes, a pyramid, palms by the river and the road through the sand.</summary>
    public static Texture2D Egypt()
    {
        var c = new SpriteCanvas(Width, Height);
        MenuTextures.VerticalGradient(c, 110, Height, new Color(1f, 0.86f, 0.62f), new Color(0.95f, 0.55f, 0.32f));
        c.FillCircle(90, 170, 30, new Color(1f, 0.95f, 0.72f));
        c.FillPolygon([new(200, 110), new(330, 110), new(265, 200)], new Color(0.86f, 0.66f, 0.38f));
        c.FillPolygon([new(265, 200), new(330, 110), new(290, 110)], new Color(0.7f, 0.5f, 0.28f));
        // Drawn after the pyramid, the dunes reach at least 112 and so bury its foot at 110.
        Hills(c, 112, 14, new Color(0.93f, 0.75f, 0.48f), 0.035f);
        for (int y = 0; y < 100; y++)
        {
            var col = Color.Lerp(new Color(0.86f, 0.64f, 0.36f), new Color(0.95f, 0.8f, 0.55f), y / 100f);
            c.FillRect(0, y, Width, 1, col);
        }
        c.FillPolygon([new(0, 60), new(Width, 84), new(Width, 100), new(0, 76)], new Color(0.25f, 0.55f, 0.75f));
        // Painted after the river, so the road crosses over it.
        c.FillPolygon([new(130, 0), new(270, 0), new(205, 100), new(195, 100)], new Color(0.42f, 0.38f, 0.36f));
        Palm(c, 40, 70, 1f);
        Palm(c, 350, 86, 0.8f);
        return MenuTextures.ToTexture(c, "LevelSelect_Egypt_play");
    }

    /// <summary>A gamepad with what its controls do in the menus and in play.</summary>
    public static Texture2D Controller()
    {
        const int w = 480, h = 300;
        var c = new SpriteCanvas(w, h);
        c.Clear(new Color(0f, 0f, 0f, 0f));
        var body = new Color(0.2f, 0.21f, 0.25f);
        // The ink shapes reach 4 pixels beyond the body shapes and must all come before them; ink
        // drawn later would leave dark lines across the joins.
        c.FillCircle(150, 150, 80, UiPalette.Ink);
        c.FillCircle(330, 150, 80, UiPalette.Ink);
        c.FillRoundedRect(150, 80, 180, 150, 40, UiPalette.Ink);
        c.FillCircle(150, 150, 76, body);
        c.FillCircle(330, 150, 76, body);
        c.FillRoundedRect(150, 84, 180, 142, 38, body);
        c.FillRect(118, 142, 64, 18, UiPalette.Metal);
        c.FillRect(141, 119, 18, 64, UiPalette.Metal);
        // Offsets from the button group's centre at (330, 150); a negative dy is lower. The
        // letters repeat the results, A at y 150 - 28 = 122 and B at x 330 + 28 = 358, so move
        // them together.
        foreach (var (dx, dy, col) in new[] { (0f, -28f, UiPalette.ButtonGreen), (28f, 0f, UiPalette.ButtonRed), (-28f, 0f, UiPalette.ButtonBlue), (0f, 28f, UiPalette.Gold) })
            c.FillCircle(330 + dx, 150 + dy, 14, col);
        StrokeFont.DrawCentred(c, "A", 330, 122, 14, 3f, Color.white, UiPalette.Ink, 1f);
        StrokeFont.DrawCentred(c, "B", 358, 150, 14, 3f, Color.white, UiPalette.Ink, 1f);
        StrokeFont.DrawCentred(c, "SELECT", 330, 60, 16, 3.5f, Color.white, UiPalette.Ink, 1.5f);
        StrokeFont.DrawCentred(c, "BACK", 430, 150, 16, 3.5f, Color.white, UiPalette.Ink, 1.5f);
        StrokeFont.DrawCentred(c, "MOVE", 150, 60, 16, 3.5f, Color.white, UiPalette.Ink, 1.5f);
        return MenuTextures.ToTexture(c, "controller");
    }

    private static void Hills(SpriteCanvas c, float baseY, float amplitude, Color col, float freq)
    {
        var pts = new List<Vector2> { new(0, 0) };
        // Adding the amplitude once more makes baseY the ridge's lowest level, with crests up to 2
        // * amplitude above it. Width must be a multiple of 8 for the last sample to land on the
        // right edge.
        for (int x = 0; x <= Width; x += 8) pts.Add(new Vector2(x, baseY + (MathF.Sin((x * freq) + 1f) * amplitude) + amplitude));
        pts.Add(new Vector2(Width, 0));
        c.FillPolygon(pts.ToArray(), col);
    }

    /// <summary>
    /// (x, y) is the foot of the trunk. The crown begins at 24 s, below the trunk's top at 40 s, so
    /// the two overlap at any scale.
    /// </summary>
    private static void Tree(SpriteCanvas c, float x, float y, float s)
    {
        c.FillRect(x - (5 * s), y, 10 * s, 40 * s, new Color(0.4f, 0.26f, 0.14f));
        c.FillCircle(x, y + (50 * s), 26 * s, new Color(0.2f, 0.44f, 0.16f));
        c.FillCircle(x - (6 * s), y + (56 * s), 18 * s, new Color(0.32f, 0.62f, 0.24f));
    }

    private static void Palm(SpriteCanvas c, float x, float y, float s)
    {
        c.Line(x, y, x + (10 * s), y + (80 * s), 9 * s, new Color(0.5f, 0.34f, 0.18f));
        var top = new Vector2(x + (10 * s), y + (80 * s));
        foreach (float a in new[] { 20f, 60f, 110f, 160f, 200f })
        {
            float r = a * MathF.PI / 180f;
            // The fronds fan out flattened to 0.6 of their height, and the line below lowers each
            // tip by 8 s. At scale 1 the 20 degree frond ends 37.6 right and about level with the
            // top, the 200 degree one 37.6 left and 16.2 below it.
            var tip = top + (new Vector2(MathF.Cos(r), MathF.Sin(r) * 0.6f) * 40f * s);
            c.Line(top.X, top.Y, tip.X, tip.Y - (8 * s), 9 * s, new Color(0.22f, 0.5f, 0.2f));
        }
    }
}
