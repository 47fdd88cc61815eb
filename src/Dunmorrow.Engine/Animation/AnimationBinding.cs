namespace Dunmorrow.Engine;

internal static class AnimationBinding
{
    /// <summary>The transform at a path of names below the root; "" is the root itself.</summary>
    public static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root.Find(path);
        return t is not null && !t.IsDestroyed ? t : null;
    }

    /// <summary>Whether the target lies inside the state's mixing transforms (all targets do when it has none).</summary>
    public static bool PassesMask(List<(Transform transform, bool recursive)>? mixing, Transform target)
    {
        if (mixing is null || mixing.Count == 0) return true;
        foreach (var (mix, recursive) in mixing)
        {
            if (mix is null || mix.IsDestroyed) continue;
            if (target == mix) return true;
            if (recursive && target.IsChildOf(mix)) return true;
        }
        return false;
    }
}
