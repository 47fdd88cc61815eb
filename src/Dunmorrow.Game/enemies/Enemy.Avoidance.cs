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

    private static readonly WaitForSeconds BriefAvoidTime = new(0.3f);
    private static readonly WaitForSeconds SmoothAvoidTime = new(1.2f);

    /// <summary>A live bear or the coin truck touched this one: a brief swerve a metre away from it.</summary>
    public void CheckForCollisions(Transform other)
    {
        if (!EngineObject.IsAlive(other)) return;
        AvoidFrom(other.position, 1f);
        if (!isDying && !isOnFinalApproach && !reachedTruck && !isJumping && !isSwervingOffRoad)
            StartRoutine(Play1Then2(avoidVector.Z > transform.position.Z ? anim_hitFromLeft : anim_hitFromRight, anim_run, 0f));
        isAvoiding = true;
        StartRoutine(CancelSwerveToAvoid(0.3f, ++avoidanceNumber));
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
        if (!isDying && !isOnFinalApproach && !reachedTruck && !isJumping && !isSwervingOffRoad)
            StartRoutine(Play1Then2(avoidVector.Z > transform.position.Z ? anim_hitFromLeft : anim_hitFromRight, anim_run, 0f));
        isAvoiding = true;
        isSmoothAvoiding = true;
        StartRoutine(CancelSmoothAvoid(1.2f, ++avoidanceNumber));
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
        isAvoiding = true;
        StartRoutine(CancelSwerveToAvoid(0.3f, ++avoidanceNumber));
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
