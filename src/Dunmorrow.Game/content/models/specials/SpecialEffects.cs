/*
 * Smoke, Dust, Coins and Footfall each pass a fixed set of ranges to Make, which creates a child
 * object, configures one particle system on it and returns the ParticleHelper that holds it. The
 * texture and both materials are built on first use and then shared, so changing a material
 * changes each effect drawn with it. Smoke, Dust and Coins loop at a steady rate, while Footfall
 * emits a single burst. Nothing here starts a system; that is left to whoever holds the helper.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>The special enemies' small effects: the coin truck's black smoke and tyre dust, the
/// sparkle of its coins, and the giants' footfall dust. Each is a stopped particle system with its helper.</summary>
internal static class SpecialEffects
{
    /// <summary>
    /// White, so that the colour of a particle comes from its start colour and one texture can
    /// serve both materials.
    /// </summary>
    private static readonly Lazy<Texture2D> puff = new(() => ProceduralTextures.SoftCircle(32, Color.white, 0.15f, "SpecialPuff"));
    private static readonly Lazy<Material> soft = new(() => new Material("Transparent", "Special smoke") { mainTexture = puff.Value });
    private static readonly Lazy<Material> glow = new(() => new Material("Additive", "Special sparkle") { mainTexture = puff.Value });

    public static ParticleHelper Smoke(Transform parent, Vector3 at)
        => Make(parent, "BlackSmoke", at, soft.Value, loop: true, rate: 18f, burst: 0, life: (0.9f, 1.6f), speed: (1.2f, 2.4f), size: (0.5f, 1.0f),
            new Color(0.12f, 0.11f, 0.11f, 0.8f), new Color(0.3f, 0.28f, 0.26f, 0.6f), gravity: -0.15f, grow: 2.6f, world: true);

    public static ParticleHelper Dust(Transform parent, string name, Vector3 at, float rate)
        => Make(parent, name, at, soft.Value, loop: true, rate: rate, burst: 0, life: (0.4f, 0.8f), speed: (0.4f, 1.4f), size: (0.3f, 0.6f),
            new Color(0.72f, 0.62f, 0.48f, 0.5f), new Color(0.6f, 0.52f, 0.42f, 0.3f), gravity: -0.05f, grow: 2.2f, world: true);

    public static ParticleHelper Coins(Transform parent, Vector3 at)
        => Make(parent, "CoinParticles", at, glow.Value, loop: true, rate: 10f, burst: 0, life: (0.4f, 0.7f), speed: (0.3f, 0.8f), size: (0.12f, 0.22f),
            new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.95f, 0.6f, 1f), gravity: 0.2f, grow: 0.5f, world: false);

    /// <summary>A puff where a giant's foot lands: one burst.</summary>
    public static ParticleHelper Footfall(Transform parent, string name, Vector3 at)
        => Make(parent, name, at, soft.Value, loop: false, rate: 0f, burst: 10, life: (0.5f, 0.9f), speed: (1.5f, 3f), size: (0.5f, 0.9f),
            new Color(0.74f, 0.64f, 0.5f, 0.6f), new Color(0.62f, 0.55f, 0.44f, 0.4f), gravity: 0.1f, grow: 2f, world: true);

    private static ParticleHelper Make(Transform parent, string name, Vector3 at, Material material, bool loop, float rate, int burst,
        (float, float) life, (float, float) speed, (float, float) size, Color a, Color b, float gravity, float grow, bool world)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = loop;
        // A looping system repeats a one-second cycle. A one-shot lasts just past its
        // longest-lived particle: Footfall gets 0.9 + 0.05 = 0.95 seconds.
        main.duration = loop ? 1f : life.Item2 + 0.05f;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(life.Item1, life.Item2);
        main.startSpeed = new MinMaxCurve(speed.Item1, speed.Item2);
        main.startSize = new MinMaxCurve(size.Item1, size.Item2);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = gravity;
        // World space leaves particles behind where they were emitted, as smoke and dust need on a
        // moving enemy. Coins passes false, so its sparkle keeps the default space.
        if (world) main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for the burst plus what the rate can keep alive, with 4 spare and a floor of 12.
        // Smoke: 18 * 1.6 = 28.8, rounded up to 29, gives 33; Footfall gives 10 + 0 + 4 = 14;
        // Coins gives 7 + 4 = 11, raised to 12.
        main.maxParticles = Math.Max(12, burst + (int)MathF.Ceiling(rate * life.Item2) + 4);
        ps.emission.rateOverTime = rate;
        if (burst > 0) ps.emission.SetBursts([new Burst(0f, burst)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.25f;
        ps.colorOverLifetime.enabled = true;
        // Both colour keys are white to leave the start colour's tint alone; only alpha changes,
        // fading to nothing so particles don't pop out.
        ps.colorOverLifetime.color = new MinMaxGradient(new Gradient(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]));
        ps.sizeOverLifetime.enabled = true;
        // A multiplier on the start size, running from 0.7 to grow over the particle's life. A
        // grow below 0.7 shrinks it, as with the 0.5 of Coins; Smoke swells to 2.6 times.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.7f, 1f, grow));
        ps.renderer.material = material;
        var helper = go.AddComponent<ParticleHelper>();
        helper.particles = [ps];
        return helper;
    }
}
