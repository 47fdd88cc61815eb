using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A value from 0 to 1 shown by a foreground widget: a filled sprite gets it as its fill amount,
/// any other widget draws that share of itself. A thumb, when given, sits at the value's point.
/// Every change of the value runs <see cref="onChange"/> (also when code sets it) while the bar is
/// active; a handler that sets the value again does not run the handlers a second time.
/// </summary>
public class UIProgressBar : Behaviour
{
    public enum FillDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public UIWidget? foregroundWidget
    {
        get => foregroundWidgetValue;
        set => UIModule.Set(this, ref foregroundWidgetValue, value);
    }

    [SerializeField] private UIWidget? foregroundWidgetValue;

    public UIWidget? backgroundWidget
    {
        get => backgroundWidgetValue;
        set => UIModule.Set(this, ref backgroundWidgetValue, value);
    }

    [SerializeField] private UIWidget? backgroundWidgetValue;

    public Transform? thumb
    {
        get => thumbValue;
        set => UIModule.Set(this, ref thumbValue, value);
    }

    [SerializeField] private Transform? thumbValue;

    public FillDirection fillDirection
    {
        get => fillDirectionValue;
        set => UIModule.Set(this, ref fillDirectionValue, value);
    }

    [SerializeField] private FillDirection fillDirectionValue = FillDirection.LeftToRight;

    /// <summary>Values snap to this many evenly spaced steps (0 or 1: no snapping).</summary>
    public int numberOfSteps
    {
        get => numberOfStepsValue;
        set => UIModule.Set(this, ref numberOfStepsValue, value);
    }

    [SerializeField] private int numberOfStepsValue;
    [SerializeField] private float rawValue = 1f;

    public readonly CallbackList onChange = new();

    /// <summary>The bar whose change handlers are running.</summary>
    public static UIProgressBar? current { get; private set; }

    public float value
    {
        get => Snap(rawValue);
        set
        {
            float before = Snap(rawValue);
            rawValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            float after = Snap(rawValue);
            ForceUpdate();
            if (after != before && isActiveAndEnabled && !ReferenceEquals(current, this)) Notify();
        }
    }

    public bool isHorizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;

    public bool isInverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    private float Snap(float v)
    {
        if (numberOfSteps <= 1) return v;
        float steps = numberOfSteps - 1;
        return MathF.Round(v * steps) / steps;
    }

    private void Notify()
    {
        var previous = current;
        current = this;
        try
        {
            onChange.Invoke(GetType().Name + " on " + name);
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>Shows the value on the foreground and the thumb.</summary>
    public void ForceUpdate()
    {
        float v = value;
        if (foregroundWidget is { } fg)
        {
            if (fg is UISprite { type: UISpriteType.Filled } sprite)
            {
                sprite.fillDirection = isHorizontal ? UIFillDirection.Horizontal : UIFillDirection.Vertical;
                sprite.invert = isInverted;
                sprite.fillAmount = v;
            }
            else
            {
                fg.drawRegion = fillDirection switch
                {
                    FillDirection.RightToLeft => new Vector4(1f - v, 0f, 1f, 1f),
                    FillDirection.BottomToTop => new Vector4(0f, 0f, 1f, v),
                    FillDirection.TopToBottom => new Vector4(0f, 1f - v, 1f, 1f),
                    _ => new Vector4(0f, 0f, v, 1f),
                };
            }
        }
        PlaceThumb(v);
    }

    private void PlaceThumb(float v)
    {
        var bar = backgroundWidget ?? foregroundWidget;
        if (!EngineObject.IsAlive(thumb) || bar is null) return;
        var r = bar.GetLocalRect();
        float f = isInverted ? 1f - v : v;
        var local = isHorizontal
            ? new Vector3(r.x + (r.width * f), r.y + (r.height / 2f), 0f)
            : new Vector3(r.x + (r.width / 2f), r.y + (r.height * f), 0f);
        var world = bar.transform.TransformPoint(local);
        float z = thumb!.localPosition.Z;
        thumb.position = world;
        var lp = thumb.localPosition;
        thumb.localPosition = new Vector3(lp.X, lp.Y, z);
    }

    /// <summary>The value at a screen point (pixels, origin lower left) along the bar.</summary>
    public float ValueAtScreenPoint(Vector2 screenPoint)
    {
        var bar = backgroundWidget ?? foregroundWidget;
        if (bar is null) return value;
        var ctx = UIModule.ContextFor(bar.transform);
        if (ctx is null) return value;
        Matrix4x4.Invert(ctx.ToRoot(bar.transform), out var toLocal);
        var local = Vector2.Transform(ctx.ScreenToRoot(screenPoint), toLocal);
        var r = bar.GetLocalRect();
        float f = isHorizontal
            ? (r.width <= 0f ? 0f : (local.X - r.x) / r.width)
            : (r.height <= 0f ? 0f : (local.Y - r.y) / r.height);
        f = Math.Clamp(f, 0f, 1f);
        return isInverted ? 1f - f : f;
    }

    protected internal override void Start() => ForceUpdate();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is UIProgressBar b) onChange.CopyFrom(b.onChange, map);
    }
}
