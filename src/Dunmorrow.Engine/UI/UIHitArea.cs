using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Makes its object a target of touches and clicks. By default the area is the rectangle of the
/// widget on the same object; without one (or with <see cref="fitWidget"/> off) it is the box
/// given by <see cref="center"/> and <see cref="size"/> in the object's space. Switching the area
/// off makes the object invisible to input (a disabled button's touches fall through to whatever
/// is below). An area with no handler still takes the touch: that is how input blockers work.
/// Its depth is that of the widget on its object, else of the topmost widget below it.
/// </summary>
public sealed class UIHitArea : Behaviour
{
    public bool fitWidget
    {
        get => fitWidgetValue;
        set => UIModule.Set(this, ref fitWidgetValue, value);
    }

    [SerializeField] private bool fitWidgetValue = true;

    public Vector2 center
    {
        get => centerValue;
        set => UIModule.Set(this, ref centerValue, value);
    }

    [SerializeField] private Vector2 centerValue;

    public Vector2 size
    {
        get => sizeValue;
        set => UIModule.Set(this, ref sizeValue, value);
    }

    [SerializeField] private Vector2 sizeValue = new(100f, 100f);

    /// <summary>The area in the object's space.</summary>
    public RectF GetLocalRect(UIWidget? widget)
    {
        if (fitWidget && widget is not null) return widget.GetLocalRect();
        return new RectF(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);
    }
}
