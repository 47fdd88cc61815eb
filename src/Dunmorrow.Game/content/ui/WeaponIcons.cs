/*
 * Paints the weapon icons in code, as plain shapes on a square canvas, so no image files are read
 * here. AddAll is the entry point: it gives the atlas builder a name, a size and a painter for
 * each icon, and the builder hands the painter its canvas. A painter lists its shapes from back to
 * front, because a later shape covers an earlier one, so the order of the calls is part of the
 * drawing. Coordinates start at the lower left with y upwards. The painters share colours but keep
 * no state between calls, so none depends on another having run.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The weapon icons of the atlas, one painter per sprite name the weapon manager's icon table uses.</summary>
internal static class WeaponIcons
{
    /// <summary>
    /// The painters use fixed coordinates meant for a 96 by 96 square with its centre at (48, 48).
    /// Changing this number alone would not rescale them.
    /// </summary>
    public const int Size = 96;

    private static readonly Color Red = new(0.86f, 0.16f, 0.12f);
    private static readonly Color RedDark = new(0.55f, 0.07f, 0.06f);
    private static readonly Color Olive = new(0.36f, 0.47f, 0.2f);
    private static readonly Color OliveDark = new(0.2f, 0.28f, 0.1f);
    private static readonly Color Straw = new(0.96f, 0.78f, 0.3f);
    private static readonly Color StrawDark = new(0.72f, 0.5f, 0.14f);
    private static readonly Color Handle = new(0.6f, 0.38f, 0.18f);
    private static readonly Color Spark = new(1f, 0.9f, 0.3f);

    /// <summary>
    /// The names are the keys by which sprites are looked up, and the dialogs also use
    /// "WeaponSlot_Rock" directly, so a renamed entry must be renamed where it is asked for.
    /// </summary>
    public static void AddAll(AtlasBuilder b)
    {
        b.Add("WeaponSlot_Rock", Size, Size, Rock);
        b.Add("WeaponSlot_TNT", Size, Size, Tnt);
        b.Add("WeaponSlot_Grenade", Size, Size, Grenade);
        b.Add("WeaponSlot_Bomb", Size, Size, Bomb);
        b.Add("WeaponSlot_Molotov", Size, Size, Molotov);
        b.Add("WeaponSlot_Nuke", Size, Size, Nuke);
        b.Add("new_nuke", Size, Size, BossNuke);
        // Haybale takes a box as well as the canvas, so a lambda supplies it: centre (48, 40), 70
        // wide and 48 high.
        b.Add("WeaponSlot_Haybale", Size, Size, c => Haybale(c, 48, 40, 70, 48));
        b.Add("WeaponSlot_Flames", Size, Size, FlameBale);
        b.Add("WeaponSlot_Wrench", Size, Size, Wrench);
        b.Add("WeaponSlot_ElectFence", Size, Size, ElectricFence);
        b.Add("ThorsHammer", Size, Size, Hammer);
        b.Add("RepairIcon", Size, Size, RepairKit);
        b.Add("WeaponSlot_MedicalKit", Size, Size, MedicalKit);
        b.Add("WeaponSlot_Plunger", Size, Size, Plunger);
        b.Add("WeaponSlot_NinjaStar", Size, Size, NinjaStar);
        b.Add("WeaponSlot_Dart", Size, Size, Dart);
        b.Add("WeaponSlot_OilBarrel", Size, Size, OilBarrel);
    }

    /// <summary>
    /// A mid-grey outline is laid down first, then a light patch on the upper part and a dark one
    /// on the lower part make it look lit from above. Two lines meeting at (58, 30) form the crack.
    /// </summary>
    private static void Rock(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        Vector2[] rock = [new(14, 30), new(24, 14), new(50, 10), new(76, 16), new(86, 38), new(78, 64), new(56, 76), new(30, 72), new(16, 54)];
        p.Poly(rock, new Color(0.5f, 0.5f, 0.52f));
        Vector2[] top = [new(22, 50), new(32, 68), new(56, 72), new(74, 60), new(60, 56), new(40, 58)];
        c.FillPolygon(top, new Color(0.72f, 0.72f, 0.74f));
        Vector2[] under = [new(24, 18), new(50, 13), new(74, 19), new(80, 32), new(52, 24), new(30, 28)];
        c.FillPolygon(under, new Color(0.36f, 0.36f, 0.38f));
        c.Line(44, 40, 58, 30, 2.5f, new Color(0.3f, 0.3f, 0.32f));
        c.Line(58, 30, 64, 36, 2.5f, new Color(0.3f, 0.3f, 0.32f));
    }

    private static void Tnt(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        // The fuse goes first, so the sticks, which reach up to y = 72, cover its lower end at y =
        // 70.
        p.Line(48, 70, 58, 84, 4f, new Color(0.35f, 0.25f, 0.15f));
        for (int i = 0; i < 3; i++)
        {
            // The sticks start at x = 18, 38 and 58 and are 20 wide, so they touch and together
            // fill 18 to 78, centred on 48.
            float x = 18 + (i * 20);
            p.Rounded(x, 12, 20, 60, 7, RedDark, Red);
            c.FillRoundedRect(x + 4, 16, 5, 52, 2.5f, new Color(1f, 0.5f, 0.45f, 0.7f));
        }
        p.Rounded(14, 34, 68, 14, 3, new Color(0.82f, 0.7f, 0.45f), new Color(0.95f, 0.86f, 0.6f));
        // The band spans y = 34 to 48, so its middle, 41, is the height of the lettering.
        StrokeFont.DrawCentred(c, "TNT", 48, 41, 9, 2.6f, RedDark, new Color(0, 0, 0, 0), 0f);
        c.FillPolygon(IconPainter.StarPoints(60, 86, 10, 4, 6), new Color(1f, 0.55f, 0.1f));
        // The smaller star is turned by 30 degrees, half the 60 between the points of a
        // six-pointed star, so its points fall between those of the larger one.
        c.FillPolygon(IconPainter.StarPoints(60, 86, 6, 2.5f, 6, 30), Spark);
    }

    private static void Grenade(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Ring(34, 78, 8, 4, new Color(0.8f, 0.8f, 0.82f));
        p.Line(56, 72, 70, 46, 7f, new Color(0.55f, 0.58f, 0.62f));
        p.Ellipse(46, 38, 26, 31, OliveDark);
        // The lighter ellipse is smaller and shifted up and left, so the dark one shows as a
        // shadow: a rim of 5 at the right and bottom, but only 1 at the left and top.
        c.FillPolygon(IconPainter.EllipsePoints(44, 40, 23, 28), Olive);
        // The grooves lie at y = 26, 38 and 50. At the outer two the body spans about 22 to 70, so
        // lines from 24 to 68 stay inside it.
        for (int i = 0; i < 3; i++) c.Line(24, 26 + (i * 12), 68, 26 + (i * 12), 2.5f, OliveDark);
        c.Line(46, 10, 46, 66, 2.5f, OliveDark);
        c.FillCircle(36, 54, 6, new Color(0.6f, 0.72f, 0.38f));
        p.Rounded(37, 64, 20, 12, 3, UiPalette.MetalDark, UiPalette.Metal);
    }

    private static void Bomb(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Line(58, 66, 70, 80, 4f, new Color(0.5f, 0.36f, 0.2f));
        p.Ball(44, 40, 30, new Color(0.2f, 0.22f, 0.28f), new Color(0.08f, 0.08f, 0.1f));
        // The neck is drawn after the fuse and the ball, so it hides the foot of the fuse and sits
        // over the ball's edge.
        p.Poly(IconPainter.BoxPoints(60, 62, 16, 12, 40), UiPalette.MetalDark);
        c.FillPolygon(IconPainter.StarPoints(72, 82, 11, 4, 6), new Color(1f, 0.5f, 0.1f));
        c.FillPolygon(IconPainter.StarPoints(72, 82, 6, 2.5f, 6, 30), Spark);
    }

    private static void Molotov(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        Vector2[] bottle = [new(28, 10), new(64, 10), new(66, 46), new(56, 58), new(56, 70), new(40, 70), new(40, 58), new(28, 46)];
        p.Poly(bottle, new Color(0.22f, 0.6f, 0.3f));
        c.FillRoundedRect(33, 16, 7, 30, 3, new Color(0.6f, 0.95f, 0.6f, 0.7f));
        // The label comes after the shine, which runs from y = 16 to 46, and covers its part
        // between 20 and 32, so the shine seems to lie on the glass only.
        c.FillRoundedRect(30, 20, 34, 12, 2, new Color(0.9f, 0.85f, 0.7f));
        p.Flame(48, 66, 26, 28);
    }

    private static void Nuke(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Circle(48, 48, 40, new Color(1f, 0.82f, 0.1f));
        c.Ring(48, 48, 36, 3f, new Color(0.85f, 0.6f, 0.05f));
        for (int k = 0; k < 3; k++)
        {
            // The blades point to 90, 210 and 330 degrees, so one points straight up.
            float mid = (90f + (k * 120f)) * MathF.PI / 180f;
            var blade = new Vector2[14];
            for (int i = 0; i < 7; i++)
            {
                // Seven angles run from 0.52 radians before the middle to 0.52 after it, so a
                // blade is about 60 degrees wide and the gaps between blades are as wide.
                float a = mid - (0.52f) + (i * 1.04f / 6f);
                blade[i] = new Vector2(48 + (MathF.Cos(a) * 33), 48 + (MathF.Sin(a) * 33));
                // The inner arc is filled from the end of the array backwards, so the outline goes
                // out along one arc and back along the other. At i = 6 the points are 6 and 7,
                // which are neighbours; filled forwards, the outline would cross itself.
                blade[13 - i] = new Vector2(48 + (MathF.Cos(a) * 11), 48 + (MathF.Sin(a) * 11));
            }
            c.FillPolygon(blade, UiPalette.Ink);
        }
        c.FillCircle(48, 48, 7, UiPalette.Ink);
    }

    private static void BossNuke(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        Vector2[] finL = [new(36, 12), new(24, 8), new(28, 30), new(38, 34)];
        Vector2[] finR = [new(60, 12), new(72, 8), new(68, 30), new(58, 34)];
        // The fins come before the body, which then covers their inner edges.
        p.Poly(finL, RedDark);
        p.Poly(finR, RedDark);
        p.Rounded(34, 12, 28, 56, 12, new Color(0.7f, 0.72f, 0.76f), new Color(0.95f, 0.95f, 0.97f));
        Vector2[] nose = [new(34, 64), new(62, 64), new(48, 90)];
        // The nose starts at y = 64, 4 below the body's top, so no gap shows between them.
        p.Poly(nose, Red);
        c.FillCircle(48, 40, 9, new Color(1f, 0.82f, 0.1f));
        for (int k = 0; k < 3; k++)
        {
            float a = (90f + (k * 120f)) * MathF.PI / 180f;
            // The dots sit 5 from the disc's centre with a radius of 3, so they reach 8 and stay
            // inside its radius of 9.
            c.FillCircle(48 + (MathF.Cos(a) * 5), 40 + (MathF.Sin(a) * 5), 3, UiPalette.Ink);
        }
    }

    /// <summary>
    /// The position is the bale's centre, and the straw lines and bands follow from the box, so
    /// FlameBale can reuse it with a lower, flatter one.
    /// </summary>
    private static void Haybale(SpriteCanvas c, float cx, float cy, float w, float h)
    {
        var p = new IconPainter(c);
        p.Rounded(cx - (w / 2), cy - (h / 2), w, h, 10, StrawDark, Straw);
        for (int i = 1; i < 6; i++)
        {
            // Five lines divide the height into sixths: for cy = 40 and h = 48 they start at y =
            // 24, 32, 40, 48 and 56. Their right ends go up or down by 2 in turn, which keeps the
            // straw from looking ruled.
            float y = cy - (h / 2) + (i * h / 6f);
            c.Line(cx - (w / 2) + 6, y, cx + (w / 2) - 6, y + ((i % 2 == 0) ? 2 : -2), 1.6f, StrawDark);
        }
        c.FillRect(cx - (w * 0.3f) - 3, cy - (h / 2), 6, h, new Color(0.6f, 0.2f, 0.12f));
        c.FillRect(cx + (w * 0.3f) - 3, cy - (h / 2), 6, h, new Color(0.6f, 0.2f, 0.12f));
    }

    private static void FlameBale(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Flame(30, 40, 22, 40);
        p.Flame(64, 40, 24, 48);
        p.Flame(48, 40, 28, 54);
        // The bale is painted last, so it hides the lower part of the flames and they seem to rise
        // from behind it.
        Haybale(c, 48, 30, 70, 40);
    }

    private static void Wrench(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Line(26, 24, 60, 58, 12f, UiPalette.Metal);
        // Two short lines fork from the handle's upper end at (60, 58) to form the open jaw, and
        // the ring closes the lower end.
        p.Line(60, 58, 62, 82, 10f, UiPalette.Metal);
        p.Line(60, 58, 84, 60, 10f, UiPalette.Metal);
        p.Ring(24, 22, 10, 8, UiPalette.Metal);
        // The highlight runs parallel to the handle, 4 higher, so it lies along its upper left
        // side.
        c.Line(30, 32, 54, 56, 3f, new Color(0.85f, 0.87f, 0.9f));
    }

    private static void ElectricFence(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(12, 10, 12, 70, 3, UiPalette.WoodDark, UiPalette.Wood);
        p.Rounded(72, 10, 12, 70, 3, UiPalette.WoodDark, UiPalette.Wood);
        // The wires end at x = 18 and 78, the middle of each post, and are drawn over the posts.
        // The bolt follows and crosses them all.
        for (int i = 0; i < 3; i++) c.Line(18, 26 + (i * 20), 78, 26 + (i * 20), 3f, UiPalette.MetalDark);
        Vector2[] bolt = [new(56, 88), new(34, 50), new(48, 50), new(38, 10), new(64, 56), new(50, 56)];
        p.Poly(bolt, new Color(1f, 0.92f, 0.2f));
    }

    private static void Hammer(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Line(24, 12, 50, 58, 10f, Handle);
        // The handle rises at about 60 degrees, so turning the head by -30 sets it square to the
        // handle. The gold band uses the same centre, height and angle, so it crosses the head
        // exactly.
        var head = IconPainter.BoxPoints(56, 66, 54, 28, -30);
        p.Poly(head, UiPalette.Metal);
        c.FillPolygon(IconPainter.BoxPoints(56, 66, 12, 28, -30), UiPalette.Gold);
        c.FillPolygon(IconPainter.BoxPoints(50, 72, 40, 6, -30), new Color(0.86f, 0.88f, 0.92f));
    }

    private static void RepairKit(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        c.StrokeRoundedRect(34, 58, 28, 22, 8, 9f, UiPalette.Ink);
        // The same outline is stroked twice, 9 wide and then 4 wide, which leaves a dark border of
        // 2.5 on each side. The case painted next covers the handle's lower end.
        c.StrokeRoundedRect(34, 58, 28, 22, 8, 4f, UiPalette.MetalDark);
        p.Rounded(12, 14, 72, 50, 8, RedDark, Red);
        // The two bars cross at (48, 39), the centre of the case.
        c.FillRect(42, 24, 12, 30, Color.white);
        c.FillRect(33, 33, 30, 12, Color.white);
    }

    private static void MedicalKit(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(14, 16, 68, 60, 10, new Color(0.84f, 0.86f, 0.9f), Color.white);
        c.FillRect(42, 26, 12, 40, Red);
        // Both bars centre on (48, 46), as the box does. The colours are those of the repair kit
        // swapped, red on white, which tells the two icons apart.
        c.FillRect(28, 40, 40, 12, Red);
    }

    private static void Plunger(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Line(48, 34, 48, 88, 8f, Handle);
        Vector2[] cup = [new(20, 12), new(76, 12), new(70, 26), new(58, 38), new(38, 38), new(26, 26)];
        // The cup reaches up to y = 38 and is painted after the stick, so it covers the stick's
        // foot at 34.
        p.Poly(cup, Red);
        c.FillRoundedRect(26, 14, 44, 6, 3, RedDark);
    }

    private static void NinjaStar(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Poly(IconPainter.StarPoints(48, 48, 42, 12, 4, 45), UiPalette.Metal);
        // The lighter star is smaller and shifted by 2 to the upper left, which leaves darker
        // metal showing around it as an edge.
        c.FillPolygon(IconPainter.StarPoints(46, 50, 30, 6, 4, 45), new Color(0.82f, 0.84f, 0.88f));
        p.Circle(48, 48, 7, UiPalette.MetalDark);
    }

    private static void Dart(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        // The dart lies on the diagonal from lower left to upper right. The second flight is the
        // first with x and y exchanged, so a change to one needs the same change in the other.
        Vector2[] flightA = [new(62, 62), new(90, 70), new(78, 80)];
        Vector2[] flightB = [new(62, 62), new(70, 90), new(80, 78)];
        p.Poly(flightA, Red);
        p.Poly(flightB, Red);
        p.Line(20, 20, 72, 72, 7f, UiPalette.Metal);
        p.Line(46, 46, 62, 62, 10f, new Color(0.2f, 0.3f, 0.8f));
        Vector2[] tip = [new(8, 8), new(26, 18), new(18, 26)];
        // The tip is painted last and covers the start of the shaft at (20, 20).
        p.Poly(tip, UiPalette.MetalDark);
    }

    private static void OilBarrel(SpriteCanvas c)
    {
        var p = new IconPainter(c);
        p.Rounded(22, 10, 52, 76, 10, new Color(0.1f, 0.28f, 0.55f), new Color(0.25f, 0.5f, 0.85f));
        c.FillRect(22, 28, 52, 5, new Color(0.08f, 0.18f, 0.35f));
        c.FillRect(22, 62, 52, 5, new Color(0.08f, 0.18f, 0.35f));
        // The drop spans y = 38 to 58 with its point upwards, so it sits in the middle of the
        // barrel, between the hoops that end at 33 and start at 62.
        Vector2[] drop = [new(48, 58), new(40, 44), new(44, 38), new(52, 38), new(56, 44)];
        c.FillPolygon(drop, UiPalette.Ink);
    }
}
