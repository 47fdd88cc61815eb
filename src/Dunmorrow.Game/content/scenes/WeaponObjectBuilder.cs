/*
 * Turns one row of the weapon table into a pooled object under the manager's transform. `Build`
 * sets up the physics first, then the model and audio source, then the `Grenade` component with
 * the row's settings, and last the effects that component refers to. Flags in the row decide which
 * optional parts exist, and a part that is not made leaves its field on the weapon unassigned
 * here. `WeaponPools.Build` calls it once per pool slot, using one builder for every kind.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Models.Weapons;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// Builds one pooled weapon object of a kind: the body, the collider, the model, the audio sources,
/// the carried effects and the <see cref="Grenade"/> with its scene settings.
/// </summary>
internal sealed class WeaponObjectBuilder
{
    private readonly WeaponEffects effects = new();

    public Grenade Build(WeaponKind kind, Transform manager, int index)
    {
        // The index only tells pool mates apart: a pool of 6 gets the suffixes _0 to _5. The
        // invariant culture keeps the name the same on every system.
        var go = new GameObject(GrenadeManager.NameOf(kind.Type) + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), manager);

        var body = go.AddComponent<Rigidbody>();
        body.mass = kind.Mass;
        body.drag = kind.Drag;
        body.angularDrag = 0.3f;
        // Only the spinning kinds (wrench and ninja star) get this limit; the others keep the
        // engine's default.
        if (kind.CrazyTorque) body.maxAngularVelocity = 25f;
        AddCollider(go, kind);

        var model = WeaponModels.Build(kind.Type, go.transform);
        // The turn goes on the model's own transform, so the collider on the root keeps its axes.
        // A kind without a model still gets its body and collider.
        if (model is not null) model.transform.localEulerAngles = kind.ModelAngles;

        AudioSource? own = null;
        if (kind.OwnSource)
        {
            own = go.AddComponent<AudioSource>();
            own.playOnAwake = false;
            // The loop clip needs both a fuse and an own source: a kind with `Fuse` set but
            // `OwnSource` off would get sparks below and no clip here.
            if (kind.Fuse is not null) own.clip = Resources.Load<AudioClip>(WeaponKinds.FuseLoop);
        }

        var grenade = go.AddComponent<Grenade>();
        grenade.weaponType = kind.Type;
        grenade.consumableType = kind.Consumable;
        grenade.isExplosive = kind.Explosive;
        grenade.bouncesBeforeExplode = kind.BouncesBeforeExplode;
        grenade.delayBeforeExplosion = kind.DelayBeforeExplosion;
        grenade.shouldBounce = kind.ShouldBounce;
        grenade.shouldBounceOfBikes = kind.BounceOffBikes;
        grenade.addCrazyTorque = kind.CrazyTorque;
        grenade.shouldHomeOnBounce = kind.HomeOnBounce;
        grenade.isClusterBomb = kind.ClusterBomb;
        grenade.lookAtTrajectory = kind.LookAtTrajectory;
        grenade.isSticky = kind.Sticky;
        grenade.waitBeforeForceCollect = kind.WaitBeforeForceCollect;
        grenade.defaultPowerFactor = kind.Damage;
        grenade.radiusFactor = kind.Radius;
        grenade.reloadTime = kind.Reload;
        grenade.critChance = kind.CritChance;
        grenade.initialAngle = kind.InitialAngle;
        // These three arrays are the shared static ones, so changing an element through one weapon
        // changes it for all.
        grenade.bounceSounds = WeaponKinds.BounceSoundPaths;
        grenade.enemyHitSounds = WeaponKinds.BearHitSoundPaths;
        grenade.rhinoHitSounds = WeaponKinds.MetalHitSoundPaths;

        if (kind.Fuse is { } tip) grenade.fuseParticlesHelper = effects.FuseSparks(go.transform, tip);
        if (kind.Trail) grenade.Trail = effects.SmokeTrail(go.transform);
        grenade.bounceParticles = effects.DustPuff(go.transform);
        // Explosive kinds get no hit burst, and that includes the ninja star, which sticks but
        // keeps the default `Explosive = true`.
        if (!kind.Explosive) grenade.hitParticles = effects.HitBurst(go.transform, HitColour(kind.Type));
        if (kind.Twang)
        {
            var twang = new GameObject("Twang", go.transform).AddComponent<AudioSource>();
            twang.playOnAwake = false;
            grenade.secondarySource = twang;
        }
        if (kind.CarriesFire)
        {
            // On a child of its own and not the weapon's burn effect (whose object the weapon switches
            // off when it is made): the carried fire has to run whenever the weapon flies.
            var fire = new GameObject("Fire", go.transform);
            WeaponsContent.AddWeaponFire(fire, grenade);
        }
        return grenade;
    }

    private static void AddCollider(GameObject go, WeaponKind kind)
    {
        switch (kind.Shape)
        {
            case WeaponShape.Box:
                go.AddComponent<BoxCollider>().size = kind.Size;
                break;
            case WeaponShape.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = kind.Size.X;
                // A capsule cannot be shorter than its two round ends, so the height is at least
                // the diameter. TNT has max(0.85, 0.44) = 0.85; a height of 0.3 with radius 0.22
                // would become 0.44.
                capsule.height = Math.Max(kind.Size.Y, 2f * kind.Size.X);
                // Direction 1 is the y axis, the model's up axis that `Size.Y` is measured along.
                capsule.direction = 1;
                break;
            // Spheres come through here, as would any shape added to the enum without a case of
            // its own; only `Size.X` is read.
            default:
                go.AddComponent<SphereCollider>().radius = kind.Size.X;
                break;
        }
    }

    private static Color HitColour(GrenadeType type) => type switch
    {
        GrenadeType.Haybale or GrenadeType.FlameBale => new Color(0.95f, 0.8f, 0.35f),
        GrenadeType.Rock => new Color(0.6f, 0.58f, 0.55f),
        _ => new Color(1f, 1f, 0.85f),
    };
}
