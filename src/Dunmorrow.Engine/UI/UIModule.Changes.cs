namespace Dunmorrow.Engine;

/// <summary>
/// Change marks of the layout pass. A still interface is not walked again: the last pass's layout,
/// hit areas and draw list stand until something it drew from changes. The pass marks every object
/// it visits; a marked object's pose, parent, children, activity, components and their enabled
/// flags, and every widget, panel and layout setting report to the module. Each frame the module
/// also compares what nothing reports: the screen size, each root's settings, measurer and pose,
/// the focused and hovered controls, and the live parts of the interface (world-following widgets
/// while they have a target, anchors with a target object while it moves, a focused text field).
/// </summary>
public sealed partial class UIModule
{
    private struct RootKey
    {
        public UIRoot root;
        public UIScaling scaling;
        public int manualHeight, manualWidth;
        public float orthographicSize;
        public ITextMeasurer measurer;
        public int poseVersion;
    }

    /// <summary>A transform the last pass read through an anchor, with its pose version then;
    /// a null transform stands for something that must be laid out every frame.</summary>
    private struct LiveRec
    {
        public Transform? target;
        public int version;
    }

    private readonly List<RootKey> rootKeys = new();
    private readonly List<LiveRec> liveRecs = new();
    private int changes;
    private int laidOutAt = -1;
    private int passNumber;
    private bool passFocusShown;

    /// <summary>Full walks of the interface so far (a still interface adds none).</summary>
    public int LayoutPasses => passNumber;

    /// <summary>Whether the last pass laid this object out (it reports its changes).</summary>
    private bool Watches(Transform t) => ReferenceEquals(t.uiWatch, this) && t.uiWatchPass == passNumber;

    /// <summary>Something of this object changed: the interface lays out again if its last pass saw it.</summary>
    internal static void NoteChange(Transform t)
    {
        if (t.uiWatch is { } m && t.uiWatchPass == m.passNumber) m.changes++;
    }

    /// <summary>As <see cref="NoteChange"/>, also heard when only the parent was laid out (an
    /// object enabled or given a component under a laid-out one).</summary>
    internal static void NoteChangeAt(Transform t)
    {
        NoteChange(t);
        if (t.parent is { } p) NoteChange(p);
    }

    /// <summary>Sets a layout setting of an interface component; a new value is a change.</summary>
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        NoteChange(owner.transform);
    }

    /// <summary>A root came or went, or something outside any object changed.</summary>
    private void NoteChange() => changes++;

    private void Watch(Transform t)
    {
        t.uiWatch = this;
        t.uiWatchPass = passNumber;
    }

    /// <summary>Read through an anchor this pass: changes of its pose are heard even when it is
    /// not part of the interface (a world object).</summary>
    private void WatchTarget(Transform? target)
    {
        if (EngineObject.IsAlive(target)) liveRecs.Add(new LiveRec { target = target, version = target!.Version });
    }

    /// <summary>Laid out again every frame while this is part of the interface.</summary>
    private void WatchEveryFrame() => liveRecs.Add(default);

    /// <summary>Whether the last pass still stands for a screen of this size.</summary>
    private bool LastPassStands(int screenWidth, int screenHeight)
    {
        if (laidOutAt != changes || screenWidth != collectedWidth || screenHeight != collectedHeight) return false;
        if (!ReferenceEquals(Selected, passSelected) || !ReferenceEquals(Hovered, passHovered) || FocusShown != passFocusShown) return false;
        int live = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!EngineObject.IsAlive(root) || !root.isActiveAndEnabled) continue;
            if (live >= rootKeys.Count || !SameRoot(rootKeys[live], root)) return false;
            live++;
        }
        if (live != rootKeys.Count) return false;
        for (int i = 0; i < liveRecs.Count; i++)
        {
            var rec = liveRecs[i];
            if (rec.target is null || !EngineObject.IsAlive(rec.target) || rec.target.Version != rec.version) return false;
        }
        return true;
    }

    private bool SameRoot(in RootKey key, UIRoot root) =>
        ReferenceEquals(key.root, root)
        && key.scaling == root.scalingStyle
        && key.manualHeight == root.manualHeight
        && key.manualWidth == root.manualWidth
        && key.orthographicSize.Equals(root.orthographicSize)
        && ReferenceEquals(key.measurer, MeasurerFor(root))
        && key.poseVersion == root.transform.Version;

    private void RememberRoot(UIRoot root) => rootKeys.Add(new RootKey
    {
        root = root,
        scaling = root.scalingStyle,
        manualHeight = root.manualHeight,
        manualWidth = root.manualWidth,
        orthographicSize = root.orthographicSize,
        measurer = MeasurerFor(root),
        poseVersion = root.transform.Version,
    });
}
