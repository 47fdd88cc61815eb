/*
 * Builds a particle trail as a child object behind the bike and returns the helper that holds it.
 * Dirt and Corn differ only in name, colours, rate and puff size; Trail does everything else. It
 * leaves the system stopped, with playOnAwake off, so creating a trail does not start it.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>The dust a bear's bike kicks up behind its rear wheel, and the corn it throws up beside a
/// corn field: small looping puffs left behind in the world.</summary>
public static class BearEffects
{
    private static readonly Lazy<Texture2D> puff = new(() => ProceduralTextures.SoftCircle(32, Color.white, 0.15f, "BearDustPuff"));
    /// <summary>
    /// Shared by every trail of both kinds, so a change to it shows on all of them; the tints come
    /// from each system's start colour.
    /// </summary>
    private static readonly Lazy<Material> dust = new(() => new Material("Transparent", "Bear dust") { mainTexture = puff.Value });

    public static ParticleHelper Dirt(Transform parent) => Trail(parent, "Dirt", new Color(0.72f, 0.62f, 0.48f, 0.55f), new Color(0.6f, 0.52f, 0.42f, 0.35f), 16f, (0.18f, 0.4f));

    public static ParticleHelper Corn(Transform parent) => Trail(parent, "CornParticles", new Color(0.95f, 0.82f, 0.3f, 0.9f), new Color(0.45f, 0.62f, 0.2f, 0.8f), 22f, (0.08f, 0.16f));

    private static ParticleHelper Trail(Transform parent, string name, Color a, Color b, float rate, (float, float) size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // Works out to z = -0.85, a little behind the rear axle at -0.6 and just above the ground.
        go.transform.localPosition = new Vector3(0f, 0.08f, BearBikes.RearWheel.Z - 0.25f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(0.45f, 0.8f);
        main.startSpeed = new MinMaxCurve(0.4f, 1.2f);
        main.startSize = new MinMaxCurve(size.Item1, size.Item2);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = -0.05f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room to spare: corn, the denser trail, emits 22 a second living at most 0.8 s, so about
        // 18 at once. A higher rate or longer life needs a higher cap.
        main.maxParticles = 24;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.12f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(new Gradient(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.7f, 1f, 2.2f));
        ps.renderer.material = dust.Value;
        var helper = go.AddComponent<ParticleHelper>();
        helper.particles = [ps];
        return helper;
    }
}
