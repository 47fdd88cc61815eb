using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The approach-and-attack cycle. Hovering behind the truck, the mini-boss waits at the trailing
/// distance 9, lines up with the truck, closes to the attack distance 3 and plays its attack; a landed
/// attack hurts the truck and flings the giant back to 27, from where it returns to 9 and pauses. The
/// base turns the hover offset and the swerve offset this cycle writes into the giant's place.
/// </summary>
public partial class MiniBossBear
{
    public float approachCooldownMin = 8f;
    public float approachCooldownMax = 15f;

    /// <summary>Hover-offset units per second of the moves.</summary>
    public float approachSpeed = 8f;

    /// <summary>The attack distance (hover offset).</summary>
    public float closeHoverDistance = 3f;

    public float closeHoverDurationMin = 3f;
    public float closeHoverDurationMax = 10f;

    public bool isApproaching;
    public bool isCloseHovering;
    public bool isAttacking;
    public bool wasHitDuringAttack;
    public bool isInPostKickupHover;
    public bool isInInitialTransition;
    public bool isInReturnTransition;

    /// <summary>Game time before which no approach starts.</summary>
    public float nextApproachTime;

    public float originalHoverOffset = 9f;
    public float originalSwerveOffset;
    public bool hasStoredOriginalPosition;
    public Rigidbody? cachedRigidbody;

    /// <summary>Game time since which the giant, on the road without a hover, has not got closer to
    /// the truck (the first such frame, or the last that brought it half a metre closer than it had
    /// been since).</summary>
    public float timeActivated;
    public bool hasForcedhover;

    /// <summary>The gap behind the truck that the giant has to beat by half a metre to count as closing in:
    /// the smallest since <see cref="timeActivated"/> was set, raised while it falls back.</summary>
    private float closestGap = float.PositiveInfinity;

    private float lastDiagnostic = float.NegativeInfinity;

    /// <summary>The engine's target frame rate is 30 or less: the cycle allows wider limits.</summary>
    public static bool LowFrameRate => Application.targetFrameRate < 31;

    /// <summary>The trailing offset to go home to: the stored one when above 0.5, else 9.</summary>
    public float HomeOffset => originalHoverOffset > 0.5f ? originalHoverOffset : 9f;

    /// <summary>Truck x minus own x while hovering, else 0.</summary>
    public float CurrentHoverOffset
    {
        get
        {
            var truck = Truck.instance;
            if (!isHovering || !EngineObject.IsAlive(truck)) return 0f;
            return truck!.transform.position.X - transform.position.X;
        }
    }

    protected override void Update()
    {
        if (spawnMiniBoss)
        {
            spawnMiniBoss = false;
            Spawn();
        }
        if (!isActive) return;
        if (!isHovering && !isDead && !isJumping && !hasForcedhover) HoverSafeguard();
        if (isHovering && !isDead && !isJumping) ApproachBehaviour();
        else if (GameConstants.VERBOSE_DEBUGGING && Time.time - lastDiagnostic >= 1f)
        {
            lastDiagnostic = Time.time;
            UtilScript.Log("MiniBossBear: hovering " + Bool(isHovering) + ", dead " + Bool(isDead) + ", jumping " + Bool(isJumping));
        }
    }

    /// <summary>
    /// Repairs an appearance in which the base never started the hover: after more than 5 s on the road
    /// within 30 of the truck without getting closer to it, the hover is forced at the giant's current
    /// offset (between 1 and 20) or 9. A giant that is still driving up is left to it: it enters the
    /// road up to 30 m behind and gains 3 m/s, so reaching the hover 9 m behind can take 7 s, and a
    /// clock from its first frame on the road forced the hover in ordinary appearances.
    /// </summary>
    private void HoverSafeguard()
    {
        if (timeActivated == 0f) timeActivated = Time.time;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return;
        float gap = truck!.transform.position.X - transform.position.X;
        if (gap < closestGap - 0.5f)
        {
            closestGap = gap;
            timeActivated = Time.time;
        }
        // Falling back (out on the side road, which it crosses without driving on) is not progress,
        // but closing in from where it fell back to is.
        else if (gap > closestGap) closestGap = gap;
        if (Time.time - timeActivated <= 5f || MathF.Abs(gap) >= 30f) return;
        hoverXOffset = ForcedHoverOffset(gap);
        isHovering = true;
        isDoneHovering = false;
        doneA = true;
        doneB = false;
        StartRoutine(HoverRoutine);
        nextApproachTime = Time.time + CooldownDraw();
        hasForcedhover = true;
        Log.Warning("MiniBossBear: the hover never started; forced at " + transform.position.ToString() + ", " + gap.ToString(CultureInfo.InvariantCulture) + " behind the truck");
    }

