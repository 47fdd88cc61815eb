using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A small picture painted in code for an atlas sprite. Coordinates are pixels with (0, 0) at the
/// bottom left corner (pixel centres at half steps), like <see cref="Texture2D"/>. Shapes are
/// anti-aliased and drawn over what is there (straight alpha).
/// </summary>
public sealed class SpriteCanvas
{
    private readonly Color32[] pixels;

    public SpriteCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Canvas sizes must be positive.");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public int width { get; }

    public int height { get; }

    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[(Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[(y * width) + x] = c;
    }

    public void Clear(Color c) => Array.Fill(pixels, c);

    /// <summary>Paints colour over a pixel with a coverage share (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        float sa = Math.Clamp(c.a * coverage, 0f, 1f);
        if (sa <= 0f) return;
        ref var d = ref pixels[(y * width) + x];
        Color dst = d;
        float outA = sa + (dst.a * (1f - sa));
        if (outA <= 0f)
        {
            d = default;
            return;
        }
        float k = dst.a * (1f - sa);
        d = new Color(
            ((c.r * sa) + (dst.r * k)) / outA,
            ((c.g * sa) + (dst.g * k)) / outA,
            ((c.b * sa) + (dst.b * k)) / outA,
            outA);
    }

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0f, c);

    /// <summary>A rectangle with rounded corners of the given radius.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) => FillRoundedRect(x, y, w, h, radius, c, c);

    /// <summary>A rounded rectangle whose colour runs from bottom to top.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color bottom, Color top)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var centre = new Vector2(x + (w / 2f), y + (h / 2f));
        var half = new Vector2(w / 2f, h / 2f);
        Cover(x, y, w, h, p =>
        {
            float d = RoundedBoxDistance(p - centre, half, r);
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, py => Color.Lerp(bottom, top, h <= 0f ? 0f : (py - y) / h));
    }

    /// <summary>The outline of a rounded rectangle, centred on its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var centre = new Vector2(x + (w / 2f), y + (h / 2f));
        var half = new Vector2(w / 2f, h / 2f);
        float t = thickness / 2f;
        Cover(x - t, y - t, w + thickness, h + thickness, p =>
        {
            float d = MathF.Abs(RoundedBoxDistance(p - centre, half, r)) - t;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, _ => c);
    }

    public void FillCircle(float cx, float cy, float radius, Color c)
    {
        var centre = new Vector2(cx, cy);
        Cover(cx - radius, cy - radius, radius * 2f, radius * 2f, p => Math.Clamp(0.5f - (Vector2.Distance(p, centre) - radius), 0f, 1f), _ => c);
    }

    /// <summary>A ring whose middle line has the given radius.</summary>
    public void Ring(float cx, float cy, float radius, float thickness, Color c)
    {
        var centre = new Vector2(cx, cy);
        float t = thickness / 2f;
        float outer = radius + t;
        Cover(cx - outer, cy - outer, outer * 2f, outer * 2f, p =>
        {
            float d = MathF.Abs(Vector2.Distance(p, centre) - radius) - t;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, _ => c);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float t = thickness / 2f;
        float minX = MathF.Min(x0, x1) - t, minY = MathF.Min(y0, y1) - t;
        Cover(minX, minY, MathF.Abs(x1 - x0) + thickness, MathF.Abs(y1 - y0) + thickness, p =>
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float k = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            float d = Vector2.Distance(p, a + (ab * k)) - t;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, _ => c);
    }

    /// <summary>A filled polygon (any simple shape), anti-aliased by 4×4 samples per pixel. Each of
    /// the four sample rows of a pixel row finds where the outline crosses it once, and the samples
    /// between a pair of crossings are inside (even-odd), so the cost grows with the outline's edges
    /// plus the covered pixels rather than with their product.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        if (x1 < x0 || y1 < y0) return;
        var counts = new int[x1 - x0 + 1];
        var xs = new float[points.Length];
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(counts);
            for (int sy = 0; sy < 4; sy++)
            {
                float py = y + ((sy + 0.5f) / 4f);
                int n = 0;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[i];
                    var b = points[j];
                    if ((a.Y > py) == (b.Y > py)) continue;
                    xs[n++] = ((b.X - a.X) * (py - a.Y) / (b.Y - a.Y)) + a.X;
                }
                Array.Sort(xs, 0, n);
                for (int k = 0; k + 1 < n; k += 2) CountSpan(counts, x0, xs[k], xs[k + 1]);
            }
            for (int x = x0; x <= x1; x++)
            {
                int inside = counts[x - x0];
                if (inside > 0) Blend(x, y, c, inside / 16f);
            }
        }
    }

    /// <summary>Adds the sample columns (four per pixel, at quarter steps) whose x lies in [left, right).</summary>
    private static void CountSpan(int[] counts, int x0, float left, float right)
    {
        // The sample at x + (sx + 0.5) / 4 is inside when left <= it < right: the first and last
        // sample index on the quarter grid.
        int first = (int)MathF.Ceiling((left * 4f) - 0.5f);
        int last = (int)MathF.Ceiling((right * 4f) - 0.5f) - 1;
        int lo = x0 * 4, hi = ((x0 + counts.Length) * 4) - 1;
        if (first < lo) first = lo;
        if (last > hi) last = hi;
        for (int s = first; s <= last; s++) counts[(s >> 2) - x0]++;
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private void Cover(float x, float y, float w, float h, Func<Vector2, float> coverage, Func<float, Color> colourAt)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x) - 1), y0 = Math.Max(0, (int)MathF.Floor(y) - 1);
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(x + w) + 1), y1 = Math.Min(height - 1, (int)MathF.Ceiling(y + h) + 1);
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                var centre = new Vector2(px + 0.5f, py + 0.5f);
                float k = coverage(centre);
                if (k > 0f) Blend(px, py, colourAt(centre.Y), k);
            }
        }
    }
}
