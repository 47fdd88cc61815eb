namespace Dunmorrow.Engine;

/// <summary>How grids and tables order their children before laying them out.</summary>
public enum UILayoutSorting
{
    /// <summary>Hierarchy order.</summary>
    None,
    /// <summary>By object name (ordinal).</summary>
    Alphabetic,
    /// <summary>By local x, left to right.</summary>
    Horizontal,
    /// <summary>By local y, top to bottom.</summary>
    Vertical,
    /// <summary>By the container's own comparison.</summary>
    Custom,
}

internal static class UILayoutSort
{
    private static readonly Comparison<Transform> ByName = static (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name);
    private static readonly Comparison<Transform> ByX = static (a, b) => a.localPosition.X.CompareTo(b.localPosition.X);
    private static readonly Comparison<Transform> ByY = static (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y);

    /// <summary>The children to lay out, in order; inactive ones left out when asked.</summary>
    public static void Children(Transform parent, bool hideInactive, UILayoutSorting sorting, Comparison<Transform>? custom, List<Transform> into)
    {
        into.Clear();
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.IsDestroyed) continue;
            if (hideInactive && !c.gameObject.activeSelf) continue;
            into.Add(c);
        }
        var cmp = sorting switch
        {
            UILayoutSorting.Alphabetic => ByName,
            UILayoutSorting.Horizontal => ByX,
            UILayoutSorting.Vertical => ByY,
            UILayoutSorting.Custom => custom,
            _ => null,
        };
        if (cmp is null || into.Count < 2) return;
        // Insertion sort: stable (equal keys keep hierarchy order) and allocation-free.
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= 0 && cmp(into[j], item) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }
}