    /// <summary>The forced hover offset: the gap when strictly between 1 and 20, else 9.</summary>
    public static float ForcedHoverOffset(float gap) => gap > 1f && gap < 20f ? gap : 9f;

    private void ApproachBehaviour()
    {
        if (!hasStoredOriginalPosition && !isApproaching && !isCloseHovering && !isAttacking)
        {
            originalHoverOffset = 9f;
            originalSwerveOffset = swerveOffset;
            hasStoredOriginalPosition = true;
            isInInitialTransition = false;
        }
        if (isApproaching)
        {
            ApproachMovement();
            return;
        }
        if (isCloseHovering || isAttacking || isInPostKickupHover || isInInitialTransition || isInReturnTransition) return;
        if (Time.time < nextApproachTime) return;
        if (IsProperlyPositioned()) StartApproach();
        else Centre();
    }

    /// <summary>Lined up with the truck, near the centre line and not moving fast (wider at a low frame rate).</summary>
    public bool IsProperlyPositioned()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return false;
        bool low = LowFrameRate;
        if (MathF.Abs(transform.position.Z - truck!.transform.position.Z) > (low ? 3f : 2f)) return false;
        if (MathF.Abs(swerveOffset) > (low ? 2f : 1f)) return false;
        return OwnSpeed() < (low ? 3f : 2f);
    }

    /// <summary>How fast its body moves of its own accord: a kinematic body is carried by the hover, whose
    /// drive along the road is the truck's speed, not a sway of the giant; it counts as still.</summary>
    public float OwnSpeed()
        => cachedRigidbody is null || cachedRigidbody.isKinematic ? 0f : cachedRigidbody.velocity.Length();

    /// <summary>Steers for the centre line and tries again 3 s (5 s at a low frame rate) later.</summary>
    private void Centre()
    {
        swerveOffset = 0f;
        nextApproachTime = Time.time + (LowFrameRate ? 5f : 3f);
    }

    private void StartApproach()
    {
        isApproaching = true;
        nextApproachTime = Time.time + CooldownDraw();
        StartRoutine(MoveHoverOffset(closeHoverDistance, approachSpeed));
        PlayEntranceSounds();
    }

    /// <summary>Closing in: the attack starts near the attack distance (or a little farther once the approach
    /// has taken over 5 s); a giant pushed out of line goes back to its place.</summary>
    private void ApproachMovement()
    {
        if (!IsProperlyPositioned())
        {
            isApproaching = false;
            Centre();
            if (gameObject.activeInHierarchy && enabled) StartRoutine(MoveHoverOffset(originalHoverOffset, approachSpeed));
            return;
        }
        float limit = closeHoverDistance + (LowFrameRate ? 2f : 1f);
        float current = CurrentHoverOffset;
        if (current <= limit || (current <= limit + 1f && Time.time - (nextApproachTime - CooldownDraw()) > 5f)) StartAttack();
    }

    /// <summary>
    /// The attack clip plays from its start (0.8 speed, 0.7 at a low frame rate) and the attack ends by
    /// itself after it; without a usable clip the giant falls back to a close hover. A roar either way.
    /// </summary>
    private void StartAttack()
    {
        isApproaching = false;
        isAttacking = true;
        if (!EngineObject.IsAlive(anim))
        {
            Log.Error("[MINIBOSS_SAFE] Animation component is null - falling back to close hover");
            FallbackCloseHover();
            return;
        }
        try
        {
            anim!.Stop();
            var state = anim[AttackClip];
            if (state is null || state.clip is null || state.length <= 0f)
            {
                FallbackCloseHover();
            }
            else
            {
                state.speed = LowFrameRate ? 0.7f : 0.8f;
                state.time = 0f;
                state.enabled = true;
                if (anim.Play(AttackClip)) StartRoutine(EndAttackLater(state.length / state.speed));
                else
                {
                    Log.Error("[MINIBOSS_DEBUG] attack animation failed to play - falling back to close hover");
                    FallbackCloseHover();
                }
            }
        }
        catch (Exception ex)
        {
            Log.Warning("[MINIBOSS_SAFE] setting up the attack failed: " + ex.Message);
            FallbackCloseHover();
        }
        PlayEntranceSounds();
    }

    internal float CooldownDraw() => EngineRandom.Range(approachCooldownMin, approachCooldownMax);
}
