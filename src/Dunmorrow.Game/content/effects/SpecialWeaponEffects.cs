using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>
/// The effects of the mallet, the electric fence and the oil barrel: the mallet's bonk of stars and dust,
/// the Thor hammer's strike (a bolt from the sky with a blue flash and sparks), the fence's crackle of
/// sparks and its arcs, and the oil puddles (a glossy black slick with a splash of drops). Each is a
/// <see cref="ParticleHelper"/> that waits to be played; particles are left in the world where they were
/// emitted, so an effect on a moving mallet or truck does not drag its sparks along.
/// </summary>
public static class SpecialWeaponEffects
{
    private static readonly Vector3 Up = new(-90f, 0f, 0f);
    private static readonly Lazy<Material> bolt = new(() => new Material("Additive", "Lightning") { mainTexture = BoltTexture() });
    private static readonly Lazy<Material> oil = new(() => new Material("Decal", "Oil slick") { mainTexture = OilTexture(), color = Color.white });
    private static readonly Lazy<Material> drops = new(() => new Material("Transparent", "Oil drops") { mainTexture = ProceduralTextures.SoftCircle(32, Color.white, 0.6f, "OilDrop") });
    private static Mesh? puddleDisc;

    public static Material BoltMaterial => bolt.Value;

    public static Material OilMaterial => oil.Value;

