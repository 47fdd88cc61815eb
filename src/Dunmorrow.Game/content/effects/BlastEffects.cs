/*
 * Turns a blast's catalog entry into a ready game object for the explosion pool. Build creates the
 * object, its audio source and any fire source, then walks Recipes and builds each recipe as a
 * child, and finally adds the Explosion that ties them together. Recipes picks the layers for the
 * blast's look and scales most of them by its radius, using Flash, Smoke, Sparks and Debris for
 * the layers that several looks share. Nothing is kept between calls, so each call yields an
 * independent object.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using static Dunmorrow.Game.Content.Effects.ParticleRecipe;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>Builds one pooled blast object: its particle effects (sized by the blast's radius), an audio
/// source for its sound and, for napalm blasts, a fire source.</summary>
public static class BlastEffects
{
    /// <summary>
    /// Euler angles that tip an emitter's forward axis to point upward, so hemispheres and cones
    /// throw their particles away from the ground.
    /// </summary>
    private static readonly Vector3 Up = new(-90f, 0f, 0f);

    public static Explosion Build(BlastSpec blast, Transform parent)
    {
        var go = new GameObject(blast.Type + " blast");
        go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        if (blast.Napalm) FireContent.AddBurnSource(go, isNapalm: true, radius: blast.Radius, carrier: null);

        var effects = new List<ParticleHelper>();
        // Recipes is a lazy iterator, so each recipe is made and built in turn; the effects array
        // keeps the order of the yields.
        foreach (var recipe in Recipes(blast)) effects.Add(recipe.Build(go.transform));

        // The blast sets itself up from what is under it, so it comes last.
        var explosion = go.AddComponent<Explosion>();
        explosion.grenadeType = blast.Type;
        explosion.particles = effects.ToArray();
        explosion.castsExplosionDecal = blast.Decal;
        explosion.shakesCamera = blast.Shake;
        explosion.cleanupDelay = blast.Cleanup;
        // The catalog's arrays are static and shared, for example by both nuke entries, so each
        // explosion gets its own copy. A null leaves the component's own sounds in place.
        if (blast.Sounds is not null) explosion.sounds_explosion = (string[])blast.Sounds.Clone();
        return explosion;
    }

    /// <summary>
    /// Layers come out in yield order. Lengths and speeds are mostly multiples of the blast radius,
    /// while lifetimes and particle counts are fixed, so a larger blast spreads further in the same
    /// time with the same number of particles.
    /// </summary>
    internal static IEnumerable<ParticleRecipe> Recipes(BlastSpec blast)
    {
        float r = blast.Radius;
        switch (blast.Look)
        {
            case BlastLook.Fire:
                yield return Flash(r * 0.8f, new Color(1f, 0.7f, 0.3f));
                yield return new ParticleRecipe
                {
                    name = "Fireball", material = EffectMaterials.Glow, burst = 22,
                    lifetime = new(0.6f, 1.2f), speed = new(r * 0.5f, r * 1.1f), size = new(r * 0.3f, r * 0.55f),
                    overLife = Fade(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.4f, 0.05f), new Color(0.5f, 0.05f, 0.02f)),
                    sizeOverLife = AnimationCurve.Linear(0f, 0.6f, 1f, 1.3f), shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.3f, euler = Up,
                };
                // Slow particles with negative gravity drift upward instead of flying out. At
                // radius 5 they start within 2.75 units at speeds of 0.5 to 1.5, and the longest
                // last 1.6 seconds against the fireball's 1.2, which makes the fire linger.
                yield return new ParticleRecipe
                {
                    name = "Flames", material = EffectMaterials.Glow, burst = 26,
                    lifetime = new(0.8f, 1.6f), speed = new(r * 0.1f, r * 0.3f), size = new(r * 0.15f, r * 0.3f), gravity = -0.35f,
                    overLife = Fade(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.45f, 0.05f), new Color(0.6f, 0.1f, 0.02f)),
                    shape = ParticleSystemShapeType.Sphere, shapeRadius = r * 0.55f,
                };
                yield return Smoke(r, new Color(0.12f, 0.11f, 0.1f), 10);
                yield return Sparks(r, 18);
                break;

            case BlastLook.Puff:
                yield return new ParticleRecipe
                {
                    name = "Puff", material = EffectMaterials.Smoke, burst = 10,
                    lifetime = new(0.5f, 0.9f), speed = new(r * 0.4f, r * 0.8f), size = new(r * 0.35f, r * 0.6f),
                    overLife = Fade(new Color(0.85f, 0.85f, 0.85f), new Color(0.6f, 0.6f, 0.6f), new Color(0.5f, 0.5f, 0.5f), 0.9f, 0.6f),
                    sizeOverLife = AnimationCurve.Linear(0f, 0.7f, 1f, 1.4f), shapeRadius = r * 0.2f,
                };
                yield return Sparks(r, 12);
                break;

            case BlastLook.Nuke:
                yield return Flash(r * 1.4f, Color.white);
                yield return new ParticleRecipe
                {
                    name = "Fireball", material = EffectMaterials.Glow, burst = 40,
                    lifetime = new(0.9f, 1.6f), speed = new(r * 0.2f, r * 0.55f), size = new(r * 0.3f, r * 0.5f),
                    overLife = Fade(new Color(1f, 1f, 0.85f), new Color(1f, 0.55f, 0.1f), new Color(0.5f, 0.1f, 0.03f)),
                    sizeOverLife = AnimationCurve.Linear(0f, 0.5f, 1f, 1.4f), shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.2f, euler = Up,
                };
                // An 88 degree cone around the upward axis is almost flat, so the dust spreads
                // along the ground as a ring. At radius 20 it starts at 32 to 40 units per second.
                yield return new ParticleRecipe
                {
                    name = "Shockwave", material = EffectMaterials.Smoke, burst = 48,
                    lifetime = new(0.8f, 1.2f), speed = new(r * 1.6f, r * 2f), size = new(r * 0.18f, r * 0.26f),
                    overLife = Fade(new Color(0.95f, 0.9f, 0.8f), new Color(0.75f, 0.68f, 0.58f), new Color(0.6f, 0.55f, 0.5f), 0.9f, 0.6f),
                    shape = ParticleSystemShapeType.Cone, coneAngle = 88f, shapeRadius = r * 0.1f, euler = Up,
                };
                // The narrow cone and slow speed keep the smoke together as it rises. Its
                // particles live up to 5 seconds, longer than in any other layer here, so a nuke's
                // cleanup delay must stay above that; the catalog gives 6.
                yield return new ParticleRecipe
                {
                    name = "Column", material = EffectMaterials.Smoke, burst = 30,
                    lifetime = new(3f, 5f), speed = new(r * 0.06f, r * 0.2f), size = new(r * 0.22f, r * 0.35f), gravity = -0.02f,
                    overLife = Fade(new Color(0.45f, 0.4f, 0.36f), new Color(0.3f, 0.28f, 0.27f), new Color(0.25f, 0.25f, 0.25f), 0.95f, 0.75f),
                    sizeOverLife = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f), shape = ParticleSystemShapeType.Cone, coneAngle = 10f, shapeRadius = r * 0.12f, euler = Up,
                };
                // Sparks and debris get a reduced radius, since their speeds and sizes scale with
                // it: at radius 20 the sparks are made as for 12 and fly at 19.2 to 36 instead of
                // 32 to 60.
                yield return Sparks(r * 0.6f, 60);
                yield return Debris(r * 0.5f, 24);
                break;

            case BlastLook.Coins:
                yield return Flash(r * 0.9f, new Color(1f, 0.85f, 0.3f));
                // Sizes are fixed here and in the coins below, so a richer coin blast throws its
                // pieces faster without enlarging them: speeds are 2.25 to 4.5 at radius 1.5 and
                // 3.9 to 7.8 at 2.6.
                yield return new ParticleRecipe
                {
                    name = "Sparkle", material = EffectMaterials.Spark, burst = 26,
                    lifetime = new(0.5f, 1f), speed = new(r * 1.5f, r * 3f), size = new(0.12f, 0.28f), gravity = 0.6f,
                    overLife = Fade(new Color(1f, 1f, 0.75f), new Color(1f, 0.82f, 0.2f), new Color(1f, 0.6f, 0.05f)),
                    shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.2f, euler = Up,
                };
                yield return new ParticleRecipe
                {
                    name = "Coins", material = EffectMaterials.Debris, burst = 10, startColor = new Color(1f, 0.8f, 0.12f),
                    lifetime = new(0.6f, 1f), speed = new(r * 1.5f, r * 2.5f), size = new(0.18f, 0.26f), gravity = 2f,
                    shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.2f, euler = Up,
                };
                break;

            // Serves BlastLook.Standard and would also catch a look added to the enum without a
            // case of its own.
            default:
                yield return Flash(r, new Color(1f, 0.9f, 0.7f));
                yield return new ParticleRecipe
                {
                    name = "Fireball", material = EffectMaterials.Glow, burst = 18,
                    lifetime = new(0.45f, 0.8f), speed = new(r * 0.7f, r * 1.4f), size = new(r * 0.32f, r * 0.55f),
                    overLife = Fade(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.5f, 0.08f), new Color(0.55f, 0.1f, 0.04f)),
                    sizeOverLife = AnimationCurve.Linear(0f, 0.5f, 1f, 1.25f), shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.25f, euler = Up,
                };
                yield return Smoke(r, new Color(0.3f, 0.29f, 0.28f), 12);
                yield return Sparks(r, 28);
                yield return Debris(r, 12);
                break;
        }
    }

    /// <summary>
    /// A single motionless particle about as wide as the blast's diameter: radius 5 gives a size of
    /// 9 to 10.5. The colours over its life are white, so the tint comes from the start colour.
    /// </summary>
    private static ParticleRecipe Flash(float r, Color color) => new()
    {
        name = "Flash", material = EffectMaterials.Glow, burst = 1, startColor = color,
        lifetime = new(0.12f, 0.16f), speed = 0f, size = new(r * 1.8f, r * 2.1f), shapeRadius = 0.01f,
        overLife = Fade(Color.white, Color.white, Color.white, 1f, 0.7f),
    };

    /// <summary>
    /// Slightly negative gravity makes the smoke rise while it swells from 0.6 to 1.6 times its
    /// start size, so at radius 5 the largest puff ends about 5.6 units wide.
    /// </summary>
    private static ParticleRecipe Smoke(float r, Color color, int count) => new()
    {
        name = "Smoke", material = EffectMaterials.Smoke, burst = count,
        lifetime = new(1.4f, 2.4f), speed = new(r * 0.15f, r * 0.45f), size = new(r * 0.4f, r * 0.7f), gravity = -0.08f,
        overLife = Fade(color, color, color, 0.85f, 0.6f),
        sizeOverLife = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f), shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.3f, euler = Up,
    };

    /// <summary>
    /// The size floors take over below radius 2, where scaled sparks would become too small to see
    /// well; at radius 5 the sizes are 0.2 to 0.35.
    /// </summary>
    private static ParticleRecipe Sparks(float r, int count) => new()
    {
        name = "Sparks", material = EffectMaterials.Spark, burst = count,
        lifetime = new(0.4f, 0.9f), speed = new(r * 1.6f, r * 3f), size = new(MathF.Max(0.08f, r * 0.04f), MathF.Max(0.14f, r * 0.07f)), gravity = 1.2f,
        overLife = Fade(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.7f, 0.2f), new Color(1f, 0.35f, 0.05f)),
        shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.15f, euler = Up,
    };

    /// <summary>
    /// Start colours range between two browns, and the white over-life colours leave them
    /// unchanged. Gravity is about twice that of the sparks, so chunks drop sooner. The size floors
    /// again apply below radius 2; a nuke of radius 20 passes 10 and gets chunks of 0.5 to 1.
    /// </summary>
    private static ParticleRecipe Debris(float r, int count) => new()
    {
        name = "Debris", material = EffectMaterials.Debris, burst = count, startColor = new MinMaxGradient(new Color(0.22f, 0.16f, 0.1f), new Color(0.42f, 0.36f, 0.3f)),
        lifetime = new(0.7f, 1.2f), speed = new(r * 1.1f, r * 2f), size = new(MathF.Max(0.1f, r * 0.05f), MathF.Max(0.2f, r * 0.1f)), gravity = 2.5f,
        overLife = Fade(Color.white, Color.white, Color.white, 1f, 1f),
        shape = ParticleSystemShapeType.Hemisphere, shapeRadius = r * 0.2f, euler = Up,
    };
}
