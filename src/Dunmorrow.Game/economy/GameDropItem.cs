using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One pooled coin object that an award throws out to show the coins won: it flies for a fixed time,
/// plays its despawn effect, disappears and hands itself back to the coin manager. Decoration only:
/// the player never touches it and the coins are credited whatever happens to it.
/// </summary>
public class GameDropItem : Behaviour
{
    public CoinManager.DropItemType key = CoinManager.DropItemType.Coin;

    /// <summary>Seconds from a physics throw to the start of the despawn effect, plus 0.3 s.</summary>
    public float dropPlayTime = 2f;

    /// <summary>The same for a scripted flight, and the length of its rise.</summary>
    public float nonGravityDropPlayTime = 1f;

    public float[] yForces = [5f, 6f, 7f, 8f, 9f];
    public float[] zForces = [-0.5f, -0.2f, 0f, 0.2f, 0.5f];
    public float xForce = 20f;

    public Renderer? mainObjRenderer;
    public ParticleSystem? despawnParticles;
    public Transform? myTransform;

    /// <summary>The despawn effect's settings.</summary>
    public MainModule? pMain;

    private const float DespawnLead = 0.3f;
    private const float AfterDespawn = 0.2f;
    private const float MaxLaunchDelay = 0.3f;

    private Rigidbody? body;
    private Collider? hitBox;

    protected override void Awake()
    {
        myTransform = transform;
        body = GetComponent<Rigidbody>();
        hitBox = GetComponent<Collider>();
        if (despawnParticles is not null) pMain = despawnParticles.main;
    }

