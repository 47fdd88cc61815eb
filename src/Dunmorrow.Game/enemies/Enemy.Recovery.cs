using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>A bear that fell through the world (below -10) leaves play at once.</summary>
    private void FallCheck()
    {
        if (finishedSpawning && transform.position.Y < -10f) KillImmediately();
    }

    /// <summary>
    /// Every <see cref="positionCheckInterval"/>: a bear more than 100 m from the truck is brought back;
    /// one that has not moved <see cref="stuckThreshold"/> for <see cref="stuckTimeThreshold"/> gets a
    /// recovery attempt.
    /// </summary>
    private void PositionCheck()
    {
        float now = Time.time;
        if (now - lastPositionCheck < positionCheckInterval) return;
        if (isActive && !isDying)
        {
            var truck = TruckTransform();
            var p = transform.position;
            float d = truck is null ? 0f : Vector3.Distance(p, truck.position);
            if (d > 100f && !reachedTruck) HandleExtremeDistance(d);
            else if (!lastPosition.HasValue) MarkMoved(p, now, resetAttempts: false);
            else if (Vector3.Distance(p, lastPosition.Value) > stuckThreshold) MarkMoved(p, now, resetAttempts: true);
            else if (now - lastPositionTime > stuckTimeThreshold) HandleStuckBear();
        }
        lastPositionCheck = now;
    }

    private void MarkMoved(Vector3 p, float now, bool resetAttempts)
    {
        lastPosition = p;
        lastPositionTime = now;
        if (resetAttempts) stuckRecoveryAttempts = 0;
    }

    /// <summary>
    /// Leaves the approach it was on: no holding, final approach or avoidance, out of the pursuit grid,
    /// and the truck slot it held given back, so that no slot stays taken by a bear that no longer
    /// closes in on it.
    /// </summary>
    private void LeaveApproach()
    {
        GiveBackTruckSlot();
        isHoldingPattern = isOnFinalApproach = isHoldingPatternTimeTracked = isAvoiding = isSmoothAvoiding = false;
        if (EngineObject.IsAlive(CollabDiffusion.instance))
        {
            LeaveGrid();
            currentDiffusionTarget = Vector3.Zero;
        }
    }

    /// <summary>A slot the bear holds goes back to the enemy manager and the bear holds none.</summary>
    private void GiveBackTruckSlot()
    {
        if (truckZ > 1000f) return;
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager)) manager!.ReleaseTruckZ(this);
        truckZ = 1001f;
    }

    /// <summary>A bear far from the truck is put back 15 to 25 m behind it, near the middle of the road,
    /// at one and a half times its speed.</summary>
    public void HandleExtremeDistance(float distance)
    {
        if (!isActive || isDying || reachedTruck) return;
        var truck = TruckTransform();
        if (truck is null) return;
        var t = transform;
        float z = Math.Clamp(EngineRandom.Range(-2f, 2f), -SAFE_Z_BOUNDARY, SAFE_Z_BOUNDARY);
        t.position = new Vector3(truck.position.X - EngineRandom.Range(15f, 25f), t.position.Y, z);
        LeaveApproach();
        stuckRecoveryAttempts = 0;
        speed = 1.5f * origSpeed;
        MarkMoved(t.position, Time.time, resetAttempts: false);
        Log.Warning("Enemy " + name + " was " + Text(distance) + " m from the truck; moved back to " + Text(Vector3.Distance(t.position, truck.position)) + " m");
    }

    /// <summary>
    /// One recovery attempt for a bear that has not moved: a jumping bear is set on the truck; one off
    /// the side is put back onto the road; one inside the truck is removed; one far away is brought back;
    /// after three attempts in a row one within 40 m is removed and one farther is moved to 20 m behind;
    /// otherwise it is nudged across the road and sped up.
    /// </summary>
    public void HandleStuckBear()
    {
        if (isDying || !isActive)
        {
            KillImmediately();
            return;
        }
        if (reachedTruck) return;
        if (isJumping)
        {
            HandleStuckJumpingBear();
            return;
        }
        stuckRecoveryAttempts++;
        var truck = TruckTransform();
        var t = transform;
        var p = t.position;
        float d = truck is null ? 0f : Vector3.Distance(p, truck.position);
        float tx = truck is null ? p.X : truck.position.X;
        float now = Time.time;

        if (MathF.Abs(p.Z) > MAX_Z_BOUNDARY)
        {
            t.position = new Vector3(tx - EngineRandom.Range(15f, 25f), p.Y, p.Z >= 0f ? 5.2f : -5.2f);
            LeaveApproach();
            stuckRecoveryAttempts = 0;
            MarkMoved(t.position, now, resetAttempts: false);
            Log.Warning("Enemy " + name + " was stuck off the road at z " + Text(p.Z) + "; moved back onto it");
            return;
        }
        if (truck is not null && d < 5f && p.Y > truck.position.Y - 1f)
        {
            Log.Warning("Enemy " + name + " is stuck inside the truck; removed");
            KillImmediately();
            return;
        }
        if (d > 100f)
        {
            HandleExtremeDistance(d);
            return;
        }
        if (stuckRecoveryAttempts > MAX_STUCK_RECOVERY_ATTEMPTS)
        {
            if (d <= 40f)
            {
                Log.Warning("Enemy " + name + " was stuck for too long; removed");
                KillImmediately();
                return;
            }
            t.position = new Vector3(tx - 20f, p.Y, Math.Clamp(EngineRandom.Range(-2f, 2f), -SAFE_Z_BOUNDARY, SAFE_Z_BOUNDARY));
            p = t.position;
        }
        t.position = new Vector3(p.X, p.Y, Math.Clamp(p.Z + EngineRandom.Range(-1f, 1f), -SAFE_Z_BOUNDARY, SAFE_Z_BOUNDARY));
        if (isHoldingPattern)
        {
            GiveBackTruckSlot();
            isHoldingPattern = isOnFinalApproach = isHoldingPatternTimeTracked = false;
        }
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) currentDiffusionTarget = grid!.UpdatePursuingAgent(gameObject, offsetsToBlock);
        speed = 1.5f * origSpeed;
        MarkMoved(t.position, now, resetAttempts: false);
        Log.Warning("Enemy " + name + " recovery attempt " + stuckRecoveryAttempts.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A jump that has hung for more than 5 s is finished by force: the bear is set on the tailgate.</summary>
    public void HandleStuckJumpingBear()
    {
        if (isDying || !isActive)
        {
            KillImmediately();
            return;
        }
        if (!(lastPositionTime > 0f) || Time.time - lastPositionTime <= 5f) return;
        Log.Warning("Enemy " + name + " hung in its jump; set on the truck");
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure)) figure!.StopJump();
        var truck = Truck.instance;
        var gate = EngineObject.IsAlive(truck) ? truck!.tailGate : null;
        if (EngineObject.IsAlive(gate))
        {
            var o = EngineObject.IsAlive(figure) ? figure!.bearToTruckOffset : Vector3.Zero;
            transform.SetParent(gate, false);
            transform.localPosition = new Vector3(EngineRandom.Range(-1f, 1f), o.Y, o.Z);
            transform.localRotation = Quaternion.Identity;
        }
        jumpComplete = true;
        reachedTruck = true;
        isJumping = false;
        MarkMoved(transform.position, Time.time, resetAttempts: true);
    }
}
