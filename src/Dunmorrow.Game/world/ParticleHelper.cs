using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// One particle effect with a simple life: play it once and switch it off when it is done (with an
/// optional callback), or switch it off at once or after a delay. An effect object is kept active
/// in the scene so that it can set itself up, and then hides itself until it is first played.
/// </summary>
public class ParticleHelper : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    /// <summary>Called after a non-looping effect has switched itself off.</summary>
    public delegate void OnFinished();

    /// <summary>Re-applies the world bend to the effect's position each time it is played.</summary>
    public bool UpdateBendPos;

    /// <summary>The particle systems on the object and its active descendants, the object's own first;
    /// found when the object is created.</summary>
    public ParticleSystem[]? particles;

    /// <summary>The particle system on the object itself.</summary>
    public ParticleSystem? topLevelParticles;

    /// <summary>Hide the effect before its first frame unless it was played already.</summary>
    public bool deactivateOnStart = true;

    /// <summary>Set by the first play.</summary>
    public bool alreadyActivated;

    /// <summary>The main duration of the first particle system; 1 when there is none.</summary>
    public float duration
    {
        get
        {
            var first = particles is { Length: > 0 } ? particles[0] : null;
            return EngineObject.IsAlive(first) ? first!.main.duration : 1f;
        }
    }

    /// <summary>Whether the first particle system is playing.</summary>
    public bool isPlaying
    {
        get
        {
            var first = particles is { Length: > 0 } ? particles[0] : null;
            return EngineObject.IsAlive(first) && first!.isPlaying;
        }
    }

    protected override void Awake()
    {
        particles = GetComponentsInChildren<ParticleSystem>();
        topLevelParticles = GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        if (deactivateOnStart && !alreadyActivated) Deactivate();
    }

    /// <summary>Shows and plays the effect. A non-looping effect hides itself after its duration and
    /// then calls <paramref name="del"/>; a looping one plays until it is deactivated.</summary>
    public void ActivateAndPlay(OnFinished? del = null)
    {
        if (particles is null)
        {
            Log.Info("particles null on helper: " + gameObject.name);
            return;
        }
        // The bend follower on the same object takes the current position again and bends it.
        if (UpdateBendPos) SendMessage("ExecArb", null, SendMessageOptions.DontRequireReceiver);
        alreadyActivated = true;
        SetActiveRecursively(gameObject, true);
        foreach (var ps in particles)
            if (EngineObject.IsAlive(ps)) ps.renderer.enabled = true;
        if (!EngineObject.IsAlive(topLevelParticles)) return;
        topLevelParticles!.Play();
        if (!topLevelParticles.main.loop) StartRoutine(AutoCollect(del));
    }

    /// <summary>Stops, clears and hides the effect at once.</summary>
    public void Deactivate()
    {
        if (EngineObject.IsAlive(topLevelParticles))
        {
            topLevelParticles!.Stop();
            topLevelParticles.Clear();
        }
        HideParticles();
        SetActiveRecursively(gameObject, false);
    }

    /// <summary>Stops emitting now, lets the particles already out live on, and hides the effect after
    /// <paramref name="wait"/> seconds of game time.</summary>
    public void DeactivateSlow(float wait)
    {
        if (EngineObject.IsAlive(topLevelParticles)) topLevelParticles!.Stop();
        StartRoutine(HideAfter(wait));
    }

    /// <summary>Stops the effect's own particle system and nothing else.</summary>
    public void Reset()
    {
        if (EngineObject.IsAlive(topLevelParticles)) topLevelParticles!.Stop(false);
    }

    private readonly Stack<AutoCollectRun> spareRuns = new();

    /// <summary>Waits the effect's duration, then switches it off and calls back. The routine bodies
    /// are kept and used again: blasts and hits play effects all game long.</summary>
    private IEnumerator AutoCollect(OnFinished? del)
    {
        var run = spareRuns.Count > 0 ? spareRuns.Pop() : new AutoCollectRun(this);
        run.callback = del;
        return run;
    }

    private sealed class AutoCollectRun(ParticleHelper helper) : IEnumerator, IRoutineEnd
    {
        public OnFinished? callback;
        private bool waited;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = helper.reusedWait.For(helper.topLevelParticles!.main.duration);
                return true;
            }
            Current = null;
            helper.Deactivate();
            callback?.Invoke();
            return false;
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            waited = false;
            callback = null;
            Current = null;
            helper.spareRuns.Push(this);
        }
    }

    private IEnumerator HideAfter(float wait)
    {
        yield return reusedWait.For(wait);
        HideParticles();
        if (EngineObject.IsAlive(topLevelParticles)) topLevelParticles!.Clear();
        SetActiveRecursively(gameObject, false);
    }

    private void HideParticles()
    {
        if (particles is null) return;
        foreach (var ps in particles)
        {
            if (!EngineObject.IsAlive(ps)) continue;
            ps.renderer.enabled = false;
            ps.Stop();
        }
    }

    private static void SetActiveRecursively(GameObject go, bool active)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i).gameObject, active);
        go.SetActive(active);
    }
}
