namespace Dunmorrow.Engine;

/// <summary>
/// Where one side of a widget goes: a share of the way across the target's rectangle (0 = its left
/// or bottom side, 1 = its right or top side) plus an offset in interface pixels. The target is a
/// widget (its rectangle), a clipping panel (its clip region), the screen (<see cref="toScreen"/>,
/// also for a root or a panel without clipping) or any other object (its position).
/// </summary>
[Serializable]
public sealed class UIAnchorPoint
{
    public Transform? target;
    public bool toScreen;
    public float relative;
    public int absolute;

    public bool isSet => toScreen || EngineObject.IsAlive(target);

    public void Set(Transform? anchorTarget, float relativeShare, int offset)
    {
        target = anchorTarget;
        toScreen = false;
        relative = relativeShare;
        absolute = offset;
    }

    public void SetToScreen(float relativeShare, int offset)
    {
        target = null;
        toScreen = true;
        relative = relativeShare;
        absolute = offset;
    }

    public void Clear()
    {
        target = null;
        toScreen = false;
        relative = 0f;
        absolute = 0;
    }
}

/// <summary>When a widget's anchors are applied.</summary>
public enum AnchorUpdate
{
    /// <summary>Every layout pass (twice a frame: before input, at drawing).</summary>
    OnUpdate,

    /// <summary>Once each time the widget is enabled.</summary>
    OnEnable,

    /// <summary>Once, the first time the widget is laid out.</summary>
    OnStart,
}
