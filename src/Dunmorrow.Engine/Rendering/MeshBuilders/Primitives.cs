using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Procedural primitives centred on the origin with normals, UVs (0..1) and optional vertex colour.
/// Y is up; round shapes stand along Y.
/// </summary>
public static class MeshBuilders
{
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var (u, v) = FaceAxes(n);
            var centre = n * h;
            var hu = u * h;
            var hv = v * h;
            int a = b.AddVertex(centre - hu - hv, n, new Vector2(0, 0));
            int c1 = b.AddVertex(centre + hu - hv, n, new Vector2(1, 0));
            int c2 = b.AddVertex(centre + hu + hv, n, new Vector2(1, 1));
            int c3 = b.AddVertex(centre - hu + hv, n, new Vector2(0, 1));
            b.AddQuad(a, c1, c2, c3);
        }
        return b.ToMesh(name, color);
    }

    /// <summary>A box whose edges and corners are rounded with the radius (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, Color? color = null, string name = "RoundedBox")
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        int n = Math.Max(1, segments) * 2 + 1;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            var (u, v) = FaceAxes(axis);
            var normalAxis = axis;
            b.AddGrid(n, n, (s, t) =>
            {
                // A point on the box surface, pulled onto the rounded shell around the inner box.
                var p = (normalAxis + u * (s * 2 - 1) + v * (t * 2 - 1)) * h;
                var core = Vector3.Clamp(p, -inner, inner);
                var d = p - core;
                var nrm = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : normalAxis;
                return (core + nrm * radius, nrm);
            });
        }
        return b.ToMesh(name, color);
    }

    public static Mesh Sphere(float radius, int longitude = 24, int latitude = 16, Color? color = null, string name = "Sphere")
    {
        var b = new MeshBuilder();
        b.AddGrid(Math.Max(3, longitude), Math.Max(2, latitude), (u, v) =>
        {
            var n = SpherePoint(u, v);
            return (n * radius, n);
        });
        return b.ToMesh(name, color);
    }

    /// <summary>A capsule standing along Y; height is the full height including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6, Color? color = null, string name = "Capsule")
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = Math.Max(2, capRings);
        var b = new MeshBuilder();
        // Rows: bottom cap (rings), the straight middle (1), top cap (rings).
        int rows = rings * 2 + 1;
        b.AddGrid(Math.Max(3, segments), rows, (u, v) =>
        {
            int row = (int)MathF.Round(v * rows);
            float lat;
            float offset;
            if (row <= rings)
            {
                lat = (float)row / rings * 0.5f;
                offset = -half;
            }
            else
            {
                lat = 0.5f + (float)(row - rings - 1) / rings * 0.5f;
                offset = half;
            }
            var n = SpherePoint(u, lat);
            return (n * radius + new Vector3(0, offset, 0), n);
        });
        return b.ToMesh(name, color);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true, Color? color = null, string name = "Cylinder")
        => Frustum(radius, radius, height, segments, caps, color, name);

    /// <summary>A cone standing on its base (at y = -height/2) with its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, bool cap = true, Color? color = null, string name = "Cone")
        => Frustum(radius, 0f, height, segments, cap, color, name);

    /// <summary>A cut cone from the bottom radius to the top radius.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true, Color? color = null, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        float hh = height * 0.5f;
        var b = new MeshBuilder();
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        b.AddGrid(segments, 1, (u, v) =>
        {
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float r = bottomRadius + (topRadius - bottomRadius) * v;
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            return (dir * r + new Vector3(0, -hh + height * v, 0), n);
        });
        if (caps)
        {
            if (bottomRadius > 0) AddDisc(b, bottomRadius, -hh, -Vector3.UnitY, segments);
            if (topRadius > 0) AddDisc(b, topRadius, hh, Vector3.UnitY, segments);
        }
        return b.ToMesh(name, color);
    }

    /// <summary>A flat plane on XZ facing up, width along X and length along Z, split into cells.</summary>
    public static Mesh Plane(float width, float length, int cellsX = 1, int cellsZ = 1, Color? color = null, string name = "Plane")
    {
        var b = new MeshBuilder();
        b.AddGrid(Math.Max(1, cellsX), Math.Max(1, cellsZ), (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY));
        return b.ToMesh(name, color);
    }

    /// <summary>A ring lying on XZ: the major radius to the tube's centre, the minor radius of the tube.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, Color? color = null, string name = "Torus")
    {
        var b = new MeshBuilder();
        b.AddGrid(Math.Max(3, majorSegments), Math.Max(3, minorSegments), (u, v) =>
        {
            float a = u * MathF.Tau, t = v * MathF.Tau;
            var ring = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = ring * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (ring * majorRadius + n * minorRadius, n);
        });
        return b.ToMesh(name, color);
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = (float)i / segments * MathF.Tau;
            var p = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
            int idx = b.AddVertex(p, normal, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            if (prev >= 0) b.AddTriangle(centre, prev, idx);
            else first = idx;
            prev = idx;
        }
        _ = first;
    }

    /// <summary>Unit sphere point: u around Y (0..1), v from the bottom pole (0) to the top (1).</summary>
    private static Vector3 SpherePoint(float u, float v)
    {
        float a = u * MathF.Tau;
        float phi = v * MathF.PI;
        float ring = MathF.Sin(phi);
        return new Vector3(MathF.Sin(a) * ring, -MathF.Cos(phi), MathF.Cos(a) * ring);
    }

    /// <summary>Two axes spanning the face with this normal.</summary>
    private static (Vector3 u, Vector3 v) FaceAxes(Vector3 n)
    {
        var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var u = Vector3.Cross(up, n);
        var v = Vector3.Cross(n, u);
        return (u, v);
    }
}
