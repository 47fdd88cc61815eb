using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Put on the rows of a list (objects with hit areas): their presses, drags and wheel
/// steps move the given scroll view (or the nearest one above them).</summary>
public sealed class UIDragScrollView : Behaviour
{
    public UIScrollView? scrollView;

    private UIScrollView? Target
    {
        get
        {
            if (!EngineObject.IsAlive(scrollView)) scrollView = GetComponentInParent<UIScrollView>();
            return scrollView;
        }
    }

    private void OnPress(bool down)
    {
        if (isActiveAndEnabled) Target?.Press(down);
        else if (!down) Target?.Press(false);
    }

    private void OnDrag(Vector2 delta)
    {
        if (isActiveAndEnabled) Target?.Drag(delta);
    }

    private void OnScroll(float delta)
    {
        if (isActiveAndEnabled) Target?.Scroll(delta);
    }
}
