using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The electric fence around the truck, the ultimate that electrifies it for a time: while it is up every
/// bear on the truck and every bear that touches the fence is zapped (a flicker between the bear and a
/// lightning skeleton, then dead). It hums while shown and arcs now and then. The ultimate manager puts
/// it up and takes it down; the Thor hammer borrows its zap. Here the fence; the zap is in the Zap part.
/// </summary>
public partial class ElectricFence : Behaviour
{
    public GameObject? elecFenceModel;
    public List<Renderer> leftRenderers = new();
    public List<Renderer> rightRenderers = new();
    public List<Renderer> centerRenderers = new();
    public List<Renderer> leftTinyRenderers = new();
    public List<Renderer> rightTinyRenderers = new();
    public List<Renderer> centerTinyRenderers = new();
    public ParticleHelper? electricParticles;
    public AudioSource? electricLoopSource;

    /// <summary>Seconds between arc sounds: the base plus up to the range.</summary>
    public float RandomBase = 5f;
    public float RandomRange = 1f;

    public static ElectricFence? instance;
    public Collider? myCollider;
    public string fenceOnSound = "Sounds/Game/SndGame_electric_fence_on";
    public List<string> fenceRandom = new() { "Sounds/Game/SndGame_electric_fence_arc1", "Sounds/Game/SndGame_electric_fence_arc2" };
    public string fenceOffSound = "Sounds/Game/SndGame_electric_fence_off";
    public BurnNearObjects? myBurn;

    private Routine? arcRoutine;
    private bool loopRegistered;

    protected override void Awake()
    {
        instance = this;
        myCollider = GetComponent<Collider>();
        if (IsAlive(myCollider)) myCollider!.enabled = false;
        if (IsAlive(elecFenceModel)) elecFenceModel!.SetActive(false);
        foreach (var set in AllSets()) ShowSet(set, false);
        myBurn = GetComponent<BurnNearObjects>();
    }

    protected override void OnDestroy()
    {
        if (loopRegistered && IsAlive(SoundManager.instance) && IsAlive(electricLoopSource)) SoundManager.instance!.UnRegisterSourceForPause(electricLoopSource!);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IEnumerable<List<Renderer>> AllSets()
    {
        yield return leftRenderers;
        yield return rightRenderers;
        yield return centerRenderers;
        yield return leftTinyRenderers;
        yield return rightTinyRenderers;
        yield return centerTinyRenderers;
    }

    /// <summary>Whether the fence is shown.</summary>
    public bool IsActive() => IsAlive(elecFenceModel) && elecFenceModel!.activeSelf;

    /// <summary>Puts the fence up, but only while the fence ultimate runs: sparks, the switch-on sound, the
    /// trigger, the model and its hum, and every bear already on the truck is zapped. True when it is up.</summary>
    public bool Activate()
    {
        var ultimates = UltimateManager.instance;
        if (!IsAlive(ultimates) || !ultimates!.electricFenceActive) return false;
        if (IsActive()) return true;
        if (IsAlive(electricParticles)) electricParticles!.ActivateAndPlay();
        PlaySound(fenceOnSound);
        if (IsAlive(myCollider)) myCollider!.enabled = true;
        if (IsAlive(elecFenceModel)) elecFenceModel!.SetActive(true);
        if (IsAlive(electricLoopSource))
        {
            electricLoopSource!.loop = true;
            electricLoopSource.volume = 0.5f;
        }
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies))
        {
            var bears = enemies!.enemiesUsed;
            // A zap can end a bear's life (and take it out of the list) only later, in its own routine.
            for (int i = 0; i < bears.Count; i++)
                if (IsAlive(bears[i]) && bears[i].reachedTruck) ZapEnemyObj(bears[i]);
        }
        var sound = SoundManager.instance;
        EnableSounds(IsAlive(sound) && sound!.SoundEnabled());
        return true;
    }

    /// <summary>Takes the fence down (when it is up): the sparks stop, the switch-off sound, no trigger,
    /// no model, silence.</summary>
    public void Deactivate()
    {
        if (!IsActive()) return;
        if (IsAlive(electricParticles)) electricParticles!.Deactivate();
        PlaySound(fenceOffSound);
        if (IsAlive(myCollider)) myCollider!.enabled = false;
        elecFenceModel!.SetActive(false);
        EnableSounds(false);
    }

    /// <summary>The truck died: the fence comes down.</summary>
    public void DeactivateFromUltimateSystem() => Deactivate();

    /// <summary>New run: the fence is down.</summary>
    public static void Reset()
    {
        CallJournal.Record("ElectricFence.Reset");
        var fence = instance;
        if (IsAlive(fence)) fence!.Deactivate();
    }

    /// <summary>The hum and the arcs on (only while the fence is shown) or off.</summary>
    public void EnableSounds(bool enabl)
    {
        var sound = SoundManager.instance;
        if (enabl)
        {
            if (!IsActive()) return;
            if (IsAlive(electricLoopSource))
            {
                electricLoopSource!.Play();
                if (IsAlive(sound) && !loopRegistered)
                {
                    sound!.RegisterSourceForPause(electricLoopSource);
                    loopRegistered = true;
                }
            }
            if (arcRoutine is not { IsDone: false }) arcRoutine = StartRoutine(Arcs());
            return;
        }
        if (IsAlive(electricLoopSource))
        {
            electricLoopSource!.Stop();
            if (IsAlive(sound) && loopRegistered) sound!.UnRegisterSourceForPause(electricLoopSource);
        }
        loopRegistered = false;
        StopRoutine(arcRoutine);
        arcRoutine = null;
    }

    private IEnumerator Arcs()
    {
        while (true)
        {
            for (float left = RandomBase + EngineRandom.Range(0f, RandomRange); left > 0f; left -= Time.deltaTime) yield return null;
            if (fenceRandom.Count > 0) PlaySound(fenceRandom[EngineRandom.Range(0, fenceRandom.Count)]);
        }
    }

    /// <summary>A bear's collider touching the fence while the fence ultimate runs zaps its bear.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var ultimates = UltimateManager.instance;
        if (!IsAlive(ultimates) || !ultimates!.electricFenceActive || !IsAlive(other)) return;
        if (!other.gameObject.tag.Contains("Enemy", StringComparison.Ordinal)) return;
        var collider = other.GetComponent<EnemyCollider>();
        if (collider is not null && IsAlive(collider.enemyObject)) ZapEnemyObj(collider.enemyObject!);
    }

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, true);
    }
}
