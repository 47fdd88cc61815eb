using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    private static readonly WaitForSeconds TenthOfASecond = new(0.1f);

    protected override void OnCollisionEnter(Collision collision) => HandleContact(collision);

    /// <summary>What a contact does to the weapon: bounce, stick, hit, burst or explode, by the other
    /// collider's tag and the weapon's own rules.</summary>
    internal void HandleContact(Collision collision)
    {
        var other = collision.collider;
        bool hasOther = EngineObject.IsAlive(other);
        string tag = hasOther ? other!.tag : "<null>";
        try
        {
            Log.Info("Grenade " + GrenadeManager.NameOf(weaponType) + " hit " + (hasOther ? other!.name : "<null>") + " tagged " + tag
                + ", bounces so far " + bouncesSoFar.ToString(CultureInfo.InvariantCulture) + ", explosive " + (isExplosive ? "yes" : "no"));
        }
        catch (Exception)
        {
            // The line is only a trace; the contact goes on without it.
        }

        if (delayingExplosion) return;

        if (isSticky && tag == ContactTags.EnemyDeflect)
        {
            other!.enabled = false;
            return;
        }

        if (EngineObject.IsAlive(ownSource) && ownSource!.isPlaying) ownSource.Stop();

        if (!alreadyBounced && tag == ContactTags.Ground && shouldBounce)
        {
            DeparentAndBounce();
            if (gameObject.activeInHierarchy) Invoke(DelayedCollectionName, waitBeforeForceCollect);
        }

        if (alreadyHitCollider)
        {
            if (!isExplosive && tag == ContactTags.Enemy) PlayRandom(enemyHitSounds);
            return;
        }

        if (weaponType == GrenadeManager.GrenadeType.Molotov) MolotovHit(other, tag);

        if (!isExplosive) NonExplosiveContact(collision, other, tag);
        else if ((tag == ContactTags.Ground && bouncesSoFar >= bouncesBeforeExplode)
                 || tag is ContactTags.Enemy or ContactTags.EnemyVehicle or ContactTags.Crate or ContactTags.CoinGoblin)
        {
            if (!ExplosiveContact(collision, other, tag)) return;
        }

        if (tag == ContactTags.Ground)
        {
            Log.Info("[ANDROID_DEBUG] Grenade hit Ground; registering bounce");
            if (EngineObject.IsAlive(bounceParticles)) bounceParticles!.ActivateAndPlay();
            if (bounceSounds.Length > 0 && gameObject.activeInHierarchy) PlayRandom(bounceSounds);
            bouncesSoFar++;
        }

        if (!hasHitSomething)
        {
            hasHitSomething = true;
            if (EngineObject.IsAlive(hitParticles))
            {
                hitParticles!.transform.localPosition = Vector3.Zero;
                hitParticles.ActivateAndPlay();
            }
        }
    }

    private void MolotovHit(Collider? other, string tag)
    {
        try
        {
            if (!EngineObject.IsAlive(other))
            {
                Log.Warning("[MOLOTOV_SAFETY] Null collision or collider detected in Molotov hit");
                return;
            }
            if (tag is ContactTags.Enemy or ContactTags.EnemyVehicle or ContactTags.CoinGoblin)
                other!.gameObject.BroadcastMessage("ApplyMolotovHit", distancePowerFactor);
        }
        catch (Exception ex)
        {
            Log.Error("[MOLOTOV_SAFETY] Error in Molotov hit detection: " + ex.Message);
        }
    }

    private void NonExplosiveContact(Collision collision, Collider? other, string tag)
    {
        if (weaponType == GrenadeManager.GrenadeType.Plunger && tag == ContactTags.Ground && !hasHitSomething)
        {
            if (body is not null) body.isKinematic = true;
            transform.localRotation = QuaternionExt.Euler(90f, 0f, 0f);
            transform.SetParent(null, true);
            var p = transform.position;
            transform.position = new Vector3(p.X, 1f, p.Z);
            PlayStickEffect();
        }

        if (tag is ContactTags.Enemy or ContactTags.CoinGoblin)
        {
            bool coinGoblin = tag == ContactTags.CoinGoblin;
            bool dartOnCoinTruck = weaponType == GrenadeManager.GrenadeType.Darts && coinGoblin && IsActive(CoinGoblin.truckInstance);
            if (isSticky && !hasHitSomething && !dartOnCoinTruck)
            {
                if (body is not null) body.isKinematic = true;
                var holder = FirstOtherCollider(collision, other)?.transform;
                if (holder is not null)
                {
                    transform.SetParent(holder, true);
                    transform.LookAt(holder);
                }
                StartRoutine(FallOffTimerName);
                PlayStickEffect();
            }
            if (tag == ContactTags.Enemy) PlayRandom(enemyHitSounds);

            var info = new NonExplosionInfo
            {
                grenade = this,
                contacts = collision.contacts.ToArray(),
                grenadeType = weaponType,
                damageValue = UpgradedPowerFactor,
            };
            if (!PlungerOnFace(info, other)) other?.gameObject.SendMessage("EnemyHitByNonExploding", info);
            RegisterAlreadyHit(1f);

            if (coinGoblin && IsActive(CoinGoblin.truckInstance))
            {
                PlayHitSound();
                if (weaponType == GrenadeManager.GrenadeType.Haybale) ExplodeBaleOnHit(true, true);
                else if (weaponType == GrenadeManager.GrenadeType.FlameBale)
                {
                    ApplyExplosions(false);
                    ExplodeBaleOnHit(true, true);
                }
            }
            else
            {
                if (coinGoblin && IsActive(CoinGoblin.bossInstance)) PlayRandom(enemyHitSounds);
                if (other is not null) CheckHaybaleLevel(other.gameObject, coinGoblin);
            }
        }
        else if (tag == ContactTags.EnemyVehicle)
        {
            if (isSticky && !hasHitSomething && weaponType != GrenadeManager.GrenadeType.Darts)
            {
                if (body is not null) body.isKinematic = true;
                var holder = FirstOtherCollider(collision, other)?.transform;
                if (holder is not null) transform.SetParent(holder, true);
                StartRoutine(FallOffTimerName);
                PlayStickEffect();
            }
            PlayHitSound();
            RegisterAlreadyHit(0.3f);
            other?.gameObject.SendMessage("VehicleHitByNonExploding", this);
            if (other is not null) CheckHaybaleLevel(other.gameObject, false);
        }
    }

    /// <summary>A plunger that lands on a living bear's face kills it that way and sends no hit; on a
    /// dying bear's face it hits like any weapon. Returns whether the hit was dealt with here.</summary>
    private bool PlungerOnFace(NonExplosionInfo info, Collider? other)
    {
        if (weaponType != GrenadeManager.GrenadeType.Plunger) return false;
        foreach (var contact in info.contacts)
        {
            var face = contact.otherCollider;
            if (!EngineObject.IsAlive(face) || !face.name.Contains("Face", StringComparison.Ordinal)) continue;
            var faceCollider = face.GetComponent<EnemyCollider>();
            var bear = faceCollider?.enemyObject;
            if (faceCollider is null || (EngineObject.IsAlive(bear) && bear!.isDying))
            {
                other?.gameObject.SendMessage("EnemyHitByNonExploding", info);
                return true;
            }
            StopRoutine(FallOffTimerName);
            faceCollider.DoPlungerFaceDeath(transform);
            return true;
        }
        return false;
    }

    /// <summary>The explosive's part of a contact; false when the contact is to be ignored altogether
    /// (a bear that already stands on the truck).</summary>
    private bool ExplosiveContact(Collision collision, Collider? other, string tag)
    {
        coinGoblinHit = tag == ContactTags.CoinGoblin;
        EnemyCollider? bearCollider = null;
        if (tag == ContactTags.Enemy && other is not null)
        {
            bearCollider = other.GetComponent<EnemyCollider>();
            var bear = bearCollider?.enemyObject;
            if (EngineObject.IsAlive(bear))
            {
                if (weaponType == GrenadeManager.GrenadeType.NinjaStar) bear!.PlayHitSound();
                if (bear!.reachedTruck) return false;
            }
        }
        if (isSticky && !hasHitSomething)
        {
            if (body is not null) body.isKinematic = true;
            var holder = FirstOtherCollider(collision, other)?.transform;
            if (holder is not null && tag == ContactTags.Ground) holder = holder.parent;
            if (holder is not null) transform.SetParent(holder, true);
        }
        if (delayBeforeExplosion > 0f) StartRoutine(DelayedExplosion(bearCollider));
        else
        {
            StopFuse();
            RegisterAlreadyHit(0.3f);
            ApplyExplosions(true);
        }
        return true;
    }

    private static Collider? FirstOtherCollider(Collision collision, Collider? fallback)
        => collision.contacts.Count > 0 ? collision.contacts[0].otherCollider : fallback;

    private static bool IsActive(CoinGoblin? goblin) => EngineObject.IsAlive(goblin) && goblin!.isActive;

    // ---- bounce and collection ----------------------------------------------------------------

    /// <summary>Leaves the truck and kicks up, toward a nearby bear when the weapon homes.</summary>
    public void DeparentAndBounce()
    {
        alreadyBounced = true;
        transform.SetParent(null, true);
        var kick = new Vector3(-0.5f, 0.6f, 0f);
        if (shouldHomeOnBounce)
        {
            var enemies = EnemyManager.instance;
            var p = transform.position;
            var bear = EngineObject.IsAlive(enemies) ? enemies!.GetNearEnemy(p) : null;
            if (bear is not null)
            {
                var b = bear.transform.position;
                kick = new Vector3(-0.5f, 0.8f, (b.Z - p.Z) * -10f / (b.X - p.X));
            }
        }
        if (body is not null) body.AddForce(kick, ForceMode.Impulse);
    }

    /// <summary>The forced collection: an explosive weapon that has not gone off does so first. A weapon
    /// already back in its pool (its blast collected it, or it fell away) is left alone.</summary>
    public void DoDelayedCollection()
    {
        try
        {
            if (!EngineObject.IsAlive(this) || alreadyCollected) return;
            if (isExplosive && !exploded) ApplyExplosions(true);
            if (alreadyCollected) return;
            var manager = GrenadeManager.instance;
            if (EngineObject.IsAlive(manager)) manager!.CollectGrenade(this);
            else Log.Warning("[DELAYED_COLLECTION_SAFETY] Skipping collection - invalid state or null instance");
        }
        catch (Exception ex)
        {
            Log.Error("[DELAYED_COLLECTION_SAFETY] Exception in DoDelayedCollection: " + ex.Message);
        }
    }

    /// <summary>Contacts are ignored for <paramref name="waitTime"/> seconds; a call while they are
    /// ignored already does not extend the wait.</summary>
    public void RegisterAlreadyHit(float waitTime)
    {
        if (!alreadyHitCollider) StartRoutine(ClearAlreadyHit(waitTime));
        alreadyHitCollider = true;
    }

    // Every explosive contact starts the wait: its bodies are kept and used again.
    private DelayedCall? clearAlreadyHit;

    private IEnumerator ClearAlreadyHit(float waitTime)
        => (clearAlreadyHit ??= new DelayedCall(() => alreadyHitCollider = false)).After(waitTime);

    // ---- sticking -----------------------------------------------------------------------------

    private void PlayStickEffect()
    {
        if (EngineObject.IsAlive(animOnHit)) animOnHit!.Play();
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(secondarySource) && EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources("Sounds/Game/SndGame_Plunger_Twang", secondarySource, true, 1f, true, false, 1f);
    }

    /// <summary>A stuck weapon holds on for the stick time (while it is still kinematic and held), then drops off.</summary>
    public IEnumerator FallOffTimer()
    {
        float end = Time.time + StickSeconds(GameParameters.weaponStickTime);

        while (Time.time < end)
        {
            if (!EngineObject.IsAlive(this) || !isActive) yield break;
            if (body is null || !body.isKinematic || transform.parent is not null)
            {
                alreadyHitCollider = true;
                yield return TenthOfASecond;
            }
            else break;
        }

        try
        {
            if (EngineObject.IsAlive(this) && isActive)
            {
                if (body is not null) body.isKinematic = false;
                transform.SetParent(null, true);
            }
        }
        catch (Exception ex)
        {
            Log.Error("FallOffTimer: Physics cleanup failed: " + ex.Message);
        }
    }

    /// <summary>How long a stuck weapon holds on: the tunable, or 10 s (with a warning) when it is not
    /// above 0 or above 300.</summary>
    internal static float StickSeconds(float weaponStickTime)
    {
        if (weaponStickTime > 0f && weaponStickTime <= 300f) return weaponStickTime;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "FallOffTimer: Invalid weaponStickTime {0}, using default 10s", weaponStickTime));
        return 10f;
    }

    // ---- the delayed blast --------------------------------------------------------------------

    /// <summary>The wait before a delayed blast: the full delay for a bear far from the truck, less the
    /// closer it is (at least 0.1 s, at most 30 s).</summary>
    internal static float DelayFor(float delayBeforeExplosion, float? bearDistanceToTruck)
    {
        float factor = 1f;
        if (bearDistanceToTruck is { } d && d < 10f) factor = Math.Clamp(d / 10f, 0f, 1f);
        float wait = factor * delayBeforeExplosion;
        if (wait <= 0f) wait = 0.1f;
        else if (wait > 30f) wait = 30f;
        return wait;
    }

    private IEnumerator DelayedExplosion(EnemyCollider? bearCollider)
    {
        PlayRandom(enemyHitSounds);
        delayingExplosion = true;
        float? distance = null;
        try
        {
            var bear = EngineObject.IsAlive(bearCollider) ? bearCollider!.enemyObject : null;
            if (EngineObject.IsAlive(bear))
            {
                bear!.StartFlail();
                distance = bear.xDistToTruck;
            }
        }
        catch (Exception ex)
        {
            Log.Error("DelayedExplosion: Enemy access failed: " + ex.Message);
            distance = null;
        }
        yield return reusedWait.For(DelayFor(delayBeforeExplosion, distance));
        try
        {
            if (EngineObject.IsAlive(this) && isActive)
            {
                StopFuse();
                RegisterAlreadyHit(0.3f);
                ApplyExplosions(true);
            }
        }
        catch (Exception ex)
        {
            Log.Error("DelayedExplosion: Explosion execution failed: " + ex.Message);
        }
    }

    // ---- bales --------------------------------------------------------------------------------

    /// <summary>A bale bursts on its first bear, or with upgrades on its second (level 2) or third
    /// (level 3) distinct bear; from level 4 it rolls on. The burning bale also burns at every contact.</summary>
    public void CheckHaybaleLevel(GameObject hit, bool coinGoblinHit)
    {
        if (weaponType is not (GrenadeManager.GrenadeType.Haybale or GrenadeManager.GrenadeType.FlameBale)) return;
        int level = upgradeData?.currentLevel ?? 0;
        if (upgradeData is not null && level > 1)
        {
            var bear = EngineObject.IsAlive(hit) ? hit.GetComponent<EnemyCollider>()?.enemyObject : null;
            if (EngineObject.IsAlive(bear))
            {
                int id = bear!.GetInstanceID();
                if (!enemyIdsHit.Contains(id)) enemyIdsHit.Add(id);
            }
            if ((enemyIdsHit.Count == 2 && level == 2) || (enemyIdsHit.Count == 3 && level == 3)) ExplodeBaleOnHit(coinGoblinHit, false);
        }
        else ExplodeBaleOnHit(coinGoblinHit, false);
        if (weaponType == GrenadeManager.GrenadeType.FlameBale) ApplyExplosions(false);
    }

    /// <summary>The bale bursts: its puff plays a little further along the road and it is collected soon after.</summary>
    public void ExplodeBaleOnHit(bool coinGoblinHit, bool instantCollect)
    {
        RegisterAlreadyHit(0.3f);
        if (EngineObject.IsAlive(hitParticles))
        {
            var t = hitParticles!.transform;
            t.SetParent(null, true);
            t.position += new Vector3(coinGoblinHit ? 4f : 1f, 0f, 0f);
            hitParticles.ActivateAndPlay();
        }
        Invoke(DelayedCollectionName, instantCollect ? 0.01f : 1f);
    }

    // ---- sounds -------------------------------------------------------------------------------

    /// <summary>A random hit sound of the armoured truck and vehicles on the weapon's own source.</summary>
    public void PlayHitSound() => PlayRandom(rhinoHitSounds);

    private void PlayRandom(string[] paths)
    {
        if (paths.Length == 0) return;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(paths, ownSource, true, 1f, true, false, 1f);
    }
}
