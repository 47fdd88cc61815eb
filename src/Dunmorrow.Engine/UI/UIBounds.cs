using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Bounds of widgets, measured in the space of some object.</summary>
public static class UIBounds
{
    /// <summary>
    /// The rectangle covering every enabled widget on the content object and its active
    /// descendants, in the space of <paramref name="relativeTo"/>. False when there are none.
    /// </summary>
    public static bool Calculate(Transform relativeTo, Transform content, out RectF bounds)
    {
        Matrix4x4.Invert(relativeTo.localToWorldMatrix, out var toRelative);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        Accumulate(content, toRelative, ref minX, ref minY, ref maxX, ref maxY, ref any);
        bounds = any ? new RectF(minX, minY, maxX - minX, maxY - minY) : default;
        return any;
    }

    private static void Accumulate(Transform t, in Matrix4x4 toRelative, ref float minX, ref float minY, ref float maxX, ref float maxY, ref bool any)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIWidget { isActiveAndEnabled: true } w) continue;
            var m = t.localToWorldMatrix * toRelative;
            var r = UILayoutContext.TransformRect(m, w.GetLocalRect());
            minX = MathF.Min(minX, r.x);
            minY = MathF.Min(minY, r.y);
            maxX = MathF.Max(maxX, r.xMax);
            maxY = MathF.Max(maxY, r.yMax);
            any = true;
            break;
        }
        for (int i = 0; i < t.childCount; i++) Accumulate(t.GetChild(i), toRelative, ref minX, ref minY, ref maxX, ref maxY, ref any);
    }
}
