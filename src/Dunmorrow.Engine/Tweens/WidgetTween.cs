namespace Dunmorrow.Engine;

/// <summary>
/// Base of the tween components that screens put on widget objects (position, scale, rotation,
/// alpha, colour). The component's enabled flag is its play switch: enabled it plays, disabled it
/// holds where it is, and a tween that plays once switches itself off when it arrives. Settings
/// are plain fields and may change at any time; the component drives a tween of the core, which
/// reads them before every step. Interface tweens run on real time by default, so a pause screen
/// still slides while game time is frozen. The delay is waited when the tween first plays and
/// again after <see cref="ResetToBeginning"/>.
/// When a play ends (forwards or backwards) the component switches off first, then runs
/// <see cref="onFinished"/> and sends <see cref="callWhenFinished"/> to <see cref="eventReceiver"/>.
/// </summary>
public abstract class WidgetTween : Behaviour, ITweenDriver
{
    public enum Style
    {
        /// <summary>Plays to the end and stops.</summary>
        Once,
        /// <summary>Starts over at the end, without end.</summary>
        Loop,
        /// <summary>Plays back and forth without end.</summary>
        PingPong,
    }

    public Style style = Style.Once;
    public Ease ease = Ease.Linear;
    /// <summary>A custom ease (an animation curve's Evaluate, say); used when set.</summary>
    public Func<float, float>? animationCurve;
    /// <summary>True: real time (the default for the interface); false: game time.</summary>
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    /// <summary>Free number to pick tweens of one object that belong together.</summary>
    public int tweenGroup;
    public readonly CallbackList onFinished = new();
    /// <summary>Object that gets <see cref="callWhenFinished"/> as a message when a play ends.</summary>
    public GameObject? eventReceiver;
    public string callWhenFinished = "";

    private Tween? core;
    private bool forward = true;

    /// <summary>The tween whose finished handlers are running.</summary>
    public static WidgetTween? current { get; private set; }

    /// <summary>True when the last play was forwards.</summary>
    public bool isForward => forward;

    /// <summary>Progress through the current cycle, 0 (from) to 1 (to), before easing.</summary>
    public float tweenFactor
    {
        get => core?.rawFactor ?? 0f;
        set
        {
            var t = EnsureCore();
            OnTweenSync(t);
            t.position = Math.Clamp(value, 0f, 1f) * t.duration;
            t.Sample();
        }
    }

    /// <summary>Replaces every finished handler with this one (none clears them).</summary>
    public void SetOnFinished(Action? handler) => onFinished.Set(handler);

    public void AddOnFinished(Action handler) => onFinished.Add(handler);

    public void RemoveOnFinished(Action handler) => onFinished.Remove(handler);

    /// <summary>Plays towards "to" (true) or back towards "from" (false) from where it is.</summary>
    public void Play(bool playForward)
    {
        forward = playForward;
        var t = EnsureCore();
        t.backwards = !playForward;
        if (!enabled) enabled = true;
        else if (isActiveAndEnabled) t.playing = true;
    }

    public void PlayForward() => Play(true);

    /// <summary>Plays from the current point back to the start.</summary>
    public void PlayReverse() => Play(false);

    /// <summary>Plays in the other direction.</summary>
    public void Toggle() => Play(!forward);

    /// <summary>Puts the value back at "from" (whatever the last direction was) and arms the delay again.</summary>
    public void ResetToBeginning()
    {
        var t = EnsureCore();
        OnTweenSync(t);
        t.position = 0f;
        t.delayArmed = false;
        t.delayLeft = 0f;
        t.Sample();
    }

    /// <summary>Writes the value at a factor (0 = from, 1 = to), eased.</summary>
    public void Sample(float factor, bool isFinished) =>
        OnUpdate(Easing.Evaluate(CurrentEase, Math.Clamp(factor, 0f, 1f), animationCurve), isFinished);

