/*
 * Paints the textures pixel by pixel, deciding each colour by distance and angle tests. Y grows
 * upwards: the wheel measures its angles from +y, and the pointer's tip lies at row 0. Each
 * painter fills a new texture and calls Apply after its last SetPixel. The pile and gem pictures
 * clear the whole texture first, because the shared coin and gem stamps write only inside their
 * own outlines.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The reward wheel's pictures, painted in code: the six-segment wheel, its pointer, the coin
/// piles (one, two and three coins), the gem and coins with a gem.</summary>
internal static class WheelPictures
{
    /// <summary>
    /// Indexed by the wheel's segment number, so it needs six entries, in clockwise order from the
    /// top.
    /// </summary>
    public static readonly Color[] SegmentColours =
    [
        new(0.86f, 0.27f, 0.2f), new(1f, 0.72f, 0.16f), new(0.24f, 0.55f, 0.88f),
        new(0.32f, 0.7f, 0.26f), new(0.62f, 0.36f, 0.82f), new(0.95f, 0.5f, 0.18f),
    ];

    /// <summary>Segment i is centred 60 i degrees clockwise from the top, as the wheel's angles expect.</summary>
    public static Texture2D Wheel(int size = 256)
    {
        var tex = new Texture2D(size, size, "RewardWheel") { wrapMode = TextureWrapMode.Clamp };
        // At size 256 the centre is 127.5 and the radius 127, so the outermost rows and columns
        // stay clear.
        float c = (size - 1) / 2f, r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d > r) { tex.SetPixel(x, y, Color.clear); continue; }
                // Passing dx before dy puts zero at the top and makes positive angles run
                // clockwise.
                float clockwise = MathF.Atan2(dx, dy) * 180f / MathF.PI;
                // The double modulo keeps the index in 0 to 5: -60 degrees gives -1, which becomes
                // 5.
                int segment = ((int)MathF.Round(clockwise / 60f) % 6 + 6) % 6;
                float edge = MathF.Abs(clockwise - (60f * MathF.Round(clockwise / 60f)));
                Color col = SegmentColours[segment];
                // edge runs from 0 at a segment's centre to 30 at its border. Dividing by d keeps
                // a spoke equally wide along its length: at d = 60 it takes 1.2 degrees on each
                // side, about 1.26 pixels.
                if (30f - edge < 1.2f * 60f / MathF.Max(d, 1f)) col = UiPalette.Cream;     // the spokes
                // Rim and hub are tested after the spokes and so cover them; their widths are in
                // pixels and do not scale with size.
                if (d > r - 10f) col = UiPalette.GoldDark;                                  // the rim
                else if (d < 22f) col = d < 16f ? UiPalette.Gold : UiPalette.GoldDark;      // the hub
                else col = Color.Lerp(col, Color.white, 0.18f * (1f - (d / r)));
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A gold pointer that points down onto the wheel.</summary>
    public static Texture2D Pointer(int w = 48, int h = 64)
    {
        var tex = new Texture2D(w, h, "WheelPointer") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Half the triangle's width on this row: 0 at the tip, w / 2 on the top row.
                float half = (w / 2f) * y / (h - 1f);
                float dx = MathF.Abs(x - ((w - 1) / 2f));
                var col = dx <= half ? (dx > half - 4f || y > h - 5 ? UiPalette.WoodDark : UiPalette.Gold) : Color.clear;
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A pile of <paramref name="coins"/> coins and, with <paramref name="gem"/>, a gem beside them.</summary>
    public static Texture2D Pile(int coins, bool gem, string name, int size = 96)
    {
        var tex = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) tex.SetPixel(x, y, Color.clear);
        float s = size / 96f;
        // Without a gem the coins step 16 right and 14 up, centred on 48: three sit at x 32, 48
        // and 64. With a gem they all stand at x 34, which leaves the right side for it.
        for (int i = 0; i < coins; i++) Coin(tex, (gem ? 34 : 48 - (coins - 1) * 8 + (i * 16)) * s, (30 + (i * 14)) * s, 22 * s);
        if (gem) Gem(tex, 66 * s, 44 * s, 24 * s);
        tex.Apply();
        return tex;
    }

    public static Texture2D GemPicture(int size = 96)
    {
        var tex = new Texture2D(size, size, "WheelGem") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) tex.SetPixel(x, y, Color.clear);
        Gem(tex, size / 2f, size / 2f, size * 0.36f);
        tex.Apply();
        return tex;
    }

    private static void Coin(Texture2D tex, float cx, float cy, float r)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                if (x < 0 || y < 0 || x >= tex.width || y >= tex.height) continue;
                float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                if (d > r) continue;
                var col = d > r - 3f ? UiPalette.GoldDark : d < r * 0.55f && d > r * 0.4f ? new Color(0.9f, 0.62f, 0.1f) : UiPalette.Gold;
                if (x - cx < -r * 0.3f && y - cy > r * 0.3f && d < r - 3f) col = Color.Lerp(col, Color.white, 0.45f);
                tex.SetPixel(x, y, col);
            }
    }

    private static void Gem(Texture2D tex, float cx, float cy, float r)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                if (x < 0 || y < 0 || x >= tex.width || y >= tex.height) continue;
                float ax = MathF.Abs(x - cx) / r, ay = (y - cy) / r;
                // cy is the gem's widest line, not its middle: above it the sides narrow to 0.73 r
                // at a height of 0.45 r, below it they meet in a point at -r.
                bool inside = ay >= 0 ? ay <= 0.45f && ax <= 1f - (ay * 0.6f) : ax <= 1f + ay;
                if (!inside) continue;
                var col = ay >= 0 ? new Color(1f, 0.45f, 0.6f) : new Color(0.85f, 0.12f, 0.3f);
                if (x < cx && ay < 0) col = Color.Lerp(col, Color.white, 0.25f);
                tex.SetPixel(x, y, col);
            }
    }
}
