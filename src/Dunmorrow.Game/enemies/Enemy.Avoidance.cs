using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>Counts the avoidances begun; a cancel ends only the avoidance it was started for, so an
    /// earlier one's cancel cannot cut a later avoidance short.</summary>
    private int avoidanceNumber;

    /// <summary>Game time at which the latest bump's swerve ends, and whether that was a smooth one.
    /// Bumps come many a frame in a crowd, so their end is a time checked each frame, not a routine
    /// started per bump.</summary>
    private float avoidEndsAt = float.NegativeInfinity;
    private bool avoidEndsSmooth;

    private static readonly WaitForSeconds BriefAvoidTime = new(0.3f);
    private static readonly WaitForSeconds SmoothAvoidTime = new(1.2f);

    /// <summary>Ends the latest bump's swerve once its time is up.</summary>
    private void EndAvoidanceWhenDue()
    {
        if (float.IsNegativeInfinity(avoidEndsAt) || Time.time < avoidEndsAt) return;
        avoidEndsAt = float.NegativeInfinity;
        isAvoiding = false;
        if (avoidEndsSmooth) isSmoothAvoiding = false;
    }

    /// <summary>A swerve for <paramref name="seconds"/> from now; the latest one decides when swerving ends.</summary>
    private void AvoidFor(float seconds, bool smooth)
    {
        ++avoidanceNumber;
        isAvoiding = true;
        if (smooth) isSmoothAvoiding = true;
        avoidEndsAt = Time.time + seconds;
        avoidEndsSmooth = smooth;
    }

    /// <summary>The flinch of a bump, unless the bear is still flinching from the last one.</summary>
    private void FlinchFromBump()
    {
        if (isDying || isOnFinalApproach || reachedTruck || isJumping || isSwervingOffRoad || isAvoiding) return;
        StartRoutine(Play1Then2(avoidVector.Z > transform.position.Z ? anim_hitFromLeft : anim_hitFromRight, anim_run, 0f));
    }

    /// <summary>A live bear or the coin truck touched this one: a brief swerve a metre away from it.</summary>
    public void CheckForCollisions(Transform other)
    {
        if (!EngineObject.IsAlive(other)) return;
        AvoidFrom(other.position, 1f);
        FlinchFromBump();
        AvoidFor(0.3f, false);
    }

    /// <summary>
    /// A dying or swerving bear touched this one: a smooth swerve 1.2 m away, unless the avoidance fails,
    /// which it does with the chance bearAvoidanceFailureProbability less 0.01 a wave, never below 0.2.
    /// </summary>
    public void CheckForDyingBearCollisions(Transform other)
    {
        if (!EngineObject.IsAlive(other)) return;
        if (EngineRandom.value < AvoidanceFailureChance(CurrentWave())) return;
        AvoidFrom(other.position, 1.2f);
        FlinchFromBump();
        AvoidFor(1.2f, true);
    }

    /// <summary>The chance that a bear does not swerve around a dying one in the wave: p - 0.01 w, in [0.2, p].</summary>
    public static float AvoidanceFailureChance(int wave)
    {
        float p = GameParameters.bearAvoidanceFailureProbability;
        float chance = p - 0.01f * wave;
        if (chance > p) chance = p;
        return chance < 0.2f ? 0.2f : chance;
    }

    /// <summary>The wave number the wave manager reports, else the enemy manager's wave index, else 0.</summary>
    private static int CurrentWave()
    {
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves)) return waves!.CurrentWaveNumber;
        var manager = EnemyManager.instance;
        return EngineObject.IsAlive(manager) ? manager!.currWaveCount : 0;
    }

    private void AvoidFrom(Vector3 other, float offset)
    {
        var p = transform.position;
        var d = p - other;
        float length = d.Length();
        avoidVector = new Vector3(length <= 1e-5f ? 0f : d.X / length, avoidVector.Y, d.Z >= 0f ? p.Z + offset : p.Z - offset);
    }

    /// <summary>Steers to <paramref name="z"/> for a moment (back toward the road's middle, for one).</summary>
    public void DoBriefAvoid(float z)
    {
        avoidVector = new Vector3(avoidVector.X, avoidVector.Y, z);
        AvoidFor(0.3f, false);
    }

    public IEnumerator CancelSwerveToAvoid(float wait) => CancelSwerveToAvoid(wait, ++avoidanceNumber);

    public IEnumerator CancelSmoothAvoid(float wait) => CancelSmoothAvoid(wait, ++avoidanceNumber);

    private IEnumerator CancelSwerveToAvoid(float wait, int number)
    {
        yield return AvoidWait(wait);
        if (number == avoidanceNumber) isAvoiding = false;
    }

    private IEnumerator CancelSmoothAvoid(float wait, int number)
    {
        yield return AvoidWait(wait);
        if (number != avoidanceNumber) yield break;
        isAvoiding = false;
        isSmoothAvoiding = false;
    }

    private static WaitForSeconds AvoidWait(float wait) => wait == 0.3f ? BriefAvoidTime : wait == 1.2f ? SmoothAvoidTime : new WaitForSeconds(wait);
}
