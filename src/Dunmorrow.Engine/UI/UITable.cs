/*
 * Places child transforms in a grid whose tracks fit their contents. Reposition does the work in
 * two passes over the sorted children: the first measures them and finds the largest size per
 * column and row, the second turns those sizes into positions. Start and the layout hook both lead
 * to it, the hook only while repositionNow is set. The lists and arrays are scratch storage reused
 * between calls, so their contents mean nothing outside Reposition.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Lays children of differing sizes out in rows and columns: each child's size is the bounds of
/// its widgets, each column is as wide as its widest child and each row as high as its highest,
/// with <see cref="padding"/> around every cell. Rows run down from the table's origin (or up).
/// It lays out when it starts, when <see cref="repositionNow"/> is set and on <see cref="Reposition"/>.
/// </summary>
public sealed class UITable : Behaviour, IUILayoutHook
{
    public enum Direction
    {
        Down,
        Up,
    }

    /// <summary>Cells per row (0: all children in one row).</summary>
    public int columns
    {
        get => columnsValue;
        set => UIModule.Set(this, ref columnsValue, value);
    }

    [SerializeField] private int columnsValue;

    public Direction direction
    {
        get => directionValue;
        set => UIModule.Set(this, ref directionValue, value);
    }

    [SerializeField] private Direction directionValue = Direction.Down;

    public UILayoutSorting sorting
    {
        get => sortingValue;
        set => UIModule.Set(this, ref sortingValue, value);
    }

    [SerializeField] private UILayoutSorting sortingValue = UILayoutSorting.None;

    public Vector2 padding
    {
        get => paddingValue;
        set => UIModule.Set(this, ref paddingValue, value);
    }

    [SerializeField] private Vector2 paddingValue;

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
    public Action? onReposition;

    private readonly List<Transform> children = new();
    /// <summary>
    /// Runs parallel to children: sizes[i] is the scaled bounds of children[i], so both must keep
    /// the same order.
    /// </summary>
    private readonly List<RectF> sizes = new();
    private float[] columnWidths = new float[4];
    private float[] rowHeights = new float[4];

    protected internal override void Start() => Reposition();

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        if (repositionNow) Reposition();
        return true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not UITable s) return;
        // Delegates pass through Remap with the clone map instead of being assigned directly; a
        // null callback stays null.
        onCustomSort = s.onCustomSort is { } sort ? CallbackList.Remap(sort, map) : null;
        onReposition = s.onReposition is { } done ? CallbackList.Remap(done, map) : null;
    }

    public void Reposition()
    {
        // Cleared before the work, so a request made by onReposition survives until the next
        // layout hook.
        repositionNow = false;
        UILayoutSort.Children(transform, hideInactive, sorting, onCustomSort, children);
        int n = children.Count;
        sizes.Clear();
        foreach (var c in children)
        {
            UIBounds.Calculate(c, c, out var b);
            var s = c.localScale;
            // Bounds are measured in the child's own space, so its scale is applied to bring them
            // into the table's units.
            sizes.Add(new RectF(b.x * s.X, b.y * s.Y, b.width * s.X, b.height * s.Y));
        }
        // At least 1 even without children, which keeps the division below valid.
        int cols = columns > 0 ? columns : Math.Max(1, n);
        // Rounds up so a partial last row counts: 7 children in 3 columns give (7 + 2) / 3 = 3
        // rows.
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        if (columnWidths.Length < cols) columnWidths = new float[cols];
        if (rowHeights.Length < rows) rowHeights = new float[Math.Max(rows, 1)];
        // The arrays only grow and keep old maxima; without clearing, tracks could not shrink.
        Array.Clear(columnWidths);
        Array.Clear(rowHeights);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            columnWidths[col] = MathF.Max(columnWidths[col], sizes[i].width);
            rowHeights[row] = MathF.Max(rowHeights[row], sizes[i].height);
        }
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            float x = padding.X;
            // Each earlier column adds its width plus padding on both sides: with padding 5 and a
            // first column 40 wide, the second starts at 5 + 40 + 10 = 55.
            for (int c = 0; c < col; c++) x += columnWidths[c] + (padding.X * 2f);
            float y = padding.Y;
            for (int r = 0; r < row; r++) y += rowHeights[r] + (padding.Y * 2f);
            var t = children[i];
            var b = sizes[i];
            float z = t.localPosition.Z;
            float px = x - b.x;
            // Subtracting the bounds' edge aligns the content, not the pivot: the top edge lands
            // at -y going down, the bottom edge at y going up.
            float py = direction == Direction.Down ? -y - b.yMax : y - b.y;
            t.localPosition = new Vector3(px, py, z);
        }
        // Children are already placed here, so a throwing callback is logged and the layout
        // stands.
        try
        {
            onReposition?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UITable on " + name + ": onReposition");
        }
    }
}
