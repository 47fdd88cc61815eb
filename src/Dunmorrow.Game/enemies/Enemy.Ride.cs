using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>Metres a following bear keeps behind the truck: its slot distance, spread by lane so
    /// neighbours do not sit on one another.</summary>
    public const float FollowGap = 12f;

    /// <summary>
    /// The ride behind the truck: a bear in play closes in at its own speed band and then keeps pace a
    /// dozen metres behind (easing back when it starts closer), easing across to its lane; a rock thrower keeps its hover distance. The
    /// steering by the pursuit grid, the truck slots and boarding replace this simple follow.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!running || !isActive || isDying) return;
        var truck = target;
        if (!EngineObject.IsAlive(truck)) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager) && manager!.pauseBearMovement) return;

        var t = transform;
        var p = t.position;
        var tp = truck!.position;
        float keep = EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.rockThrower ? rockThrowerHoverDistance : FollowGap + MathF.Abs(useZTarget) * 0.8f;
        float holdX = tp.X - keep;
        useSpeed = speed;
        float nextX = p.X + speed * dt;
        // A bear that starts (or is left) closer than its place eases back to it at 3 m/s.
        if (nextX > holdX) nextX = p.X > holdX ? MathF.Max(holdX, p.X - 3f * dt) : holdX;
        float laneZ = Math.Clamp(useZTarget, -SAFE_Z_BOUNDARY, SAFE_Z_BOUNDARY);
        float nextZ = p.Z + (laneZ - p.Z) * MathF.Min(1f, zSpeed * dt);
        float nextY = p.Y;
        if (spawnedHigh && p.Y > targetPosY) nextY = MathF.Max(targetPosY, p.Y - 6f * dt);
        t.position = new Vector3(nextX, nextY, nextZ);
        xDistToTruck = tp.X - nextX;

        // Side spawns turn onto the road's direction once they are on it.
        if (!alreadyRotatedToTruck && MathF.Abs(nextZ) < startTurnToTruckAt + startTurnAtOffset)
        {
            t.localEulerAngles = new Vector3(0f, 90f, 0f);
            alreadyRotatedToTruck = true;
            turnFinished = true;
        }
        else if (alreadyRotatedToTruck)
        {
            // A small lean into the lane change reads as steering.
            float lean = Math.Clamp((laneZ - nextZ) * 6f, -12f, 12f);
            t.localEulerAngles = new Vector3(0f, 90f - lean, 0f);
        }
        UpdateEyes(nextZ);
    }

    /// <summary>Every few dozen frames the figure looks toward the road's middle from its side.</summary>
    private void UpdateEyes(float z)
    {
        if (++framesSinceEyeCheck < framesBetweenEyeCheck) return;
        framesSinceEyeCheck = 0;
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure)) return;
        var look = z > 1.5f ? EnemyCharacter.FaceExpression.Right : z < -1.5f ? EnemyCharacter.FaceExpression.Left : EnemyCharacter.FaceExpression.Default;
        figure!.UpdateFaceAndStay(look);
    }
}
