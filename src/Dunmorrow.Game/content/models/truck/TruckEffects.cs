/*
 * Builds three one-shot particle effects for the player's truck. Effect creates the object with
 * its particle system and helper, and Configure then turns the system into a single burst with the
 * given ranges. DeathExplosion configures a second system for smoke and lists both on one helper.
 * The spot texture and the two materials are created on first use and shared by the effects that
 * use them. Nothing plays on creation; the caller receives the helper.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Truck;

/// <summary>The truck's own effects: the fireball of its death, the green sparkle of a repair and
/// the sparks where a bear hits a side. Each is a particle system under a <see cref="ParticleHelper"/>.</summary>
public static class TruckEffects
{
    /// <summary>
    /// White, so the start colours alone decide the tint, whichever material draws it.
    /// </summary>
    private static readonly Lazy<Texture2D> spot = new(() => ProceduralTextures.SoftCircle(64, Color.white, 0.25f, "TruckEffectSpot"));
    private static readonly Lazy<Material> additive = new(() => new Material("Additive", "Truck effects") { mainTexture = spot.Value });
    private static readonly Lazy<Material> smoke = new(() => new Material("Transparent", "Truck smoke") { mainTexture = spot.Value });

    public static ParticleHelper DeathExplosion(Transform parent, Vector3 at)
    {
        var helper = Effect(parent, "DeathExplosion", at, out var fire);
        Configure(fire, lifetime: (0.5f, 1.1f), speed: (4f, 11f), size: (1.5f, 3.2f), count: 60, radius: 1.2f,
            from: new Color(1f, 0.85f, 0.35f), to: new Color(1f, 0.35f, 0.08f), gravity: -0.2f, material: additive.Value);
        var smokeGo = new GameObject("DeathSmoke");
        // A child of the fire with no offset, so both burst from the same point. The smoke is
        // slower and lives up to 2.2 seconds against 1.1, so it lingers after the flames.
        smokeGo.transform.SetParent(fire.transform, false);
        var puff = smokeGo.AddComponent<ParticleSystem>();
        Configure(puff, lifetime: (1.2f, 2.2f), speed: (1.5f, 4f), size: (2.5f, 4.5f), count: 25, radius: 1.5f,
            from: new Color(0.3f, 0.28f, 0.27f, 0.8f), to: new Color(0.2f, 0.2f, 0.2f, 0.6f), gravity: -0.15f, material: smoke.Value);
        // The smoke is on a child object, so both systems are listed explicitly for the helper to
        // handle together.
        helper.particles = [fire, puff];
        return helper;
    }

    public static ParticleHelper Repair(Transform parent, Vector3 at)
    {
        var helper = Effect(parent, "RepairParticles", at, out var ps);
        // Negative gravity makes the sparkle drift upwards, and the wide radius of 1.6 spreads it
        // around the truck instead of at one point.
        Configure(ps, lifetime: (0.6f, 1.2f), speed: (1f, 3f), size: (0.3f, 0.6f), count: 40, radius: 1.6f,
            from: new Color(0.5f, 1f, 0.45f), to: new Color(0.95f, 1f, 0.6f), gravity: -0.5f, material: additive.Value);
        return helper;
    }

    public static ParticleHelper Sparks(Transform parent, string name, Vector3 at)
    {
        var helper = Effect(parent, name, at, out var ps);
        // Fast, small and gone within 0.45 seconds; positive gravity pulls the sparks down, unlike
        // the other effects here.
        Configure(ps, lifetime: (0.2f, 0.45f), speed: (4f, 9f), size: (0.12f, 0.3f), count: 24, radius: 0.2f,
            from: new Color(1f, 0.95f, 0.6f), to: new Color(1f, 0.55f, 0.15f), gravity: 1.2f, material: additive.Value);
        return helper;
    }

    private static ParticleHelper Effect(Transform parent, string name, Vector3 at, out ParticleSystem ps)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        ps = go.AddComponent<ParticleSystem>();
        return go.AddComponent<ParticleHelper>();
    }

    /// <summary>
    /// Sets up a one-shot system. Each pair is a lowest and highest value, from which every
    /// particle gets its own.
    /// </summary>
    private static void Configure(ParticleSystem ps, (float, float) lifetime, (float, float) speed, (float, float) size, int count, float radius,
        Color from, Color to, float gravity, Material material)
    {
        var main = ps.main;
        main.loop = false;
        // Runs 0.2 seconds past the longest life, so the cycle outlasts its particles: 0.65 for
        // Sparks, 2.4 for the smoke.
        main.duration = lifetime.Item2 + 0.2f;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(lifetime.Item1, lifetime.Item2);
        main.startSpeed = new MinMaxCurve(speed.Item1, speed.Item2);
        main.startSize = new MinMaxCurve(size.Item1, size.Item2);
        main.startColor = new MinMaxGradient(from, to);
        main.gravityModifier = gravity;
        // Particles stay where they burst out even if the truck moves on.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Twice the burst, so a replay can emit in full while the last burst is still alive: 24
        // sparks get room for 48.
        main.maxParticles = count * 2;
        // No steady emission; all particles come from the burst at time 0.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, count));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = radius;
        ps.colorOverLifetime.enabled = true;
        // Alpha holds at 0.8 or more for the first half and then drops to zero. It multiplies the
        // start colour, so smoke starting at 0.8 is at 0.64 halfway.
        ps.colorOverLifetime.color = new MinMaxGradient(new Gradient(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.5f), new GradientAlphaKey(0f, 1f)]));
        ps.sizeOverLifetime.enabled = true;
        // Particles open from 0.6 to 1.2 times their start size, so the largest flame ends at 3.2
        // * 1.2 = 3.84.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.2f));
        ps.renderer.material = material;
    }
}
