using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>The bear was sent back from beyond 7.5 m across the road this excursion (one warning each;
    /// a side-spawned bear still running onto the road is where it should be and is not warned of).</summary>
    private bool warnedOutsideRoad;

    private static readonly WaitForSeconds OneSecond = new(1f);

    private bool IsRockThrower => EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.rockThrower;

    private Transform? TruckTransform()
    {
        if (EngineObject.IsAlive(target)) return target;
        var truck = Truck.instance;
        return EngineObject.IsAlive(truck) ? truck!.transform : null;
    }

    private static bool SlotFree()
    {
        var manager = EnemyManager.instance;
        return EngineObject.IsAlive(manager) && manager!.IsTruckZAvailable();
    }

    /// <summary>
    /// Once a frame, after every update: a running bear closes in by its speed bands, turns onto the
    /// road, steers across it by the pursuit grid, asks for a truck slot, waits while both are taken,
    /// jumps and holds on the truck; then, running or not, the fall and position checks.
    /// </summary>
    protected override void LateUpdate()
    {
        EndAvoidanceWhenDue();
        if (running && !RunningStep()) return;
        FallCheck();
        if (!isCrateBear) PositionCheck();
    }

    /// <summary>The running part of the frame; false when the frame ended early (a holding bear took a
    /// slot at its timed check, or a crate bear rode alongside), which skips the checks after it.</summary>
    private bool RunningStep()
    {
        var truck = TruckTransform();
        if (truck is null) return true;
        float dt = Time.deltaTime;
        var t = transform;
        var tp = truck.position;
        xDistToTruck = tp.X - t.position.X;
        if (!isDying && !reachedTruck)
        {
            float d = Vector3.Distance(t.position, tp);
            if (d > 200f)
            {
                HandleExtremeDistance(d);
                xDistToTruck = tp.X - t.position.X;
            }
        }

        TauntCountdown();

        if (framesSinceDiffusionCheck >= diffusionCheckEveryFrames && !isDying && !reachedTruck && !isOnFinalApproach)
        {
            var grid = CollabDiffusion.instance;
            if (EngineObject.IsAlive(grid)) currentDiffusionTarget = grid!.UpdatePursuingAgent(gameObject, offsetsToBlock);
            framesSinceDiffusionCheck = 0;
        }
        framesSinceDiffusionCheck++;

        SinkAfterRaisedSpawn(dt);
        TurnOntoRoad(dt);
        if (!isSleeping && !isDying) speed = BandSpeed(xDistToTruck, origSpeed, speed, dt);
        JumpCheck();

        bool slotStepSkipped = false;
        if (!reachedTruck) slotStepSkipped = LandingCheck() || HoldingPatternEntry();
        if (!slotStepSkipped)
        {
            if (CanRequestSlot()) RequestSlot();
            else if (isCarryingCrate && xDistToTruck <= holdingPatternAt)
            {
                RideAlongside();
                return false;
            }
            else if (turnFinished && !isAvoiding && !isSwervingOffRoad && MathF.Abs(t.position.Z) > 5f) DoBriefAvoid(0f);
        }
        return MoveByState(dt, tp);
    }

    /// <summary>The movement of the frame by state, the first that applies; false when a holding bear
    /// took a slot at its timed check.</summary>
    private bool MoveByState(float dt, Vector3 tp)
    {
        var manager = EnemyManager.instance;
        if (reachedTruck && !isDying)
        {
            HoldOnTruck(dt, tp);
        }
        else if (EngineObject.IsAlive(manager) && manager!.pauseBearMovement && menuXPosOffset > 0f)
        {
            // Bear movement is paused: the bear keeps its place behind the truck.
            var p = transform.position;
            transform.position = new Vector3(tp.X - menuXPosOffset, p.Y, p.Z);
        }
        else if (isHoldingPattern && !isDying)
        {
            return HoldingPattern(tp);
        }
        else if (IsRockThrower && xDistToTruck <= rockThrowerHoverDistance)
        {
            DiffuseMyZ();
        }
        else
        {
            var truck = Truck.instance;
            if (EngineObject.IsAlive(truck) && truck!.playingDeath) speed = GameParameters.truckSpeed;
            if (isOnFinalApproach)
            {
                float cap = GameParameters.truckSpeed + (UtilScript.isShittyDevice() ? GameParameters.maxBearSpeedShitty : GameParameters.maxBearSpeed);
                if (speed > cap) speed = cap;
            }
            AdvanceTowardsTruck();
        }
        return true;
    }

    /// <summary>
    /// The speed bands by distance behind the truck (d), from the rolled speed o: beyond 50 m twice o;
    /// beyond 35 m back to 1.8 o whenever below 1.5 o; closer in a bear faster than o + 0.5 brakes by 50,
    /// 30 or 20 m/s each second under 20, 28 and 45 m; never below o.
    /// </summary>
    public static float BandSpeed(float d, float o, float s, float dt)
    {
        if (d > 50f) s = 2f * o;
        else if (d > 35f && s < 1.5f * o) s = 1.8f * o;
        else if (d < 20f && s > o + 0.5f) s -= 50f * dt;
        else if (d < 28f && s > o + 0.5f) s -= 30f * dt;
        else if (d < 45f && s > o + 0.5f) s -= 20f * dt;
        return s < o ? o : s;
    }

    /// <summary>A bear raised by the terrain's spawn height sinks back to where it was asked to spawn.</summary>
    private void SinkAfterRaisedSpawn(float dt)
    {
        if (!spawnedHigh) return;
        var t = transform;
        if (!(t.position.Y > targetPosY)) return;
        var p = t.position - t.up * (0.6f * speed * dt);
        if (p.Y < targetPosY) p.Y = targetPosY - 0.01f;
        t.position = p;
    }

    /// <summary>A side-spawned bear runs toward the road along its facing until it is within 9 to 10 m of
    /// the centre line, then turns onto the road's direction over half a second.</summary>
    private void TurnOntoRoad(float dt)
    {
        if (alreadyRotatedToTruck) return;
        var t = transform;
        float band = startTurnToTruckAt + startTurnAtOffset;
        float z = t.position.Z;
        if (z > -band && z < band)
        {
            Tweens.RotateLocal(t, new Vector3(0f, 90f, 0f), durationTurnToTruck);
            StartRoutine(CompleteTurn());
            alreadyRotatedToTruck = true;
        }
        else
        {
            t.position += t.forward * (0.8f * speed * dt);
        }
    }

    /// <summary>The turn is over after its duration; a second later the bear's place behind the truck is
    /// remembered for when bear movement is paused.</summary>
    public IEnumerator CompleteTurn()
    {
        float left = durationTurnToTruck;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        turnFinished = true;
        yield return OneSecond;
        var truck = TruckTransform();
        if (truck is not null) menuXPosOffset = truck.position.X - transform.position.X;
    }

    /// <summary>
    /// One sideways step: toward the grid's answer when it lies within 6.5 m of the centre line, back
    /// toward the road from beyond 6.5 m (firmly from beyond 7.5 m), to the held slot on final approach
    /// or on the truck, or to the avoidance goal; never beyond 7.5 m. Every 51st step turns the face.
    /// </summary>
    public void DiffuseMyZ()
    {
        var t = transform;
        var p = t.position;
        float z = p.Z;
        useZTarget = z;
        zSpeed = 0.6f;
        bool gridAnswer = currentDiffusionTarget.LengthSquared() >= 1e-10f;
        if (!reachedTruck && !isOnFinalApproach)
        {
            if (MathF.Abs(z) > MAX_Z_BOUNDARY)
            {
                zSpeed = 4f;
                useZTarget = 0.7f * z;
                bool onTheRoadAlready = turnFinished || mySpawnInfo is { startSide: 0 };
                if (!warnedOutsideRoad && onTheRoadAlready) Log.Warning("Enemy " + name + " is " + Text(z) + " m across the road; steering it back");
                warnedOutsideRoad = onTheRoadAlready;
            }
            else if (MathF.Abs(z) > SAFE_Z_BOUNDARY && (!gridAnswer || MathF.Abs(currentDiffusionTarget.Z) > SAFE_Z_BOUNDARY))
            {
                zSpeed = 2f;
                useZTarget = 0.85f * z;
            }
            if (MathF.Abs(z) <= MAX_Z_BOUNDARY) warnedOutsideRoad = false;
        }
        if (gridAnswer && MathF.Abs(currentDiffusionTarget.Z) <= SAFE_Z_BOUNDARY) useZTarget = currentDiffusionTarget.Z;
        if (reachedTruck || isOnFinalApproach) useZTarget = truckZ;
        if (isAvoiding)
        {
            useZTarget = Math.Clamp(avoidVector.Z, -SAFE_Z_BOUNDARY, SAFE_Z_BOUNDARY);
            zSpeed = isSmoothAvoiding ? 3.5f : 8f;
        }
        useZTarget = Math.Clamp(useZTarget, -MAX_Z_BOUNDARY, MAX_Z_BOUNDARY);
        float gain = Math.Clamp(Time.deltaTime * zSpeed, 0f, 1f);
        t.position = new Vector3(p.X, p.Y, z + (useZTarget - z) * gain);
        UpdateFaceDirection(z);
    }

    /// <summary>Close behind the truck the bear looks toward the middle of the road from its side.</summary>
    private void UpdateFaceDirection(float z)
    {
        if (++framesSinceEyeCheck <= framesBetweenEyeCheck) return;
        framesSinceEyeCheck = 0;
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure)) return;
        var look = EnemyCharacter.FaceExpression.Default;
        if (xDistToTruck < 5f) look = z < -1f ? EnemyCharacter.FaceExpression.Left : z > 1f ? EnemyCharacter.FaceExpression.Right : look;
        figure!.UpdateFaceAndStay(look);
    }

    /// <summary>
    /// One step forward, then one sideways. Far away (over 75 m) the bear heads straight for the truck at
    /// 2.5 times its speed; otherwise along its facing, with little sideways drift, none at all beyond
    /// 40 m; an avoiding bear speeds up or drops back by the side it swerves from.
    /// </summary>
    public void AdvanceTowardsTruck()
    {
        if (isThrowBear) return;
        if (IsRockThrower && xDistToTruck <= rockThrowerHoverDistance)
        {
            DiffuseMyZ();
            return;
        }
        var truck = TruckTransform();
        if (truck is null) return;
        float dt = Time.deltaTime;
        var t = transform;
        var p = t.position;
        var tp = truck.position;
        if (Vector3.Distance(p, tp) > 75f && !isCarryingCrate && !isDying && !reachedTruck)
        {
            t.position = p + Vector3.Normalize(tp - p) * (speed * 2.5f * dt);
            DiffuseMyZ();
            return;
        }
        var f = t.forward;
        var dir = new Vector3(f.X, 0f, 0.8f * f.Z);
        if (!reachedTruck && !isOnFinalApproach)
        {
            if (p.Z > SAFE_Z_BOUNDARY) dir.Z = MathF.Min(dir.Z, 0f) * 0.5f;
            else if (p.Z < -SAFE_Z_BOUNDARY) dir.Z = MathF.Max(dir.Z, 0f) * 0.5f;
        }
        useSpeed = speed;
        if (isAvoiding)
        {
            if (avoidVector.X > 0f) useSpeed *= 1.2f;
            else if (avoidVector.X < 0f) useSpeed *= 0.7f;
        }
        if (xDistToTruck > 40f && !isCarryingCrate && !isDying && !reachedTruck && !isJumping && !isSwervingOffRoad)
        {
            useSpeed = 1.2f * speed;
            dir = new Vector3(f.X, f.Y, 0f);
        }
        t.position = p + dir * (useSpeed * dt);
        DiffuseMyZ();
    }

    /// <summary>A crate bear close to the truck rides alongside it, 4 m out on its own side and faster
    /// than it (it is removed once it is ahead); it never asks for a slot.</summary>
    private void RideAlongside()
    {
        float side = transform.position.Z <= 0f ? -4f : 4f;
        currentDiffusionTarget = new Vector3(currentDiffusionTarget.X, currentDiffusionTarget.Y, side);
        speed = GameParameters.truckSpeed + 1.5f * GameParameters.maxSpeed;
        DiffuseMyZ();
        AdvanceTowardsTruck();
    }

    private static string Text(float v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
