namespace Dunmorrow.Engine;

/// <summary>Pose transfer between two hierarchies built alike (a figure and its stand-in).</summary>
public static class AnimationPose
{
    /// <summary>
    /// Copies local position, rotation and scale from each transform under <paramref name="fromRoot"/>
    /// to the transform at the same path of names under <paramref name="toRoot"/>. Transforms without
    /// a counterpart are left alone; with equal names among siblings the first one matches. The roots'
    /// own poses are copied only with <paramref name="includeRoots"/>. Returns how many were copied.
    /// </summary>
    public static int Copy(Transform fromRoot, Transform toRoot, bool includeRoots = false)
    {
        if (!EngineObject.IsAlive(fromRoot) || !EngineObject.IsAlive(toRoot)) return 0;
        int copied = 0;
        if (includeRoots)
        {
            CopyLocal(fromRoot, toRoot);
            copied++;
        }
        return copied + CopyChildren(fromRoot, toRoot);
    }

    private static int CopyChildren(Transform from, Transform to)
    {
        int copied = 0;
        for (int i = 0; i < to.childCount; i++)
        {
            var target = to.GetChild(i);
            if (target.IsDestroyed) continue;
            var source = ChildNamed(from, target.gameObject.name);
            if (source is null) continue;
            CopyLocal(source, target);
            copied += 1 + CopyChildren(source, target);
        }
        return copied;
    }

    private static Transform? ChildNamed(Transform parent, string childName)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.IsDestroyed && c.gameObject.name == childName) return c;
        }
        return null;
    }

    private static void CopyLocal(Transform from, Transform to)
    {
        to.SetLocalPositionAndRotation(from.localPosition, from.localRotation);
        to.localScale = from.localScale;
    }
}
