/*
 * Runs a bear's vehicle from spawn to wreck. The base part's OnSpawn calls ChildSpawnStuff, which
 * readies the crate, the particles and the crash detector; a collision or the bear's jump then
 * leads into CrashVehicle. That method draws between an immediate blast and a tumble that may
 * still end in DelayedExplosion. Both blasts go through BlowUp, which plays the sound and effect
 * and hands over to ApplyExplosion. The delayed steps are coroutines, started while the object is
 * active in the hierarchy.
 */
using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The bike (or sidecar bike) under a bear: it throws dust and, beside a corn field, corn; it crashes,
/// tumbles and explodes; a sidecar carries the crate. Each world's model has its own vehicle.
/// </summary>
public class EnemyVehicle : EnemyPart
{
    /// <summary>
    /// One entry of each table is drawn per throw as an impulse, when the vehicle has no live
    /// modelExploder to break it up.
    /// </summary>
    public float[] xForces = [400f, 500f, 300f];
    public float[] yForces = [500f, 600f, 700f, 800f];
    public float zForceMax = 300f;
    public EnemyPart? crateAccessory;
    public EnemyCrate? enemyCrate;
    public ParticleHelper? Dirt;
    public ParticleHelper? cornParticles;
    /// <summary>
    /// Switched off as soon as a crash or explosion begins and on again at spawn.
    /// </summary>
    public Collider? collisionDetector;

    /// <summary>The spare crate hit zone of a sidecar (the crate bears' component on it).</summary>
    public Component? crateBackupCollider;

    private float zImpulse;

    /// <summary>
    /// Half-width of the band around z = 0 where corn does not fly: z = 7 can start it, z = -3
    /// stops it, and exactly 6 does neither.
    /// </summary>
    public const float RoadBand = 6f;

    public override void ChildSpawnStuff()
    {
        if (EngineObject.IsAlive(crateAccessory))
        {
            // The crate belongs to the vehicle's bear: its hits and its loss reach that bear.
            crateAccessory!.enemyObject = enemyObject;
            crateAccessory.OnSpawn();
            enemyCrate = crateAccessory.GetComponent<EnemyCrate>();
            if (enemyCrate is not null)
            {
                // The crate's OnSpawn clears alreadyExploded on the part; these two belong to the
                // crate component and are reset here, or ExplodeCrate would skip a reused crate.
                enemyCrate.crateAlreadyExploded = false;
                enemyCrate.bouncesSoFar = 0;
            }
        }
        if (EngineObject.IsAlive(crateBackupCollider)) crateBackupCollider!.gameObject.SetActive(true);
        if (EngineObject.IsAlive(Dirt))
        {
            Dirt!.gameObject.SetActive(true);
            Dirt.ActivateAndPlay();
        }
        float z = transform.position.Z;
        var road = RoadTileManager.instance;
        if (EngineObject.IsAlive(cornParticles) && (z > RoadBand || z < -RoadBand) && EngineObject.IsAlive(road) && road!.IsLastTileCornField())
        {
            cornParticles!.gameObject.SetActive(true);
            cornParticles.ActivateAndPlay();
        }
        if (EngineObject.IsAlive(collisionDetector)) collisionDetector!.enabled = true;
    }

    /// <summary>
    /// Corn is started at spawn only; once the vehicle steers inside the road band it is faded out
    /// here.
    /// </summary>
    protected override void Update()
    {
        var corn = cornParticles;
        if (corn is null || !corn.isPlaying) return;
        float z = transform.position.Z;
        if (z < RoadBand && z > -RoadBand) corn.DeactivateSlow(2f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(bear) || bear!.isDying) return;
        var other = collision.collider;
        if (other is null || !(other.CompareTag(ContactTags.EnemyVehicle) || other.CompareTag(ContactTags.Enemy))) return;
        var hit = other.GetComponent<EnemyCollider>();
        // Contacts with the bear's own colliders do not count as a crash.
        if (hit is null || ReferenceEquals(hit.enemyObject, bear)) return;
        // A bear that is jumping or already on the truck has left the bike, so it survives and the
        // vehicle alone crashes.
        if (!bear.isJumping && !bear.reachedTruck)
        {
            bear.alreadyCrashedBike = true;
            bear.PlayDeathSequence(GrenadeManager.GrenadeType.None, false, true, false);
        }
        CrashVehicle();
    }

    public void CrashVehicle() => CrashVehicle(GameParameters.chanceOfExplodeOnCrash);

