/*
 * Registers the interface's icons, panels, buttons and bars with an atlas builder and paints them.
 * AddAll ties a sprite name and canvas size to a painter, adding a slice border for the pieces
 * that are stretched. The painters draw from back to front with y growing upward, using pixel
 * numbers that fit the size given in AddAll, so a size and its painter have to change together.
 * Several pieces are plain white or grey, which leaves their colour to the tint given when they
 * are shown.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>Icons of currencies and states (health, wave, bears, boss, lock, "new", reload) and the
/// panels, buttons and bars the interface is made of.</summary>
internal static class StateIcons
{
    /// <summary>
    /// The painters write their coordinates as literals around a centre of 48, so changing this
    /// value alone would leave the drawings off centre. The mission icons use it too.
    /// </summary>
    public const int Size = 96;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(HudSprites.Coin, Size, Size, Coin);
        b.Add(HudSprites.Gem, Size, Size, Gem);
        b.Add(HudSprites.Honey, Size, Size, Honey);
        b.Add(HudSprites.Heart, Size, Size, Heart);
        b.Add(HudSprites.Bear, Size, Size, c => BearHead(c, crown: false));
        b.Add(HudSprites.Boss, Size, Size, c => BearHead(c, crown: true));
        b.Add(HudSprites.Wave, Size, Size, Flag);
        b.Add(HudSprites.Lock, Size, Size, Padlock);
        b.Add(HudSprites.NewBadge, Size, 56, NewBadge);
        b.Add(HudSprites.Star, Size, Size, c => new IconPainter(c).Poly(IconPainter.StarPoints(48, 46, 42, 18, 5), UiPalette.Gold));
        b.Add(HudSprites.Hand, 56, 64, Hand);
        b.Add(HudSprites.ArrowLeft, 48, 64, c => Arrow(c, left: true));
        b.Add(HudSprites.ArrowRight, 48, 64, c => Arrow(c, left: false));
        b.Add(HudSprites.Glow, 64, 64, Glow);

        // A border of 22 around corners of radius 18 leaves a 20-pixel middle to stretch. If a
        // painter's corner radius grows past its border, the curve is stretched with the middle.
        b.Add(HudSprites.ButtonActive, 64, 64, 22, ButtonActive);
        b.Add(HudSprites.ButtonInactive, 64, 64, 22, ButtonInactive);
        b.Add(HudSprites.Pill, 48, 48, 20, c =>
        {
            c.FillRoundedRect(1, 1, 46, 46, 18, UiPalette.PillBack);
            c.StrokeRoundedRect(2, 2, 44, 44, 17, 2.5f, UiPalette.PillEdge);
        });
        b.Add(HudSprites.DialogFrame, 96, 96, 36, DialogFrame);
        b.Add(HudSprites.DialogHeader, 64, 48, 22, c =>
        {
            c.FillRoundedRect(0, 0, 64, 48, 16, UiPalette.Ink);
            c.FillRoundedRect(3, 3, 58, 42, 14, UiPalette.WoodDark, UiPalette.Wood);
            c.FillRoundedRect(8, 30, 48, 10, 5, new Color(1f, 1f, 1f, 0.16f));
        });
        b.Add(HudSprites.BigButton, 64, 64, 24, BigButton);
        // The border equals the 13-pixel corner radius, leaving a stretchable middle of 6 by 2
        // pixels.
        b.Add(HudSprites.BarBack, 32, 28, 13, c =>
        {
            c.FillRoundedRect(0, 0, 32, 28, 13, UiPalette.Ink);
            c.FillRoundedRect(3, 3, 26, 22, 10, new Color(0.22f, 0.16f, 0.14f));
        });
        b.Add(HudSprites.BarFill, 32, 22, 10, c =>
        {
            c.FillRoundedRect(0, 0, 32, 22, 10, new Color(0.75f, 0.75f, 0.75f), Color.white);
            c.FillRoundedRect(4, 12, 24, 6, 3, new Color(1f, 1f, 1f, 0.55f));
        });
        // The border of 60 matches the fade depth in Vignette, so the fade stays in the edge
        // pieces and the 8-pixel middle is clear. Change both together.
        b.Add(HudSprites.Vignette, 128, 128, 60, Vignette);
        b.Add(HudSprites.SignBoard, 96, 96, 36, SignBoard);
        b.Add(HudSprites.Radial, 80, 80, c => c.FillCircle(40, 40, 39, Color.white));
        // Registered without a border because it carries lettering, which slicing would distort.
        b.Add(HudSprites.GameOverSign, 400, 132, GameOverSign);
    }

    private static void Coin(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Circle(48, 46, 40, UiPalette.GoldDark);
        // The gold face is 3 smaller than the dark disc and 2 higher, so the dark edge is 5 pixels
        // at the bottom and 1 at the top, giving the coin some thickness.
        c.FillCircle(48, 48, 37, UiPalette.Gold);
        c.Ring(48, 48, 29, 4f, UiPalette.GoldDark);
        c.FillPolygon(IconPainter.StarPoints(48, 47, 18, 8, 5), new Color(1f, 0.93f, 0.55f));
        c.FillCircle(34, 64, 6, new Color(1f, 0.98f, 0.85f, 0.9f));
    }

    public static void Gem(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        Vector2[] outline = [new(48, 8), new(88, 52), new(74, 74), new(22, 74), new(8, 52)];
        p.Poly(outline, new Color(0.1f, 0.62f, 0.42f));
        Vector2[] crown = [new(22, 74), new(74, 74), new(88, 52), new(8, 52)];
        c.FillPolygon(crown, UiPalette.GemGreen);
        Vector2[] facetL = [new(8, 52), new(30, 52), new(48, 8)];
        // Two facets run from the girdle at y = 52 to the tip. The right-hand third is left
        // unpainted, so the darker base colour serves as the third facet.
        c.FillPolygon(facetL, new Color(0.3f, 0.85f, 0.6f));
        Vector2[] facetM = [new(30, 52), new(66, 52), new(48, 8)];
        c.FillPolygon(facetM, new Color(0.16f, 0.74f, 0.52f));
        Vector2[] shine = [new(30, 72), new(46, 72), new(36, 56), new(22, 56)];
        c.FillPolygon(shine, new Color(0.85f, 1f, 0.95f, 0.85f));
    }

    private static void Honey(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        const int n = 30;
        var drop = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * 2f * MathF.PI / n;
            // Traces a drop with a pointed top and round bottom. At t = 0 the point is (48, 90),
            // at a quarter turn about (76, 49), and at half a turn (48, 8). After that sin(t)
            // turns negative and draws the left side as a mirror image.
            drop[i] = new Vector2(48 + (MathF.Sin(t) * MathF.Sin(t / 2f) * 40f), 8 + (82 * (1f + MathF.Cos(t)) / 2f));
        }
        p.Poly(drop, new Color(0.95f, 0.6f, 0.08f));
        c.FillCircle(38, 32, 7, new Color(1f, 0.88f, 0.5f, 0.85f));
    }

    private static void Heart(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * 2f * MathF.PI / pts.Length;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            // The heart curve, scaled by 2.5 about (48, 50). At t = 0, y is 5, which puts the
            // notch at 62.5; at half a turn it is -17, which puts the tip at 7.5.
            float y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2 * t)) - (2f * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            pts[i] = new Vector2(48 + (x * 2.5f), 50 + (y * 2.5f));
        }
        p.Poly(pts, UiPalette.HeartRed);
        c.FillCircle(32, 64, 8, new Color(1f, 0.7f, 0.72f, 0.9f));
    }

    private static void BearHead(SpriteCanvas c, bool crown)
    {
        var p = new IconPainter(c);
        var fur = new Color(0.6f, 0.38f, 0.2f);
        var light = new Color(0.86f, 0.66f, 0.44f);
        // This is the height of the head's centre, from which ears, muzzle and eyes are measured.
        // The crowned head sits 4 lower to make room above it.
        float top = crown ? 40 : 44;
        p.Circle(24, top + 26, 13, fur);
        p.Circle(72, top + 26, 13, fur);
        c.FillCircle(24, top + 26, 6, light);
        c.FillCircle(72, top + 26, 6, light);
        p.Circle(48, top, 34, fur);
        c.FillCircle(48, top - 12, 15, light);
        c.FillCircle(48, top - 6, 6, UiPalette.Ink);
        c.FillCircle(35, top + 8, 4.5f, UiPalette.Ink);
        c.FillCircle(61, top + 8, 4.5f, UiPalette.Ink);
        if (crown)
        {
            // The crown uses fixed coordinates, not top. Its base at y = 72 fits a head whose
            // upper edge is at 40 + 34 = 74, so moving the head means moving these points.
            Vector2[] c1 = [new(26, 72), new(70, 72), new(76, 92), new(62, 80), new(48, 94), new(34, 80), new(20, 92)];
            p.Poly(c1, UiPalette.Gold);
            c.FillCircle(48, 80, 3.5f, UiPalette.HeartRed);
            // Angry brows.
            c.Line(28, top + 16, 40, top + 11, 3.5f, UiPalette.Ink);
            c.Line(68, top + 16, 56, top + 11, 3.5f, UiPalette.Ink);
        }
    }

    private static void Flag(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Line(24, 8, 24, 88, 6f, UiPalette.WoodDark);
        // The cloth starts at x = 27, the right edge of the 6-wide pole centred on 24.
        Vector2[] cloth = [new(27, 86), new(84, 72), new(27, 52)];
        p.Poly(cloth, UiPalette.ButtonRed);
        c.FillPolygon(IconPainter.StarPoints(44, 70, 7, 3, 5), UiPalette.Gold);
    }

    private static void Padlock(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        c.StrokeRoundedRect(30, 44, 36, 40, 16, 16f, UiPalette.Ink);
        // The thinner metal stroke over the dark one leaves a 3.5-pixel edge on both sides. The
        // lock's body follows and hides the lower part of the shackle.
        c.StrokeRoundedRect(30, 44, 36, 40, 16, 9f, UiPalette.Metal);
        p.Rounded(18, 10, 60, 46, 8, UiPalette.GoldDark, UiPalette.Gold);
        c.FillCircle(48, 36, 7, UiPalette.Ink);
        c.FillRect(45, 20, 6, 14, UiPalette.Ink);
    }

    private static void NewBadge(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(6, 8, 84, 40, 14, new Color(0.7f, 0.06f, 0.06f), new Color(0.98f, 0.25f, 0.18f));
        StrokeFont.DrawCentred(c, "NEW", 48, 28, 22, 4.5f, Color.white, UiPalette.Ink, 1.5f);
    }

    /// <summary>A pointing hand: the index finger up, the other fingers curled into a fist, the thumb
    /// across them.</summary>
    private static void Hand(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        var skin = new Color(1f, 0.88f, 0.74f);
        var shade = new Color(0.86f, 0.68f, 0.54f);
        p.Rounded(14, 30, 12, 24, 6, shade, skin);
        p.Rounded(16, 4, 30, 34, 10, shade, skin);
        p.Rounded(32, 26, 12, 20, 6, shade, skin);
        p.Rounded(20, 28, 12, 30, 6, shade, skin);
        // The finger is filled again, and the palm and thumb a little smaller, to cover edges left
        // where the separate pieces meet. The creases are drawn after this so that they survive.
        c.FillRoundedRect(20, 28, 12, 30, 6, shade, skin);
        c.FillRoundedRect(18, 8, 26, 28, 9, shade, skin);
        c.FillRoundedRect(30, 26, 12, 18, 6, shade, skin);
        c.Line(20, 26, 40, 26, 2f, shade);
        c.Line(30, 26, 30, 34, 1.6f, shade);
        c.Line(13, 40, 22, 22, 5f, skin);
    }

    private static void Arrow(SpriteCanvas c, bool left)
    {
        var p = new IconPainter(c);
        Vector2[] right = [new(10, 6), new(40, 32), new(10, 58), new(4, 48), new(24, 32), new(4, 16)];
        if (left)
            for (int i = 0; i < right.Length; i++) right[i] = new Vector2(48 - right[i].X, right[i].Y);
        p.Poly(right, Color.white);
    }

    private static void Glow(SpriteCanvas c)
    {
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
            {
                // Distance is taken from the pixel's centre, hence the half, and divided by the
                // radius of 32. The corners come out above 1 and are clamped to clear.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Squaring softens the falloff: halfway out, alpha is 0.25 instead of 0.5.
                c.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
    }

    private static void ButtonActive(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 64, 64, 18, UiPalette.Ink);
        // Insets grow from 0 to 3 to 8 while the radii shrink from 18 to 16 to 12, which keeps the
        // rims close to even around the corners.
        c.FillRoundedRect(3, 3, 58, 58, 16, UiPalette.GoldDark, UiPalette.Gold);
        c.FillRoundedRect(8, 8, 48, 48, 12, new Color(0.98f, 0.84f, 0.45f), new Color(1f, 0.97f, 0.8f));
    }

    private static void ButtonInactive(SpriteCanvas c)
    {
        // Its colours are partly transparent, so the background shows through, unlike the active
        // button.
        c.FillRoundedRect(0, 0, 64, 64, 18, new Color(0.05f, 0.04f, 0.04f, 0.85f));
        c.FillRoundedRect(3, 3, 58, 58, 16, new Color(0.2f, 0.16f, 0.14f, 0.8f), new Color(0.36f, 0.3f, 0.26f, 0.8f));
        c.StrokeRoundedRect(4, 4, 56, 56, 15, 2f, new Color(1f, 0.9f, 0.7f, 0.35f));
    }

    private static void DialogFrame(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 96, 96, 30, UiPalette.Ink);
        c.FillRoundedRect(3, 3, 90, 90, 28, UiPalette.WoodDark, UiPalette.Wood);
        c.FillRoundedRect(11, 11, 74, 74, 21, new Color(0.93f, 0.84f, 0.66f), UiPalette.Cream);
        // The studs lie 7 pixels from the edges, well inside the 36-pixel slice border, so they
        // stay round at any panel size.
        foreach (var (x, y) in new[] { (7f, 7f), (89f, 7f), (7f, 89f), (89f, 89f) }) c.FillCircle(x, y, 2.5f, UiPalette.Gold);
    }

    private static void BigButton(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 64, 64, 22, UiPalette.Ink);
        c.FillRoundedRect(3, 3, 58, 58, 20, new Color(0.55f, 0.55f, 0.55f), new Color(0.55f, 0.55f, 0.55f));
        // The light face begins 5 pixels above the dark layer's bottom but ends at the same top, y
        // = 61, so a darker lip remains below and the button looks raised.
        c.FillRoundedRect(3, 8, 58, 53, 20, new Color(0.82f, 0.82f, 0.82f), Color.white);
        c.FillRoundedRect(10, 40, 44, 14, 7, new Color(1f, 1f, 1f, 0.45f));
    }

    private static void SignBoard(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 96, 96, 20, UiPalette.Ink);
        c.FillRoundedRect(4, 4, 88, 88, 17, UiPalette.WoodDark, UiPalette.Wood);
        // Four grain lines, 16 apart, each dropping 2 pixels from left to right.
        for (int i = 0; i < 4; i++) c.Line(10, 24 + (i * 16), 86, 22 + (i * 16), 1.5f, new Color(0.3f, 0.17f, 0.08f, 0.6f));
        foreach (var (x, y) in new[] { (14f, 14f), (82f, 14f), (14f, 82f), (82f, 82f) })
        {
            c.FillCircle(x, y, 4f, UiPalette.MetalDark);
            // The highlight is shifted up and left from the rivet's centre to make it look domed.
            c.FillCircle(x - 1, y + 1, 1.8f, UiPalette.Metal);
        }
    }

    private static void GameOverSign(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 400, 132, 26, UiPalette.Ink);
        c.FillRoundedRect(5, 5, 390, 122, 22, UiPalette.WoodDark, UiPalette.Wood);
        for (int i = 0; i < 4; i++) c.Line(16, 30 + (i * 24), 384, 27 + (i * 24), 2f, new Color(0.3f, 0.17f, 0.08f, 0.55f));
        foreach (var (x, y) in new[] { (20f, 20f), (380f, 20f), (20f, 112f), (380f, 112f) })
        {
            c.FillCircle(x, y, 6f, UiPalette.MetalDark);
            c.FillCircle(x - 1.5f, y + 1.5f, 2.5f, UiPalette.Metal);
        }
        // Lettering goes on last, over the grain, centred on the 400 by 132 board.
        StrokeFont.DrawCentred(c, "GAME OVER", 200, 66, 46, 11f, new Color(1f, 0.9f, 0.45f), UiPalette.Ink, 4.5f);
    }

    /// <summary>Red at the edges fading to clear 60 pixels in: drawn sliced over the screen when the truck is hit.</summary>
    private static void Vignette(SpriteCanvas c)
    {
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
            {
                // Distance from the pixel's centre to the nearest of the four sides.
                float edge = MathF.Min(MathF.Min(x + 0.5f, c.width - x - 0.5f), MathF.Min(y + 0.5f, c.height - y - 0.5f));
                float a = Math.Clamp(1f - (edge / 60f), 0f, 1f);
                // The square keeps the red close to the rim: alpha is about 0.84 at the outermost
                // pixel, 0.21 at 30 pixels in, and zero from 60 on.
                c.SetPixel(x, y, new Color(1f, 0.12f, 0.08f, a * a * 0.85f));
            }
    }
}
