/*
 * Fades a widget, or a panel when the object has no widget, by writing a blend of from and to
 * through value on each OnUpdate. Both accessors of value call Find first, so a destroyed target
 * is looked up again before use. Begin starts the fade at the alpha read at that moment.
 */
namespace Dunmorrow.Engine;

/// <summary>Tweens the alpha of the widget on the object (or of its panel when it has no widget).
/// The alpha carries down to everything below the widget or panel.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private UIWidget? widget;
    private UIPanel? panel;
    /// <summary>
    /// Stays set after the first write without a target, so later steps don't repeat the warning.
    /// </summary>
    private bool missingLogged;

    public float value
    {
        get
        {
            Find();
            return widget?.alpha ?? panel?.alpha ?? 1f;
        }
        set
        {
            Find();
            if (widget is not null) widget.alpha = value;
            else if (panel is not null) panel.alpha = value;
            else if (!missingLogged)
            {
                missingLogged = true;
                Log.Warning($"TweenAlpha on {name}: no widget or panel to fade");
            }
        }
    }

    private void Find()
    {
        if (!EngineObject.IsAlive(widget)) widget = GetComponent<UIWidget>();
        if (widget is null && !EngineObject.IsAlive(panel)) panel = GetComponent<UIPanel>();
    }

    /// <summary>
    /// From 1 to 0.2, factor 0.5 writes 1 + (-0.8 * 0.5) = 0.6.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + ((to - from) * factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration, delay);
        comp.from = comp.value;
        comp.to = alpha;
        FinishIfInstant(comp);
        return comp;
    }
}
