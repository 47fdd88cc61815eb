using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Meshes swept from a 2D profile. A profile's surface faces to the left of its direction of travel:
/// list an open profile (a road's cross-section) from left to right to face up, and a closed one
/// clockwise to face outward.
/// </summary>
public static class ProfileMeshes
{
    /// <summary>The closed profile (in XY) pushed along +Z by the depth, with flat caps at both ends.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float depth, bool caps = true, Color? color = null, string name = "Extrusion")
    {
        if (profile.Count < 3) throw new ArgumentException("An extrusion needs a closed profile of at least 3 points.", nameof(profile));
        var b = new MeshBuilder();
        int n = profile.Count;
        float perimeter = 0;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(profile[i], profile[(i + 1) % n]);
        float run = 0;
        // Sides: each edge its own flat quad, so corners stay sharp.
        for (int i = 0; i < n; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % n];
            var d = p1 - p0;
            var normal = new Vector3(-d.Y, d.X, 0);
            float u0 = run / perimeter;
            run += d.Length();
            float u1 = run / perimeter;
            int a = b.AddVertex(new Vector3(p0, 0), normal, new Vector2(u0, 0));
            int c = b.AddVertex(new Vector3(p1, 0), normal, new Vector2(u1, 0));
            int e = b.AddVertex(new Vector3(p1, depth), normal, new Vector2(u1, 1));
            int f = b.AddVertex(new Vector3(p0, depth), normal, new Vector2(u0, 1));
            b.AddQuad(a, c, e, f);
        }
        if (caps)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in profile)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var span = Vector2.Max(max - min, new Vector2(1e-6f));
            var front = new Vector3[n];
            var back = new Vector3[n];
            var uvs = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                front[i] = new Vector3(profile[i], 0);
                back[i] = new Vector3(profile[i], depth);
                uvs[i] = (profile[i] - min) / span;
            }
            b.AddPolygon(front, -Vector3.UnitZ, uvs);
            b.AddPolygon(back, Vector3.UnitZ, uvs);
        }
        return b.ToMesh(name, color);
    }

    /// <summary>
    /// The profile swept along the path: at each of the samples the profile's x runs to the path's
    /// right and its y up (relative to the world up). U runs along the profile, V along the path (in
    /// world units divided by <paramref name="vScale"/>, so textures repeat along long roads).
    /// </summary>
    public static Mesh Loft(IReadOnlyList<Vector2> profile, Spline path, int samples, bool closedProfile = false, float vScale = 1f, Color? color = null, string name = "Loft")
        => Loft(profile, path, samples, closedProfile, vScale, color, name, capEnds: false);

    /// <summary>As above; with <paramref name="capEnds"/> both ends are closed by the profile's own
    /// shape (the open side of an open profile closed straight), so a mound lofted along a path shows
    /// a solid end instead of a hollow shell.</summary>
    public static Mesh Loft(IReadOnlyList<Vector2> profile, Spline path, int samples, bool closedProfile, float vScale, Color? color, string name, bool capEnds)
    {
        if (profile.Count < 2) throw new ArgumentException("A loft needs a profile of at least 2 points.", nameof(profile));
        if (path.SegmentCount == 0) throw new ArgumentException("A loft needs a path of at least 2 knots.", nameof(path));
        samples = Math.Max(2, samples);
        int pc = profile.Count;
        int cols = closedProfile ? pc + 1 : pc;
        // Profile normals: the left of each edge, averaged at shared points.
        var prof = new Vector2[cols];
        var profNormals = new Vector2[cols];
        var profU = new float[cols];
        float total = 0;
        for (int i = 0; i < cols; i++)
        {
            prof[i] = profile[i % pc];
            if (i > 0) total += Vector2.Distance(prof[i - 1], prof[i]);
            profU[i] = total;
        }
        for (int i = 0; i < cols; i++)
        {
            Vector2 sum = Vector2.Zero;
            int prevI = i > 0 ? i - 1 : closedProfile ? pc - 1 : -1;
            int nextI = i < cols - 1 ? i + 1 : closedProfile ? 1 : -1;
            if (prevI >= 0) sum += Left(prof[i] - prof[prevI]);
            if (nextI >= 0) sum += Left(prof[nextI] - prof[i]);
            profNormals[i] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitY;
        }
        var b = new MeshBuilder();
        float along = 0;
        var prevPoint = path.Evaluate(0);
        for (int s = 0; s < samples; s++)
        {
            float alpha = (float)s / (samples - 1);
            var p = path.Evaluate(alpha);
            along += Vector3.Distance(prevPoint, p);
            prevPoint = p;
            var forward = path.Tangent(alpha);
            var right = Vector3.Cross(Vector3.UnitY, forward);
            right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
            var up = Vector3.Cross(forward, right);
            for (int i = 0; i < cols; i++)
            {
                var pos = p + right * prof[i].X + up * prof[i].Y;
                var n = right * profNormals[i].X + up * profNormals[i].Y;
                b.AddVertex(pos, n, new Vector2(total > 0 ? profU[i] / total : 0, along / MathF.Max(1e-6f, vScale)));
            }
        }
        for (int s = 0; s + 1 < samples; s++)
        {
            for (int i = 0; i + 1 < cols; i++)
            {
                int a = s * cols + i;
                b.AddQuad(a, a + 1, a + 1 + cols, a + cols);
            }
        }
        if (capEnds && pc >= 3)
        {
            Cap(b, profile, path, 0f, -path.Tangent(0f), total);
            Cap(b, profile, path, 1f, path.Tangent(1f), total);
        }
        return b.ToMesh(name, color);
    }

    private static void Cap(MeshBuilder b, IReadOnlyList<Vector2> profile, Spline path, float alpha, Vector3 outward, float total)
    {
        var p = path.Evaluate(alpha);
        var forward = path.Tangent(alpha);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var corners = new Vector3[profile.Count];
        var uvs = new Vector2[profile.Count];
        for (int i = 0; i < profile.Count; i++)
        {
            corners[i] = p + right * profile[i].X + up * profile[i].Y;
            uvs[i] = new Vector2(total > 0 ? i / (float)(profile.Count - 1) : 0f, 0f);
        }
        b.AddPolygon(corners, outward, uvs);
    }

    private static Vector2 Left(Vector2 d) => d.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.Zero;
}
