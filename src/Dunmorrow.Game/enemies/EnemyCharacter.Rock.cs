using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyCharacter
{
    private static readonly WaitForSeconds ThrowBeat = new(4f);

    private static readonly string[] BusyIdles = ["idle1Edit", "idle2Edit", "idle3Edit", "idle4Edit", "idle5Edit", "idle6Edit"];
    private static readonly string[] BusyClips = ["bear_jumpToTruck", "bear_attackTruckEdit", "WaitAttack", "hitFromLeft", "hitFromRight", "damaged", "flailing"];

    /// <summary>Starts (again) the throw beat of a rock thrower: a throw attempt every 4 s.</summary>
    public void SetupThrowing()
    {
        if (throwAnimationCoroutine is not null) StopRoutine(throwAnimationCoroutine);
        throwAnimationCoroutine = null;
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning("[SetupThrowing] Tried to start ThrowAnimationCoroutine on inactive Bear: " + name);
            return;
        }
        throwAnimationCoroutine = StartRoutine(ThrowAnimationCoroutine());
    }

    public IEnumerator ThrowAnimationCoroutine()
    {
        yield return ThrowBeat;
        while (true)
        {
            var bear = enemyObject;
            if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(bear) || !gameObject.activeInHierarchy || bear!.isDying || !bear.isActive) yield break;
            ThrowAnimation();
            yield return ThrowBeat;
        }
    }

    /// <summary>Plays the throw clip unless the bear is busy (jumping, on or closing in on the truck,
    /// holding, swerving, taunting or in a hit clip); the clip's events make and release the rock.</summary>
    public void ThrowAnimation()
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(bear) || bear!.isDying || !bear.isActive)
        {
            UtilScript.Log("ThrowAnimation: " + name + " is not in play");
            return;
        }
        if (bear.isJumping || bear.reachedTruck || bear.isOnFinalApproach || bear.isHoldingPattern || bear.isSwervingOffRoad) return;
        bool thrower = EngineObject.IsAlive(bear.myEnemyAbility) && bear.myEnemyAbility!.rockThrower;
        if (!thrower && AnyPlaying(BusyIdles)) return;
        if (AnyPlaying(BusyClips)) return;
        var names = Enemy.instance;
        if (names is null) return;
        AnimUtil.PlayAnimation(anim, names.anim_throwRock[0], true, 1f);
    }

    private bool AnyPlaying(string[] clips)
    {
        if (anim is null) return false;
        foreach (var c in clips)
            if (anim.IsPlaying(c)) return true;
        return false;
    }

    /// <summary>Animation event "CreateRock": a rock appears in the hand, weightless and still.</summary>
    public void SpawnRockInHand()
    {
        if (EngineObject.IsAlive(activeRock) || bearRockPrefab is null || !EngineObject.IsAlive(rockSpawn)) return;
        var rock = BearRocks.Take(bearRockPrefab);
        if (rock is null) return;
        rock.transform.SetParent(rockSpawn, false);
        rock.transform.localPosition = Vector3.Zero;
        rock.SetActive(true);
        var rb = rock.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.useGravity = false;
            rb.isKinematic = true;
        }
        var col = rock.GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        activeRock = rock;
        rockHasBeenThrown = false;
    }

    /// <summary>Animation event "ThrowRock": the rock leaves the hand and flies at the truck (once).</summary>
    public void ThrowRockAtTruck()
    {
        var rock = activeRock;
        if (!EngineObject.IsAlive(rock) || rockHasBeenThrown) return;
        rockHasBeenThrown = true;
        rock!.transform.SetParent(null, true);
        var col = rock.GetComponent<Collider>();
        if (col is not null) col.enabled = true;
        var handler = rock.GetComponent<RockCollisionHandler>() ?? rock.AddComponent<RockCollisionHandler>();
        handler.thrower = this;
        handler.throwerEnemy = enemyObject;
        handler.onRockHit = null;
        StartRoutine(LerpRockToCamera());
    }

    private const float FlightTime = 0.8f;
    private const float ArcHeight = 2.5f;

    /// <summary>
    /// The flight: carried along with the road at the truck's speed and eased onto the truck's current
    /// place over 0.8 s, on an arc 2.5 high. A rock that arrives shakes the camera and hurts the truck
    /// (at least 1 point); a rock that hit a bear on the way falls and is cleared 3 s later.
    /// </summary>
    public IEnumerator LerpRockToCamera()
    {
        var rock = activeRock;
        float elapsed = 0f;
        rockLerpStopped = false;
        if (!EngineObject.IsAlive(rock)) yield break;
        var rb = rock!.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.useGravity = false;
        }
        flyingRock = rock;
        var start = rock.transform.position;
        var carry = new Vector3(GameParameters.truckSpeed, 0f, 0f);
        while (elapsed < FlightTime && !rockLerpStopped && EngineObject.IsAlive(rock) && rock.activeSelf)
        {
            elapsed += Time.deltaTime;
            var truck = Truck.instance;
            if (!EngineObject.IsAlive(truck)) break;
            rock.transform.position = RockFlightPosition(start, carry, truck!.transform.position, elapsed);
            yield return null;
        }
        if (ReferenceEquals(flyingRock, rock)) flyingRock = null;
        if (!EngineObject.IsAlive(rock) || !rock.activeSelf) yield break;
        if (rockLerpStopped)
        {
            StartRoutine(DestroyRockAfterDelay(rock, 3f));
            yield break;
        }
        var target = Truck.instance;
        if (EngineObject.IsAlive(target))
        {
            rock.transform.position = target!.transform.position;
            if (EngineObject.IsAlive(target.cameraShake)) target.cameraShake!.QuickShake(0.4f);
            target.TakeDamage(RockDamage());
        }
        BearRocks.Return(rock);
        if (ReferenceEquals(activeRock, rock))
        {
            activeRock = null;
            rockHasBeenThrown = false;
        }
    }

    /// <summary>The rock whose flight this figure is running, if any.</summary>
    private GameObject? flyingRock;

    protected override void OnDestroy()
    {
        // The figure's routines end with it; a rock it was flying must not hang in the air.
        if (EngineObject.IsAlive(flyingRock)) BearRocks.Return(flyingRock!);
        flyingRock = null;
    }

    /// <summary>Where the rock is after <paramref name="elapsed"/> seconds of its flight.</summary>
    public static Vector3 RockFlightPosition(Vector3 start, Vector3 carry, Vector3 truckPosition, float elapsed)
    {
        float t = elapsed / FlightTime;
        float ease = Math.Clamp(1f - (1f - t) * (1f - t), 0f, 1f);
        var basePos = start + carry * elapsed;
        return basePos + (truckPosition - basePos) * ease + new Vector3(0f, 4f * t * (1f - t) * ArcHeight, 0f);
    }

    /// <summary>A landed rock's damage: the scaled rock damage of the wave, never less than 1, so a rock
    /// that shakes the truck is also felt (the defaults scale 3 down to 0.3, which rounds to nothing).</summary>
    public static int RockDamage()
    {
        var manager = EnemyManager.instance;
        int wave = EngineObject.IsAlive(manager) ? manager!.currWaveCount : 0;
        int scaled = GameParameters.GetScaledDamage(GameParameters.bearRockDMG, wave, GameParameters.rockBearHealthMultiplier, GameParameters.rockBearAttackMultiplier);
        return Math.Max(1, scaled);
    }

    /// <summary>The rock hit a bear: it stops following the arc, falls and gets a random push.</summary>
    public void OnRockHitSomething() => OnRockHitSomething(activeRock);

    internal void OnRockHitSomething(GameObject? rock)
    {
        rockLerpStopped = true;
        if (!EngineObject.IsAlive(rock)) return;
        var rb = rock!.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.isKinematic = false;
        rb.useGravity = true;
        rb.AddForce(new Vector3(EngineRandom.Range(-300f, 300f), EngineRandom.Range(200f, 500f), EngineRandom.Range(-300f, 300f)));
    }

    public IEnumerator DestroyRockAfterDelay(float delay) => DestroyRockAfterDelay(activeRock, delay);

    private IEnumerator DestroyRockAfterDelay(GameObject? rock, float delay)
    {
        float left = delay;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        if (EngineObject.IsAlive(rock)) BearRocks.Return(rock!);
        if (ReferenceEquals(activeRock, rock)) activeRock = null;
    }

    /// <summary>
    /// The thrower is killed, removed or pooled: a rock still in the hand goes away; a rock in flight
    /// finishes its flight (pooling leaves the figure's object active, so its flight routine goes on).
    /// </summary>
    public void CleanupRock()
    {
        var rock = activeRock;
        if (!EngineObject.IsAlive(rock))
        {
            activeRock = null;
            return;
        }
        if (!rockHasBeenThrown)
        {
            UtilScript.Log("Bear died: Cleaning up rock that was still in hand");
            BearRocks.Return(rock!);
        }
        else
        {
            // The flight routine keeps its own reference and lands or clears the rock by itself.
            UtilScript.Log("Bear died: Rock is mid-flight, letting it complete trajectory");
        }
        activeRock = null;
        rockHasBeenThrown = false;
    }
}
