using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;
using HudPopup = Dunmorrow.Game.UI.Hud.HudPopup;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    // One wait for every boarding routine: its length is read when the routine yields it.
    private readonly WaitForSeconds boardingWait = new(0f);

    /// <summary>The player's experience, kept in the store; a player at 4 or less still sees the tap hint.</summary>
    public const string LifetimeXpKey = "LIFEtimeXp";

    private static readonly WaitForSeconds FenceCheck = new(0.1f);
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    // ---- slots and the holding pattern ----------------------------------------------------------

    /// <summary>Within <see cref="holdingPatternAt"/> of the truck with no slot free, a bear that would
    /// board waits where it is; true when it began waiting this frame.</summary>
    private bool HoldingPatternEntry()
    {
        if (isHoldingPattern || isOnFinalApproach || isCarryingCrate || IsRockThrower || SlotFree() || xDistToTruck > holdingPatternAt) return false;
        isHoldingPattern = true;
        isHoldingPatternTimeTracked = false;
        var truck = TruckTransform();
        holdingPatternX = transform.position.X - (truck is null ? 0f : truck.position.X);
        return true;
    }

    private bool CanRequestSlot() =>
        !isDying && !reachedTruck && !isHoldingPattern && !isOnFinalApproach && !isCarryingCrate && !isThrowBear && !IsRockThrower
        && SlotFree() && xDistToTruck <= holdingPatternAt && alreadyRotatedToTruck;

    /// <summary>Takes the free slot nearest the bear's place across the road and closes in on it; the
    /// pursuit grid forgets the bear.</summary>
    private void RequestSlot()
    {
        var manager = EnemyManager.instance;
        if (!EngineObject.IsAlive(manager)) return;
        truckZ = manager!.GetAvailableTruckZ(this);
        isHoldingPattern = false;
        isOnFinalApproach = true;
        isHoldingPatternTimeTracked = false;
        LeaveGrid();
    }

    private void LeaveGrid()
    {
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(gameObject);
    }

    /// <summary>
    /// A waiting bear keeps its distance behind the truck and steers across the road; it takes a slot the
    /// first frame one is free (a throw bear only at the timed checks, 8 s into the wait and every 4 s
    /// after). False when it took one at a timed check, which ends the frame's step.
    /// </summary>
    private bool HoldingPattern(Vector3 tp)
    {
        float now = Time.time;
        if (!isHoldingPatternTimeTracked)
        {
            holdingPatternStartTime = now;
            isHoldingPatternTimeTracked = true;
        }
        if (now - holdingPatternStartTime > 8f)
        {
            if (SlotFree())
            {
                TakeSlotFromHolding();
                return false;
            }
            holdingPatternStartTime = now - 4f;
        }
        var p = transform.position;
        transform.position = new Vector3(tp.X + holdingPatternX, p.Y, p.Z);
        DiffuseMyZ();
        if (!isDying && !isThrowBear && SlotFree()) TakeSlotFromHolding();
        return true;
    }

    private void TakeSlotFromHolding()
    {
        var manager = EnemyManager.instance;
        if (!EngineObject.IsAlive(manager)) return;
        truckZ = manager!.GetAvailableTruckZ(this);
        isHoldingPattern = false;
        isOnFinalApproach = true;
        LeaveGrid();
    }

    /// <summary>True only for a held slot: within 0.1 of -0.75 or 0.75. The centre (what the manager
    /// answers when none was free) and any other value are no slot and are warned about.</summary>
    public bool HasValidTruckPosition()
    {
        if (truckZ > 1000f) return false;
        if (MathF.Abs(truckZ) < 0.1f)
        {
            Log.Warning("Enemy " + name + " has the centre position on the truck, which is no slot");
            return false;
        }
        if (MathF.Abs(truckZ + 0.75f) <= 0.1f || MathF.Abs(truckZ - 0.75f) <= 0.1f) return true;
        Log.Warning("Enemy " + name + " has truck position " + truckZ.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which is not a slot");
        return false;
    }

    // ---- the jump ---------------------------------------------------------------------------------

    /// <summary>Within <see cref="howCloseBeforeJump"/> of the truck with a slot, the bear leaps for it;
    /// its stacked riders fall off, unreported. No bear jumps while the truck plays its death.</summary>
    private void JumpCheck()
    {
        if (xDistToTruck > howCloseBeforeJump || isJumping || jumpComplete || isDying || isSwervingOffRoad || isCarryingCrate || IsRockThrower) return;
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck) && truck!.playingDeath) return;
        if (!HasValidTruckPosition()) return;
        speed = GameParameters.truckSpeed;
        isJumping = true;
        StartRoutine("JumpOnTruck");
        LoseBearStack(GrenadeManager.GrenadeType.None);
    }

    /// <summary>A landed jump (or throw) makes the bear one standing on the truck; its figure's colliders
    /// go off. True when it landed this frame.</summary>
    private bool LandingCheck()
    {
        if (!jumpComplete || isDying) return false;
        isHoldingPattern = false;
        isOnFinalApproach = false;
        reachedTruck = true;
        if (EngineObject.IsAlive(myEnemyCharacter))
            foreach (var c in myEnemyCharacter!.myColliders)
                if (EngineObject.IsAlive(c)) c.enabled = false;
        return true;
    }

    /// <summary>
    /// The leap onto the tailgate: the figure is carried onto its slot while the jump clip plays and the
    /// empty bike tumbles away; on landing the camera shakes, the bear waits (less in later waves) and
    /// starts punching, or, a kamikaze, blows up half a second later.
    /// </summary>
    public IEnumerator JumpOnTruck()
    {
        StopFirescreams();
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure)) yield break;
        figure!.OnJump(-truckZ, false);
        if (!isThrowBear)
        {
            if (EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.OnJump();
            if (EngineObject.IsAlive(shadowMap)) shadowMap!.enabled = false;
        }
        float length = AnimUtil.PlayAnimation(figure.anim, anim_jump, true);
        PlayJumpSound();
        yield return boardingWait.For(length / GameController.timeScale);
        if (isThrowBear && isDying) yield break;
        ToggleColliders(true);
        if (EngineObject.IsAlive(figure.bodyCollider)) figure.bodyCollider!.enabled = true;
        if (isThrowBear && FenceIsActive())
        {
            yield return FenceCheck;
            if (isZapped || isDying) yield break;
        }
        if (isThrowBear) UntriggerBearColliders(figure);
        jumpComplete = true;
        if (isDying) yield break;
        ShakeCamera();
        SeatOnSlot(figure);
        if (isThrowBear) reachedTruck = true;
        if (anim_attackWait.Length > 0) AnimUtil.PlayAnimation(figure.anim, anim_attackWait[0], false, 0.1f);
        yield return boardingWait.For(FirstAttackWait(WaveIndex()));
        if (!IsKamikaze)
        {
            if (anim_attack.Length > 0) AnimUtil.PlayAnimation(figure.anim, anim_attack, true);
            yield break;
        }
        if (reachedTruck && isDying)
        {
            StartRoutine("WaitThenExplode");
            yield break;
        }
        yield return HalfSecond;
        DoKamikaze();
    }

    /// <summary>The wait between landing and the first punch: 0.6 s x sqrt(1 / wave index), the index
    /// taken as 1 up to 1 (0.6 s in waves 1 and 2, 0.3 s in wave 5, 0.2 s in wave 10).</summary>
    public float FirstAttackWait(int waveIndex) => waitBeforeAttackAnim * MathF.Sqrt(1f / (waveIndex <= 0 ? 1 : waveIndex));

    /// <summary>The wait before a thrown bear's first punch: 2 s, 0.2 s less every ten waves, at least 0.2 s.</summary>
    public static float ThrownAttackWait(int waveIndex) => MathF.Max(2f - 0.2f * (waveIndex / 10), 0.2f);

    private bool IsKamikaze => EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.kamikaze;

    private static int WaveIndex()
    {
        var manager = EnemyManager.instance;
        return EngineObject.IsAlive(manager) ? manager!.currWaveCount : 0;
    }

    private static bool FenceIsActive()
    {
        var fence = ElectricFence.instance;
        return EngineObject.IsAlive(fence) && fence!.IsActive();
    }

    private void PlayJumpSound()
    {
        if (reachedTruck || playedJumpSound) return;
        playedJumpSound = true;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound) && sound_jump.Length > 0)
            sound!.PlaySoundFromResources(sound_jump, enemyCharacterSounds, true, 1f, true, false, 1f);
    }

    private static void ShakeCamera()
    {
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck) && EngineObject.IsAlive(truck!.cameraShake)) truck.cameraShake!.QuickShake(0.5f);
    }

    /// <summary>The figure stands on its slot of the tailgate.</summary>
    private void SeatOnSlot(EnemyCharacter figure)
    {
        var o = figure.bearToTruckOffset;
        figure.transform.localPosition = new Vector3(-truckZ, o.Y, o.Z);
    }

    private static void UntriggerBearColliders(EnemyCharacter figure)
    {
        foreach (var c in figure.myColliders)
            if (EngineObject.IsAlive(c) && c.GetComponent<EnemyCollider>() is not null) c.isTrigger = false;
    }

    /// <summary>
    /// The flight of a bear the boss throws: carried onto its slot in the tossed clip, then (unless the
    /// electric fence zapped it on arrival) the attack begins. A failure to start the attack gives the
    /// slot back.
    /// </summary>
    public IEnumerator FlyToTruck()
    {
        var figure = myEnemyCharacter;
        if (figure is null)
        {
            Log.Error("FlyToTruck: myEnemyCharacter is null on " + name);
            yield break;
        }
        try
        {
            StopFirescreams();
        }
        catch (Exception ex)
        {
            Log.Error("Error stopping fire screams: " + ex.Message);
        }
        if (!EngineObject.IsAlive(figure) || !figure.gameObject.activeInHierarchy)
        {
            Log.Error("FlyToTruck: Cannot call OnJump, myEnemyCharacter invalid on " + name);
            yield break;
        }
        try
        {
            figure.OnJump(-truckZ, true);
        }
        catch (Exception ex)
        {
            Log.Error("Error in OnJump: " + ex.Message);
            Log.Error("FlyToTruck: Failed to start jump animation on " + name);
            yield break;
        }
        if (Gone || isDying) yield break;
        if (!isThrowBear)
        {
            try
            {
                if (EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.OnJump();
                if (EngineObject.IsAlive(shadowMap)) shadowMap!.enabled = false;
            }
            catch (Exception ex)
            {
                Log.Error("Error handling vehicle in FlyToTruck: " + ex.Message);
            }
        }
        if (!EngineObject.IsAlive(figure.anim) || anim_tossFly.Length == 0)
        {
            Log.Error("FlyToTruck: Cannot play animation, components missing on " + name);
            yield break;
        }
        float length;
        try
        {
            length = AnimUtil.PlayAnimation(figure.anim, anim_tossFly, true);
        }
        catch (Exception ex)
        {
            Log.Error("Error playing animation: " + ex.Message);
            length = 1f;
        }
        try
        {
            if (EngineObject.IsAlive(enemyCharacterSounds) && sound_jump.Length > 0) PlayJumpSound();
        }
        catch (Exception ex)
        {
            Log.Error("Error playing jump sound: " + ex.Message);
        }
        yield return boardingWait.For((isThrowBear ? 0.75f * length : length) / GameController.timeScale);
        if (Gone || isDying) yield break;
        try
        {
            ToggleColliders(true);
            if (EngineObject.IsAlive(figure.bodyCollider)) figure.bodyCollider!.enabled = true;
        }
        catch (Exception ex)
        {
            Log.Error("Error enabling colliders: " + ex.Message);
        }
        if (isThrowBear && FenceIsActive())
        {
            yield return FenceCheck;
            if (Gone || isZapped || isDying) yield break;
        }
        if (isThrowBear)
        {
            try
            {
                foreach (var c in figure.GetComponentsInChildren<Collider>(true))
                    if (c.GetComponent<EnemyCollider>() is not null) c.isTrigger = false;
            }
            catch (Exception ex)
            {
                Log.Error("Error configuring colliders: " + ex.Message);
            }
        }
        jumpComplete = true;
        if (isDying) yield break;
        try
        {
            StartAttackSequence();
        }
        catch (Exception ex)
        {
            Log.Error("Error in StartAttackSequence: " + ex.Message + " " + ex.StackTrace);
            var manager = EnemyManager.instance;
            if (EngineObject.IsAlive(this) && EngineObject.IsAlive(manager)) manager!.ReleaseTruckZ(this);
        }
    }

    /// <summary>After a throw: the camera shakes and the bear is set up to punch (a thrown bear a moment later).</summary>
    public void StartAttackSequence()
    {
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure) || !EngineObject.IsAlive(figure!.anim) || !EngineObject.IsAlive(Truck.instance))
        {
            Log.Error("StartAttackSequence: Missing required components on " + name);
            return;
        }
        try
        {
            ShakeCamera();
            if (isThrowBear)
            {
                figure.anim!.Stop();
                StartRoutine(DelayedAttackSetup(0.01f));
            }
            else CompleteAttackSetup();
        }
        catch (Exception ex)
        {
            Log.Error("Error in StartAttackSequence for " + name + ": " + ex.Message);
        }
    }

    public IEnumerator DelayedAttackSetup(float delay)
    {
        yield return boardingWait.For(delay);
        if (!Gone && !isDying) CompleteAttackSetup();
    }

    /// <summary>The figure stands on its slot, waits in its ready pose and punches after the wave's wait.</summary>
    public void CompleteAttackSetup()
    {
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure) || !EngineObject.IsAlive(figure!.anim)) return;
        try
        {
            SeatOnSlot(figure);
            if (isThrowBear) reachedTruck = true;
            if (anim_attackWait.Length > 0) AnimUtil.PlayAnimation(figure.anim, anim_attackWait[0], false, 0.1f);
            StartRoutine(DelayedAttack());
        }
        catch (Exception ex)
        {
            Log.Error("Error in CompleteAttackSetup for " + name + ": " + ex.Message);
        }
    }

    public IEnumerator DelayedAttack()
    {
        if (Gone || isDying) yield break;
        int wave = 0;
        try
        {
            wave = WaveIndex();
        }
        catch (Exception ex)
        {
            Log.Error("Error calculating wave tier: " + ex.Message);
        }
        yield return boardingWait.For(ThrownAttackWait(wave));
        if (Gone || isDying) yield break;
        if (!IsKamikaze)
        {
            try
            {
                var figure = myEnemyCharacter;
                if (EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.anim) && anim_attack.Length > 0) AnimUtil.PlayAnimation(figure.anim, anim_attack, true);
            }
            catch (Exception ex)
            {
                Log.Error("Error playing attack animation: " + ex.Message);
            }
            yield break;
        }
        yield return HalfSecond;
        if (Gone || isDying) yield break;
        try
        {
            DoKamikaze();
        }
        catch (Exception ex)
        {
            Log.Error("Error in DoKamikaze: " + ex.Message);
        }
    }

    // ---- on the truck ---------------------------------------------------------------------------

    /// <summary>A bear on the truck rides with it and keeps its punch going: when nothing plays, the
    /// attack clip starts again (its event lands the punch).</summary>
    private void HoldOnTruck(float dt, Vector3 tp)
    {
        var t = transform;
        t.position = new Vector3(tp.X + lockToTruckXOffset, lockToTruckY, t.position.Z);
        timeCloseToTruck += dt;
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure) || !EngineObject.IsAlive(figure!.anim) || anim_attack.Length == 0 || isZapped || isDying) return;
        var a = figure.anim!;
        if (IsPlayingAny(a, anim_specialIdle) || IsPlayingAny(a, anim_bearStackTaunt)) return;
        if (IsPlayingAny(a, anim_attack) || IsPlayingAny(a, anim_hit) || IsPlayingAny(a, anim_attackWait) || a.isPlaying) return;
        AnimUtil.PlayAnimation(a, anim_attack, true);
    }

    /// <summary>
    /// One punch, from the attack clip's event. It hurts the truck only once some bear has been hit with
    /// the mallet: until then a new player sees "TAP!" over the bear's head on every punch, and the
    /// sixteenth harmless punch of one bear makes every later punch of every bear hurt.
    /// </summary>
    public void AttackFromAnimEvent()
    {
        if (thorZapped) return;
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure)) SeatOnSlot(figure!);
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_attack, true, 1f, true);
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager) && manager!.hasMalletedBear)
        {
            attacksMade++;
            int damage = GameParameters.GetScaledDamage(GameParameters.bearPunchDMG, manager.currWaveCount, GameParameters.bearHealthMultiplier, GameParameters.bearAttackMultiplier);
            var truck = Truck.instance;
            if (EngineObject.IsAlive(truck)) truck!.TakeDamage(damage);
            return;
        }
        if (KeychainPrefs.GetInt(LifetimeXpKey, 0) <= 4 && EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.bearHeadLocater))
            ShowTapHint(figure.bearHeadLocater!.position);
        if (invulnerableHits > 14 && EngineObject.IsAlive(manager)) manager!.hasMalletedBear = true;
        invulnerableHits++;
    }

    /// <summary>The bear's "TAP!" hint and the message number it was shown as.</summary>
    private HudPopup? tapHint;
    private int tapHintMessage;

    /// <summary>The hint of every punch replaces this bear's last one while that one still shows it: a
    /// popup per punch, each rising for its three seconds, piled up into an unreadable smear.</summary>
    private void ShowTapHint(Vector3 head)
    {
        var hud = HudDisplay.instance;
        if (!EngineObject.IsAlive(hud)) return;
        var previous = EngineObject.IsAlive(tapHint) && tapHint!.showing && tapHint.messages == tapHintMessage ? tapHint : null;
        tapHint = hud!.ShowTapMePopup(head, "TAP!", previous);
        if (tapHint is not null) tapHintMessage = tapHint.messages;
    }
}
