using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>Counts the bear's lives (each spawn and each pooling moves it on), so a routine of one
    /// life can tell that the bear it watches has since been pooled or spawned again.</summary>
    private int lifeNumber;

    /// <summary>The bear's life count, for routines of its parts that must end with the life they began in.</summary>
    internal int LifeNumber => lifeNumber;

    private static readonly List<Grenade> stuckWeapons = new();

    /// <summary>Out of play at once and back to the head of its pool: rock, riders, slot and grid place
    /// are given up first.</summary>
    public void KillImmediately()
    {
        if (isCrateBear && !isDying && EngineObject.IsAlive(myEnemyVehicle))
        {
            var crate = myEnemyVehicle!.crateAccessory;
            var box = EngineObject.IsAlive(crate) ? crate!.GetComponent<EnemyCrate>() : null;
            if (box is not null && !box.crateAlreadyExploded) StatsTracking.logEvent("motorcycle_courier", "Got Crate", "No");
        }
        if (EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.rockThrower && EngineObject.IsAlive(myEnemyCharacter))
            myEnemyCharacter!.CleanupRock();
        LoseBearStack(GrenadeManager.GrenadeType.None);
        running = false;
        RemoveEnemyFromWave();
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager)) manager!.PutBackInPool(this);
        else
        {
            ResetParts();
            DeActivate();
        }
        foreach (var p in sleepParticles)
            if (EngineObject.IsAlive(p)) p.Deactivate();
    }

    /// <summary>Vehicle and figure back to their pooled pose; nothing at all without a vehicle.</summary>
    public void ResetParts()
    {
        var vehicle = myEnemyVehicle;
        if (!EngineObject.IsAlive(vehicle)) return;
        if (vehicle!.anim is not null)
        {
            vehicle.anim.Stop();
            vehicle.anim.Rewind();
        }
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure) && figure!.anim is not null)
        {
            figure.anim.Stop();
            figure.anim.Rewind();
        }
        transform.localRotation = origRot;
        vehicle.OnPutInPool();
        if (EngineObject.IsAlive(figure)) figure!.OnPutInPool();
        vehicle.Reset();
        if (EngineObject.IsAlive(engineSounds)) engineSounds!.Deactivate();
        else GetComponent<AudioSource>()?.Stop();
        stuckWeapons.Clear();
        gameObject.GetComponentsInChildren(true, stuckWeapons);
        foreach (var g in stuckWeapons) g.transform.SetParent(null, true);
        stuckWeapons.Clear();
    }

    /// <summary>Ends this bear instance for good (the bears of another world are being loaded).</summary>
    public void SafeDestroy()
    {
        StopAllRoutines();
        if (EngineObject.IsAlive(myEnemyVehicle))
        {
            myEnemyVehicle!.StopAllRoutines();
            myEnemyVehicle.CancelInvoke();
            if (EngineObject.IsAlive(myEnemyVehicle.modelExploder))
            {
                myEnemyVehicle.modelExploder!.StopAllRoutines();
                myEnemyVehicle.modelExploder.CancelInvoke();
            }
        }
        if (EngineObject.IsAlive(myEnemyCharacter))
        {
            myEnemyCharacter!.StopAllRoutines();
            myEnemyCharacter.CancelInvoke();
        }
        var sound = SoundManager.instance;
        var own = GetComponent<AudioSource>();
        if (own is not null && EngineObject.IsAlive(sound)) sound!.UnRegisterSourceForPause(own);
        Destroy(gameObject);
    }

    /// <summary>The figure's look on or off (the electric fence makes a zapped bear flicker).</summary>
    public void EnableBearRenderer(bool enbld)
    {
        if (!EngineObject.IsAlive(myEnemyCharacter)) return;
        foreach (var r in myEnemyCharacter!.myRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = enbld;
    }

    /// <summary>
    /// Starts the safety check that returns a dead bear to its pool when no removal trigger ever fires
    /// (a bear that died on the truck, or wedged against it). Once per life; it ends by itself when the
    /// bear is pooled or spawned again meanwhile, since a pooled bear keeps <see cref="isDying"/> set.
    /// </summary>
    public void StartDeadBearSafetyCheck()
    {
        if (cleanupStarted || !gameObject.activeInHierarchy) return;
        cleanupStarted = true;
        StartRoutine(DeadBearSafetyCheck(lifeNumber));
    }

    private static readonly WaitForSeconds CleanupDelay = new(DEAD_BEAR_CLEANUP_DELAY);
    private static readonly WaitForSeconds WatchTime = new(2f);
    private static readonly WaitForSeconds FinalWait = new(5f);

    private bool SameDeadLife(int life) => life == lifeNumber && isDying && EngineObject.IsAlive(this);

    private readonly Stack<SafetyCheckRun> spareSafetyChecks = new();

    /// <summary>After <see cref="CleanupDelay"/>: pooled at once when stuck near the truck; else, after
    /// <see cref="WatchTime"/>, when the figure has not moved 0.1; else after <see cref="FinalWait"/>.
    /// Each step only while the bear is still dead in the same life. The routine bodies are kept and
    /// used again: a bear dies many times a game.</summary>
    private IEnumerator DeadBearSafetyCheck(int life)
    {
        var run = spareSafetyChecks.Count > 0 ? spareSafetyChecks.Pop() : new SafetyCheckRun(this);
        run.life = life;
        return run;
    }

    private sealed class SafetyCheckRun(Enemy bear) : IEnumerator, IRoutineEnd
    {
        public int life;
        private int phase;
        private Vector3 before;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (phase++)
            {
                case 0:
                    Current = CleanupDelay;
                    return true;
                case 1:
                    if (!bear.SameDeadLife(life)) return false;
                    if (bear.IsStuckNearTruck())
                    {
                        bear.KillImmediately();
                        return false;
                    }
                    before = bear.FigurePosition();
                    Current = WatchTime;
                    return true;
                case 2:
                    if (!bear.SameDeadLife(life)) return false;
                    if (Vector3.Distance(before, bear.FigurePosition()) < 0.1f)
                    {
                        bear.KillImmediately();
                        return false;
                    }
                    Current = FinalWait;
                    return true;
                case 3:
                    if (bear.SameDeadLife(life)) bear.KillImmediately();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            phase = 0;
            Current = null;
            bear.spareSafetyChecks.Push(this);
        }
    }

    private Vector3 FigurePosition() => EngineObject.IsAlive(myEnemyCharacter) ? myEnemyCharacter!.transform.position : transform.position;

    /// <summary>Within 8 m of the truck and less than 3 m above or below it, within 5 m of it, or still
    /// under its tailgate (then it is detached).</summary>
    private bool IsStuckNearTruck()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return false;
        var p = FigurePosition();
        var t = truck!.transform.position;
        float d = Vector3.Distance(p, t);
        bool stuck = (d < 8f && MathF.Abs(p.Y - t.Y) < 3f) || d < 5f;
        var gate = truck.tailGate;
        if (EngineObject.IsAlive(gate) && transform.IsChildOf(gate!))
        {
            transform.SetParent(null, true);
            stuck = true;
        }
        return stuck;
    }
}
