using System.Numerics;
using Dunmorrow.Game.Weapons;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>The shape of a weapon's collider.</summary>
public enum WeaponShape
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// How the objects of one weapon kind are made: how many the pool holds (it never grows), the body
/// that turns the throw impulse into a trajectory, the collider, the contact rules and the weapon's
/// own statistics (used until the statistics table is loaded).
/// </summary>
public sealed record WeaponKind(GrenadeType Type, ConsumableType Consumable, int PoolSize)
{
    public float Mass { get; init; } = 0.55f;
    public float Drag { get; init; } = 0.2f;
    public WeaponShape Shape { get; init; } = WeaponShape.Sphere;

    /// <summary>Sphere: x is the radius. Capsule: x the radius, y the height along the model's up
    /// axis. Box: the size. Sized to the kind's model.</summary>
    public Vector3 Size { get; init; } = new(0.25f, 0f, 0f);

    public bool Explosive { get; init; } = true;
    public int BouncesBeforeExplode { get; init; }
    public float DelayBeforeExplosion { get; init; }
    public bool ShouldBounce { get; init; }
    public bool BounceOffBikes { get; init; }
    public bool CrazyTorque { get; init; }
    public bool HomeOnBounce { get; init; }
    public bool ClusterBomb { get; init; }
    public bool LookAtTrajectory { get; init; }
    public bool Sticky { get; init; }
    public float WaitBeforeForceCollect { get; init; } = 1f;

    public float Damage { get; init; } = 10f;
    public float Radius { get; init; } = 1f;
    public float Reload { get; init; } = 2f;
    public float CritChance { get; init; }

    /// <summary>A burning fuse: the fuse loop on its source and sparks at this tip of the model.</summary>
    public Vector3? Fuse { get; init; }

    /// <summary>Kinds that face their flight turn the model so its point leads.</summary>
    public Vector3 ModelAngles { get; init; }

    /// <summary>The kind carries a fire that spreads while it flies.</summary>
    public bool CarriesFire { get; init; }

    /// <summary>A smoke trail behind it in flight.</summary>
    public bool Trail { get; init; } = true;

    /// <summary>Its own audio source (fuse loop, pin, hit sounds); bomblets go without and use pooled ones.</summary>
    public bool OwnSource { get; init; } = true;

    /// <summary>The sticking effect's twang on a second source.</summary>
    public bool Twang { get; init; }

    public Vector3 InitialAngle { get; init; }
}

/// <summary>
/// The pools of the game scene and their tuning. Explosives weigh about half a kilogram with some air
/// drag, so a short flick lobs one about 7 units behind the throw point in 1.3 s and a long swipe about
/// 25 units in 2.6 s; the kinds thrown flat and hard (rock, wrench, darts, stars, burning bale) weigh
/// one kilogram or more so their tripled backward push carries them 7 to 19 units in about a second.
/// Pools hold what can be out at once: the weapon in hand, the ones in the air and those waiting for
/// their collection after a bounce, with the bomblets for a few split bombs.
/// </summary>
public static class WeaponKinds
{
    private static readonly string[] BounceSounds = ["Sounds/Game/SndGame_bounce1", "Sounds/Game/SndGame_bounce2", "Sounds/Game/SndGame_bounce3"];
    private static readonly string[] BearHitSounds = ["Sounds/Game/SndGame_bear_hit1", "Sounds/Game/SndGame_bear_hit2", "Sounds/Game/SndGame_bear_hit3"];
    private static readonly string[] MetalHitSounds = ["Sounds/Game/SndGame_rhino_hit1", "Sounds/Game/SndGame_rhino_hit2", "Sounds/Game/SndGame_rhino_hit3"];

    public static string[] BounceSoundPaths => BounceSounds;
    public static string[] BearHitSoundPaths => BearHitSounds;
    public static string[] MetalHitSoundPaths => MetalHitSounds;

    /// <summary>The throw sounds.</summary>
    public static readonly string[] TossSounds = ["Sounds/Game/SndGame_toss1", "Sounds/Game/SndGame_toss2", "Sounds/Game/SndGame_toss3"];

    /// <summary>The looping fuse clip; the weapon finds it again by the clip's name.</summary>
    public const string FuseLoop = "Sounds/Game/SndGame_fuse_loop";

