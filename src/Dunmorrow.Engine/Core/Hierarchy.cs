/*
 * Walks transform trees recursively for GameObject's component lookups and Lifecycle's activity,
 * waking and destroy passes. An object's own components come before those of its children, and
 * destroyed components are left out.
 */
namespace Dunmorrow.Engine;

/// <summary>Depth-first component searches over a transform subtree, in hierarchy order.</summary>
internal static class Hierarchy
{
    public static T? FindInChildren<T>(Transform root, bool includeInactive) where T : class
    {
        var go = root.gameObject;
        // Ends the whole branch: nothing below an inactive object can be active, so the children
        // need no look.
        if (!includeInactive && !go.activeInHierarchy) return null;
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed) return t;
        for (int i = 0; i < root.childCount; i++)
        {
            var found = FindInChildren<T>(root.GetChild(i), includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to results without clearing, which the recursion depends on.
    /// </summary>
    public static void CollectInChildren<T>(Transform root, List<T> results, bool includeInactive) where T : class
    {
        var go = root.gameObject;
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        for (int i = 0; i < root.childCount; i++) CollectInChildren(root.GetChild(i), results, includeInactive);
    }

    public static T? FindInParent<T>(Transform start, bool includeInactive) where T : class
    {
        for (var t = start; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // Skips this object but keeps climbing, since its ancestors may still be active.
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T x && !c.IsDestroyed) return x;
        }
        return null;
    }

    /// <summary>Visits the object and all its descendants, depth-first, parents before children.</summary>
    public static void Visit(GameObject go, Action<GameObject> visitor)
    {
        // Runs before the children are read, so children the visitor adds here are visited too.
        visitor(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, visitor);
    }

    /// <summary>
    /// Parents land before their children, the order RefreshActiveInHierarchy needs when a caller
    /// walks the list.
    /// </summary>
    public static void CollectObjects(GameObject go, List<GameObject> results)
    {
        results.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) CollectObjects(t.GetChild(i).gameObject, results);
    }
}
