using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Textures;

/// <summary>
/// The sky: a gradient for the dome ("Textures/BG/skybox_" + scene) and, per terrain, a band of
/// distant silhouettes for the horizon ("Textures/BG/bg_" + terrain). The horizon colour of the
/// gradient is the scene's fog colour, so the far road fades into the sky without a seam.
/// </summary>
public static class SkyTextures
{
    public const string SkyFolder = "Textures/BG/skybox_";
    public const string BackgroundFolder = "BG/bg_";

    /// <summary>The haze at the horizon, and the scene's fog colour.</summary>
    public static readonly Color Horizon = new(0.95f, 0.86f, 0.70f);
    public static readonly Color Zenith = new(0.27f, 0.52f, 0.90f);

    private static readonly Lazy<Texture2D> sky = new(() => MakeSky("skybox_default"));
    private static readonly Dictionary<string, Texture2D> backgrounds = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>The terrains that have their own horizon band.</summary>
    public static readonly string[] BackgroundTerrains =
        ["default", "corn", "cliff", "canyon", "tunnel", "egypt_river", "egypt_ruins", "egypt_tunnel"];

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(SkyFolder + "default", () => sky.Value);
        foreach (var terrain in BackgroundTerrains)
        {
            string name = terrain;
            // Each load makes its own copy: the road unloads the band it takes off the sky, and a later
            // switch back must not find that unloaded texture in a cache.
            resources.Register("Textures/" + BackgroundFolder + name, () => HorizonBands.Make(name));
        }
    }

    public static Texture2D Sky => sky.Value;

    public static Texture2D Background(string terrain)
    {
        lock (gate)
        {
            if (!backgrounds.TryGetValue(terrain, out var tex))
            {
                tex = HorizonBands.Make(terrain);
                backgrounds[terrain] = tex;
            }
            return tex;
        }
    }

    /// <summary>Rows below the middle are the haze; above it the haze warms into blue toward the top.</summary>
    private static Texture2D MakeSky(string name)
    {
        const int w = 4, h = 256;
        var tex = new Texture2D(w, h, name) { wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetPixels32();
        var glow = new Color(1f, 0.78f, 0.55f);
        for (int y = 0; y < h; y++)
        {
            float v = (float)y / (h - 1);
            Color c;
            if (v <= 0.5f) c = Horizon;
            else
            {
                float t = (v - 0.5f) * 2f;
                var warm = Color.Lerp(Horizon, glow, MathF.Exp(-t * 18f) * 0.35f);
                c = Color.Lerp(warm, Zenith, MathF.Pow(t, 0.45f));
            }
            for (int x = 0; x < w; x++) px[y * w + x] = c;
        }
        tex.Apply();
        return tex;
    }
}
