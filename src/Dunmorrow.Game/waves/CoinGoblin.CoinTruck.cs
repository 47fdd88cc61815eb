using System.Collections;
using System.Numerics;
using System.Text;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>The coin truck's own behaviour: its presentation (the base versions of the virtual
/// operations), the sway on a hit, coins per hit, the scorch, the parts and riders that break off as
/// its health falls, and its wreck.</summary>
public partial class CoinGoblin
{
    public const string RiderMark = "teddy";

    private static readonly WaitForSeconds SwerveStep = new(0.3f);
    private static readonly WaitForSeconds HornDelay = new(1f);

    public virtual void StartAnimations()
    {
        Play(driverAnimation, anim_driver);
        Play(riderAnimation, anim_rider);
        Play(topRiderAnimation, anim_topRider);
        Play(truckAnimation, anim_idle);

        static void Play(Animation? anim, string clip)
        {
            if (EngineObject.IsAlive(anim) && anim![clip] is not null) AnimUtil.PlayAnimation(anim, clip, true, 1f);
        }
    }

    public virtual void StopAnimations()
    {
        foreach (var anim in new[] { truckAnimation, driverAnimation, riderAnimation, topRiderAnimation })
            if (EngineObject.IsAlive(anim)) anim!.Stop();
    }

    /// <summary>The tyres squeal at the entry, the horn a second later.</summary>
    public virtual void PlayEntranceSounds()
    {
        var sound = SoundManager.instance;
        if (!EngineObject.IsAlive(sound)) return;
        sound!.PlaySoundFromResources(soundSqueal, SquealSource, false, SourceVolume(SquealSource), false, false, 1f);
        if (gameObject.activeInHierarchy) StartRoutine(HornLater());
    }

    private IEnumerator HornLater()
    {
        yield return HornDelay;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(soundHorn, HornSource, false, SourceVolume(HornSource), false, false, 1f);
    }

    /// <summary>A hit while hovering sways the coin truck; at other times it takes the hit straight.</summary>
    public virtual void DoSwerve()
    {
        if (isHovering && gameObject.activeInHierarchy) StartRoutine(SwerveRoutine());
    }

    /// <summary>
    /// The sway: two moves 0.3 s apart, then straight again. From the centre line a small step one way
    /// (a fifth of <see cref="swerveAmount"/>) and then the full amount the other; off the centre line a
    /// step further out (1.2 times) and back to the centre. The heading leans into each move.
    /// </summary>
    public IEnumerator SwerveRoutine()
    {
        float a = swerveAmount;
        float o = swerveOffset;
        float z1, r1, z2, r2;
        if (o == 0f)
        {
            if (EngineRandom.value < 0.5f) (z1, r1, z2, r2) = (0.2f * a, 80f, -a, 100f);
            else (z1, r1, z2, r2) = (-0.2f * a, 100f, a, 80f);
        }
        else
        {
            (z1, z2) = (1.2f * o, 0f);
            (r1, r2) = o > 0f ? (80f, 100f) : (100f, 80f);
        }
        yield return SwerveStep;
        if (!isHovering) yield break;
        swerveOffset = z1;
        targetRot = r1;
        yield return SwerveStep;
        if (!isHovering) yield break;
        swerveOffset = z2;
        targetRot = r2;
        yield return SwerveStep;
        targetRot = 90f;
    }