    /// <summary>Writes the value for an eased factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>"from" becomes the target's current value.</summary>
    public abstract void SetStartToCurrentValue();

    /// <summary>"to" becomes the target's current value.</summary>
    public abstract void SetEndToCurrentValue();

    private Ease CurrentEase => animationCurve is not null ? Ease.Custom : ease;

    private Tween EnsureCore()
    {
        if (core is { inUse: true } c && ReferenceEquals(c.driver, this)) return c;
        var t = Tweens.Module.Rent(TweenKind.Driver, this, duration);
        t.owned = true;
        t.driver = this;
        t.playing = false;
        t.backwards = !forward;
        core = t;
        OnTweenSync(t);
        return t;
    }

    protected internal override void OnEnable()
    {
        var t = EnsureCore();
        t.backwards = !forward;
        t.playing = true;
    }

    protected internal override void OnDisable()
    {
        if (core is { inUse: true } c && ReferenceEquals(c.driver, this)) c.playing = false;
    }

    protected internal override void OnDestroy()
    {
        if (core is { inUse: true } c && ReferenceEquals(c.driver, this)) c.module.Kill(c);
        core = null;
    }

    void ITweenDriver.OnTweenSync(Tween t) => OnTweenSync(t);

    private void OnTweenSync(Tween t)
    {
        float d = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        // A new duration keeps the progress share, not the seconds played.
        if (t.duration > 0f && d > 0f && t.duration != d) t.position *= d / t.duration;
        t.duration = d;
        t.delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        t.ease = CurrentEase;
        t.curve = animationCurve;
        t.ignoreTimeScale = ignoreTimeScale;
        switch (style)
        {
            case Style.Loop:
                t.loops = -1;
                t.loopType = LoopType.Restart;
                break;
            case Style.PingPong:
                t.loops = -1;
                t.loopType = LoopType.PingPong;
                break;
            default:
                t.loops = 1;
                t.loopType = LoopType.Restart;
                break;
        }
    }

    void ITweenDriver.OnTweenSample(float eased, float raw)
    {
        bool finished = style == Style.Once && (forward ? raw >= 1f : raw <= 0f);
        OnUpdate(eased, finished);
    }

    // What a failing handler is logged against, made once per name the tween has had (tweens finish often).
    private string? finishedContext;
    private string? finishedContextName;

    private string FinishedContext()
    {
        var n = name;
        if (finishedContext is null || !ReferenceEquals(n, finishedContextName))
        {
            finishedContext = GetType().Name + " on " + n;
            finishedContextName = n;
        }
        return finishedContext;
    }

    void ITweenDriver.OnTweenFinished()
    {
        enabled = false;
        var previous = current;
        current = this;
        try
        {
            onFinished.Invoke(FinishedContext());
            if (!string.IsNullOrEmpty(callWhenFinished) && EngineObject.IsAlive(eventReceiver))
                eventReceiver!.SendMessage(callWhenFinished);
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>Gets or adds the tween component on the object, starts it from the beginning over
    /// this many seconds and switches it on.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : WidgetTween, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        var comp = go.GetComponent<T>() ?? go.AddComponent<T>();
        comp.duration = duration;
        comp.delay = delay;
        comp.forward = true;
        var t = comp.EnsureCore();
        t.position = 0f;
        t.delayArmed = false;
        t.delayLeft = 0f;
        t.backwards = false;
        if (!comp.enabled) comp.enabled = true;
        else if (comp.isActiveAndEnabled) t.playing = true;
        return comp;
    }

    /// <summary>For Begin helpers: a zero duration jumps to the end at once and switches off.</summary>
    protected static void FinishIfInstant(WidgetTween comp)
    {
        if (comp.duration > 0f) return;
        comp.Sample(1f, true);
        comp.enabled = false;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not WidgetTween s) return;
        animationCurve = s.animationCurve;
        forward = s.forward;
        onFinished.CopyFrom(s.onFinished, map);
    }
}
