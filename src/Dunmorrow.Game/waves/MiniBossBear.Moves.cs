using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>The cycle's eased moves of the hover offset, the end of an attack, the knock-back, the
/// electric fence's zap, the dizzy spiral and the resets of an appearance.</summary>
public partial class MiniBossBear
{
    public const string RootBone = "teddyRig:masterJNT";
    public const string DizzyClip = "Dizzy_Spriral_Spin";
    public const string ZapSound = "Sounds/Game/SndGame_electric_fence_zap";

    /// <summary>The skeleton model shown during a fence zap.</summary>
    public GameObject? zapEffectPrefab;
    public Vector3 zapEffectRotationOffset;
    public Vector3 zapEffectScaleOffset = Vector3.One;

    /// <summary>Glow shown with the skeleton.</summary>
    public GameObject? shockOutline;

    /// <summary>The rest of the body drawn with the look of <see cref="GiantBear.bearRenderer"/>, hidden with it during a zap.</summary>
    public Renderer[] bodyRenderers = [];

    private GameObject? zapEffectInstance;

    /// <summary>The dizzy spiral above the head, and its clip player.</summary>
    public GameObject? dizzyPrefab;
    private Animation? dizzyAnimator;

    private static readonly WaitForSeconds ZapPhase = new(0.12f);
    private static readonly WaitForSeconds AfterZap = new(0.2f);

    /// <summary>
    /// Eases the hover offset to a target with a smooth step over |target - from| / speed (at least 0.5 s).
    /// A target of 0.5 or less means the home offset. After a knock-back only a move home is allowed, and
    /// neither then nor in the first move in may the giant be sent to its attack distance.
    /// </summary>
    public IEnumerator MoveHoverOffset(float target, float speed)
    {
        bool toAttack = MathF.Abs(target - closeHoverDistance) <= 0.5f;
        if ((isInPostKickupHover && (toAttack || target != HomeOffset)) || ((isInInitialTransition || isInReturnTransition) && toAttack))
        {
            UtilScript.Log("MiniBossBear: a move to " + target + " is not allowed now");
            yield break;
        }
        yield return EaseHoverOffset(target, MoveSeconds(target, speed, fast: false));
    }

    /// <summary>The knock-back's move: no restrictions and a second quicker (still at least 0.5 s).</summary>
    public IEnumerator FastMoveHoverOffset(float target, float speed) => EaseHoverOffset(target, MoveSeconds(target, speed, fast: true));

    /// <summary>Seconds a move from the current offset takes.</summary>
    public float MoveSeconds(float target, float speed, bool fast)
    {
        float to = target <= 0.5f ? HomeOffset : target;
        float seconds = MathF.Abs(to - CurrentHoverOffset) / speed - (fast ? 1f : 0f);
        return MathF.Max(seconds, 0.5f);
    }