    public virtual void PlayDamageSounds()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(RhinoDamageSounds, true, 1f, true);
    }

    public virtual void PlayDamageParticles()
    {
        if (EngineObject.IsAlive(blackSmoke) && !blackSmoke!.isPlaying) blackSmoke.ActivateAndPlay();
    }

    public virtual void DeactivateDamageParticles()
    {
        if (EngineObject.IsAlive(blackSmoke) && blackSmoke!.gameObject.activeSelf) blackSmoke.Deactivate();
    }

    /// <summary>The driver and both riders flinch, then go back to their idles.</summary>
    public virtual void PlayDamageAnim()
    {
        Flinch(driverAnimation, anim_driver);
        Flinch(riderAnimation, anim_rider);
        Flinch(topRiderAnimation, anim_topRider);
    }

    private void Flinch(Animation? anim, string idle)
    {
        if (!EngineObject.IsAlive(anim) || anim![anim_damage] is null || !gameObject.activeInHierarchy) return;
        StartRoutine(AnimUtil.Anim1ThenAnim2(anim, anim_damage, idle, 0.1f));
    }

    public virtual void PlayDeathAnimations()
    {
        foreach (var anim in new[] { driverAnimation, riderAnimation, topRiderAnimation })
            if (EngineObject.IsAlive(anim) && anim![anim_death] is not null) AnimUtil.PlayAnimation(anim, anim_death, true, 1f);
    }

    public virtual void PlayDeathSounds()
    {
        var sound = SoundManager.instance;
        if (!EngineObject.IsAlive(sound)) return;
        sound!.PlaySoundFromResources(soundExplode, ExplodeSource, false, SourceVolume(ExplodeSource), false, false, 1f);
        sound.PlaySoundFromResources(soundDie, RhinoDeathSource, false, SourceVolume(RhinoDeathSource), false, false, 1f);
    }

    private static float SourceVolume(AudioSource? source) => source is not null ? source.volume : 1f;

    /// <summary>
    /// A hit the special lives through. The coin truck on the road pays coins for it (a regular bear's
    /// roll times its multiplier; burns pay nothing), is scorched and smokes below half health, and sheds
    /// one part whenever the share of parts still on is greater than the share of health left.
    /// </summary>
    private void SurvivedHit(bool shouldDropCoins)
    {
        if (shouldDropCoins && IsCoinTruck && isActive) DropCoinsForHit();
        if (hitPoints < startHitPoints / 2f)
        {
            if (truckMaterial is not null) truckMaterial.SetTexture(LightmapProperty, scorchVehicle);
            foreach (var m in bearMaterials)
                if (m is not null) m.SetTexture(LightmapProperty, scorchBear);
            PlayDamageParticles();
        }
        if (ShouldShedPart(currFallOffPieces.Count, fallOffPieces.Length, startHitPoints, hitPoints)) ShedPart();
        PlayDamageSounds();
    }

    /// <summary>Whether a part falls: parts still on over all parts, times the full health, above the health left.</summary>
    public static bool ShouldShedPart(int partsOn, int partsTotal, int fullHealth, int health)
        => partsOn > 0 && partsTotal > 0 && (float)partsOn / partsTotal * fullHealth > health;

    private void DropCoinsForHit()
    {
        var enemies = EnemyManager.instance;
        int wave = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        int n = (int)MathF.Round(GameParameters.GetCoinsOnEnemy(wave) * (float)GameParameters.coinGoblinTruckMultiplier, MidpointRounding.ToEven);
        var coins = CoinManager.instance;
        var at = EngineObject.IsAlive(coinSpawn) ? coinSpawn!.position : transform.position;
        if (EngineObject.IsAlive(coins)) coins!.DropCoinHelper(at, n, CoinManager.DropStyle.Phys, 1f, null, 0.4f);
    }

    /// <summary>One part breaks off and tumbles away; a rider that falls counts as a bear killed at once.</summary>
    private void ShedPart()
    {
        int i = EngineRandom.Range(0, currFallOffPieces.Count);
        var piece = currFallOffPieces[i];
        currFallOffPieces.RemoveAt(i);
        if (!EngineObject.IsAlive(piece)) return;
        piece.SetParent(null, true);
        var rb = piece.GetComponent<Rigidbody>();
        var col = piece.GetComponent<Collider>();
        if (col is not null) col.enabled = true;
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.detectCollisions = true;
            rb.AddForce(new Vector3(EngineRandom.Range(500f, 700f), EngineRandom.Range(400f, 700f), EngineRandom.Range(-100f, 100f)));
            if (gameObject.activeInHierarchy) StartRoutine(SpinAtEndOfFrame(rb));
        }
        var sound = SoundManager.instance;
        if (piece.name.Contains(RiderMark, StringComparison.OrdinalIgnoreCase))
        {
            if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(BearEjectSound, PiecesAudioSource, false, 1f, true, false, 1f);
            Enemy.SendToMissions("OnDestroyed", DestroyedMission.EnemyType.Bear);
            Enemy.SendToMissions("OnDestroyedWith", lastHitWith);
            numExtraBears--;
        }
        else if (EngineObject.IsAlive(sound))
        {
            sound!.PlaySoundFromResources(TruckDamageSounds, PiecesAudioSource, false, 1f, true, false, 1f);
        }
    }

    private static IEnumerator SpinAtEndOfFrame(Rigidbody rb)
    {
        yield return WaitForEndOfFrame.Instance;
        if (!EngineObject.IsAlive(rb)) yield break;
        rb.AddTorque(new Vector3(AwayFromZero(EngineRandom.Range(-20f, 20f)), AwayFromZero(EngineRandom.Range(-22f, 22f)), AwayFromZero(EngineRandom.Range(-22f, 22f))));
    }

    private static float AwayFromZero(float v) => v >= 0f ? v + 8f : v - 8f;

    /// <summary>
    /// The coin truck's breakable vehicle flies apart in the variant on show only (its riders always):
    /// the part list is narrowed for the explosion and put back after. The rest sinks 20 out of view so
    /// only the flying parts are seen. Returns the seconds until the wreck is cleaned up.
    /// </summary>
    private float ExplodeShownVariant(ModelExploder exploder)
    {
        var switcher = GetComponent<EnemyBikeSwitcher>();
        if (switcher is not null)
        {
            originalExploderParts ??= new List<ModelExploder.SerializableModelPart>(exploder.modelParts);
            string variant = switcher.currentBikeType.ToLowerInvariant();
            var shown = new List<ModelExploder.SerializableModelPart>();
            foreach (var part in originalExploderParts)
                if (EngineObject.IsAlive(part.partTransform) && BelongsToVariant(part.partTransform!, variant)) shown.Add(part);
            exploder.modelParts = shown;
        }
        float cleanup = exploder.Explode();
        if (originalExploderParts is not null)
        {
            exploder.modelParts = originalExploderParts;
            originalExploderParts = null;
        }
        transform.localPosition -= new Vector3(0f, 20f, 0f);
        return cleanup;
    }

    /// <summary>A rider ("teddy" in its name), or a part whose path below this object names the variant.</summary>
    private bool BelongsToVariant(Transform part, string variant)
    {
        if (part.name.ToLowerInvariant().Contains(RiderMark, StringComparison.Ordinal)) return true;
        var path = new StringBuilder();
        for (var t = part; t is not null && t != transform; t = t.parent)
        {
            if (path.Length > 0) path.Insert(0, '/');
            path.Insert(0, t.name);
        }
        return variant.Length > 0 && path.ToString().ToLowerInvariant().Contains(variant, StringComparison.Ordinal);
    }
}
