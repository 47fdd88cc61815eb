using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A rectangle of the interface: size in interface pixels, a pivot, a depth within its panel, a
/// colour and alpha, and optional anchors of its four sides. The widget's object must sit under a
/// <see cref="UIRoot"/>; its transform's local position and scale are in interface pixels. The
/// final alpha is the widget's own alpha times that of every widget and panel above it. A disabled
/// widget draws nothing (its children still draw); an inactive object draws nothing below it.
/// The base widget draws nothing itself: it groups, sizes and anchors.
/// </summary>
public class UIWidget : Behaviour
{
    [SerializeField] private int widthValue = 100;
    [SerializeField] private int heightValue = 100;
    [SerializeField] private Color colorValue = Color.white;
    [SerializeField] private UIPivot pivotValue = UIPivot.Center;
    [SerializeField] private int depthValue;

    public UIAnchorPoint leftAnchor = new();
    public UIAnchorPoint rightAnchor = new();
    public UIAnchorPoint bottomAnchor = new();
    public UIAnchorPoint topAnchor = new();
    public AnchorUpdate updateAnchors
    {
        get => updateAnchorsValue;
        set => Change(ref updateAnchorsValue, value);
    }

    [SerializeField] private AnchorUpdate updateAnchorsValue = AnchorUpdate.OnUpdate;

    /// <summary>The share of the rectangle that is drawn (x0, y0, x1, y1 from the bottom left),
    /// used by progress bars to draw part of a sprite.</summary>
    public Vector4 drawRegion
    {
        get => drawRegionValue;
        set => Change(ref drawRegionValue, value);
    }

    [SerializeField] private Vector4 drawRegionValue = new(0f, 0f, 1f, 1f);

    private bool anchorsPending = true;
    private bool anchoredOnce;
    internal int changeVersion;

    public int width
    {
        get => widthValue;
        set
        {
            int v = Math.Max(0, value);
            if (v == widthValue) return;
            widthValue = v;
            MarkAsChanged();
        }
    }

    public int height
    {
        get => heightValue;
        set
        {
            int v = Math.Max(0, value);
            if (v == heightValue) return;
            heightValue = v;
            MarkAsChanged();
        }
    }

    public Vector2 localSize => new(widthValue, heightValue);

