namespace Dunmorrow.Engine;

/// <summary>
/// Keyframed curves for transforms of a hierarchy, and for the alpha and colour of its widgets and
/// panels (a panel fading in as it is shown), addressed by paths of names relative to the
/// animated object ("" for the object itself, "Body/Arm" for a grandchild), plus events. A clip is
/// shared content: every object that plays it refers to the same instance, and what differs per
/// object (time, speed, weight) lives in its <see cref="AnimationState"/>.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<TransformTrack> tracks = new();
    private AnimationEvent[] sortedEvents = [];
    private float lengthOverride = -1f;
    private float curvesLength;

    public AnimationClip(string name = "") => this.name = name;

    public string name { get; set; }

    /// <summary>How a state of this clip wraps unless the state is told otherwise.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public float frameRate { get; set; } = 60f;

    /// <summary>Seconds: the last key of any curve, unless set explicitly (a negative value goes back
    /// to the curves).</summary>
    public float length
    {
        get => lengthOverride >= 0f ? lengthOverride : curvesLength;
        set => lengthOverride = float.IsFinite(value) ? value : -1f;
    }

    public bool empty => tracks.Count == 0;

    /// <summary>Changes whenever curves are added or removed, so players rebind.</summary>
    internal int Version { get; private set; }

    internal List<TransformTrack> Tracks => tracks;

    internal AnimationEvent[] SortedEvents => sortedEvents;

    /// <summary>Sets (or with null removes) the curve of one transform property.</summary>
    public void SetCurve(string relativePath, TransformProperty property, AnimationCurve? curve)
    {
        relativePath ??= "";
        var track = Find(relativePath);
        if (track is null)
        {
            if (curve is null) return;
            track = new TransformTrack(relativePath);
            tracks.Add(track);
        }
        int slot = (int)property;
        if ((uint)slot >= 9u)
        {
            Log.Warning($"AnimationClip {name}: unknown transform property {property}");
            return;
        }
        track.curves[slot] = curve;
        // Euler curves and rotation keys are two ways of driving one rotation: the latest wins.
        if (curve is not null && slot is >= 3 and <= 5) track.rotationKeys = null;
        if (track.IsEmpty) tracks.Remove(track);
        Changed();
    }

    /// <summary>Sets (or with null removes) the curve of a widget's alpha or colour channel.</summary>
    public void SetCurve(string relativePath, WidgetProperty property, AnimationCurve? curve)
    {
        if (!Enum.IsDefined(property))
        {
            Log.Warning($"AnimationClip {name}: unknown widget property {property}");
            return;
        }
        SetSlot(relativePath ?? "", TransformTrack.WidgetSlot + (int)property, curve);
    }

    /// <summary>Sets a curve by property name ("localPosition.x", "localEulerAngles.y", "localScale.z",
    /// "alpha", "color.r"). An unknown name is logged and ignored.</summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        if (TransformPropertyNames.TryParse(propertyName, out var property)) SetCurve(relativePath, property, curve);
        else if (WidgetPropertyNames.TryParse(propertyName, out var widgetProperty)) SetCurve(relativePath, widgetProperty, curve);
        else Log.Warning($"AnimationClip {name}: cannot animate \"{propertyName}\" of \"{relativePath}\"");
    }

    private void SetSlot(string relativePath, int slot, AnimationCurve? curve)
    {
        var track = Find(relativePath);
        if (track is null)
        {
            if (curve is null) return;
            track = new TransformTrack(relativePath);
            tracks.Add(track);
        }
        track.curves[slot] = curve;
        if (track.IsEmpty) tracks.Remove(track);
        Changed();
    }

    /// <summary>Drives the rotation of one transform by quaternion keys (replacing Euler curves).</summary>
    public void SetRotationKeys(string relativePath, params QuaternionKeyframe[]? keys)
    {
        relativePath ??= "";
        var track = Find(relativePath);
        if (keys is not { Length: > 0 })
        {
            if (track is null) return;
            track.rotationKeys = null;
            if (track.IsEmpty) tracks.Remove(track);
            Changed();
            return;
        }
        var sorted = (QuaternionKeyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        if (track is null)
        {
            track = new TransformTrack(relativePath);
            tracks.Add(track);
        }
        track.rotationKeys = sorted;
        track.curves[3] = track.curves[4] = track.curves[5] = null;
        Changed();
    }

    public void ClearCurves()
    {
        tracks.Clear();
        Changed();
    }

    /// <summary>Paths this clip animates, in the order they were first given a curve.</summary>
    public IEnumerable<string> AnimatedPaths
    {
        get
        {
            foreach (var t in tracks) yield return t.path;
        }
    }

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var list = new List<AnimationEvent>(sortedEvents) { evt };
        SetEvents(list);
    }

    /// <summary>Copies of the event list in time order; setting replaces and re-sorts it.</summary>
    public AnimationEvent[] events
    {
        get => (AnimationEvent[])sortedEvents.Clone();
        set => SetEvents(new List<AnimationEvent>(value ?? []));
    }

    private void SetEvents(List<AnimationEvent> list)
    {
        list.RemoveAll(static e => e is null);
        foreach (var e in list)
            if (string.IsNullOrEmpty(e.functionName))
                Log.Warning($"AnimationClip {name}: an event at {e.time}s has no function name and will do nothing");
        // Stable by time so events at the same moment fire in the order they were given.
        var arr = list.ToArray();
        var order = new int[arr.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = arr[a].time.CompareTo(arr[b].time);
            return c != 0 ? c : a.CompareTo(b);
        });
        var sorted = new AnimationEvent[arr.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = arr[order[i]];
        sortedEvents = sorted;
    }

    /// <summary>Poses the hierarchy under the object at the given clip time (no wrapping beyond
    /// clamping to the clip, no events).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        float t = Mathf.Clamp(time, 0f, length);
        foreach (var track in tracks)
        {
            var target = AnimationBinding.Resolve(root.transform, track.path);
            if (target is null) continue;
            if (track.HasPosition) target.localPosition = track.SamplePosition(t, target.localPosition);
            if (track.HasRotation) target.localRotation = track.SampleRotation(t, target.localRotation);
            if (track.HasScale) target.localScale = track.SampleScale(t, target.localScale);
            if (track.HasAlpha || track.HasColor) SampleWidget(target, track, t);
        }
    }

    private static void SampleWidget(Transform target, TransformTrack track, float t)
    {
        var widget = target.GetComponent<UIWidget>();
        var panel = target.GetComponent<UIPanel>();
        if (track.HasAlpha)
        {
            if (panel is not null) panel.alpha = track.SampleAlpha(t, panel.alpha);
            if (widget is not null) widget.alpha = track.SampleAlpha(t, widget.alpha);
        }
        if (track.HasColor && widget is not null)
        {
            var c = widget.color;
            var rgb = track.SampleColor(t, new System.Numerics.Vector3(c.r, c.g, c.b));
            widget.color = new Color(rgb.X, rgb.Y, rgb.Z, c.a);
        }
    }

    private TransformTrack? Find(string path)
    {
        foreach (var t in tracks)
            if (t.path == path) return t;
        return null;
    }

    private void Changed()
    {
        float end = 0f;
        foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
        curvesLength = end;
        Version++;
    }

    public override string ToString() => $"{name} (AnimationClip, {length}s)";
}
