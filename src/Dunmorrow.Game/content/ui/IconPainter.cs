using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// Sticker-style shapes for the interface's icons: every shape gets a dark outline first, so icons
/// read against the bright road as well as against dark panels. Coordinates are canvas pixels with
/// the origin at the bottom left.
/// </summary>
internal readonly struct IconPainter
{
    public const float Outline = 3f;

    private readonly SpriteCanvas c;

    public IconPainter(SpriteCanvas canvas) => c = canvas;

    public SpriteCanvas Canvas => c;

    public void Circle(float cx, float cy, float r, Color fill, bool outline = true)
    {
        if (outline) c.FillCircle(cx, cy, r + Outline, UiPalette.Ink);
        c.FillCircle(cx, cy, r, fill);
    }

    /// <summary>A ball lit from the top left: base colour, a darker lower rim and a soft highlight.</summary>
    public void Ball(float cx, float cy, float r, Color fill, Color shade)
    {
        Circle(cx, cy, r, shade);
        c.FillCircle(cx - (r * 0.08f), cy + (r * 0.08f), r * 0.88f, fill);
        c.FillCircle(cx - (r * 0.35f), cy + (r * 0.38f), r * 0.28f, Color.Lerp(fill, Color.white, 0.55f));
    }

    public void Rounded(float x, float y, float w, float h, float r, Color bottom, Color top, bool outline = true)
    {
        if (outline) c.FillRoundedRect(x - Outline, y - Outline, w + (2 * Outline), h + (2 * Outline), r + Outline, UiPalette.Ink);
        c.FillRoundedRect(x, y, w, h, r, bottom, top);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color fill, bool outline = true)
    {
        if (outline) c.Line(x0, y0, x1, y1, thickness + (2 * Outline), UiPalette.Ink);
        c.Line(x0, y0, x1, y1, thickness, fill);
    }

    public void Ring(float cx, float cy, float r, float thickness, Color fill)
    {
        c.Ring(cx, cy, r, thickness + (2 * Outline), UiPalette.Ink);
        c.Ring(cx, cy, r, thickness, fill);
    }

    public void Poly(ReadOnlySpan<Vector2> pts, Color fill, bool outline = true)
    {
        if (outline)
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                c.Line(a.X, a.Y, b.X, b.Y, 2 * Outline, UiPalette.Ink);
            }
        c.FillPolygon(pts, fill);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color fill, bool outline = true, float rotationDeg = 0f)
        => Poly(EllipsePoints(cx, cy, rx, ry, rotationDeg), fill, outline);

    public static Vector2[] EllipsePoints(float cx, float cy, float rx, float ry, float rotationDeg = 0f, int n = 40)
    {
        var pts = new Vector2[n];
        float rot = rotationDeg * MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            pts[i] = new Vector2(cx + (x * MathF.Cos(rot)) - (y * MathF.Sin(rot)), cy + (x * MathF.Sin(rot)) + (y * MathF.Cos(rot)));
        }
        return pts;
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up (turned by the rotation).</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotationDeg = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (MathF.PI / 2f) + (rotationDeg * MathF.PI / 180f) + (i * MathF.PI / points);
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>A rectangle turned about its centre.</summary>
    public static Vector2[] BoxPoints(float cx, float cy, float w, float h, float rotationDeg)
    {
        float rot = rotationDeg * MathF.PI / 180f;
        float cs = MathF.Cos(rot), sn = MathF.Sin(rot);
        Span<Vector2> corners = [new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2)];
        var pts = new Vector2[4];
        for (int i = 0; i < 4; i++) pts[i] = new Vector2(cx + (corners[i].X * cs) - (corners[i].Y * sn), cy + (corners[i].X * sn) + (corners[i].Y * cs));
        return pts;
    }

    /// <summary>A flame: an outer orange tongue and an inner yellow one.</summary>
    public void Flame(float cx, float baseY, float w, float h)
    {
        Poly(FlamePoints(cx, baseY, w, h), new Color(0.98f, 0.45f, 0.1f));
        c.FillPolygon(FlamePoints(cx, baseY + (h * 0.06f), w * 0.55f, h * 0.62f), new Color(1f, 0.86f, 0.25f));
    }

    /// <summary>A teardrop pointing up: x = sin(t) sin(t / 2), y = cos(t).</summary>
    private static Vector2[] FlamePoints(float cx, float baseY, float w, float h)
    {
        const int n = 28;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * 2f * MathF.PI / n;
            float x = MathF.Sin(t) * MathF.Sin(t / 2f) * w * 0.65f;
            pts[i] = new Vector2(cx + x, baseY + (h * (1f + MathF.Cos(t)) / 2f));
        }
        return pts;
    }
}
