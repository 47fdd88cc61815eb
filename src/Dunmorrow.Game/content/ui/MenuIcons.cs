/*
 * Paints the menu atlas sprites in code: AddAll hands the atlas builder a name from MenuSprites, a
 * canvas size and a callback that draws the picture. Small pictures are lambdas inside AddAll;
 * larger ones have a method of their own, and Arc is the stroke helper several of them share.
 * Callbacks draw either on the SpriteCanvas itself or through an IconPainter wrapped around it,
 * and some use both on one picture. Later shapes cover earlier ones, so the order of calls inside
 * a painter is part of the picture. No state is kept between painters.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The menu screens' icons and plates: round buttons, the play tyre, panels and ribbons.</summary>
internal static class MenuIcons
{
    /// <summary>
    /// The painters write their coordinates as plain numbers for a 96-unit canvas centred on 48, so
    /// changing this alone would move the icons off centre instead of scaling them.
    /// </summary>
    public const int Size = 96;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(MenuSprites.Gear, Size, Size, Gear);
        b.Add(MenuSprites.Pause, Size, Size, PauseBars);
        // The corners' average is (48, 48), so the triangle balances on the canvas centre.
        b.Add(MenuSprites.Play, Size, Size, c => new IconPainter(c).Poly([new(32, 16), new(80, 48), new(32, 80)], Color.white));
        b.Add(MenuSprites.Restart, Size, Size, Restart);
        b.Add(MenuSprites.Power, Size, Size, Power);
        b.Add(MenuSprites.Speaker, Size, Size, Speaker);
        b.Add(MenuSprites.Music, Size, Size, Music);
        b.Add(MenuSprites.Slash, Size, Size, c => new IconPainter(c).Line(18, 18, 78, 78, 9f, UiPalette.ButtonRed));
        b.Add(MenuSprites.Help, Size, Size, Help);
        b.Add(MenuSprites.Missions, Size, Size, Missions);
        b.Add(MenuSprites.Check, Size, Size, c =>
        {
            var p = new IconPainter(c);
            p.Line(20, 50, 40, 28, 12f, UiPalette.HealthHigh);
            p.Line(40, 28, 78, 72, 12f, UiPalette.HealthHigh);
            // The first stroke is drawn again on the bare canvas so that its colour ends on top
            // where the two strokes join at (40, 28).
            c.Line(20, 50, 40, 28, 12f, UiPalette.HealthHigh);
        });
        b.Add(MenuSprites.Globe, Size, Size, Globe);
        b.Add(MenuSprites.Tyre, 256, 256, Tyre);
        b.Add(MenuSprites.RoundButton, Size, Size, RoundButton);
        b.Add(MenuSprites.MenuPanel, 64, 64, 24, c =>
        {
            // Both layers are translucent, so the screen behind shows faintly through; SolidPill
            // below uses an opaque fill instead.
            c.FillRoundedRect(0, 0, 64, 64, 22, new Color(0.06f, 0.04f, 0.04f, 0.86f));
            c.FillRoundedRect(3, 3, 58, 58, 20, new Color(0.16f, 0.11f, 0.09f, 0.9f), new Color(0.27f, 0.19f, 0.14f, 0.9f));
            c.StrokeRoundedRect(4, 4, 56, 56, 19, 2.5f, UiPalette.PillEdge);
        });
        b.Add(MenuSprites.Ribbon, 96, 64, 30, Ribbon);
        b.Add(MenuSprites.SolidPill, 48, 48, 20, c =>
        {
            c.FillRoundedRect(1, 1, 46, 46, 18, new Color(0.13f, 0.1f, 0.09f, 1f));
            c.StrokeRoundedRect(2, 2, 44, 44, 17, 2.5f, UiPalette.PillEdge);
        });
        b.Add(MenuSprites.Card, 64, 64, 22, c =>
        {
            c.FillRoundedRect(0, 0, 64, 64, 18, UiPalette.Ink);
            c.FillRoundedRect(3, 3, 58, 58, 16, new Color(0.9f, 0.8f, 0.62f), UiPalette.Cream);
        });
    }

    /// <summary>
    /// Painted in greys and white because MenuKit.IconButton passes the button's colour to this
    /// sprite. The white disc sits 3 higher than the grey one: both end at y 90 (51 + 39 and 48 +
    /// 42), but at the bottom they end at 12 and 6, which leaves a grey crescent as the lower edge.
    /// </summary>
    private static void RoundButton(SpriteCanvas c)
    {
        c.FillCircle(48, 46, 46, new Color(0f, 0f, 0f, 0.35f));
        c.FillCircle(48, 48, 45, UiPalette.Ink);
        c.FillCircle(48, 48, 42, new Color(0.75f, 0.75f, 0.75f));
        c.FillCircle(48, 51, 39, Color.white);
        c.FillCircle(40, 66, 16, new Color(1f, 1f, 1f, 0.35f));
    }

    private static void Gear(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        var teeth = new Vector2[32];
        for (int i = 0; i < teeth.Length; i++)
        {
            float a = i * MathF.PI * 2f / teeth.Length;
            // Points go in pairs, two at radius 40 and two at 31, so 32 points make eight teeth.
            // Indices 0 and 1 give 40, 2 and 3 give 31, and 4 starts the next tooth. A point count
            // that is not a multiple of four would break the pattern where the outline closes.
            float r = (i / 2) % 2 == 0 ? 40f : 31f;
            teeth[i] = new Vector2(48 + (MathF.Cos(a + 0.1f) * r), 48 + (MathF.Sin(a + 0.1f) * r));
        }
        p.Poly(teeth, UiPalette.Metal);
        c.FillCircle(48, 48, 24, UiPalette.MetalDark);
        c.FillCircle(48, 48, 12, UiPalette.Ink);
    }

    private static void PauseBars(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(24, 18, 17, 60, 5, new Color(0.85f, 0.85f, 0.85f), Color.white);
        p.Rounded(55, 18, 17, 60, 5, new Color(0.85f, 0.85f, 0.85f), Color.white);
    }

    private static void Restart(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        Arc(c, 48, 48, 28, 45f, 330f, 17f, UiPalette.Ink);
        Arc(c, 48, 48, 28, 45f, 330f, 11f, Color.white);
        // The arrowhead is placed from the arc's end angle, so this 330 must stay equal to the one
        // in both arcs. It gives a tip of about (72.2, 34).
        float a = 330f * MathF.PI / 180f;
        var tip = new Vector2(48 + (MathF.Cos(a) * 28f), 48 + (MathF.Sin(a) * 28f));
        p.Poly([new(tip.X - 16, tip.Y + 4), new(tip.X + 16, tip.Y + 4), new(tip.X, tip.Y - 18)], Color.white);
    }

    private static void Power(SpriteCanvas c)
    {
        // The end angle is 415, not 55, because Arc interpolates straight from start to end: 125
        // to 55 would draw the short piece across the top, which has to stay open for the bar.
        Arc(c, 48, 44, 28, 125f, 415f, 17f, UiPalette.Ink);
        c.Line(48, 50, 48, 84, 17f, UiPalette.Ink);
        Arc(c, 48, 44, 28, 125f, 415f, 11f, Color.white);
        c.Line(48, 50, 48, 84, 11f, Color.white);
    }

    private static void Speaker(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Poly([new(12, 36), new(30, 36), new(52, 16), new(52, 80), new(30, 60), new(12, 60)], Color.white);
        // The dark stroke of the inner wave covers radii 9 to 23 and that of the outer wave 23 to
        // 37, so the second pass only touches the first and does not paint over its white line.
        foreach (float r in new[] { 16f, 30f })
        {
            Arc(c, 54, 48, r, -50f, 50f, 14f, UiPalette.Ink);
            Arc(c, 54, 48, r, -50f, 50f, 7f, Color.white);
        }
    }

    /// <summary>An arc from one angle to another (degrees, counter-clockwise from the right).</summary>
    private static void Arc(SpriteCanvas c, float cx, float cy, float r, float fromDeg, float toDeg, float thickness, Color colour)
    {
        // The arc is 16 straight chords, each starting where the previous one ended. For the power
        // icon the span of 290 degrees gives steps of 18.125, so the first chord runs from 125 to
        // 143.125 degrees.
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + ((toDeg - fromDeg) * i / steps)) * MathF.PI / 180f;
            float a1 = (fromDeg + ((toDeg - fromDeg) * (i + 1) / steps)) * MathF.PI / 180f;
            c.Line(cx + (MathF.Cos(a0) * r), cy + (MathF.Sin(a0) * r), cx + (MathF.Cos(a1) * r), cy + (MathF.Sin(a1) * r), thickness, colour);
        }
    }

    private static void Music(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Ellipse(30, 24, 14, 10, Color.white, rotationDeg: 20);
        p.Ellipse(68, 32, 14, 10, Color.white, rotationDeg: 20);
        p.Line(42, 26, 42, 78, 6f, Color.white);
        p.Line(80, 34, 80, 86, 6f, Color.white);
        p.Poly([new(40, 70), new(82, 80), new(82, 92), new(40, 82)], Color.white);
        // The same stems, beam and note heads are repeated in white on the bare canvas, so white
        // ends on top wherever the parts meet. A part moved in one pass must be moved in the other
        // too.
        c.Line(42, 26, 42, 78, 6f, Color.white);
        c.Line(80, 34, 80, 86, 6f, Color.white);
        c.FillPolygon([new(40, 70), new(82, 80), new(82, 92), new(40, 82)], Color.white);
        c.FillPolygon(IconPainter.EllipsePoints(30, 24, 14, 10, 20), Color.white);
        c.FillPolygon(IconPainter.EllipsePoints(68, 32, 14, 10, 20), Color.white);
    }

    private static void Help(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Circle(48, 48, 40, UiPalette.ButtonBlue);
        // The whole mark is laid down in ink before any white, since the stem starts at the arc's
        // lower end, near (55, 45), and its ink would otherwise cut into the white arc. Widths 16
        // and 10, and dot radii 8.5 and 5.5, both leave a 3-unit outline.
        Arc(c, 48, 58, 15, -60f, 180f, 16f, UiPalette.Ink);
        c.Line(55, 45, 48, 36, 16f, UiPalette.Ink);
        c.FillCircle(48, 22, 8.5f, UiPalette.Ink);
        Arc(c, 48, 58, 15, -60f, 180f, 10f, Color.white);
        c.Line(55, 45, 48, 36, 10f, Color.white);
        c.FillCircle(48, 22, 5.5f, Color.white);
    }

    private static void Missions(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(18, 8, 60, 80, 8, new Color(0.9f, 0.8f, 0.62f), UiPalette.Cream);
        for (int i = 0; i < 3; i++)
        {
            // The rows fall at y 66, 46 and 26, from top to bottom because y grows upwards.
            float y = 66 - (i * 20);
            p.Circle(32, y, 6, UiPalette.Gold);
            c.Line(44, y, 68, y, 5f, UiPalette.WoodDark);
        }
    }

    private static void Globe(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Circle(48, 48, 38, UiPalette.ButtonBlue);
        c.FillPolygon(IconPainter.EllipsePoints(36, 58, 14, 10, 30), UiPalette.HealthHigh);
        c.FillPolygon(IconPainter.EllipsePoints(60, 34, 12, 14, -20), UiPalette.HealthHigh);
        c.Ring(48, 48, 38, 3f, new Color(1f, 1f, 1f, 0.5f));
    }

    /// <summary>A truck tyre seen from the side: the play button spins it.</summary>
    private static void Tyre(SpriteCanvas c)
    {
        const float cx = 128, cy = 128;
        // Discs go from large to small, and each leaves a rim of the one before: 124 under 118
        // shows 6 units of ink.
        c.FillCircle(cx, cy - 4, 126, new Color(0f, 0f, 0f, 0.35f));
        c.FillCircle(cx, cy, 124, UiPalette.Ink);
        c.FillCircle(cx, cy, 118, new Color(0.17f, 0.16f, 0.17f));
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI * 2f / 24f;
            // The 24 tread bars stand 15 degrees apart, between radii 112 and 94, inside the
            // rubber disc of 118 and clear of the hub's edge at 86.
            var o = new Vector2(cx + (MathF.Cos(a) * 112f), cy + (MathF.Sin(a) * 112f));
            var n = new Vector2(cx + (MathF.Cos(a) * 94f), cy + (MathF.Sin(a) * 94f));
            c.Line(o.X, o.Y, n.X, n.Y, 9f, new Color(0.27f, 0.26f, 0.28f));
        }
        c.FillCircle(cx, cy, 86, UiPalette.Ink);
        c.FillCircle(cx, cy, 82, UiPalette.GoldDark);
        // Raised by 3, so the dark gold rim is 3 units wide at the top and 9 at the bottom.
        c.FillCircle(cx, cy + 3, 76, UiPalette.Gold);
        for (int i = 0; i < 5; i++)
        {
            // The quarter turn puts the first of the five bolts straight up, at (128, 186); the
            // others follow every 72 degrees.
            float a = (i * MathF.PI * 2f / 5f) + (MathF.PI / 2f);
            c.FillCircle(cx + (MathF.Cos(a) * 58f), cy + (MathF.Sin(a) * 58f), 7f, UiPalette.GoldDark);
        }
        c.Ring(cx, cy, 70, 3f, new Color(1f, 0.95f, 0.7f, 0.6f));
    }

    private static void Ribbon(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 6, 96, 58, 14, UiPalette.Ink);
        c.FillRoundedRect(3, 9, 90, 52, 12, new Color(0.62f, 0.12f, 0.08f), new Color(0.88f, 0.24f, 0.16f));
        c.FillRoundedRect(10, 44, 76, 10, 5, new Color(1f, 1f, 1f, 0.18f));
        c.StrokeRoundedRect(7, 13, 82, 44, 9, 2f, new Color(1f, 0.85f, 0.4f, 0.85f));
    }
}