    /// <summary>Stars and a puff of dust where the mallet lands.</summary>
    public static ParticleHelper MalletBonk(Transform parent, Vector3 at)
    {
        var helper = World(new ParticleRecipe
        {
            name = "MalletBonk",
            material = EffectMaterials.Spark,
            burst = 18,
            lifetime = new MinMaxCurve(0.25f, 0.5f),
            speed = new MinMaxCurve(3f, 7f),
            size = new MinMaxCurve(0.2f, 0.5f),
            startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.6f), new Color(1f, 1f, 1f)),
            overLife = ParticleRecipe.Fade(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.8f, 0.3f), new Color(1f, 0.6f, 0.2f)),
            gravity = 1.2f,
            shapeRadius = 0.3f,
            position = at,
        }.Build(parent));
        Child(helper, new ParticleRecipe
        {
            name = "MalletDust",
            material = EffectMaterials.Smoke,
            burst = 7,
            lifetime = new MinMaxCurve(0.4f, 0.7f),
            speed = new MinMaxCurve(0.8f, 1.8f),
            size = new MinMaxCurve(0.7f, 1.2f),
            startColor = new MinMaxGradient(new Color(0.86f, 0.8f, 0.7f, 0.7f), new Color(0.95f, 0.9f, 0.8f, 0.55f)),
            overLife = ParticleRecipe.Fade(Color.white, Color.white, Color.white, 0.7f, 0.5f),
            shapeRadius = 0.35f,
        });
        return helper;
    }

    /// <summary>The Thor hammer's strike: a bolt from high above down to <paramref name="at"/>, a blue-white
    /// flash and a shower of sparks. The bolt stays where it struck while the hammer goes home.</summary>
    public static ParticleHelper ThorStrike(Transform parent, Vector3 at)
    {
        var helper = World(new ParticleRecipe
        {
            name = "ThorStrike",
            material = EffectMaterials.Spark,
            burst = 46,
            lifetime = new MinMaxCurve(0.3f, 0.65f),
            speed = new MinMaxCurve(4f, 11f),
            size = new MinMaxCurve(0.15f, 0.4f),
            startColor = new MinMaxGradient(new Color(0.6f, 0.85f, 1f), new Color(1f, 1f, 1f)),
            overLife = ParticleRecipe.Fade(new Color(0.9f, 0.97f, 1f), new Color(0.5f, 0.75f, 1f), new Color(0.3f, 0.4f, 1f)),
            gravity = 1.4f,
            shapeRadius = 0.4f,
            position = at,
        }.Build(parent));
        Child(helper, new ParticleRecipe
        {
            name = "ThorFlash",
            material = EffectMaterials.Glow,
            burst = 2,
            lifetime = new MinMaxCurve(0.14f, 0.2f),
            speed = new MinMaxCurve(0f, 0.1f),
            size = new MinMaxCurve(4.5f, 6f),
            startColor = new MinMaxGradient(new Color(0.65f, 0.85f, 1f), new Color(0.85f, 0.95f, 1f)),
            overLife = ParticleRecipe.Fade(Color.white, Color.white, Color.white, 1f, 0.6f),
            shapeRadius = 0.05f,
        });
        var strike = AddBolt(helper.transform, "Bolt", new Vector3(0f, 15f, 0f), Vector3.Zero, 0.55f, lifetime: 0.32f);
        strike.holdInWorld = true;
        strike.jag = 0.06f;
        return helper;
    }

    /// <summary>The fence's crackle: sparks spitting all round the truck while the fence is up.</summary>
    public static ParticleHelper FenceSparks(Transform parent, Vector3 at, Vector3 boxSize)
    {
        var helper = new ParticleRecipe
        {
            name = "FenceSparks",
            material = EffectMaterials.Spark,
            loop = true,
            rate = 110f,
            lifetime = new MinMaxCurve(0.15f, 0.35f),
            speed = new MinMaxCurve(1.5f, 4.5f),
            size = new MinMaxCurve(0.14f, 0.34f),
            startColor = new MinMaxGradient(new Color(0.55f, 0.85f, 1f), new Color(1f, 1f, 1f)),
            overLife = ParticleRecipe.Fade(Color.white, new Color(0.6f, 0.85f, 1f), new Color(0.3f, 0.5f, 1f)),
            gravity = 1f,
            shape = ParticleSystemShapeType.Box,
            position = at,
        }.Build(parent);
        var ps = helper.GetComponent<ParticleSystem>()!;
        ps.shape.scale = boxSize;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return helper;
    }

    /// <summary>An arc between two points of an object (its own frame), crackling while the object is active.</summary>
    public static LightningBolt AddBolt(Transform parent, string name, Vector3 from, Vector3 to, float width, float lifetime = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = BoltMaterial;
        r.castShadows = false;
        var b = go.AddComponent<LightningBolt>();
        b.from = from;
        b.to = to;
        b.width = width;
        b.lifetime = lifetime;
        return b;
    }

    /// <summary>One puddle of poured oil: a black glossy slick on the road (it lies <paramref name="groundBelow"/>
    /// under the effect's origin) with a splash of drops, for <paramref name="seconds"/>.</summary>
    public static ParticleHelper OilPuddle(Transform parent, string name, float groundBelow, float diameter, float seconds)
    {
        var helper = World(new ParticleRecipe
        {
            name = name,
            material = drops.Value,
            burst = 10,
            lifetime = new MinMaxCurve(0.3f, 0.55f),
            speed = new MinMaxCurve(1.2f, 2.8f),
            size = new MinMaxCurve(0.12f, 0.26f),
            startColor = new MinMaxGradient(new Color(0.06f, 0.05f, 0.07f, 0.95f), new Color(0.14f, 0.12f, 0.16f, 0.9f)),
            gravity = 2.2f,
            shape = ParticleSystemShapeType.Hemisphere,
            shapeRadius = 0.5f,
            euler = Up,
        }.Build(parent));
        helper.GetComponent<ParticleSystem>()!.main.duration = seconds;
        var disc = new GameObject("Slick");
        disc.transform.SetParent(helper.transform, false);
        disc.transform.localPosition = new Vector3(0f, -groundBelow, 0f);
        disc.transform.localRotation = Quaternion.Inverse(helper.transform.localRotation);
        disc.transform.localScale = new Vector3(diameter, 1f, diameter * 1.35f);
        disc.AddComponent<MeshFilter>().sharedMesh = puddleDisc ??= Lifted(MeshBuilders.Plane(1f, 1f, name: "Oil puddle"), 0.03f);
        var r = disc.AddComponent<MeshRenderer>();
        r.sharedMaterial = OilMaterial;
        r.castShadows = false;
        return helper;
    }

    private static ParticleHelper World(ParticleHelper helper)
    {
        var ps = helper.GetComponent<ParticleSystem>();
        if (ps is not null) ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return helper;
    }

    /// <summary>A second system under the effect, played with it (the effect's own system drives its life).</summary>
    private static void Child(ParticleHelper helper, ParticleRecipe recipe)
    {
        var child = recipe.Build(helper.transform);
        child.GetComponent<ParticleSystem>()!.main.simulationSpace = ParticleSystemSimulationSpace.World;
        EngineObject.DestroyImmediate(child);
        helper.particles = helper.GetComponentsInChildren<ParticleSystem>(true);
    }

    private static Mesh Lifted(Mesh mesh, float y)
    {
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y += y;
        mesh.vertices = v;
        mesh.RecalculateBounds();
        return mesh;
    }

    // A bright core along the middle of the ribbon, fading out to both edges.
    private static Texture2D BoltTexture()
    {
        const int w = 32, h = 4;
        var tex = new Texture2D(w, h, "Lightning") { wrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < w; x++)
        {
            float u = MathF.Abs(((x + 0.5f) / w * 2f) - 1f);
            // A hard core and a wide soft glow round it.
            float edge = Math.Clamp(1f - u, 0f, 1f);
            float a = MathF.Max(MathF.Pow(edge, 5f), 0.45f * MathF.Pow(edge, 1.3f));
            float white = u < 0.2f ? 1f : 0.8f;
            for (int y = 0; y < h; y++) tex.SetPixel(x, y, new Color(white, white, 1f, a));
        }
        tex.Apply();
        return tex;
    }

    // Black oil with a ragged rim, a sheen of colours across it and a soft highlight.
    private static Texture2D OilTexture()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "OilSlick");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = ((x + 0.5f) / size * 2f) - 1f, v = ((y + 0.5f) / size * 2f) - 1f;
                float r = MathF.Sqrt((u * u) + (v * v));
                float angle = MathF.Atan2(v, u);
                float rim = 0.8f + (0.07f * MathF.Sin((angle * 5f) + 0.7f)) + (0.05f * MathF.Sin((angle * 11f) + 2.1f))
                    + (0.1f * (ProceduralTextures.ValueAt(x / 12f, y / 12f, 17) - 0.5f));
                float a = Math.Clamp((rim - r) / 0.08f, 0f, 1f) * 0.95f;
                float sheen = MathF.Sin((u * 5f) + (v * 3f) + (ProceduralTextures.ValueAt(x / 20f, y / 20f, 23) * 4f));
                var hue = new Color(0.35f + (0.25f * sheen), 0.2f + (0.2f * MathF.Sin((sheen * 2f) + 1f)), 0.45f + (0.25f * MathF.Cos(sheen * 3f)));
                float band = Math.Clamp(1f - (MathF.Abs(r - 0.45f) / 0.25f), 0f, 1f) * 0.22f;
                float glint = Math.Clamp(1f - (MathF.Sqrt(((u + 0.3f) * (u + 0.3f)) + ((v - 0.25f) * (v - 0.25f))) / 0.22f), 0f, 1f);
                var c = Color.Lerp(new Color(0.03f, 0.03f, 0.04f), hue, band);
                c = Color.Lerp(c, new Color(0.75f, 0.78f, 0.85f), glint * glint * 0.6f);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
            }
        }
        tex.Apply();
        return tex;
    }
}
