using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>
/// The settings of one particle effect of a blast or a flame, and the builder of its object: a child
/// with one particle system and a <see cref="ParticleHelper"/>. Effects wait to be played: none plays
/// when it is created.
/// </summary>
internal sealed class ParticleRecipe
{
    public string name = "Effect";
    public Material? material;
    public int burst;
    public float rate;
    public bool loop;
    public MinMaxCurve lifetime = new(0.5f, 1f);
    public MinMaxCurve speed = new(1f, 2f);
    public MinMaxCurve size = new(0.5f, 1f);
    public MinMaxCurve rotation = new(0f, 360f);
    public MinMaxGradient startColor = Color.white;
    public Gradient? overLife;
    public AnimationCurve? sizeOverLife;
    public float gravity;
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Sphere;
    public float shapeRadius = 0.5f;
    public float coneAngle = 25f;

    /// <summary>Turns the shape's +Z axis; (-90, 0, 0) points it up.</summary>
    public Vector3 euler;

    public Vector3 position;

    /// <summary>Seconds the effect stays shown: its last particle's longest life.</summary>
    public float Duration => MathF.Max(0.1f, lifetime.constantMax > 0f ? lifetime.constantMax : lifetime.constant) + 0.05f;

    public ParticleHelper Build(Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = QuaternionExt.Euler(euler.X, euler.Y, euler.Z);
        return BuildOn(go);
    }

    /// <summary>Puts the effect on an object of its own (a template root).</summary>
    public ParticleHelper BuildOn(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = loop;
        main.duration = loop ? MathF.Max(1f, Duration) : Duration;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startRotation = rotation;
        main.startColor = startColor;
        main.gravityModifier = gravity;
        main.maxParticles = Math.Max(8, burst + (int)MathF.Ceiling(rate * Duration) + 4);
        ps.emission.rateOverTime = rate;
        ps.emission.SetBursts(burst > 0 ? [new Burst(0f, burst)] : []);
        ps.shape.shapeType = shape;
        ps.shape.radius = shapeRadius;
        ps.shape.angle = coneAngle;
        if (overLife is not null)
        {
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = overLife;
        }

        if (sizeOverLife is not null)
        {
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, sizeOverLife);
        }

        ps.renderer.material = material;
        return go.AddComponent<ParticleHelper>();
    }

    public static Gradient Fade(Color start, Color middle, Color end, float startAlpha = 1f, float middleAlpha = 0.8f)
        => new(
            [new GradientColorKey(start, 0f), new GradientColorKey(middle, 0.35f), new GradientColorKey(end, 1f)],
            [new GradientAlphaKey(startAlpha, 0f), new GradientAlphaKey(middleAlpha, 0.4f), new GradientAlphaKey(0f, 1f)]);
}
