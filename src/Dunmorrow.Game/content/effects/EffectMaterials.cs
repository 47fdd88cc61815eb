using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>The shared textures and materials of blasts, flames, scorch marks and the nuke shadow:
/// made once, shared by every effect that uses them.</summary>
public static class EffectMaterials
{
    private static Material? glow, spark, smoke, debris, scorch, shadow;

    /// <summary>Soft additive light: fireballs, flashes, flames.</summary>
    public static Material Glow => glow ??= new Material("Additive", "Blast glow") { mainTexture = ProceduralTextures.SoftCircle(64, Color.white, 0.15f, "Glow") };

    /// <summary>Small hard-centred additive dots: sparks and glints.</summary>
    public static Material Spark => spark ??= new Material("Additive", "Blast sparks") { mainTexture = ProceduralTextures.SoftCircle(32, Color.white, 0.55f, "Spark") };

    /// <summary>Soft alpha-blended puffs: smoke and dust.</summary>
    public static Material Smoke => smoke ??= new Material("Transparent", "Blast smoke") { mainTexture = SmokeTexture() };

    /// <summary>Hard-edged chips: debris and flying coins.</summary>
    public static Material Debris => debris ??= new Material("Transparent", "Blast debris") { mainTexture = ChipTexture() };

    /// <summary>The scorch mark a blast leaves on the road.</summary>
    public static Material Scorch => scorch ??= new Material("Decal", "Scorch") { mainTexture = ScorchTexture(), color = Color.white };

    /// <summary>The dark disc under a falling nuke.</summary>
    public static Material Shadow => shadow ??= new Material("Decal", "Nuke shadow") { mainTexture = ProceduralTextures.SoftCircle(64, new Color(0f, 0f, 0f, 0.65f), 0.35f, "Shadow") };

    // A lumpy puff: a soft disc whose edge is broken up by noise.
    private static Texture2D SmokeTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "Smoke");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float n = ProceduralTextures.ValueAt(x / 9f, y / 9f, 5) * 0.35f + ProceduralTextures.ValueAt(x / 4f, y / 4f, 9) * 0.15f;
                float a = Math.Clamp((1f - r) * 1.6f - 0.1f + n - 0.25f, 0f, 1f);
                float shade = 0.85f + n * 0.3f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }

        tex.Apply();
        return tex;
    }

    // An irregular chip with a lighter edge.
    private static Texture2D ChipTexture()
    {
        const int size = 16;
        var tex = new Texture2D(size, size, "Chip");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool inside = x > 1 && y > 2 && x < size - 3 && y < size - 1 && x + y > 5 && x - y < 10;
                float shade = x < 4 || y < 5 ? 1f : 0.8f;
                tex.SetPixel(x, y, inside ? new Color(shade, shade, shade, 1f) : Color.clear);
            }
        }

        tex.Apply();
        return tex;
    }

    // Soot: black in the middle, brown and ragged at the rim, clear outside.
    private static Texture2D ScorchTexture()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "Scorch");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float angle = MathF.Atan2(v, u);
                float rim = 0.74f + 0.05f * MathF.Sin(angle * 7f) + 0.035f * MathF.Sin(angle * 13f + 1.3f)
                    + 0.12f * (ProceduralTextures.ValueAt(x / 10f, y / 10f, 3) - 0.5f);
                float a = Math.Clamp((rim - r) / 0.25f, 0f, 1f) * 0.85f;
                float soot = Math.Clamp(r / rim, 0f, 1f);
                var c = Color.Lerp(new Color(0.04f, 0.03f, 0.03f), new Color(0.28f, 0.17f, 0.08f), soot * soot);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
            }
        }

        tex.Apply();
        return tex;
    }
}
