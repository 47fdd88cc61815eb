using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// One hit collider of a special enemy. Weapon messages that reach it go on to the special it belongs
/// to (found through its parents), never to whichever special spawned last: a wreck still on the road
/// and a newly arrived special each take their own hits. The driver's collider makes the special
/// flinch; a deflecting collider knocks bouncing weapons away, once per weapon object.
/// </summary>
public class RhinoCollider : Behaviour
{
    /// <summary>This collider covers the driver: hits make the special play its damage animation.</summary>
    public bool isDriver;

    /// <summary>Bouncing weapons that touch this collider are knocked away.</summary>
    public bool shouldDeflectGrenade;

    public float xForceToGrenade = 6.5f;
    public float yForceToGrenade = 4f;

    private static readonly float[] SideImpulses = [-4f, -3f, 3f, 4f];
    private static readonly float[] RockSideImpulses = [-2.5f, -1.5f, 1.5f, 2.5f];

    private CoinGoblin? special;

    /// <summary>The special this collider belongs to, while it is on the road; none otherwise.</summary>
    public CoinGoblin? Special
    {
        get
        {
            if (!EngineObject.IsAlive(special)) special = GetComponentInParent<CoinGoblin>(true);
            return EngineObject.IsAlive(special) && special!.isActive ? special : null;
        }
    }

    public void EnemyHitByNonExploding(object? hit)
    {
        var target = Special;
        if (target is null) return;
        if (isDriver) target.PlayDamageAnim();
        target.EnemyHitByNonExploding(hit);
    }

    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo? explosionInfo)
    {
        var target = Special;
        if (target is null || explosionInfo is null) return;
        if (isDriver)
        {
            var here = transform.position;
            var at = new Vector3(explosionInfo.x, here.Y, explosionInfo.z);
            if (Vector3.Distance(at, here) < 2f) target.PlayDamageAnim();
        }
        target.ApplyDamageFromExplosion(explosionInfo);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var weapon = ApplyForce(other);
        if (weapon is null) return;
        var target = Special;
        if (target is not null) target.EnemyHitByNonExploding(weapon);
    }

    protected override void OnTriggerStay(Collider other) => ApplyForce(other);

    /// <summary>
    /// Knocks a weapon away from the vehicle: only a weapon that has not been knocked yet; it is marked
    /// and heard. A weapon that does not bounce off vehicles is not pushed and is no hit (none); any
    /// other is pushed back and up with a random sideways push and returned.
    /// </summary>
    public Grenade? ApplyForce(Collider? col)
    {
        if (!shouldDeflectGrenade || !EngineObject.IsAlive(col)) return null;
        // A thrown weapon: tagged "Grenade" in the scene data, or carrying the weapon's own component.
        var weapon = col!.GetComponentInParent<Grenade>(true);
        var body = col.attachedRigidbody;
        if (body is null || weapon is null || weapon.deflectForceApplied) return null;
        weapon.deflectForceApplied = true;
        weapon.PlayHitSound();
        if (!weapon.shouldBounceOfBikes) return null;
        if (weapon.weaponType == GrenadeManager.GrenadeType.Rock)
        {
            var rockBody = weapon.Body ?? body;
            rockBody.AddForce(new Vector3(3.5f, 2.5f, Pick(RockSideImpulses)), ForceMode.Impulse);
        }
        else
        {
            body.AddForce(new Vector3(xForceToGrenade, yForceToGrenade, Pick(SideImpulses)), ForceMode.Impulse);
        }
        return weapon;
    }

    private static float Pick(float[] values) => values[EngineRandom.Range(0, values.Length)];
}
