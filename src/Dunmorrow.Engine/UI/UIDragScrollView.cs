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

    private bool holding;

    private void OnPress(bool down)
    {
        if (down && !isActiveAndEnabled) return;
        holding = down;
        Target?.Press(down);
    }

    // A row that goes away mid-drag (a list rebuilt under the finger) lets go of its scroll
    // view, which would otherwise wait for a release that never comes.
    protected internal override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        if (EngineObject.IsAlive(scrollView)) scrollView!.Press(false);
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
