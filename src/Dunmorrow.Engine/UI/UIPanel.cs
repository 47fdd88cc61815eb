using System.Numerics;

namespace Dunmorrow.Engine;

public enum UIClipping
{
    /// <summary>Children draw anywhere.</summary>
    None,

    /// <summary>Children are cut at the clip region's edges.</summary>
    HardClip,

    /// <summary>Children fade out over <see cref="UIPanel.clipSoftness"/> pixels inside the edges.</summary>
    SoftClip,
}

/// <summary>
/// A group of widgets drawn together: every widget belongs to the nearest panel above it (or to
/// the root when there is none). Panels draw in order of <see cref="depth"/> (ties in hierarchy
/// order), and inside a panel its widgets draw in order of their own depth. A panel's alpha
/// multiplies into everything below it; a clipping panel cuts its widgets (and their hit areas) to
/// its clip region, and nested clipping panels cut to the overlap of both.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public int depth
    {
        get => depthValue;
        set => UIModule.Set(this, ref depthValue, value);
    }

    [SerializeField] private int depthValue;

    public float alpha
    {
        get => alphaValue;
        set => UIModule.Set(this, ref alphaValue, value);
    }

    [SerializeField] private float alphaValue = 1f;

    public UIClipping clipping
    {
        get => clippingValue;
        set => UIModule.Set(this, ref clippingValue, value);
    }

    [SerializeField] private UIClipping clippingValue = UIClipping.None;

    /// <summary>Clip region in the panel's space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => baseClipRegionValue;
        set => UIModule.Set(this, ref baseClipRegionValue, value);
    }

    [SerializeField] private Vector4 baseClipRegionValue = new(0f, 0f, 300f, 200f);

    /// <summary>Shift of the clip region; scroll views move the panel and shift the region back.</summary>
    public Vector2 clipOffset
    {
        get => clipOffsetValue;
        set => UIModule.Set(this, ref clipOffsetValue, value);
    }

    [SerializeField] private Vector2 clipOffsetValue;

    /// <summary>Width of the fade at the clip edges, in interface pixels (soft clipping only).</summary>
    public Vector2 clipSoftness
    {
        get => clipSoftnessValue;
        set => UIModule.Set(this, ref clipSoftnessValue, value);
    }

    [SerializeField] private Vector2 clipSoftnessValue = new(4f, 4f);

    /// <summary>The clip region with its offset applied: centre x, centre y, width, height.</summary>
    public Vector4 finalClipRegion => new(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, baseClipRegion.Z, baseClipRegion.W);

    public bool hasClipping => clipping != UIClipping.None;

    /// <summary>Every enabled panel of the current host.</summary>
    public static IReadOnlyList<UIPanel> list => UIModule.Current?.Panels ?? Array.Empty<UIPanel>();

    /// <summary>The final clip region as a rectangle in the panel's space.</summary>
    public RectF GetLocalClipRect()
    {
        var c = finalClipRegion;
        return new RectF(c.X - (c.Z / 2f), c.Y - (c.W / 2f), c.Z, c.W);
    }

    internal RectF GetRootClipRect(UILayoutContext ctx) => UILayoutContext.TransformRect(ctx.ToRoot(transform), GetLocalClipRect());

    /// <summary>The size of the visible area: the clip region, or the screen without clipping.</summary>
    public Vector2 GetViewSize()
    {
        if (hasClipping) return new Vector2(baseClipRegion.Z, baseClipRegion.W);
        var ctx = UIModule.ContextFor(transform);
        return ctx is null ? Vector2.Zero : new Vector2(ctx.ScreenRect.width, ctx.ScreenRect.height);
    }

    /// <summary>Whether a widget's rectangle overlaps this panel's clip region (always without clipping).</summary>
    public bool IsVisible(UIWidget widget)
    {
        if (!hasClipping) return true;
        var ctx = UIModule.ContextFor(transform);
        if (ctx is null) return false;
        return UILayoutContext.Overlaps(widget.GetRootRect(ctx), GetRootClipRect(ctx));
    }

    /// <summary>Content changed: marks its widgets, so the interface is laid out again.</summary>
    public void Refresh()
    {
        var ws = GetComponentsInChildren<UIWidget>();
        foreach (var w in ws) w.MarkAsChanged();
    }

    protected internal override void OnEnable() => UIModule.Current?.AddPanel(this);

    protected internal override void OnDisable() => UIModule.Current?.RemovePanel(this);

    protected internal override void OnDestroy() => UIModule.Current?.RemovePanel(this);
}