    private IEnumerator EaseHoverOffset(float target, float duration)
    {
        float to = target <= 0.5f ? HomeOffset : target;
        float from = CurrentHoverOffset;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float p = Math.Clamp(elapsed / duration, 0f, 1f);
            hoverXOffset = from + (to - from) * (3f * p * p - 2f * p * p * p);
            yield return null;
        }
        hoverXOffset = to;
    }

    private IEnumerator EndAttackLater(float delay)
    {
        while (delay > 0f)
        {
            delay -= Time.deltaTime;
            yield return null;
        }
        if (isAttacking && gameObject.activeInHierarchy && enabled) EndAttack();
    }

    /// <summary>The attack is over; one that never landed goes back to its start offset and waits a cooldown.</summary>
    private void EndAttack()
    {
        isAttacking = false;
        if (wasHitDuringAttack) return;
        PlayIdle();
        if (gameObject.activeInHierarchy) StartRoutine(ReturnToStart());
    }

    private IEnumerator ReturnToStart()
    {
        yield return MoveHoverOffset(HomeOffset, approachSpeed);
        swerveOffset = originalSwerveOffset;
        nextApproachTime = Time.time + CooldownDraw();
        wasHitDuringAttack = false;
    }

    /// <summary>
    /// The attack's blow (an animation event): the truck takes the giant's wave-scaled damage and the
    /// giant is knocked back; with the electric fence up it is the giant that gets zapped instead.
    /// </summary>
    public void MiniBossHit()
    {
        if (!isAttacking || !gameObject.activeInHierarchy) return;
        var fence = ElectricFence.instance;
        if (EngineObject.IsAlive(fence) && fence!.IsActive())
        {
            StartRoutine(FenceZap());
            return;
        }
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) truck!.TakeDamage(AttackDamage(WaveIndex()));
        wasHitDuringAttack = true;
        StartRoutine(KnockBack());
    }

    /// <summary>(w × attack growth + health growth) × base damage: 4 at every wave with the defaults.</summary>
    public static int AttackDamage(int waveIndex)
        => GameParameters.GetScaledDamage(GameParameters.miniBossDMG, waveIndex, GameParameters.miniBossHealthMultiplier, GameParameters.miniBossAttackMultiplier);

    private static int WaveIndex()
    {
        var enemies = EnemyManager.instance;
        return EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
    }

    /// <summary>Flung back to 18 beyond home (27), the kick-up clip, the run again, then a pause at home.</summary>
    private IEnumerator KnockBack()
    {
        yield return FastMoveHoverOffset(HomeOffset + 18f, 1.5f * approachSpeed);
        StopClipsSafely();
        if (EngineObject.IsAlive(dizzyPrefab)) dizzyPrefab!.SetActive(false);
        var kick = EngineObject.IsAlive(anim) ? anim![KickupClip] : null;
        if (kick is not null)
        {
            kick.speed = 0.8f;
            kick.time = 0f;
            anim!.Play(KickupClip);
            float wait = kick.length / kick.speed * 0.85f;
            while (wait > 0f)
            {
                wait -= Time.deltaTime;
                yield return null;
            }
        }
        else Log.Warning("MiniBossKickup animation not found");
        PlayIdle();
        EndAttack();
        yield return PostKickupHover();
    }

    private IEnumerator PostKickupHover()
    {
        isApproaching = false;
        isCloseHovering = false;
        isInReturnTransition = true;
        isInPostKickupHover = true;
        float hover = EngineRandom.Range(closeHoverDurationMin, closeHoverDurationMax);
        float pause = EngineRandom.Range(1f, 5f);
        nextApproachTime = Time.time + hover + pause;
        yield return MoveHoverOffset(HomeOffset, approachSpeed);
        isInReturnTransition = false;
        while (hover > 0f)
        {
            hover -= Time.deltaTime;
            yield return null;
        }
        wasHitDuringAttack = false;
        isInPostKickupHover = false;
        isInReturnTransition = false;
    }

    /// <summary>The fence: the attack freezes, the giant flickers between bear and skeleton, takes the
    /// fence's damage (which may kill it), and is knocked back all the same.</summary>
    private IEnumerator FenceZap()
    {
        var attack = EngineObject.IsAlive(anim) ? anim![AttackClip] : null;
        float speedBefore = attack?.speed ?? 0f;
        if (attack is not null) attack.speed = 0f;
        yield return ZapEffect();
        lastHitWith = GrenadeManager.GrenadeType.ElecFence;
        Hit(GameParameters.electricFenceMiniBossDamage, false);
        wasHitDuringAttack = true;
        if (attack is not null && speedBefore > 0f) attack.speed = speedBefore;
        yield return AfterZap;
        yield return KnockBack();
    }

    /// <summary>The zap's sound and four flickers of 0.12 s (skeleton, bear, skeleton, bear), then a grunt.</summary>
    private IEnumerator ZapEffect()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(ZapSound, null, false, 1f, true, false, 1f);
        if (!EngineObject.IsAlive(zapEffectInstance) && zapEffectPrefab is not null)
        {
            zapEffectInstance = Instantiate(zapEffectPrefab, transform);
            var t = zapEffectInstance.transform;
            t.localPosition = new Vector3(0f, -0.6f, 0.6f);
            t.localRotation = QuaternionExt.Euler(zapEffectRotationOffset);
            t.localScale = zapEffectScaleOffset;
            zapEffectInstance.SetActive(false);
        }
        for (int phase = 0; phase < 4; phase++)
        {
            ShowSkeleton(phase % 2 == 0);
            yield return ZapPhase;
        }
        ShowSkeleton(false);
        PlayDamageSounds();
    }

    private void ShowSkeleton(bool skeleton)
    {
        if (skeleton) CopyPoseToZapModel();
        if (EngineObject.IsAlive(zapEffectInstance)) zapEffectInstance!.SetActive(skeleton);
        if (EngineObject.IsAlive(shockOutline)) shockOutline!.SetActive(skeleton);
        if (EngineObject.IsAlive(bearRenderer)) bearRenderer!.enabled = !skeleton;
        foreach (var r in bodyRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = !skeleton;
    }

    /// <summary>The skeleton takes the giant's pose: every bone of the giant whose name the skeleton also
    /// has lends it its local pose (the root bone keeps its place).</summary>
    private void CopyPoseToZapModel()
    {
        if (!EngineObject.IsAlive(zapEffectInstance)) return;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var t in zapEffectInstance!.GetComponentsInChildren<Transform>(true)) byName[t.name] = t;
        var zapRoot = zapEffectInstance.transform;
        foreach (var bone in GetComponentsInChildren<Transform>(true))
        {
            if (IsUnder(bone, zapRoot) || !byName.TryGetValue(bone.name, out var copy)) continue;
            copy.localPosition = bone.name == RootBone ? Vector3.Zero : bone.localPosition;
            copy.localRotation = bone.localRotation;
            copy.localScale = bone.localScale;
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The dizzy spiral (an animation event of the kick-up).</summary>
    public void PlayDizzyAnim()
    {
        if (!EngineObject.IsAlive(dizzyPrefab)) return;
        dizzyPrefab!.SetActive(true);
        dizzyAnimator ??= dizzyPrefab.GetComponent<Animation>();
        if (EngineObject.IsAlive(dizzyAnimator) && dizzyAnimator![DizzyClip] is not null) dizzyAnimator.Play(DizzyClip);
    }

    /// <summary>A close hover instead of the attack; the attack flag stays set, so the cycle starts no further approach.</summary>
    private void FallbackCloseHover()
    {
        if (isInPostKickupHover)
        {
            UtilScript.Log("MiniBossBear: no close hover during the pause after a knock-back");
            return;
        }
        isApproaching = false;
        isCloseHovering = true;
        if (gameObject.activeInHierarchy) StartRoutine(CloseHoverThenHome());
    }

    private IEnumerator CloseHoverThenHome()
    {
        float wait = EngineRandom.Range(closeHoverDurationMin, closeHoverDurationMax);
        while (wait > 0f)
        {
            wait -= Time.deltaTime;
            yield return null;
        }
        isCloseHovering = false;
        yield return MoveHoverOffset(HomeOffset, approachSpeed);
        swerveOffset = originalSwerveOffset;
    }

    private void StopClipsSafely()
    {
        try
        {
            if (EngineObject.IsAlive(anim)) anim!.Stop();
        }
        catch (Exception ex)
        {
            Log.Warning("[MINIBOSS_SAFE] stopping the clips failed: " + ex.Message);
        }
    }

    /// <summary>Before a spawn: the clips stopped, every flag of the cycle cleared, the zap model gone.</summary>
    private void PreSpawnReset()
    {
        if (EngineObject.IsAlive(anim) && anim!.isPlaying) StopClipsSafely();
        ClearCycleFlags();
        if (EngineObject.IsAlive(zapEffectInstance))
        {
            zapEffectInstance!.SetActive(false);
            Destroy(zapEffectInstance);
        }
        zapEffectInstance = null;
        if (EngineObject.IsAlive(shockOutline)) shockOutline!.SetActive(false);
        if (EngineObject.IsAlive(dizzyPrefab)) dizzyPrefab!.SetActive(false);
    }

    /// <summary>After the base's spawn: the first move in, home at 9 on the centre line, the first approach 4 to 8 s away.</summary>
    private void InitializeCycle()
    {
        ClearCycleFlags();
        isInInitialTransition = true;
        originalHoverOffset = 9f;
        originalSwerveOffset = 0f;
        nextApproachTime = Time.time + EngineRandom.Range(0.5f * approachCooldownMin, approachCooldownMin);
        timeActivated = 0f;
        closestGap = float.PositiveInfinity;
        hasForcedhover = false;
        if (EngineObject.IsAlive(dizzyPrefab)) dizzyPrefab!.SetActive(false);
    }

    private void CleanUpAtDeath()
    {
        if (EngineObject.IsAlive(zapEffectInstance)) DestroyImmediate(zapEffectInstance!);
        zapEffectInstance = null;
        ClearCycleFlags();
    }

    private void ClearCycleFlags()
    {
        isApproaching = isCloseHovering = isAttacking = wasHitDuringAttack = false;
        isInPostKickupHover = isInInitialTransition = isInReturnTransition = false;
        hasStoredOriginalPosition = false;
    }
}
