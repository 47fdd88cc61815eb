using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Textures;

/// <summary>
/// Silhouettes of distant land against a transparent sky, two layers deep, the far one paler toward
/// the haze. Columns wrap, so the band can run all round the horizon.
/// </summary>
internal static class HorizonBands
{
    private const int Width = 1024;
    private const int Height = 128;

    /// <summary>A height profile (0..1 of the band) for a column position u in 0..1 (wrapping).</summary>
    private delegate float Profile(float u);

    public static Texture2D Make(string terrain)
    {
        var (far, near, farColor, nearColor) = Layers(terrain);
        var tex = new Texture2D(Width, Height, "bg_" + terrain) { wrapMode = TextureWrapMode.Repeat };
        var px = tex.GetPixels32();
        var haze = SkyTextures.Horizon;
        for (int x = 0; x < Width; x++)
        {
            float u = (float)x / Width;
            float hf = far(u), hn = near(u);
            for (int y = 0; y < Height; y++)
            {
                float v = (float)y / (Height - 1);
                Color c = Color.clear;
                // The first and last rows stay clear and solid so wrapped filtering never bleeds.
                if (y >= Height - 2) c = Color.clear;
                else if (y <= 1) c = Color.Lerp(farColor, haze, 0.7f);
                else if (v <= hn)
                {
                    // Lighter toward the foot, where the haze thickens.
                    c = Color.Lerp(nearColor, haze, 0.35f + 0.4f * (1f - v / MathF.Max(hn, 0.01f)) * 0.5f);
                }
                else if (v <= hf) c = Color.Lerp(farColor, haze, 0.55f);
                px[y * Width + x] = c;
            }
        }
        tex.Apply();
        return tex;
    }

    private static (Profile far, Profile near, Color farColor, Color nearColor) Layers(string terrain) => terrain switch
    {
        "corn" => (Hills(3, 0.28f, 0.1f), Farm(0.16f), new Color(0.45f, 0.55f, 0.35f), new Color(0.55f, 0.58f, 0.25f)),
        "cliff" => (Peaks(11, 0.75f, 0.3f), Peaks(5, 0.42f, 0.18f), new Color(0.45f, 0.5f, 0.62f), new Color(0.42f, 0.4f, 0.42f)),
        "canyon" => (Mesas(13, 0.5f, 0.2f), Mesas(7, 0.34f, 0.1f), new Color(0.75f, 0.45f, 0.32f), new Color(0.72f, 0.33f, 0.2f)),
        "tunnel" => (Peaks(9, 0.8f, 0.35f), Hills(4, 0.4f, 0.15f), new Color(0.42f, 0.48f, 0.6f), new Color(0.3f, 0.42f, 0.3f)),
        "egypt_ruins" => (Dunes(0.22f), Pyramids(0.55f), new Color(0.9f, 0.72f, 0.5f), new Color(0.82f, 0.6f, 0.35f)),
        "egypt_river" => (Dunes(0.28f), Palms(0.2f), new Color(0.9f, 0.74f, 0.52f), new Color(0.3f, 0.42f, 0.22f)),
        "egypt_tunnel" => (Dunes(0.3f), Mesas(5, 0.45f, 0.15f), new Color(0.9f, 0.73f, 0.5f), new Color(0.78f, 0.55f, 0.33f)),
        _ => (Hills(3, 0.38f, 0.14f), Hills(6, 0.22f, 0.09f), new Color(0.42f, 0.56f, 0.48f), new Color(0.33f, 0.55f, 0.25f)),
    };

    /// <summary>A wrapping sum of sines (n is the lowest number of bumps around the band).</summary>
    private static float Wave(float u, int n, int seed)
    {
        float s = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < 4; o++)
        {
            int k = n << o;
            s += amp * MathF.Sin(u * MathF.Tau * k + seed * 1.7f + o * 2.3f);
            norm += amp;
            amp *= 0.5f;
        }
        return s / norm;
    }

    private static Profile Hills(int n, float height, float swing) => u => height + swing * Wave(u, n, n);

    private static Profile Peaks(int n, float height, float swing) => u =>
    {
        float w = Wave(u, n, n + 5);
        float ridge = 1f - MathF.Abs(MathF.Sin(u * MathF.PI * n * 1.5f + 0.4f));
        return height - swing + swing * (0.6f * ridge + 0.4f * (w * 0.5f + 0.5f)) * 2f;
    };

    /// <summary>Flat-topped buttes with steep sides.</summary>
    private static Profile Mesas(int n, float height, float swing) => u =>
    {
        float w = Wave(u, n, n + 11);
        float step = w > 0.15f ? 1f : w > -0.2f ? 0.55f : 0.2f;
        return height * 0.45f + swing * step + height * 0.25f * step;
    };

    private static Profile Dunes(float height) => u => height * (0.6f + 0.4f * MathF.Abs(Wave(u, 3, 21)));

    private static Profile Pyramids(float height) => u =>
    {
        float best = 0.12f;
        ReadOnlySpan<float> centres = [0.08f, 0.16f, 0.42f, 0.7f, 0.77f];
        ReadOnlySpan<float> sizes = [1f, 0.65f, 0.8f, 1f, 0.55f];
        for (int i = 0; i < centres.Length; i++)
        {
            float d = MathF.Abs(u - centres[i]);
            d = MathF.Min(d, 1f - d);
            best = MathF.Max(best, height * sizes[i] - d * 4.5f);
        }
        return best;
    };

    private static Profile Palms(float height) => u =>
    {
        float ground = height * 0.5f;
        float cell = u * 60f;
        float f = cell - MathF.Floor(cell);
        int idx = (int)MathF.Floor(cell);
        bool tree = ((idx * 7919) % 5) < 2;
        if (!tree) return ground;
        float trunk = MathF.Abs(f - 0.5f) < 0.05f ? height * 1.9f : ground;
        float crown = MathF.Abs(f - 0.5f) < 0.3f ? height * (1.9f - MathF.Abs(f - 0.5f) * 1.5f) : ground;
        return MathF.Max(trunk, crown);
    };

    private static Profile Farm(float height) => u =>
    {
        float ground = height + 0.05f * Wave(u, 4, 3);
        float cell = u * 16f;
        float f = cell - MathF.Floor(cell);
        int idx = (int)MathF.Floor(cell);
        // Far silos and barns: wide enough to read as buildings, not as poles, at the horizon's distance.
        if (idx % 5 == 1 && MathF.Abs(f - 0.5f) < 0.11f) return height * (2.3f + 0.25f * MathF.Sqrt(Math.Max(0f, 1f - MathF.Pow((f - 0.5f) / 0.11f, 2f)))); // silo
        if (idx % 5 == 3 && MathF.Abs(f - 0.5f) < 0.26f) return height * 1.9f - MathF.Abs(f - 0.5f) * 0.9f; // barn roof
        return ground;
    };
}
