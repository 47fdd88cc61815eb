namespace Dunmorrow.Engine;

/// <summary>
/// One object's playback of one clip: time, speed, weight, wrap mode, layer, blend mode and mixing
/// transforms. <see cref="time"/> keeps running past the clip's length on looping states (so
/// <see cref="normalizedTime"/> counts passes); the pose uses the wrapped time.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation owner;
    private bool playing;
    private float weightValue;
    private WrapMode wrap;
    private int layerValue;

    // Playback in double so long loops do not lose event precision.
    internal double unwrapped;
    internal double eventFrom;
    internal bool eventsIncludeStart;
    internal int startFrame = -1;
    /// <summary>Bumped on every jump of time or restart, so pending events of an old pass stop.</summary>
    internal int generation;

    // The event window of the current frame, kept while finished states stop and rewind.
    internal double pendingFrom;
    internal double pendingTo;
    internal bool pendingIncludeStart;
    internal WrapMode pendingWrap;
    internal bool pendingDue;

    internal bool fading;
    internal float fadeTarget;
    internal float fadeSpeed;
    internal bool stopWhenFaded;

    internal List<(Transform transform, bool recursive)>? mixing;
    internal int[] positionChannels = [];
    internal int[] rotationChannels = [];
    internal int[] scaleChannels = [];
    internal int[] alphaChannels = [];
    internal int[] colorChannels = [];
    internal int boundVersion = -1;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        this.owner = owner;
        this.clip = clip;
        this.name = name;
        wrap = clip.wrapMode;
        // Made with the state (at load, or when its object is copied), not when the clip first plays:
        // a pooled bear's death clip first plays deep into a run.
        ReserveChannels(clip.Tracks.Count);
    }

    /// <summary>Room for the channels of <paramref name="tracks"/> tracks.</summary>
    internal void ReserveChannels(int tracks)
    {
        if (positionChannels.Length == tracks) return;
        positionChannels = new int[tracks];
        rotationChannels = new int[tracks];
        scaleChannels = new int[tracks];
        alphaChannels = new int[tracks];
        colorChannels = new int[tracks];
    }

    public string name { get; }

    public AnimationClip clip { get; internal set; }

    /// <summary>Playing. Enabling starts the state where its time stands; disabling halts it there.</summary>
    public bool enabled
    {
        get => playing;
        set
        {
            if (playing == value) return;
            if (value) StartPlaying();
            else
            {
                playing = false;
                fading = false;
            }
        }
    }

    public float weight
    {
        get => weightValue;
        set => weightValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Seconds since the state's start (beyond the length on looping states).</summary>
    public float time
    {
        get => (float)unwrapped;
        set => JumpTo(float.IsFinite(value) ? value : 0f);
    }

    public float normalizedTime
    {
        get
        {
            float len = length;
            return len > 0f ? (float)(unwrapped / len) : 0f;
        }
        set => time = (float.IsFinite(value) ? value : 0f) * length;
    }

    public float length => clip.length;

    public WrapMode wrapMode
    {
        get => wrap;
        set => wrap = value;
    }

    public AnimationBlendMode blendMode { get; set; } = AnimationBlendMode.Blend;

    /// <summary>Higher layers take their weight first; what they leave goes to the lower ones.</summary>
    public int layer
    {
        get => layerValue;
        set => layerValue = value;
    }

    /// <summary>Limits this state to the given transform (and with <paramref name="recursive"/> its
    /// descendants). With no mixing transforms the state drives everything its clip animates.</summary>
    public void AddMixingTransform(Transform mix, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(mix);
        mixing ??= new List<(Transform, bool)>(2);
        for (int i = 0; i < mixing.Count; i++)
        {
            if (mixing[i].transform == mix)
            {
                mixing[i] = (mix, recursive);
                boundVersion = -1;
                return;
            }
        }
        mixing.Add((mix, recursive));
        boundVersion = -1;
    }

    public void RemoveMixingTransform(Transform mix)
    {
        if (mixing is null) return;
        for (int i = mixing.Count - 1; i >= 0; i--)
            if (mixing[i].transform == mix) mixing.RemoveAt(i);
        boundVersion = -1;
    }

    /// <summary>The wrap mode in force: the state's, else the player's, else Once.</summary>
    internal WrapMode EffectiveWrap
    {
        get
        {
            var w = wrap != WrapMode.Default ? wrap : owner.wrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }

    /// <summary>The clip time the pose is sampled at.</summary>
    internal float LocalTime
    {
        get
        {
            float len = length;
            if (len <= 0f) return 0f;
            double u = unwrapped;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                {
                    double r = u - (Math.Floor(u / len) * len);
                    return (float)Math.Clamp(r, 0.0, len);
                }
                case WrapMode.PingPong:
                {
                    double period = 2.0 * len;
                    double r = u - (Math.Floor(u / period) * period);
                    return (float)(r <= len ? r : period - r);
                }
                default:
                    return (float)Math.Clamp(u, 0.0, len);
            }
        }
    }

    internal void StartPlaying()
    {
        playing = true;
        startFrame = owner.CurrentFrame;
        eventFrom = unwrapped;
        eventsIncludeStart = unwrapped == 0.0;
        generation++;
    }

    internal void StopAndRewind()
    {
        playing = false;
        fading = false;
        JumpTo(0.0);
    }

    internal void JumpTo(double t)
    {
        unwrapped = t;
        eventFrom = t;
        eventsIncludeStart = t == 0.0;
        generation++;
    }

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        target = MathF.Max(0f, target);
        if (seconds <= 0f || weightValue == target)
        {
            weightValue = target;
            fading = false;
            if (stopAtZero && target <= 0f) StopAndRewind();
            return;
        }
        fading = true;
        fadeTarget = target;
        fadeSpeed = MathF.Abs(target - weightValue) / seconds;
        stopWhenFaded = stopAtZero && target <= 0f;
    }

    /// <summary>Moves the weight towards the fade target; true when a fade-out ended the state.</summary>
    internal bool AdvanceFade(float dt)
    {
        if (!fading) return false;
        weightValue = Mathf.MoveTowards(weightValue, fadeTarget, fadeSpeed * dt);
        if (weightValue != fadeTarget) return false;
        fading = false;
        if (!stopWhenFaded) return false;
        StopAndRewind();
        return true;
    }

    public override string ToString() => $"{name} ({(playing ? "playing" : "stopped")}, t {time:0.###}, w {weight:0.###})";
}