    /// <summary>The bike crashes: it explodes with the given chance, else tumbles and may blow up a moment later.</summary>
    public void CrashVehicle(float probabilityOfExplosion)
    {
        if (EngineObject.IsAlive(collisionDetector)) collisionDetector!.enabled = false;
        StopParticles();
        var audio = GetComponent<AudioSource>();
        // The draw stays below 1 and the comparison is strict, so a chance of 1 always explodes
        // and a chance of 0 never does.
        if (probabilityOfExplosion > EngineRandom.Range(0f, 0.99999994f))
        {
            // Stopped before BlowUp, because the blast sound is given this same source and a later
            // stop could cut it off.
            audio?.Stop();
            BlowUp(audio);
        }
        else
        {
            ApplyTumble();
            if (EngineObject.IsAlive(crateAccessory) && !crateAccessory!.alreadyExploded) crateAccessory.ApplyTumble();
            audio?.Stop();
            if (EngineRandom.Range(0f, 0.99999994f) < GameParameters.chanceOfExplodeOnTumble && gameObject.activeInHierarchy) StartRoutine(DelayedExplosion());
        }
        var bear = enemyObject;
        // EngineSounds plays its loop on the bear's source, so stopping it here silences the
        // engine; its Update then leaves a stopped source alone.
        if (EngineObject.IsAlive(bear)) bear!.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>The bear leaps off onto the truck: the empty bike tumbles and crashes 0.3 s later.</summary>
    public void OnJump()
    {
        SetEnabled(true);
        var bear = enemyObject;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(bear) && EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(bear!.sound_tires, GetComponent<AudioSource>(), false, 1f, true, false, 1f);
        ApplyTumble();
        if (EngineObject.IsAlive(crateAccessory) && !crateAccessory!.alreadyExploded) crateAccessory.ApplyTumble();
        if (gameObject.activeInHierarchy) StartRoutine(DelayJumpConsequence());
    }

    private static readonly WaitForSeconds JumpConsequence = new(0.3f);

    private IEnumerator DelayJumpConsequence()
    {
        yield return JumpConsequence;
        // By now the bike is already tumbling; unless it explodes, this crash gives it a second
        // tumble push.
        CrashVehicle(GameParameters.chanceOfExplodeOnJump);
    }

    public IEnumerator DelayedExplosion()
    {
        // Counted down in game time frame by frame, so the blast comes on the first frame at or
        // past the drawn delay.
        float left = EngineRandom.Range(0.8f, 1.5f);
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        StopParticles();
        var audio = GetComponent<AudioSource>();
        audio?.Stop();
        BlowUp(audio);
    }

    private void BlowUp(AudioSource? audio)
    {
        var bear = enemyObject;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(bear) && EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(bear!.sound_vehicle_explosion, audio, false, 1f, true, false, 1f);
        var blasts = ExplosionManager.instance;
        if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(transform.position, "TNT", 0.3f, 0f);
        // A zero offset gives no sideways impulse, so a bike without a modelExploder is thrown
        // forward and up only.
        ApplyExplosion(Vector2.Zero, false);
    }

    /// <summary>Blown up: the crate goes first, then the bike breaks into its pieces or flies off whole.</summary>
    public void ApplyExplosion(Vector2 posRelToExplosion, bool blowToCharacter)
    {
        StopParticles();
        if (EngineObject.IsAlive(collisionDetector)) collisionDetector!.enabled = false;
        ExplodeCrate(false);
        if (EngineObject.IsAlive(modelExploder))
        {
            modelExploder!.transform.SetPositionAndRotation(transform.position, transform.rotation);
            // Hidden before Explode, which switches the model's own renderers and piece colliders
            // on; the other way round would hide those that sit below this vehicle.
            SetEnabled(false);
            modelExploder.Explode();
            return;
        }
        // Makes the body non-kinematic, without which the impulse below would have no effect.
        SetEnabled(true);
        transform.SetParent(null, true);
        // X is tested first: with the default 300, an offset of (0.8, -0.9) gives +300, (0.2,
        // -0.9) gives -300 and (0.2, 0.2) gives 0.
        zImpulse = posRelToExplosion.X > 0.5f ? zForceMax : posRelToExplosion.Y < -0.5f ? -zForceMax : 0f;
        var rb = Body;
        if (rb is null) return;
        rb.AddForce(new Vector3(Pick(xForces), Pick(yForces), zImpulse), ForceMode.Impulse);
        if (gameObject.activeInHierarchy)
            StartRoutine(AddTorque(rb, new Vector3(Pick(xTorquesExplosion), Pick(yTorquesExplosion), Pick(zTorquesExplosion))));
    }

    /// <summary>A crate that has not blown up yet does so at once.</summary>
    public void ExplodeCrate(bool delayed)
    {
        var crate = EngineObject.IsAlive(crateAccessory) ? crateAccessory!.GetComponent<EnemyCrate>() : null;
        if (crate is not null && !crate.crateAlreadyExploded) crate.BlowUpCrateDelayed(0f);
    }

    /// <summary>Before pooling: the spare crate hit zone is put away.</summary>
    public void Reset()
    {
        if (EngineObject.IsAlive(crateBackupCollider)) crateBackupCollider!.gameObject.SetActive(false);
    }

    private void StopParticles()
    {
        if (EngineObject.IsAlive(Dirt)) Dirt!.Deactivate();
        if (EngineObject.IsAlive(cornParticles)) cornParticles!.Deactivate();
    }
}
