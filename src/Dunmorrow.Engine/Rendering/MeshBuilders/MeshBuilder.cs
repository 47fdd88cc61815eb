using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Triangles are stored with clockwise front
/// faces (our convention: (b - a) x (c - a) points out of the front); <see cref="AddTriangle"/> orders
/// the corners from the vertex normals, so generators only say which vertices form a face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a face; the corners are swapped if needed so its front faces along the vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A grid of (columns + 1) x (rows + 1) vertices from a surface function of (u, v) in 0..1 that
    /// returns a position and an outward normal; UVs are (u, v).
    /// </summary>
    public void AddGrid(int columns, int rows, Func<float, float, (Vector3 position, Vector3 normal)> surface)
    {
        int start = positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            float v = (float)j / rows;
            for (int i = 0; i <= columns; i++)
            {
                float u = (float)i / columns;
                var (p, n) = surface(u, v);
                AddVertex(p, n, new Vector2(u, v));
            }
        }
        int stride = columns + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int a = start + j * stride + i;
                int b = a + 1, d = a + stride, c = d + 1;
                // Skip triangles that collapse to a point (sphere poles, cone tips).
                AddTriangleIfArea(a, b, c);
                AddTriangleIfArea(a, c, d);
            }
        }
    }

    private void AddTriangleIfArea(int a, int b, int c)
    {
        var pa = positions[a];
        if (Vector3.Cross(positions[b] - pa, positions[c] - pa).LengthSquared() < 1e-14f) return;
        AddTriangle(a, b, c);
    }

    /// <summary>A flat polygon (given in order around its edge) facing along the normal, fan or ear-clipped.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> corners, Vector3 normal, ReadOnlySpan<Vector2> cornerUvs)
    {
        int start = positions.Count;
        for (int i = 0; i < corners.Length; i++) AddVertex(corners[i], normal, cornerUvs[i]);
        foreach (var (a, b, c) in PolygonTriangulator.Triangulate(corners, normal))
            AddTriangle(start + a, start + b, start + c);
    }

    /// <summary>The mesh, with every vertex coloured when a colour is given.</summary>
    public Mesh ToMesh(string name, Color? color = null)
    {
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"{name}: {positions.Count} vertices; a mesh holds at most {Mesh.MaxVertices}.");
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
        };
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        if (color is { } c)
        {
            var cols = new Color32[positions.Count];
            Array.Fill(cols, (Color32)c);
            mesh.colors32 = cols;
        }
        mesh.triangles = indices.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
