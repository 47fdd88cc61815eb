using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// The small effects a weapon carries: fuse sparks, a smoke trail, the dust puff of a ground contact
/// and the burst of its first hit. Each is a child object with a particle system and its helper;
/// the materials are shared by every weapon a builder makes.
/// </summary>
internal sealed class WeaponEffects
{
    private Material? sparkMaterial;
    private Material? smokeMaterial;

    private Material Sparks => sparkMaterial ??= new Material("Additive", "Weapon sparks")
    {
        mainTexture = ProceduralTextures.SoftCircle(32, Color.white, 0.35f, "Weapon spark"),
        color = new Color(1f, 0.85f, 0.45f, 1f),
    };

    private Material Smoke => smokeMaterial ??= new Material("Transparent", "Weapon smoke")
    {
        mainTexture = ProceduralTextures.SoftCircle(64, Color.white, 0.05f, "Weapon smoke puff"),
        color = new Color(1f, 1f, 1f, 0.8f),
    };

    /// <summary>Sparks spitting from a burning fuse while the weapon is in hand and in flight.</summary>
    public ParticleHelper FuseSparks(Transform weapon, Vector3 tip)
    {
        var ps = Make(weapon, "FuseSparks", tip, Sparks);
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.startLifetime = new MinMaxCurve(0.15f, 0.35f);
        main.startSpeed = new MinMaxCurve(1f, 2.5f);
        main.startSize = new MinMaxCurve(0.05f, 0.12f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.1f));
        main.gravityModifier = 0.5f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 40;
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.03f;
        return ps.gameObject.AddComponent<ParticleHelper>();
    }

    /// <summary>Grey puffs left behind in the air.</summary>
    public ParticleHelper SmokeTrail(Transform weapon)
    {
        var ps = Make(weapon, "Trail", Vector3.Zero, Smoke);
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.startLifetime = new MinMaxCurve(0.5f, 0.8f);
        main.startSpeed = 0.2f;
        main.startSize = new MinMaxCurve(0.25f, 0.45f);
        main.startColor = new Color(0.82f, 0.82f, 0.82f, 0.55f);
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 60;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        FadeAndGrow(ps, 2f);
        return ps.gameObject.AddComponent<ParticleHelper>();
    }

    /// <summary>A puff of road dust where the weapon touches down.</summary>
    public ParticleHelper DustPuff(Transform weapon)
    {
        var ps = Make(weapon, "BouncePuff", Vector3.Zero, Smoke);
        var main = ps.main;
        main.loop = false;
        main.duration = 0.6f;
        main.startLifetime = new MinMaxCurve(0.3f, 0.6f);
        main.startSpeed = new MinMaxCurve(1f, 2.5f);
        main.startSize = new MinMaxCurve(0.3f, 0.6f);
        main.startColor = new Color(0.7f, 0.62f, 0.5f, 0.7f);
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 16;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, 12));
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.2f;
        FadeAndGrow(ps, 1.8f);
        return ps.gameObject.AddComponent<ParticleHelper>();
    }

    /// <summary>A short burst of bits in the weapon's colour at its first hit (straw for the bales).</summary>
    public ParticleHelper HitBurst(Transform weapon, Color colour)
    {
        var ps = Make(weapon, "HitBurst", Vector3.Zero, Sparks);
        var main = ps.main;
        main.loop = false;
        main.duration = 0.5f;
        main.startLifetime = new MinMaxCurve(0.25f, 0.5f);
        main.startSpeed = new MinMaxCurve(2f, 5f);
        main.startSize = new MinMaxCurve(0.08f, 0.18f);
        main.startColor = colour;
        main.gravityModifier = 1f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 24;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, 18));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.15f;
        return ps.gameObject.AddComponent<ParticleHelper>();
    }

    private static ParticleSystem Make(Transform weapon, string name, Vector3 localPosition, Material material)
    {
        var go = new GameObject(name, weapon);
        go.transform.localPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.renderer.material = material;
        return ps;
    }

    private static void FadeAndGrow(ParticleSystem ps, float growTo)
    {
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, growTo));
    }
}
