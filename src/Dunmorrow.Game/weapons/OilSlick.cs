using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The slick left on the road by the oil barrel (on its trigger collider). A bear crossing it either
/// takes the slick's first branch (with the chance <see cref="GameParameters.oilSlickDeathProb"/>: marked
/// as on oil for good) or skids: it swerves, crawls at 0.95 for a second, then speeds up again and may
/// skid again 5 s after it entered.
/// </summary>
public class OilSlick : Behaviour
{
    /// <summary>A skidding bear's speed for the first second.</summary>
    public const float SkidSpeed = 0.95f;

    private static readonly WaitForSeconds SlowWait = new(1f);
    private static readonly WaitForSeconds RecoverWait = new(4f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive(other) || !other.gameObject.tag.Contains("Enemy", StringComparison.Ordinal)) return;
        var collider = other.GetComponent<EnemyCollider>();
        if (collider is null || !IsAlive(collider.enemyObject)) return;
        // The draw is taken in [0, 1): a chance of 1 always takes the first branch.
        OnBearEntered(collider.enemyObject!, MathF.Min(EngineRandom.value, 0.99999994f));
    }

    /// <summary>What the slick does to a bear that entered it, for the draw <paramref name="roll"/> in [0, 1).</summary>
    public void OnBearEntered(Enemy bear, float roll)
    {
        if (bear.swervingOnOil || bear.isSwervingOffRoad) return;
        if (roll < GameParameters.oilSlickDeathProb)
        {
            bear.swervingOnOil = true;
            if (bear.gameObject.activeInHierarchy) StartRoutine(bear.SwerveOnNapalm(false));
            return;
        }
        float speed = bear.speed;
        bear.speed = SkidSpeed;
        bear.swervingOnOil = true;
        bear.SwerveAndLive(GrenadeManager.GrenadeType.None, false);
        StartRoutine(Recover(bear, speed));
    }

    private static IEnumerator Recover(Enemy bear, float speed)
    {
        yield return SlowWait;
        bear.speed = speed;
        yield return RecoverWait;
        bear.swervingOnOil = false;
    }
}