    /// <summary>Places the coin on the truck at a world position, shown, at the given size.</summary>
    public void Spawn(float scale, Vector3 pos)
    {
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) transform.SetParent(truck!.transform, true);
        transform.localScale = new Vector3(scale, scale, scale);
        transform.position = pos;
        transform.localRotation = Quaternion.Identity;
        gameObject.SetActive(true);
        if (mainObjRenderer is not null) mainObjRenderer.enabled = true;
    }

    /// <summary>Throws the coin with the physics engine; it is left behind by the truck.</summary>
    public void DropWithForces()
    {
        if (pMain is not null) pMain.startSizeMultiplier = 0.8f;
        StartRoutine(PlayDropWithForce());
    }

    /// <summary>Raises the coin on the truck with a tween; it rides along with the truck.</summary>
    public void DropWithScript()
    {
        if (pMain is not null) pMain.startSizeMultiplier = 0.4f;
        StartRoutine(PlayDropWithScript());
    }

    /// <summary>Back to the pool's state: still, hidden, under the coin manager, switched off.</summary>
    public void Inactivate()
    {
        if (body is not null) body.isKinematic = true;
        if (hitBox is not null) hitBox.enabled = false;
        if (mainObjRenderer is not null) mainObjRenderer.enabled = false;
        var manager = CoinManager.instance;
        if (EngineObject.IsAlive(manager)) transform.SetParent(manager!.transform, true);
        gameObject.SetActive(false);
    }

    private IEnumerator PlayDropWithForce() => Flight(physics: true);

    private IEnumerator PlayDropWithScript() => Flight(physics: false);

    // The routine bodies are kept and used again: coins fly out of every hit bear all game long.
    private readonly Stack<FlightRun> spareFlights = new();
    private readonly Stack<KickRun> spareKicks = new();

    private FlightRun Flight(bool physics)
    {
        var run = spareFlights.Count > 0 ? spareFlights.Pop() : new FlightRun(this);
        run.Arm(physics);
        return run;
    }

    /// <summary>Off the truck and onto the physics: a random upward and sideways impulse after a short
    /// random delay, a spin one frame later.</summary>
    private void ApplyDropForce()
    {
        transform.SetParent(null, true);
        if (hitBox is not null) hitBox.enabled = true;
        if (body is not null) body.isKinematic = false;
        var impulse = new Vector3(xForce, RandomUtil.Rnd(yForces), RandomUtil.Rnd(zForces));
        float delay = EngineRandom.Range(0f, MaxLaunchDelay);
        var kick = spareKicks.Count > 0 ? spareKicks.Pop() : new KickRun(this);
        kick.Arm(delay, impulse);
        StartRoutine(kick);
    }

    /// <summary>
    /// The flight: the launch (the physics push, or the scripted rise on the truck), the flight time
    /// less <see cref="DespawnLead"/>, then the despawn: the effect starts, the coin hides
    /// <see cref="DespawnLead"/> later, and once the effect and <see cref="AfterDespawn"/> are over it goes
    /// back to the coin manager. Times are game seconds counted down a frame at a time.
    /// </summary>
    private sealed class FlightRun(GameDropItem coin) : IEnumerator, IRoutineEnd
    {
        private bool physics;
        private int phase;
        private float left;
        private float effect;

        public object? Current => null;

        public void Arm(bool withPhysics)
        {
            physics = withPhysics;
            phase = 0;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (phase)
                {
                    case 0:
                        if (physics)
                        {
                            coin.ApplyDropForce();
                            left = coin.dropPlayTime - DespawnLead;
                        }
                        else
                        {
                            var t = coin.transform;
                            Tweens.MoveLocal(t, t.localPosition + new Vector3(0f, 2.2f, 0f), coin.nonGravityDropPlayTime);
                            Tweens.RotateLocal(t, new Vector3(0f, 270f, 0f), coin.nonGravityDropPlayTime);
                            left = coin.nonGravityDropPlayTime - DespawnLead;
                        }
                        phase = 1;
                        break;
                    case 1:
                        if (Waiting()) return true;
                        effect = 0f;
                        if (coin.despawnParticles is not null)
                        {
                            coin.despawnParticles.Play();
                            effect = coin.despawnParticles.main.duration;
                        }
                        left = DespawnLead;
                        phase = 2;
                        break;
                    case 2:
                        if (Waiting()) return true;
                        if (coin.mainObjRenderer is not null) coin.mainObjRenderer.enabled = false;
                        left = effect;
                        phase = 3;
                        break;
                    case 3:
                        if (Waiting()) return true;
                        left = AfterDespawn;
                        phase = 4;
                        break;
                    case 4:
                        if (Waiting()) return true;
                        phase = 5;
                        Tweens.Kill(coin.transform);
                        var manager = CoinManager.instance;
                        if (EngineObject.IsAlive(manager)) manager!.CollectDropItem(coin);
                        else coin.Inactivate();
                        return false;
                    default:
                        return false;
                }
            }
        }

        /// <summary>One frame of a countdown: true while time is left (wait a frame), false once it is over.</summary>
        private bool Waiting()
        {
            if (left <= 0f) return false;
            if (!counting)
            {
                counting = true;
                return true;
            }
            left -= Time.deltaTime;
            if (left > 0f) return true;
            counting = false;
            return false;
        }

        private bool counting;

        public void Reset() { }

        public void RoutineEnded()
        {
            phase = 0;
            counting = false;
            coin.spareFlights.Push(this);
        }
    }

    /// <summary>After the launch delay the impulse, a frame later the spin.</summary>
    private sealed class KickRun(GameDropItem coin) : IEnumerator, IRoutineEnd
    {
        private float left;
        private Vector3 impulse;
        private int phase;
        private bool counting;

        public object? Current => null;

        public void Arm(float delay, Vector3 push)
        {
            left = delay;
            impulse = push;
            phase = 0;
            counting = false;
        }

        public bool MoveNext()
        {
            if (phase == 0)
            {
                if (left > 0f)
                {
                    if (!counting)
                    {
                        counting = true;
                        return true;
                    }
                    left -= Time.deltaTime;
                    if (left > 0f) return true;
                }
                coin.body?.AddForce(impulse, ForceMode.Impulse);
                phase = 1;
                return true;
            }
            if (phase == 1)
            {
                phase = 2;
                coin.body?.AddTorque(new Vector3(EngineRandom.Range(-5, 5), EngineRandom.Range(-5, 5), 5f));
            }
            return false;
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            phase = 0;
            counting = false;
            coin.spareKicks.Push(this);
        }
    }

}
