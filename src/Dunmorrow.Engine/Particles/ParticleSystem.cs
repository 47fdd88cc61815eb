using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A CPU particle system: emission by rate and bursts from a shape, start values, colour, size and
/// velocity over lifetime, drawn as camera-facing quads. It simulates after LateUpdate by scaled
/// time (a time scale of 0 freezes it) while its object is active. Particle memory is one fixed
/// buffer sized by <see cref="MainModule.maxParticles"/>: steady play allocates nothing.
/// Play, Stop, Pause and Clear reach the systems on child objects unless told otherwise.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IBillboardSource, IActiveListItem
{
    [ThreadStatic] private static List<ParticleSystem>? scratch;

    private ParticleModule? simulator;
    private RenderRegistry? registry;

    private bool playing;
    private bool paused;
    private bool emitting;
    private bool completionArmed;
    private float systemTime;
    private float delayLeft;

    int IActiveListItem.ActiveSlot { get; set; } = -1;

    /// <summary>World pull on particles, scaled by each system's gravity modifier.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public MainModule main { get; } = new();

    public EmissionModule emission { get; } = new();

    public ShapeModule shape { get; } = new();

    public ColorOverLifetimeModule colorOverLifetime { get; } = new();

    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();

    public VelocityOverLifetimeModule velocityOverLifetime { get; } = new();

    public ParticleSystemRenderer renderer { get; } = new();

    /// <summary>Raised once per play when the system has stopped emitting and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Playing: emitting, waiting out its start delay, or letting the particles of a finished
    /// cycle die. False after Stop (even while those particles finish) and while paused.</summary>
    public bool isPlaying => playing && !paused;

    public bool isEmitting => playing && !paused && emitting;

    public bool isPaused => paused;

    /// <summary>Neither playing nor paused; particles left by a Stop may still be finishing.</summary>
    public bool isStopped => !playing && !paused;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => systemTime;
        set
        {
            systemTime = Mathf.Clamp(float.IsFinite(value) ? value : 0f, 0f, main.duration);
            // Bursts before the new time count as done for this cycle.
            SyncBurstCounts();
            var bursts = emission.Bursts;
            for (int i = 0; i < bursts.Length; i++) burstFired[i] = BurstsDueBy(bursts[i], systemTime);
        }
    }

    // ---- IBillboardSource ------------------------------------------------------------------------

    public Material? BillboardMaterial => renderer.material;

    public int Layer => IsDestroyed ? 0 : gameObject.layer;

    public bool BillboardsVisible => renderer.enabled && (billboardsStale ? count : billboardCount) > 0 && !IsDestroyed && isActiveAndEnabled;

    public ReadOnlySpan<Billboard> Billboards
    {
        get
        {
            RefreshBillboards();
            return billboards.AsSpan(0, billboardCount);
        }
    }

    // ---- control ---------------------------------------------------------------------------------

    /// <summary>Starts (or resumes after Pause) playing; a system already playing carries on.
    /// Systems on inactive objects do not play.</summary>
    public void Play(bool withChildren = true)
    {
        var list = Systems(withChildren);
        foreach (var ps in list) ps.PlaySelf();
        Release(list);
    }

    /// <summary>Stops emitting; <see cref="ParticleSystemStopBehavior.StopEmitting"/> lets live particles
    /// finish, <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> removes them now.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var list = Systems(withChildren);
        foreach (var ps in list) ps.StopSelf(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
        Release(list);
    }

    /// <summary>Freezes the simulation where it is; Play resumes it.</summary>
    public void Pause(bool withChildren = true)
    {
        var list = Systems(withChildren);
        foreach (var ps in list)
            if (ps.playing || ps.count > 0) ps.paused = true;
        Release(list);
    }

    /// <summary>Removes every live particle; emission carries on if the system is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        var list = Systems(withChildren);
        foreach (var ps in list) ps.ClearSelf();
        Release(list);
    }

    /// <summary>Emits particles now, playing or not (beyond the particle limit they are dropped).</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0 || IsDestroyed) return;
        var host = EngineHost.RequireCurrent();
        frameMatrix = transform.localToWorldMatrix;
        frameRotation = transform.rotation;
        EmitParticles(emitCount, host.Random);
        billboardsStale = true;
    }

    /// <summary>Fast-forwards by <paramref name="t"/> seconds (from the start with <paramref name="restart"/>)
    /// and leaves the system paused there; Play resumes it.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        var host = EngineHost.RequireCurrent();
        var list = Systems(withChildren);
        foreach (var ps in list) ps.SimulateSelf(t, restart, host);
        Release(list);
    }

    /// <summary>Whether the system (and with <paramref name="withChildren"/> any child system) has live
    /// particles or will still emit some.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        var list = Systems(withChildren);
        bool alive = false;
        foreach (var ps in list)
            if (ps.count > 0 || (ps.playing && ps.emitting)) { alive = true; break; }
        Release(list);
        return alive;
    }

    private void PlaySelf()
    {
        if (IsDestroyed || !gameObject.activeInHierarchy) return;
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        Restart(EngineHost.RequireCurrent().Random);
    }

    private void Restart(RandomGenerator rng)
    {
        playing = true;
        emitting = true;
        completionArmed = true;
        systemTime = 0f;
        rateAccumulator = 0f;
        delayLeft = MathF.Max(0f, main.startDelay.Evaluate(0f, rng.Value));
        SyncBurstCounts();
        Array.Clear(burstFired);
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear) ClearSelf();
    }

    private void ClearSelf()
    {
        count = 0;
        billboardCount = 0;
        billboardsStale = false;
    }

    private void SimulateSelf(float t, bool restart, EngineHost host)
    {
        if (IsDestroyed) return;
        if (restart)
        {
            ClearSelf();
            Restart(host.Random);
        }
        else if (!playing)
        {
            Restart(host.Random);
        }
        paused = false;
        // Small steps so emission and motion come out as they would in play.
        const float step = 1f / 30f;
        float left = float.IsFinite(t) ? MathF.Max(0f, t) : 0f;
        int guard = 100_000;
        while (left > 0f && guard-- > 0)
        {
            float dt = MathF.Min(step, left);
            StepUnscaled(dt, host);
            left -= dt;
        }
        billboardsStale = true;
        if (playing || count > 0) paused = true;
    }

    private static List<ParticleSystem> Rent()
    {
        var list = scratch;
        if (list is null) return new List<ParticleSystem>(4);
        scratch = null;
        return list;
    }

    private static void Release(List<ParticleSystem> list)
    {
        list.Clear();
        scratch = list;
    }

    /// <summary>This system, then (when asked) the systems on its descendants, in hierarchy order.</summary>
    private List<ParticleSystem> Systems(bool withChildren)
    {
        var list = Rent();
        if (IsDestroyed) return list;
        if (withChildren) gameObject.GetComponentsInChildren(true, list);
        else list.Add(this);
        return list;
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var host = EngineHost.Current;
        simulator ??= host?.GetModule<ParticleModule>();
        registry ??= host?.Rendering;
        simulator?.Add(this);
        registry?.Add(this);
        if (main.playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        Leave();
        // An inactive effect keeps nothing: the next activation starts clean.
        StopSelf(clear: true);
        completionArmed = false;
    }

    protected internal override void OnComponentDestroyed() => Leave();

    private void Leave()
    {
        simulator?.Remove(this);
        registry?.Remove(this);
    }

    /// <summary>Clones get the settings (curves and gradients copied, materials shared), not the particles.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not ParticleSystem src) return;
        main.CopyFrom(src.main);
        emission.CopyFrom(src.emission);
        shape.CopyFrom(src.shape);
        colorOverLifetime.CopyFrom(src.colorOverLifetime);
        sizeOverLifetime.CopyFrom(src.sizeOverLifetime);
        velocityOverLifetime.CopyFrom(src.velocityOverLifetime);
        renderer.CopyFrom(src.renderer);
    }
}
