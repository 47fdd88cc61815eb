using System.Collections;

namespace Dunmorrow.Engine;

/// <summary>
/// Plays named keyframe clips on an object and its children. Each clip gets an
/// <see cref="AnimationState"/> holding this object's time, speed, weight and wrap mode. Playback
/// advances after LateUpdate by scaled time (or real time, see <see cref="ignoreTimeScale"/>) ×
/// state speed and stops while the object is inactive. Clips may drive the alpha and colour of
/// widgets and panels as well as transforms; a widget added after a clip started needs a
/// <see cref="Rebind"/>.
/// Events call methods by name on the object's components.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>, IActiveListItem
{
    private readonly List<AnimationState> states = new();
    private readonly AnimationMixer mixer = new();
    private readonly List<AnimationState> finishing = new();
    private AnimationClip? defaultClip;
    private WrapMode wrap = WrapMode.Default;
    private AnimationModule? module;

    int IActiveListItem.ActiveSlot { get; set; } = -1;

    /// <summary>Plays the default clip whenever the player becomes active.</summary>
    public bool playAutomatically { get; set; } = true;

    /// <summary>Advances by real time instead of game time, so an interface panel can fade in and
    /// out ("Show", "Hide") while a paused menu holds the time scale at 0.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>Whether the player may advance less often far from the camera or out of its view.</summary>
    public AnimationCulling culling { get; set; } = AnimationCulling.AlwaysAnimate;

    // Kept by the module for a player it steps less often: the frame of its last step and the time since.
    internal int lastStepFrame = int.MinValue;
    internal float skippedTime;
    internal int stepPhase = -1;

    /// <summary>The clip <see cref="Play()"/> plays; setting a clip that is not yet added adds it under its name.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value is not null && StateOf(value) is null) AddClip(value, value.name);
        }
    }

    /// <summary>The wrap mode of states whose own is Default; setting it sets every state's too.</summary>
    public WrapMode wrapMode
    {
        get => wrap;
        set
        {
            wrap = value;
            foreach (var s in states) s.wrapMode = value;
        }
    }

    /// <summary>Whether any state is playing.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in states)
                if (s.enabled) return true;
            return false;
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public IReadOnlyList<AnimationState> States => states;

    internal int CurrentFrame => EngineHost.Current?.Time.frameCount ?? 0;

    public int GetClipCount() => states.Count;

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    /// <summary>Adds a clip under a name; an existing state of that name switches to the clip.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip is null || string.IsNullOrEmpty(newName))
        {
            Log.Warning($"Animation on {name}: AddClip needs a clip and a name");
            return;
        }
        var existing = Find(newName);
        if (existing is not null)
        {
            existing.clip = clip;
            existing.boundVersion = -1;
            return;
        }
        var state = new AnimationState(this, clip, newName);
        if (state.wrapMode == WrapMode.Default) state.wrapMode = wrap;
        states.Add(state);
    }

    public void RemoveClip(string clipName)
    {
        var s = Find(clipName);
        if (s is null) return;
        states.Remove(s);
        if (defaultClip is not null && StateOf(defaultClip) is null) defaultClip = null;
        Rebind();
    }

    /// <summary>Removes every state that plays this clip.</summary>
    public void RemoveClip(AnimationClip clip)
    {
        if (states.RemoveAll(s => ReferenceEquals(s.clip, clip)) == 0) return;
        if (ReferenceEquals(defaultClip, clip)) defaultClip = null;
        Rebind();
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (defaultClip is null) return false;
        var s = StateOf(defaultClip);
        return s is not null && Play(s, mode);
    }

    /// <summary>Plays a state at full weight and stops the others of its layer (or all). A state that
    /// is already playing carries on from where it is.</summary>
    public bool Play(string stateName, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Require(stateName, "Play");
        return s is not null && Play(s, mode);
    }

    private bool Play(AnimationState s, PlayMode mode)
    {
        foreach (var other in states)
            if (other != s && (mode == PlayMode.StopAll || other.layer == s.layer)) other.StopAndRewind();
        s.weight = 1f;
        s.fading = false;
        s.boundVersion = -1;
        s.enabled = true;
        return true;
    }

    /// <summary>Fades a state in to full weight and the others of its layer (or all) out over the fade,
    /// stopping them when they reach zero.</summary>
    public void CrossFade(string stateName, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Require(stateName, "CrossFade");
        if (s is null) return;
        foreach (var other in states)
        {
            if (other == s || !(mode == PlayMode.StopAll || other.layer == s.layer)) continue;
            if (other.enabled) other.FadeTo(0f, fadeLength, stopAtZero: true);
        }
        if (!s.enabled)
        {
            s.weight = 0f;
            s.boundVersion = -1;
            s.enabled = true;
        }
        s.FadeTo(1f, fadeLength, stopAtZero: false);
    }

    /// <summary>Fades one state towards a weight without touching the others; it starts playing if it
    /// was not.</summary>
    public void Blend(string stateName, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Require(stateName, "Blend");
        if (s is null) return;
        if (!s.enabled)
        {
            s.weight = 0f;
            s.boundVersion = -1;
            s.enabled = true;
        }
        s.FadeTo(targetWeight, fadeLength, stopAtZero: false);
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states) s.StopAndRewind();
    }

    public void Stop(string stateName) => Find(stateName)?.StopAndRewind();

    public void Rewind()
    {
        foreach (var s in states) s.JumpTo(0.0);
    }

    public void Rewind(string stateName) => Find(stateName)?.JumpTo(0.0);

    public bool IsPlaying(string stateName) => Find(stateName) is { enabled: true };

    /// <summary>Poses the hierarchy from the playing states at their current times, without advancing.</summary>
    public void Sample()
    {
        if (IsDestroyed) return;
        mixer.Apply(transform, states);
    }

    /// <summary>Forgets cached bindings; use after renaming or re-parenting animated children.</summary>
    public void Rebind()
    {
        mixer.Reset();
        foreach (var s in states) s.boundVersion = -1;
    }

    public IEnumerator<AnimationState> GetEnumerator() => states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Advances by <paramref name="dt"/>, the time since the step of frame
    /// <paramref name="lastFrame"/> (the frame before, unless the module skipped some): a state started
    /// since then advances by its share of the frames after its start.</summary>
    internal void Step(float dt, int frame, int lastFrame)
    {
        lastStepFrame = frame;
        if (states.Count == 0) return;
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            if (s.AdvanceFade(dt)) continue;
            any = true;
            if (s.startFrame != frame)
            {
                double advance = dt;
                if (s.startFrame > lastFrame && frame - lastFrame > 1) advance = dt * (double)(frame - s.startFrame) / (frame - lastFrame);
                s.unwrapped += advance * s.speed;
            }
            if (s.EffectiveWrap == WrapMode.Once)
            {
                double len = s.length;
                if (s.speed >= 0f && s.unwrapped >= len)
                {
                    s.unwrapped = len;
                    finishing.Add(s);
                }
                else if (s.speed < 0f && s.unwrapped <= 0.0 && s.startFrame != frame)
                {
                    s.unwrapped = 0.0;
                    finishing.Add(s);
                }
            }
        }
        if (!any) return;

        mixer.Apply(transform, states);

        // Events fire after the pose is written and finished states have stopped, so a receiver
        // that plays something else (or the same clip again) sees a settled player.
        int count = states.Count;
        for (int i = 0; i < count && i < states.Count; i++)
        {
            var s = states[i];
            s.pendingFrom = s.eventFrom;
            s.pendingTo = s.unwrapped;
            s.pendingIncludeStart = s.eventsIncludeStart;
            s.pendingWrap = s.EffectiveWrap;
            s.pendingDue = s.enabled || finishing.Contains(s);
        }
        foreach (var s in finishing) s.StopAndRewind();
        finishing.Clear();
        for (int i = 0; i < count && i < states.Count; i++)
        {
            var s = states[i];
            if (!s.pendingDue) continue;
            s.pendingDue = false;
            int generation = s.generation;
            if (s.clip.SortedEvents.Length > 0)
            {
                AnimationEvents.Fire(this, s, s.pendingFrom, s.pendingTo, s.pendingIncludeStart, s.pendingWrap, s.length, generation);
                if (!IsAlive(this) || !isActiveAndEnabled) return;
            }
            if (s.generation == generation && s.enabled)
            {
                s.eventFrom = s.unwrapped;
                s.eventsIncludeStart = false;
            }
        }
    }

    protected internal override void OnEnable()
    {
        // Time spent inactive is not made up for.
        lastStepFrame = int.MinValue;
        skippedTime = 0f;
        module ??= EngineHost.Current?.GetModule<AnimationModule>();
        module?.Add(this);
        if (playAutomatically && defaultClip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => module?.Remove(this);

    protected internal override void OnComponentDestroyed() => module?.Remove(this);

    /// <summary>Clones share the clips and start with fresh playback; each state's settings (speed,
    /// wrap mode, layer, blend mode, mixing transforms inside the copy) come along.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not Animation src) return;
        playAutomatically = src.playAutomatically;
        ignoreTimeScale = src.ignoreTimeScale;
        culling = src.culling;
        wrap = src.wrap;
        states.Clear();
        foreach (var s in src.states)
        {
            var copy = new AnimationState(this, s.clip, s.name)
            {
                speed = s.speed,
                wrapMode = s.wrapMode,
                layer = s.layer,
                blendMode = s.blendMode,
            };
            if (s.mixing is not null)
                foreach (var (t, recursive) in s.mixing)
                    if (t is not null && !t.IsDestroyed) copy.AddMixingTransform(map.Map(t), recursive);
            states.Add(copy);
        }
        defaultClip = src.defaultClip;
        mixer.Reset();
    }

    private AnimationState? Find(string stateName)
    {
        if (stateName is null) return null;
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }

    private AnimationState? StateOf(AnimationClip c)
    {
        foreach (var s in states)
            if (ReferenceEquals(s.clip, c)) return s;
        return null;
    }

    private AnimationState? Require(string stateName, string action)
    {
        var s = Find(stateName);
        if (s is null) Log.Warning($"Animation on {name}: {action} \"{stateName}\": no such clip");
        return s;
    }
}
