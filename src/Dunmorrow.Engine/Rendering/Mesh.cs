using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Triangles in CPU arrays. The renderer uploads a mesh again when <see cref="Version"/> changes.
/// Indices are 16-bit on the GPU side, so a mesh holds at most 65,535 vertices.
/// </summary>
public sealed class Mesh : IAsset, IUnloadable
{
    public const int MaxVertices = 65535;
    private static int nextId = 1;
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Color32[] colorArray = [];
    private int[] triangleArray = [];

    public Mesh(string name = "")
    {
        this.name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string name { get; set; }
    public Bounds bounds { get; set; }

    /// <summary>Bumped by every change of the arrays.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for the uploaded copy; 0 when not uploaded.</summary>
    public uint NativeHandle { get; set; }

    public bool IsUnloaded { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            if (value.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices (got {value.Length}).");
            vertexArray = value;
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set { normalArray = value; Version++; }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set { uvArray = value; Version++; }
    }

    public Color32[] colors32
    {
        get => colorArray;
        set { colorArray = value; Version++; }
    }

    public int[] triangles
    {
        get => triangleArray;
        set
        {
            foreach (var i in value)
                if ((uint)i >= (uint)vertexArray.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertexArray.Length} vertices.");
            triangleArray = value;
            Version++;
        }
    }

    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        uvArray = [];
        colorArray = [];
        triangleArray = [];
        bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            bounds = default;
            return;
        }
        var b = new Bounds(vertexArray[0], Vector3.Zero);
        foreach (var v in vertexArray) b.Encapsulate(v);
        bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        var t = triangleArray;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = vertexArray[t[i]];
            var b = vertexArray[t[i + 1]];
            var c = vertexArray[t[i + 2]];
            // Clockwise front faces in our left-handed world: (b - a) x (c - a) points outward.
            var face = Vector3.Cross(b - a, c - a);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public void MarkChanged() => Version++;

    public void OnUnloaded() => IsUnloaded = true;
}
