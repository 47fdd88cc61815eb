using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The next and previous arrows of a store list: each press moves the list's scroll view by one grid
/// cell. A horizontal list wraps from its last element to its first and back. A vertical one reads
/// from the top down: next (the down arrow) brings the rows below into view, previous (the up arrow)
/// the rows above, and neither goes past the list's ends: the first row's top stays at the top of the
/// view, the last row's bottom at its bottom (a step is cut short there), and a list that fits does
/// not move.
/// </summary>
public class ButtonScrolling : Behaviour
{
    public bool scrollsUpDown = true;
    public UIGrid? grid;
    public int numberOfItems;
    private int mNumberOfElements;
    private int mStartOnElement;
    public int currentElement;
    public float dragIncrement;
    public UIScrollView? scrollPanel;

    protected override void Awake()
    {
        scrollPanel = GetComponent<UIScrollView>();
        if (scrollPanel is null) Log.Error("ButtonScrolling on " + name + " belongs on an object with a scroll view");
    }

    public int numberOfElements
    {
        get => mNumberOfElements;
        set
        {
            mNumberOfElements = value;
            if (value != 0) dragIncrement = 1f / value;
        }
    }

    public int startOnElement
    {
        get => mStartOnElement;
        set
        {
            mStartOnElement = value;
            currentElement = value;
            if (isActiveAndEnabled) StartRoutine(SetPosition());
        }
    }

    /// <summary>From one step past the element to the element's drag amount over a quarter second.</summary>
    private IEnumerator SetPosition()
    {
        float p = dragIncrement * currentElement;
        var target = scrollsUpDown ? new Vector2(0f, p) : new Vector2(p, 0f);
        var start = target + new Vector2(dragIncrement, dragIncrement);
        var current = start;
        float progress = 0f;
        while (current.X > target.X && current.Y > target.Y)
        {
            progress = Math.Clamp(progress + (4f * Time.deltaTime), 0f, 1f);
            current = start + ((target - start) * progress);
            if (scrollPanel is not null && IsAlive(scrollPanel)) scrollPanel.SetDragAmount(current.X, current.Y, false);
            yield return null;
        }
    }

    public void GoToNext()
    {
        if (numberOfItems == 0) Log.Error("ButtonScrolling: Next was pressed with zero items");
        if (scrollPanel is null || !IsAlive(scrollPanel) || grid is null || !IsAlive(grid)) return;
        var at = scrollPanel.transform.localPosition;
        int last = numberOfItems - 1;
        if (!scrollsUpDown)
        {
            if (at.X > -(grid.cellWidth * last)) scrollPanel.MoveRelative(new Vector3(-grid.cellWidth, 0f, 0f));
            else scrollPanel.MoveRelative(new Vector3(grid.cellWidth * last, 0f, 0f));
        }
        else
        {
            StepVertically(scrollPanel, grid.cellHeight, down: true);
        }
    }

    public void GoToPrevious()
    {
        if (numberOfItems == 0) Log.Error("ButtonScrolling: Previous was pressed with zero items");
        if (scrollPanel is null || !IsAlive(scrollPanel) || grid is null || !IsAlive(grid)) return;
        var at = scrollPanel.transform.localPosition;
        int last = numberOfItems - 1;
        if (!scrollsUpDown)
        {
            if (at.X < 0f) scrollPanel.MoveRelative(new Vector3(grid.cellWidth, 0f, 0f));
            else scrollPanel.MoveRelative(new Vector3(-(grid.cellWidth * last), 0f, 0f));
        }
        else
        {
            StepVertically(scrollPanel, grid.cellHeight, down: false);
        }
    }

    /// <summary>Moves a vertical list by up to one cell, never past its ends. Moving the content up
    /// shows the rows below; how far it may go is how much of it still lies below (or above) the view.</summary>
    private static void StepVertically(UIScrollView view, float cell, bool down)
    {
        // Without a clipping view or any rows there is no end to measure from.
        if (view.panel is not { hasClipping: true } || !UIBounds.Calculate(view.transform, view.transform, out var content)) return;
        var clip = view.ClipRect();
        float room = down ? clip.y - content.y : content.yMax - clip.yMax;
        float step = Math.Min(cell, room);
        if (step <= 0.01f) return;
        view.MoveRelative(new Vector3(0f, down ? step : -step, 0f));
    }
}
