/*
 * Blends a widget's colour between from and to, with OnUpdate writing through value. Find runs
 * before each read or write and replaces a widget that is no longer alive. With no widget, reads
 * give white and writes only log one warning.
 */
namespace Dunmorrow.Engine;

/// <summary>Tweens the colour (alpha included) of the widget on the object.</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    private UIWidget? widget;
    private bool missingLogged;

    public Color value
    {
        get
        {
            Find();
            return widget?.color ?? Color.white;
        }
        set
        {
            Find();
            if (widget is not null) widget.color = value;
            else if (!missingLogged)
            {
                missingLogged = true;
                Log.Warning($"TweenColor on {name}: no widget to colour");
            }
        }
    }

    private void Find()
    {
        if (!EngineObject.IsAlive(widget)) widget = GetComponent<UIWidget>();
    }

    /// <summary>
    /// Unclamped, so a factor above 1 or below 0 carries the colour past its ends.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        // Read before FinishIfInstant, which needs both ends in place.
        comp.from = comp.value;
        comp.to = color;
        FinishIfInstant(comp);
        return comp;
    }
}
