using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// How a bear's body takes its outfit: every skin mesh maps its vertices into one horizontal band of
/// the outfit texture (head fur, light fur, torso, arms, legs), wrapped around the part with the front
/// (+z) at the band's middle, so one small texture per outfit dresses the whole figure and every bear
/// of one outfit draws in the same instanced group.
/// </summary>
public static class BearLook
{
    public const int BandCount = 5;

    /// <summary>The bands of an outfit texture, bottom to top.</summary>
    public enum Band { Head = 0, Light = 1, Torso = 2, Arms = 3, Legs = 4 }

    private static readonly Lazy<Material> faceMaterial = new(() => new Material("Lit", "Bear face") { mainTexture = WhiteTexture });
    private static readonly Lazy<Material> gearMaterial = new(() => new Material("Lit", "Bear gear") { mainTexture = WhiteTexture });
    private static readonly Lazy<Material> shadowMaterial = new(() => new Material("Transparent", "Bear blob shadow")
    {
        mainTexture = ProceduralTextures.SoftCircle(64, new Color(0f, 0f, 0f, 0.55f), 0.35f, "BearShadow"),
        renderQueue = 2450,
    });
    private static readonly Lazy<Texture2D> white = new(() => ProceduralTextures.Solid(4, 4, Color.white, "BearWhite"));
    private static readonly Lazy<Mesh> shadowMesh = new(() => MeshBuilders.Plane(1f, 1f, name: "Bear shadow"));

    /// <summary>Eyes, noses and mouths: vertex colours on white, shared by every face.</summary>
    public static Material FaceMaterial => faceMaterial.Value;

    /// <summary>Bikes, accessories, crates and bundles: vertex-coloured, shared.</summary>
    public static Material GearMaterial => gearMaterial.Value;

    public static Material ShadowMaterial => shadowMaterial.Value;

    public static Texture2D WhiteTexture => white.Value;

    public static Mesh ShadowMesh => shadowMesh.Value;

    /// <summary>A copy of the mesh, white, with its texture coordinates wrapped into the band.</summary>
    public static Mesh Skin(Mesh source, Band band, string name)
    {
        var mesh = new Mesh(source) { name = name };
        var v = mesh.vertices;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        float span = MathF.Max(1e-4f, maxY - minY);
        var uv = new Vector2[v.Length];
        float b0 = (int)band / (float)BandCount, bh = 1f / BandCount;
        for (int i = 0; i < v.Length; i++)
        {
            float u = MathF.Atan2(v[i].X, v[i].Z) / (2f * MathF.PI) + 0.5f;
            float h = (v[i].Y - minY) / span;
            uv[i] = new Vector2(u, b0 + bh * (0.08f + 0.84f * h));
        }
        mesh.uv = uv;
        var c = new Color32[v.Length];
        Array.Fill(c, new Color32(255, 255, 255, 255));
        mesh.colors32 = c;
        return mesh;
    }

    /// <summary>The band's vertical range in texture coordinates (for the texture painters).</summary>
    public static (float from, float to) BandRange(Band band) => ((int)band / (float)BandCount, ((int)band + 1) / (float)BandCount);
}
