namespace Dunmorrow.Engine;

/// <summary>
/// Textures drawn in code. All are deterministic: the same arguments give the same pixels on every
/// machine (noise comes from integer hashing of the lattice and the seed, not from a generator).
/// Row 0 is the bottom of the texture.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>From the bottom colour (row 0) to the top colour.</summary>
    public static Texture2D VerticalGradient(int width, int height, Color bottom, Color top, string name = "VerticalGradient")
        => Fill(width, height, name, (x, y) => Color.Lerp(bottom, top, height > 1 ? (float)y / (height - 1) : 0f), TextureWrapMode.Clamp);

    /// <summary>From the left colour (column 0) to the right colour.</summary>
    public static Texture2D HorizontalGradient(int width, int height, Color left, Color right, string name = "HorizontalGradient")
        => Fill(width, height, name, (x, y) => Color.Lerp(left, right, width > 1 ? (float)x / (width - 1) : 0f), TextureWrapMode.Clamp);

    /// <summary>Bands of two colours, each this many pixels wide, across x (vertical bands) or across y.</summary>
    public static Texture2D Stripes(int width, int height, int stripeWidth, Color a, Color b, bool verticalBands = true, string name = "Stripes")
    {
        stripeWidth = Math.Max(1, stripeWidth);
        return Fill(width, height, name, (x, y) => ((verticalBands ? x : y) / stripeWidth) % 2 == 0 ? a : b);
    }

    public static Texture2D Checker(int width, int height, int cell, Color a, Color b, string name = "Checker")
    {
        cell = Math.Max(1, cell);
        return Fill(width, height, name, (x, y) => ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
    }

    /// <summary>
    /// A white-to-transparent round spot for particles: full alpha inside the hardness share of the
    /// radius, then a smooth fall to nothing at the edge.
    /// </summary>
    public static Texture2D SoftCircle(int size, Color color, float hardness = 0.2f, string name = "SoftCircle")
    {
        float r = size * 0.5f;
        hardness = Math.Clamp(hardness, 0f, 0.99f);
        return Fill(size, size, name, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            float t = Math.Clamp((d - hardness) / (1f - hardness), 0f, 1f);
            float alpha = 1f - t * t * (3f - 2f * t);
            return color.WithAlpha(color.a * alpha);
        }, TextureWrapMode.Clamp);
    }

    /// <summary>Smoothly interpolated random values on a lattice of cells pixels, summed over octaves, mapped between two colours.</summary>
    public static Texture2D ValueNoise(int width, int height, float cellSize, int seed, Color low, Color high, int octaves = 1, string name = "ValueNoise")
        => Noise(width, height, cellSize, seed, low, high, octaves, name, ValueAt);

    /// <summary>Gradient (Perlin) noise over cells of this many pixels, summed over octaves, mapped between two colours.</summary>
    public static Texture2D PerlinNoise(int width, int height, float cellSize, int seed, Color low, Color high, int octaves = 1, string name = "PerlinNoise")
        => Noise(width, height, cellSize, seed, low, high, octaves, name, PerlinAt);

    /// <summary>Value noise in 0..1 at a point measured in cells.</summary>
    public static float ValueAt(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        float a = Hash01(x0, y0, seed), b = Hash01(x0 + 1, y0, seed);
        float c = Hash01(x0, y0 + 1, seed), d = Hash01(x0 + 1, y0 + 1, seed);
        return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fy);
    }

    /// <summary>Perlin noise mapped to 0..1 at a point measured in cells.</summary>
    public static float PerlinAt(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float dx = x - x0, dy = y - y0;
        float u = Fade(dx), v = Fade(dy);
        float n00 = Grad(x0, y0, seed, dx, dy);
        float n10 = Grad(x0 + 1, y0, seed, dx - 1, dy);
        float n01 = Grad(x0, y0 + 1, seed, dx, dy - 1);
        float n11 = Grad(x0 + 1, y0 + 1, seed, dx - 1, dy - 1);
        float n = Mathf.Lerp(Mathf.Lerp(n00, n10, u), Mathf.Lerp(n01, n11, u), v);
        // Two-dimensional Perlin noise stays within about +-0.71.
        return Math.Clamp(n * 0.70710678f + 0.5f, 0f, 1f);
    }

    private static Texture2D Noise(int width, int height, float cellSize, int seed, Color low, Color high, int octaves, string name, Func<float, float, int, float> sample)
    {
        cellSize = MathF.Max(1f, cellSize);
        octaves = Math.Clamp(octaves, 1, 8);
        return Fill(width, height, name, (x, y) =>
        {
            float sum = 0, amp = 1, norm = 0, freq = 1f / cellSize;
            for (int o = 0; o < octaves; o++)
            {
                sum += sample(x * freq, y * freq, seed + o * 1013) * amp;
                norm += amp;
                amp *= 0.5f;
                freq *= 2f;
            }
            return Color.Lerp(low, high, sum / norm);
        });
    }

    private static Texture2D Fill(int width, int height, string name, Func<int, int, Color> pixel, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        var tex = new Texture2D(width, height, name) { wrapMode = wrap };
        var px = tex.GetPixels32();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = pixel(x, y);
        tex.Apply();
        return tex;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }

    private static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    private static float Grad(int x, int y, int seed, float dx, float dy)
    {
        float a = (Hash(x, y, seed) & 0xFFFF) / 65536f * MathF.Tau;
        return MathF.Cos(a) * dx + MathF.Sin(a) * dy;
    }

    /// <summary>A texture with every pixel one colour (white for multiplying, a plain tint).</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "Solid")
        => Fill(width, height, name, (_, _) => color);

}