    public static readonly WeaponKind[] All =
    [
        new(GrenadeType.TNT, ConsumableType.TNTs, 6)
        {
            Shape = WeaponShape.Capsule, Size = new(0.22f, 0.85f, 0f), Damage = 10f, CritChance = 0.1f, Radius = 0.77f, Reload = 2f,
            Fuse = new(0.075f, 0.66f, 0.14f), InitialAngle = new(0f, 0f, 20f),
        },
        new(GrenadeType.Grenade, ConsumableType.Grenades, 5)
        {
            Size = new(0.38f, 0f, 0f), Damage = 15f, Radius = 1f, Reload = 3f, CritChance = 0.1f,
            ShouldBounce = true, HomeOnBounce = true, BouncesBeforeExplode = 1,
        },
        new(GrenadeType.Bomb, ConsumableType.Bombs, 4)
        {
            Mass = 0.6f, Size = new(0.42f, 0f, 0f), Damage = 12f, Radius = 1f, Reload = 2.5f, ClusterBomb = true,
            Fuse = new(0.1f, 0.72f, 0f),
        },
        new(GrenadeType.Cluster, ConsumableType.None, 20)
        {
            Mass = 0.3f, Size = new(0.26f, 0f, 0f), Damage = 6f, Radius = 0.6f, Reload = 2.5f, Trail = false, OwnSource = false,
        },
        new(GrenadeType.Molotov, ConsumableType.Molotovs, 5)
        {
            Mass = 0.5f, Shape = WeaponShape.Capsule, Size = new(0.18f, 0.9f, 0f), Damage = 10f, Radius = 1f, Reload = 3f,
            Fuse = new(0f, 0.72f, 0f), InitialAngle = new(0f, 0f, -25f),
        },
        new(GrenadeType.Nuke, ConsumableType.Nukes, 2)
        {
            Mass = 3f, Drag = 0f, Shape = WeaponShape.Capsule, Size = new(0.42f, 2.1f, 0f), Damage = 1000f, Radius = 6f, Reload = 0f,
        },
        new(GrenadeType.BossNuke, ConsumableType.BossNuke, 1)
        {
            Mass = 3f, Drag = 0f, Shape = WeaponShape.Capsule, Size = new(0.56f, 2.8f, 0f), Damage = 1500f, Radius = 6f, Reload = 0f,
        },
        new(GrenadeType.Rock, ConsumableType.None, 8)
        {
            Mass = 1f, Drag = 0.3f, Size = new(0.4f, 0f, 0f), Explosive = false, ShouldBounce = true, BounceOffBikes = true,
            Damage = 1f, Reload = 0.9f, Trail = false,
        },
        new(GrenadeType.Wrench, ConsumableType.Wrenches, 5)
        {
            Mass = 1.2f, Drag = 0.3f, Shape = WeaponShape.Box, Size = new(0.3f, 1.1f, 0.15f), Explosive = false, ShouldBounce = true,
            CrazyTorque = true, Damage = 20f, Reload = 3f, Trail = false,
        },
        new(GrenadeType.Haybale, ConsumableType.Haybale, 4)
        {
            Mass = 0.7f, Shape = WeaponShape.Box, Size = new(0.95f, 0.62f, 0.62f), Explosive = false, ShouldBounce = true,
            WaitBeforeForceCollect = 3f, Damage = 5f, Radius = 2.88f, Reload = 0.7f, Trail = false,
        },
        new(GrenadeType.FlameBale, ConsumableType.FlameBale, 3)
        {
            Mass = 1.3f, Drag = 0.3f, Shape = WeaponShape.Box, Size = new(0.95f, 0.62f, 0.62f), Explosive = false, ShouldBounce = true,
            WaitBeforeForceCollect = 3f, Damage = 10f, Radius = 1f, Reload = 5f, CarriesFire = true,
        },
        new(GrenadeType.Darts, ConsumableType.Darts, 6)
        {
            Mass = 1f, Drag = 0.3f, Shape = WeaponShape.Capsule, Size = new(0.12f, 0.9f, 0f), Explosive = false, Sticky = true,
            LookAtTrajectory = true, ShouldBounce = true, Damage = 2f, Reload = 1.5f, Trail = false, ModelAngles = new(90f, 0f, 0f),
        },
        new(GrenadeType.Plunger, ConsumableType.Plunger, 5)
        {
            Shape = WeaponShape.Capsule, Size = new(0.2f, 0.95f, 0f), Explosive = false, Sticky = true, LookAtTrajectory = true,
            ShouldBounce = true, Damage = 3f, Reload = 1.1f, Trail = false, Twang = true, ModelAngles = new(-90f, 0f, 0f),
        },
        new(GrenadeType.NinjaStar, ConsumableType.NinjaStar, 6)
        {
            Mass = 1f, Drag = 0.3f, Shape = WeaponShape.Box, Size = new(1f, 1f, 0.1f), Sticky = true, DelayBeforeExplosion = 0.6f,
            CrazyTorque = true, Damage = 75f, Radius = 0.77f, Reload = 5f, ModelAngles = new(90f, 0f, 0f),
        },
        new(GrenadeType.MedicalKit, ConsumableType.MedicalKits, 2)
        {
            Shape = WeaponShape.Box, Size = new(0.78f, 0.55f, 0.35f), Explosive = false, ShouldBounce = true, Damage = 0f, Trail = false,
        },
        new(GrenadeType.Bucks, ConsumableType.Bucks, 2)
        {
            Size = new(0.3f, 0f, 0f), Explosive = false, ShouldBounce = true, Damage = 0f, Trail = false,
        },
    ];

    public static WeaponKind? For(GrenadeType type)
    {
        foreach (var kind in All)
            if (kind.Type == type) return kind;
        return null;
    }
}
