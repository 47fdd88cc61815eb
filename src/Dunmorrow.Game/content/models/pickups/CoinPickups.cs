using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Economy;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Pickups;

/// <summary>
/// The pooled coin objects that fly out of a hit bear: a chunky gold coin with a raised rim and an
/// embossed star on both faces, a small collider and body for the physics flight, and a burst of gold
/// glints when it disappears. Every coin shares one mesh and one material.
/// </summary>
public static class CoinPickups
{
    /// <summary>Coin objects in the pool: enough for three awards of seven coins in the air at once.</summary>
    public const int PoolSize = 24;

    public static readonly Color Gold = Rgb(255, 200, 36);
    public static readonly Color GoldRim = Rgb(222, 150, 14);
    public static readonly Color GoldLight = Rgb(255, 236, 120);

    private static Mesh? mesh;
    private static Material? material;

    public static Mesh Mesh => mesh ??= BuildMesh();

    public static Material Material => material ??= new Material("Lit", "Coin pickups") { color = Color.white };

    /// <summary>Puts the pool's coin objects under the coin manager's object.</summary>
    public static void BuildPool(Transform manager, int count = PoolSize)
    {
        Scenes.ChaseSceneLayers.KeepDropsOnTheRoad();
        for (int i = 0; i < count; i++) Build(manager, i);
    }

    /// <summary>One coin object, facing the camera edge-on by default so its spin shows.</summary>
    public static GameDropItem Build(Transform parent, int index)
    {
        var go = new GameObject("Coin_" + index.ToString(CultureInfo.InvariantCulture), parent) { layer = Scenes.ChaseSceneLayers.Drops };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.4f;
        body.isKinematic = true;
        var hit = go.AddComponent<SphereCollider>();
        hit.radius = 0.2f;
        hit.enabled = false;

        var model = new GameObject("Model", go.transform) { layer = Scenes.ChaseSceneLayers.Drops };
        model.transform.localRotation = QuaternionExt.Euler(90f, 0f, 0f);
        model.AddComponent<MeshFilter>().sharedMesh = Mesh;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Material;

        var glints = new ParticleRecipe
        {
            name = "Despawn", material = EffectMaterials.Spark, burst = 12, startColor = GoldLight,
            lifetime = new(0.25f, 0.45f), speed = new(1.2f, 2.4f), size = new(0.08f, 0.18f), gravity = 0.3f,
            shape = ParticleSystemShapeType.Sphere, shapeRadius = 0.1f,
        }.Build(go.transform);

        var item = go.AddComponent<GameDropItem>();
        item.mainObjRenderer = renderer;
        item.despawnParticles = glints.GetComponent<ParticleSystem>();
        if (item.despawnParticles is not null) item.pMain = item.despawnParticles.main;
        return item;
    }

    private static Mesh BuildMesh()
    {
        var k = new ModelKit();
        k.Cylinder(0.2f, 0.06f, Gold, Vector3.Zero, default, 18);
        k.Torus(0.19f, 0.022f, GoldRim, Vector3.Zero, default, 18, 5);
        foreach (float side in new[] { 0.032f, -0.032f })
        {
            // A five-pointed star, raised a little from each face.
            var star = new List<Vector2>(10);
            for (int p = 0; p < 10; p++)
            {
                float a = MathF.PI / 2f + p * MathF.PI / 5f;
                float r = p % 2 == 0 ? 0.11f : 0.045f;
                star.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            k.Extrude(star, 0.012f, GoldLight, new Vector3(0f, side, 0f), new Vector3(90f, 0f, 0f));
        }
        return k.Bake("Coin pickup");
    }
}
