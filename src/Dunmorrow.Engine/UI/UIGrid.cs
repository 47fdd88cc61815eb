using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Lays its children out in cells of a fixed size: in rows (horizontal) or columns (vertical),
/// starting a new line after <see cref="maxPerLine"/> cells (0: one line). The first cell is at
/// the grid's origin and lines grow right and down; the pivot shifts the whole block so that
/// point of it sits at the origin instead. It lays out when it starts, whenever
/// <see cref="repositionNow"/> is set (at the next layout pass) and when <see cref="Reposition"/> is called.
/// </summary>
public sealed class UIGrid : Behaviour, IUILayoutHook
{
    public enum Arrangement
    {
        Horizontal,
        Vertical,
    }

    public Arrangement arrangement
    {
        get => arrangementValue;
        set => UIModule.Set(this, ref arrangementValue, value);
    }

    [SerializeField] private Arrangement arrangementValue = Arrangement.Horizontal;

    public UILayoutSorting sorting
    {
        get => sortingValue;
        set => UIModule.Set(this, ref sortingValue, value);
    }

    [SerializeField] private UILayoutSorting sortingValue = UILayoutSorting.None;

    public UIPivot pivot
    {
        get => pivotValue;
        set => UIModule.Set(this, ref pivotValue, value);
    }

    [SerializeField] private UIPivot pivotValue = UIPivot.TopLeft;

    public int maxPerLine
    {
        get => maxPerLineValue;
        set => UIModule.Set(this, ref maxPerLineValue, value);
    }

    [SerializeField] private int maxPerLineValue;

    public float cellWidth
    {
        get => cellWidthValue;
        set => UIModule.Set(this, ref cellWidthValue, value);
    }

    [SerializeField] private float cellWidthValue = 200f;

    public float cellHeight
    {
        get => cellHeightValue;
        set => UIModule.Set(this, ref cellHeightValue, value);
    }

    [SerializeField] private float cellHeightValue = 200f;

    /// <summary>Inactive children take no cell.</summary>
    public bool hideInactive
    {
        get => hideInactiveValue;
        set => UIModule.Set(this, ref hideInactiveValue, value);
    }

    [SerializeField] private bool hideInactiveValue = true;

    public bool repositionNow
    {
        get => repositionNowValue;
        set => UIModule.Set(this, ref repositionNowValue, value);
    }

    [SerializeField] private bool repositionNowValue;

    public Comparison<Transform>? onCustomSort;
    /// <summary>Runs after every layout.</summary>
    public Action? onReposition;

    private readonly List<Transform> children = new();

    /// <summary>The children in layout order (as of the last layout).</summary>
    public List<Transform> GetChildList()
    {
        UILayoutSort.Children(transform, hideInactive, sorting, onCustomSort, children);
        return new List<Transform>(children);
    }

    protected internal override void Start() => Reposition();

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        if (repositionNow) Reposition();
        return true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not UIGrid s) return;
        onCustomSort = s.onCustomSort is { } sort ? CallbackList.Remap(sort, map) : null;
        onReposition = s.onReposition is { } done ? CallbackList.Remap(done, map) : null;
    }

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        repositionNow = false;
        UILayoutSort.Children(transform, hideInactive, sorting, onCustomSort, children);
        int n = children.Count;
        if (n == 0)
        {
            onReposition?.Invoke();
            return;
        }
        int perLine = maxPerLine > 0 ? maxPerLine : n;
        int lines = (n + perLine - 1) / perLine;
        int along = Math.Min(n, perLine);
        int cols = arrangement == Arrangement.Horizontal ? along : lines;
        int rows = arrangement == Arrangement.Horizontal ? lines : along;
        var po = pivot.ToOffset();
        float shiftX = -po.X * (cols - 1) * cellWidth;
        float shiftY = (1f - po.Y) * (rows - 1) * cellHeight;
        for (int i = 0; i < n; i++)
        {
            int line = i / perLine, index = i % perLine;
            int col = arrangement == Arrangement.Horizontal ? index : line;
            int row = arrangement == Arrangement.Horizontal ? line : index;
            var t = children[i];
            float z = t.localPosition.Z;
            t.localPosition = new Vector3((col * cellWidth) + shiftX, (-row * cellHeight) + shiftY, z);
        }
        try
        {
            onReposition?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UIGrid on " + name + ": onReposition");
        }
    }
}
