using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Game code's grip on a running tween. The setters return the handle so calls chain:
/// <c>Tweens.MoveLocal(t, to, 0.5f).SetEase(Ease.InOutCubic).SetDelay(0.2f)</c>. A handle whose
/// tween has finished and been recycled is stale: it reads as inactive and its calls do nothing,
/// so it can never steer somebody else's tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int id;

    internal TweenHandle(Tween t)
    {
        tween = t;
        id = t.id;
    }

    private Tween? T => tween is not null && tween.inUse && tween.id == id ? tween : null;

    /// <summary>The tween still exists (playing, paused, or kept after finishing without auto-kill).</summary>
    public bool IsActive => T is not null;

    public bool IsPlaying => T?.playing ?? false;

    public bool IsBackwards => T?.backwards ?? false;

    /// <summary>Seconds into the play position (over all cycles, delay excluded).</summary>
    public float Elapsed => T?.position ?? 0f;

    public float Duration => T?.duration ?? 0f;

    /// <summary>Share of the current cycle, 0..1, before easing.</summary>
    public float CycleProgress => T?.rawFactor ?? 0f;

    // ---- settings ------------------------------------------------------------------------------

    public TweenHandle SetEase(Ease ease)
    {
        if (T is { } t) t.ease = ease;
        return this;
    }

    /// <summary>A custom ease: any function of progress 0..1, such as an animation curve's Evaluate.</summary>
    public TweenHandle SetEase(Func<float, float>? curve)
    {
        if (T is { } t)
        {
            t.curve = curve;
            t.ease = curve is null ? Ease.Linear : Ease.Custom;
        }
        return this;
    }

    public TweenHandle SetDuration(float seconds)
    {
        if (T is { } t) t.duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; also waited again by <see cref="Restart"/>.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (T is { } t)
        {
            t.delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            if (!t.captured) t.delayArmed = false;
        }
        return this;
    }

    /// <summary>Number of cycles (1 plays once), or -1 to loop without end.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (T is { } t)
        {
            t.loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.loopType = type;
        }
        return this;
    }

    /// <summary>The target value is an amount added to the start value (read when the tween starts).</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (T is { } t)
        {
            t.relative = relative;
            t.Recapture();
        }
        return this;
    }

    /// <summary>True: the tween advances by real time and keeps going while the game is paused.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (T is { } t) t.ignoreTimeScale = ignore;
        return this;
    }

    /// <summary>False keeps the tween after it finishes so it can be played again (backwards, restarted).
    /// Such a tween lives until it is killed or its target is destroyed.</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        if (T is { } t) t.autoKill = autoKill;
        return this;
    }

    /// <summary>An extra key to kill or query the tween by, besides its target object.</summary>
    public TweenHandle SetTarget(object? key)
    {
        if (T is { } t) t.key = key;
        return this;
    }

    /// <summary>Shake tweens: true (the default) lets the shake die away over each cycle.</summary>
    public TweenHandle SetShakeFade(bool fade)
    {
        if (T is { } t) t.fadeShake = fade;
        return this;
    }

    public TweenHandle SetFrom(Vector3 from) => SetFromRaw(new Vector4(from, 0f));

    public TweenHandle SetFrom(float from) => SetFromRaw(new Vector4(from, 0f, 0f, 0f));

    public TweenHandle SetFrom(Color from) => SetFromRaw(from);

    public TweenHandle SetFrom(Quaternion from)
    {
        if (T is { } t)
        {
            t.qFromInput = from;
            t.hasFrom = true;
            if (t.captured)
            {
                t.qStart = from;
                t.Recapture();
            }
        }
        return this;
    }

    /// <summary>Changes the target value; a running tween heads for it from its start value.</summary>
    public TweenHandle SetTo(Vector3 to) => SetToRaw(new Vector4(to, 0f));

    public TweenHandle SetTo(float to) => SetToRaw(new Vector4(to, 0f, 0f, 0f));

    public TweenHandle SetTo(Color to) => SetToRaw(to);

    public TweenHandle SetTo(Quaternion to)
    {
        if (T is { } t)
        {
            t.qInput = to;
            t.Recapture();
        }
        return this;
    }

    private TweenHandle SetFromRaw(Vector4 from)
    {
        if (T is { } t)
        {
            t.fromInput = from;
            t.hasFrom = true;
            if (t.captured)
            {
                t.start = from;
                t.Recapture();
            }
        }
        return this;
    }

    private TweenHandle SetToRaw(Vector4 to)
    {
        if (T is { } t)
        {
            t.input = to;
            t.Recapture();
        }
        return this;
    }

    // ---- finished callbacks --------------------------------------------------------------------

    /// <summary>Adds a callback run each time a play reaches its end (forwards or backwards).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (T is { } t && callback is not null && !t.onComplete.Contains(callback)) t.onComplete.Add(callback);
        return this;
    }

    public TweenHandle RemoveOnComplete(Action callback)
    {
        T?.onComplete.Remove(callback);
        return this;
    }

    /// <summary>Replaces every finished callback with this one; none clears them.</summary>
    public TweenHandle SetOnComplete(Action? callback)
    {
        if (T is { } t)
        {
            t.onComplete.Clear();
            if (callback is not null) t.onComplete.Add(callback);
        }
        return this;
    }

    /// <summary>Sends the method name as a message to the receiver's object when a play finishes.
    /// No receiver and an empty name clear it.</summary>
    public TweenHandle SetFinishedMessage(GameObject? receiver, string? method)
    {
        if (T is { } t)
        {
            t.receiver = receiver;
            t.message = method;
        }
        return this;
    }

    // ---- playback ------------------------------------------------------------------------------

    /// <summary>Resumes in the current direction.</summary>
    public TweenHandle Play()
    {
        if (T is { } t) t.playing = true;
        return this;
    }

    public TweenHandle PlayForward()
    {
        T?.PlayDirection(false);
        return this;
    }

    /// <summary>Plays from the current point back to the start.</summary>
    public TweenHandle PlayBackwards()
    {
        T?.PlayDirection(true);
        return this;
    }

    public TweenHandle Pause()
    {
        if (T is { } t) t.playing = false;
        return this;
    }

    /// <summary>From the start again, forwards, waiting the delay first unless told not to.</summary>
    public TweenHandle Restart(bool includeDelay = true)
    {
        T?.Restart(includeDelay);
        return this;
    }

    /// <summary>Back to the start value and stopped.</summary>
    public TweenHandle Rewind()
    {
        T?.Rewind();
        return this;
    }

    /// <summary>Jumps to the end and finishes (callbacks run); loops without end have no end to jump to.</summary>
    public void Complete() => T?.Complete();

    /// <summary>Moves to a point of the play position in seconds and writes that value.</summary>
    public TweenHandle Goto(float seconds)
    {
        T?.Goto(seconds);
        return this;
    }

    /// <summary>Stops the tween where it is (or at its end) and recycles it; no callback runs unless completing.</summary>
    public void Kill(bool complete = false)
    {
        var t = T;
        if (t is null) return;
        if (complete) t.Complete();
        if (t.inUse && t.id == id) t.module.Kill(t);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && id == other.id;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => id;

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