    public void SetDimensions(int w, int h)
    {
        width = w;
        height = h;
    }

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            UIModule.NoteChange(transform);
        }
    }

    public float alpha
    {
        get => colorValue.a;
        set
        {
            if (colorValue.a.Equals(value)) return;
            colorValue.a = value;
            UIModule.NoteChange(transform);
        }
    }

    public UIPivot pivot
    {
        get => pivotValue;
        set
        {
            if (pivotValue == value) return;
            pivotValue = value;
            MarkAsChanged();
        }
    }

    /// <summary>The pivot as a share of the size; (0, 0) is the bottom left.</summary>
    public Vector2 pivotOffset => pivotValue.ToOffset();

    public int depth
    {
        get => depthValue;
        set
        {
            if (depthValue == value) return;
            depthValue = value;
            UIModule.NoteChange(transform);
        }
    }

    /// <summary>The panel the widget was drawn with in the last layout pass.</summary>
    public UIPanel? panel { get; internal set; }

    /// <summary>Alpha after the widgets and panels above it, as of the last layout pass.</summary>
    public float finalAlpha { get; internal set; } = 1f;

    /// <summary>Drawn in the last pass: enabled, inside its panel's clip region and not fully transparent.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Tells the widget that something it draws from changed (text, sprite, size).</summary>
    public virtual void MarkAsChanged()
    {
        changeVersion++;
        UIModule.NoteChange(transform);
    }

    /// <summary>Sets a field the widget draws from; a new value marks the widget changed.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkAsChanged();
    }

    /// <summary>Sizes the widget to its content's natural pixel size (sprites, textures, labels).</summary>
    public virtual void MakePixelPerfect()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>The widget's rectangle in its own space (y up).</summary>
    public RectF GetLocalRect()
    {
        var po = pivotOffset;
        return new RectF(-po.X * widthValue, -po.Y * heightValue, widthValue, heightValue);
    }

    /// <summary>The part of the rectangle that <see cref="drawRegion"/> selects, in local space.</summary>
    public RectF GetDrawRect()
    {
        var r = GetLocalRect();
        var d = drawRegion;
        float x0 = r.x + (r.width * Math.Clamp(d.X, 0f, 1f));
        float x1 = r.x + (r.width * Math.Clamp(d.Z, 0f, 1f));
        float y0 = r.y + (r.height * Math.Clamp(d.Y, 0f, 1f));
        float y1 = r.y + (r.height * Math.Clamp(d.W, 0f, 1f));
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    internal RectF GetRootRect(UILayoutContext ctx) => UILayoutContext.TransformRect(ctx.ToRoot(transform), GetLocalRect());

    /// <summary>The rectangle on screen in pixels (origin lower left), for the current screen size.</summary>
    public RectF GetScreenRect()
    {
        var ctx = UIModule.ContextFor(transform);
        if (ctx is null) return default;
        var r = GetRootRect(ctx);
        var a = ctx.RootToScreen(new Vector2(r.x, r.y));
        return new RectF(a.X, a.Y, r.width * ctx.Scale, r.height * ctx.Scale);
    }

    // ---- anchors -------------------------------------------------------------------------------

    public bool isAnchored => leftAnchor.isSet || rightAnchor.isSet || bottomAnchor.isSet || topAnchor.isSet;

    /// <summary>Anchors all four sides to the target's matching sides, with no offset.</summary>
    public void SetAnchor(Transform? target)
    {
        leftAnchor.Set(target, 0f, 0);
        rightAnchor.Set(target, 1f, 0);
        bottomAnchor.Set(target, 0f, 0);
        topAnchor.Set(target, 1f, 0);
        anchorsPending = true;
        UIModule.NoteChange(transform);
    }

    public void SetAnchor(GameObject? target) => SetAnchor(target?.transform);

    /// <summary>Anchors each side to a share of the target's rectangle plus an offset.</summary>
    public void SetAnchor(Transform? target, float left, int leftOffset, float bottom, int bottomOffset, float right, int rightOffset, float top, int topOffset)
    {
        leftAnchor.Set(target, left, leftOffset);
        bottomAnchor.Set(target, bottom, bottomOffset);
        rightAnchor.Set(target, right, rightOffset);
        topAnchor.Set(target, top, topOffset);
        anchorsPending = true;
        UIModule.NoteChange(transform);
    }

    /// <summary>Anchors each side to a share of the screen plus an offset.</summary>
    public void SetAnchorToScreen(float left, int leftOffset, float bottom, int bottomOffset, float right, int rightOffset, float top, int topOffset)
    {
        leftAnchor.SetToScreen(left, leftOffset);
        bottomAnchor.SetToScreen(bottom, bottomOffset);
        rightAnchor.SetToScreen(right, rightOffset);
        topAnchor.SetToScreen(top, topOffset);
        anchorsPending = true;
        UIModule.NoteChange(transform);
    }

    public void ResetAnchors()
    {
        leftAnchor.Clear();
        rightAnchor.Clear();
        bottomAnchor.Clear();
        topAnchor.Clear();
        UIModule.NoteChange(transform);
    }

    /// <summary>Applies the anchors now, for the current screen size.</summary>
    public void UpdateAnchors()
    {
        var ctx = UIModule.ContextFor(transform);
        if (ctx is not null) ApplyAnchors(ctx);
    }

    protected internal override void OnEnable()
    {
        if (updateAnchors == AnchorUpdate.OnEnable) anchorsPending = true;
    }

    /// <summary>Called by the layout pass: anchors, then the widget's own layout (text).</summary>
    internal void Layout(UILayoutContext ctx)
    {
        if (isAnchored)
        {
            bool run = updateAnchors switch
            {
                AnchorUpdate.OnUpdate => true,
                AnchorUpdate.OnEnable => anchorsPending,
                _ => !anchoredOnce,
            };
            if (run) ApplyAnchors(ctx);
        }
        OnLayout(ctx);
    }

    internal void ApplyAnchors(UILayoutContext ctx)
    {
        anchorsPending = false;
        anchoredOnce = true;
        bool l = leftAnchor.isSet, r = rightAnchor.isSet, b = bottomAnchor.isSet, t = topAnchor.isSet;
        if (!l && !r && !b && !t) return;

        float xl = 0f, xr = 0f, yb = 0f, yt = 0f;
        if (l) xl = Side(ctx, leftAnchor, horizontal: true);
        if (r) xr = Side(ctx, rightAnchor, horizontal: true);
        if (b) yb = Side(ctx, bottomAnchor, horizontal: false);
        if (t) yt = Side(ctx, topAnchor, horizontal: false);

        var toParent = ctx.RootToParent(transform);
        var pMin = Vector2.Transform(new Vector2(xl, yb), toParent);
        var pMax = Vector2.Transform(new Vector2(xr, yt), toParent);
        var scale = transform.localScale;
        var po = pivotOffset;
        var pos = transform.localPosition;
        float px = pos.X, py = pos.Y;
        int w = widthValue, h = heightValue;

        if (l && r)
        {
            float span = pMax.X - pMin.X;
            w = scale.X != 0f ? (int)MathF.Round(span / scale.X) : w;
            px = pMin.X + (po.X * span);
        }
        else if (l) px = pMin.X + (po.X * widthValue * scale.X);
        else if (r) px = pMax.X - ((1f - po.X) * widthValue * scale.X);

        if (b && t)
        {
            float span = pMax.Y - pMin.Y;
            h = scale.Y != 0f ? (int)MathF.Round(span / scale.Y) : h;
            py = pMin.Y + (po.Y * span);
        }
        else if (b) py = pMin.Y + (po.Y * heightValue * scale.Y);
        else if (t) py = pMax.Y - ((1f - po.Y) * heightValue * scale.Y);

        if (w != widthValue || h != heightValue) SetDimensions(w, h);
        var next = new Vector3(px, py, pos.Z);
        if (next != pos) transform.localPosition = next;
    }

    private static float Side(UILayoutContext ctx, UIAnchorPoint a, bool horizontal)
    {
        var rect = a.toScreen ? ctx.ScreenRect : ctx.GetTargetRect(a.target);
        return horizontal
            ? rect.x + (rect.width * a.relative) + a.absolute
            : rect.y + (rect.height * a.relative) + a.absolute;
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Own layout after anchoring (labels lay out their text here).</summary>
    protected internal virtual void OnLayout(UILayoutContext ctx) { }

    /// <summary>Writes the widget's triangles and text in its local space.</summary>
    protected internal virtual void OnFill(UIDrawContext ctx) { }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        anchorsPending = true;
        anchoredOnce = false;
    }
}
