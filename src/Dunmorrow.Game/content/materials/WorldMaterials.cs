using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Textures;

namespace Dunmorrow.Game.Content.Materials;

/// <summary>
/// The shared materials of the world. Everything of one kind shares one material, so renderers of
/// the same mesh draw as one instanced group. Props carry their colours in their vertices.
/// </summary>
public static class WorldMaterials
{
    /// <summary>Drawn by the sky camera before the world, behind everything, writing no depth.</summary>
    public const int SkyQueue = 2600;
    public const int HorizonQueue = 2610;

    private static readonly Lazy<Material> asphalt = new(() => new Material("Lit", "Asphalt") { mainTexture = GroundTextures.Asphalt });
    private static readonly Lazy<Material> props = new(() => new Material("Lit", "Props") { mainTexture = GroundTextures.Speckle });
    private static readonly Lazy<Material> glow = new(() => Glowing("Glow", 0.9f));
    private static readonly Lazy<Material> water = new(() =>
    {
        var m = Glowing("Water", 0.12f);
        m.color = new Color(0.22f, 0.52f, 0.78f);
        return m;
    });
    private static readonly Lazy<Material> truckPaint = new(() => new Material("Lit", "TruckPaint") { mainTexture = GroundTextures.Speckle });
    private static readonly Lazy<Material> truckLights = new(() => Glowing("TruckLights", 1.2f));
    private static readonly Lazy<Material> sky = new(() => Unbent(new Material("Unlit", "Sky") { renderQueue = SkyQueue }));
    private static readonly Lazy<Material> horizon = new(() => Unbent(new Material("Unlit", "Horizon") { renderQueue = HorizonQueue }));
    private static readonly Dictionary<string, Material> grounds = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public static Material Asphalt => asphalt.Value;
    public static Material Props => props.Value;
    public static Material Glow => glow.Value;
    public static Material Water => water.Value;
    public static Material TruckPaint => truckPaint.Value;
    public static Material TruckLights => truckLights.Value;

    /// <summary>Templates for the sky dome and the horizon band; each scene gets its own copies, whose
    /// textures the truck and the road set.</summary>
    public static Material SkyTemplate => sky.Value;
    public static Material HorizonTemplate => horizon.Value;

    /// <summary>The land beside the road, by its texture.</summary>
    public static Material Ground(Texture2D texture)
    {
        lock (gate)
        {
            if (!grounds.TryGetValue(texture.name, out var m))
            {
                m = new Material("Lit", "Ground " + texture.name) { mainTexture = texture };
                grounds[texture.name] = m;
            }
            return m;
        }
    }

    /// <summary>The sky stays round while the world bends: its own zero bend overrides the global one.</summary>
    private static Material Unbent(Material m)
    {
        m.SetFloat(WorldBend.XBend, 0f);
        m.SetFloat(WorldBend.YBend, 0f);
        m.SetFloat(WorldBend.ZBend, 0f);
        return m;
    }

    private static Material Glowing(string name, float amount)
    {
        var m = new Material("Lit", name) { mainTexture = GroundTextures.Speckle };
        m.SetFloat("_Glow", amount);
        return m;
    }
}
