using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class CoinGoblin
{
    public const string EscapeEvent = "CoinGoblin";

    private static readonly WaitForSeconds PausePoll = new(0.2f);

    /// <summary>
    /// The drive, after every update. Out on the side road it only slides toward the road; on the road it
    /// steers for the centre behind the truck, drives up at truck speed plus <see cref="speedDiff"/>
    /// (half as fast again within 10 m), then keeps <see cref="hoverXOffset"/> behind the truck whatever
    /// the truck's speed; a special that has finished hovering drives on and is parked 20 m ahead.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!isActive || isDead) return;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return;
        var t = truck!.transform.position;
        var p = transform.position;
        float band = startTurnToTruckAt + startTurnAtOffset;

        if ((p.Z <= -band || p.Z >= band) && !isDoneHovering)
        {
            swerveOffset = 0f;
            AdjustZPosition(2.5f);
            return;
        }

        if (p.X < t.X + firstTargetPoint.X && !doneA)
        {
            swerveOffset = t.Z + firstTargetPoint.Z + spawnOffset.Z;
        }
        else if (p.X < t.X + besideTruckTargetPoint.X && !isDoneHovering)
        {
            doneA = true;
            if (!isHovering)
            {
                isHovering = true;
                hoverXOffset = t.X - p.X;
                StartRoutine(HoverRoutine);
            }
            p.X = t.X - hoverXOffset;
            transform.position = p;
        }
        else if (p.X >= t.X + pastTruckTargetPoint.X)
        {
            doneC = true;
            Deactivate();
            if (IsCoinTruck) StatsTracking.logEvent(EscapeEvent, "Killed", "No");
            return;
        }

        float d2 = Vector3.DistanceSquared(t, p);
        if (d2 < 16f) DeactivateDamageParticles();
        if (!isHovering) AdvanceInWorld(d2);
        AdjustZPosition(2.5f);
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.UpdatePursuingAgent(gameObject, blockOffsetSquares);
    }

    /// <summary>Eases z toward <see cref="swerveOffset"/> (a share dt × speed of the gap each frame) and the
    /// heading toward <see cref="targetRot"/> twice as fast; the other two angles stay.</summary>
    public void AdjustZPosition(float swerveSpeed)
    {
        float dt = Time.deltaTime;
        var p = transform.position;
        p.Z += (swerveOffset - p.Z) * Math.Clamp(dt * swerveSpeed, 0f, 1f);
        transform.position = p;
        var e = transform.eulerAngles;
        float heading = Heading(e.Y);
        heading += (targetRot - heading) * Math.Clamp(2f * dt * swerveSpeed, 0f, 1f);
        transform.eulerAngles = new Vector3(e.X, heading, e.Z);
    }

    /// <summary>Forward in the ground plane at <see cref="speed"/>, 1.5 times that within about 7 m of the
    /// truck, blending to 1 at 10 m; <paramref name="dist"/> is the squared distance to the truck.</summary>
    public void AdvanceInWorld(float dist)
    {
        var f = transform.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        flat = Vector3.Normalize(flat);
        transform.position += flat * (speed * Time.deltaTime * CatchUpFactor(dist));
    }

    /// <summary>The speed factor at a squared distance to the truck: 1 beyond 100, 1.5 within 50, a
    /// straight blend between.</summary>
    public static float CatchUpFactor(float dist)
    {
        if (dist > 100f) return 1f;
        if (dist > 50f) return 1.5f - (dist - 50f) / 100f;
        return 1.5f;
    }

    /// <summary>
    /// The hover: the time bears were held by a pause is waited out first; the giants then stay for good
    /// (their own logic moves them). The coin truck keeps station for <see cref="GameParameters.rhinoHoverTime"/>,
    /// waits out any pause again, and heads for the exit lane on its side to overtake.
    /// </summary>
    public IEnumerator DoHover()
    {
        yield return WaitOutBearPause();
        if (!IsCoinTruck) yield break;
        yield return new WaitForSeconds(GameParameters.rhinoHoverTime);
        yield return WaitOutBearPause();
        float z = transform.position.Z;
        if (z < 0.2f) swerveOffset = besideTruckTargetPoint1.Z;
        else if (z > 0.2f) swerveOffset = besideTruckTargetPoint2.Z;
        else swerveOffset = EngineRandom.value < 0.5f ? besideTruckTargetPoint1.Z : besideTruckTargetPoint2.Z;
        isHovering = false;
        isDoneHovering = true;
        targetRot = 90f;
    }

    /// <summary>Counts the time the enemy manager holds the bears, in 0.2 s steps, then waits as long again.</summary>
    private static IEnumerator WaitOutBearPause()
    {
        float held = 0f;
        while (EngineObject.IsAlive(EnemyManager.instance) && EnemyManager.instance!.pauseBearMovement)
        {
            yield return PausePoll;
            held += 0.2f;
        }
        while (held > 0f)
        {
            held -= Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>A heading read back from Euler angles, in 0..360.</summary>
    private static float Heading(float y)
    {
        y %= 360f;
        return y < 0f ? y + 360f : y;
    }
}
