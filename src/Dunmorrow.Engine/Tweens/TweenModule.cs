namespace Dunmorrow.Engine;

/// <summary>
/// Runs every tween of a host once a frame, after LateUpdate (with animation and particles). Each
/// tween advances by the frame's scaled time, or by real time when it ignores the time scale.
/// A tween whose target object is destroyed is killed without callbacks; while its target object
/// is inactive it does not advance and carries on when the object is active again.
/// Tween objects are pooled: finished and killed tweens return to the pool, so starting one in
/// steady play allocates nothing.
/// </summary>
public sealed class TweenModule : IEngineModule
{
    private readonly Stack<Tween> pool = new();
    private Tween?[] live = new Tween?[64];
    private int count;
    private int holes;
    private int iterating;
    private int nextId = 1;

    /// <summary>After LateUpdate's behaviours, before the interface's layout at render time.</summary>
    public int Order => 100;

    /// <summary>Noise for shake tweens; separate from the game's generator so a shake never changes a seeded run.</summary>
    internal RandomGenerator Noise { get; } = new(0x5A4B);

    /// <summary>Tweens in use (playing, paused or waiting to be played again).</summary>
    public int ActiveCount => count - holes;

    public int PooledCount => pool.Count;

    public void AfterLateUpdate(EngineHost host) => Step(host.Time.deltaTime, host.Time.unscaledDeltaTime);

    /// <summary>Advances every playing tween; game-time tweens by scaled, real-time ones by unscaled seconds.</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        iterating++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = live[i];
                if (t is null || !t.playing) continue;
                if (t.owner is not null)
                {
                    if (t.owner.IsDestroyed)
                    {
                        Kill(t);
                        continue;
                    }
                    var go = t.OwnerObject;
                    if (go is not null && !go.activeInHierarchy) continue;
                }
                try
                {
                    // A component's settings decide the time base, so they are read before the step.
                    t.driver?.OnTweenSync(t);
                    t.Step(t.ignoreTimeScale ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, t.Describe() + ": step");
                    if (t.inUse && !t.owned) Kill(t);
                }
            }
        }
        finally
        {
            EndPass();
        }
    }

    private void EndPass()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    internal Tween Rent(TweenKind kind, EngineObject? owner, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.ResetState();
        t.module = this;
        t.id = nextId++;
        t.inUse = true;
        t.kind = kind;
        t.owner = owner;
        t.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.playing = true;
        if (count == live.Length) Array.Resize(ref live, live.Length * 2);
        t.slot = count;
        live[count++] = t;
        return t;
    }

    /// <summary>Stops a tween where it is and returns it to the pool.</summary>
    internal void Kill(Tween t)
    {
        if (!t.inUse) return;
        t.inUse = false;
        t.playing = false;
        if (t.slot >= 0 && t.slot < count && live[t.slot] == t)
        {
            live[t.slot] = null;
            holes++;
        }
        t.slot = -1;
        t.id = nextId++;
        t.ResetState();
        pool.Push(t);
        if (iterating == 0) Compact();
    }

    /// <summary>Kills every tween whose target is the object (for a game object, every tween on it or
    /// its components). Tweens held by widget tween components are left to their components.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = live[i];
                if (t is null || t.owned || !Matches(t, target)) continue;
                if (complete) new TweenHandle(t).Complete();
                if (t.inUse) Kill(t);
                killed++;
            }
        }
        finally
        {
            EndPass();
        }
        return killed;
    }

    public int KillAll()
    {
        int killed = 0;
        iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = live[i];
                if (t is null || t.owned) continue;
                Kill(t);
                killed++;
            }
        }
        finally
        {
            EndPass();
        }
        return killed;
    }

    /// <summary>Pauses (false) or resumes (true) every tween of the target.</summary>
    public int SetPlaying(object target, bool play)
    {
        int changed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = live[i];
            if (t is null || t.owned || !Matches(t, target)) continue;
            t.playing = play;
            changed++;
        }
        return changed;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < count; i++)
        {
            var t = live[i];
            if (t is not null && t.playing && Matches(t, target)) return true;
        }
        return false;
    }

    private static bool Matches(Tween t, object target)
    {
        if (ReferenceEquals(t.key, target) || ReferenceEquals(t.owner, target)) return true;
        return target is GameObject go && t.owner is { IsDestroyed: false } && ReferenceEquals(t.OwnerObject, go);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = live[r];
            if (t is null) continue;
            live[w] = t;
            t.slot = w;
            w++;
        }
        Array.Clear(live, w, count - w);
        count = w;
        holes = 0;
    }
}
