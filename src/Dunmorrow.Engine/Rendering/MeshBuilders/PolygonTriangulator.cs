/*
 * Splits a flat polygon into triangles that index its own corners, adding no vertices. Triangulate
 * projects the corners to 2D, orders them counter-clockwise there, then cuts off one convex, empty
 * corner at a time until three remain. Cross gives the turn test used both for that corner and by
 * InTriangle.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Ear clipping for simple (non-self-intersecting) polygons, convex or not.</summary>
public static class PolygonTriangulator
{
    /// <summary>Index triples of the polygon's triangles; the polygon lies in the plane with this normal.</summary>
    public static List<(int a, int b, int c)> Triangulate(ReadOnlySpan<Vector3> corners, Vector3 normal)
    {
        var result = new List<(int, int, int)>();
        int n = corners.Length;
        if (n < 3) return result;
        // Project onto the plane's two axes.
        var axisU = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var axisV = Vector3.Cross(normal, axisU);
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = new Vector2(Vector3.Dot(corners[i], axisU), Vector3.Dot(corners[i], axisV));
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var order = new List<int>(n);
        for (int i = 0; i < n; i++) order.Add(i);
        // The sum is twice the signed area, negative for a clockwise walk; reversing makes convex
        // corners give a positive Cross. Projected corners (0,0), (0,1), (1,1), (1,0) sum to -2,
        // so the order becomes 3, 2, 1, 0.
        if (area < 0) order.Reverse();
        int guard = 0;
        while (order.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < order.Count; i++)
            {
                int ia = order[(i + order.Count - 1) % order.Count], ib = order[i], ic = order[(i + 1) % order.Count];
                // Reflex and nearly straight corners cannot be cut off.
                if (Cross(p[ia], p[ib], p[ic]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in order)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    // Points on an edge count as inside, so a corner that only touches the
                    // candidate still blocks it.
                    if (InTriangle(p[k], p[ia], p[ib], p[ic])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                order.RemoveAt(i);
                clipped = true;
                break;
            }
            // When no corner can be cut, the result keeps the triangles found so far, fewer than n
            // - 2.
            if (!clipped) break;
        }
        if (order.Count == 3) result.Add((order[0], order[1], order[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
