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

    /// <summary>A copy with its own arrays (what a filter's own mesh starts from).</summary>
    public Mesh(Mesh source)
    {
        name = source.name + " Instance";
        Id = Interlocked.Increment(ref nextId);
        vertexArray = (Vector3[])source.vertexArray.Clone();
        normalArray = (Vector3[])source.normalArray.Clone();
        uvArray = (Vector2[])source.uvArray.Clone();
        colorArray = (Color32[])source.colorArray.Clone();
        triangleArray = (int[])source.triangleArray.Clone();
        bounds = source.bounds;
    }

    public int Id { get; }
    public string name { get; set; }
    public Bounds bounds { get; set; }

    /// <summary>Bumped by every change of the arrays.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for the uploaded copy; 0 when not uploaded.</summary>
    public uint NativeHandle { get; set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>A coarser version of this model drawn in its place from <see cref="lowDetailDistance"/>
    /// on (it may have a coarser one of its own); none draws this mesh at every distance.</summary>
    public Mesh? lowDetail { get; private set; }

    /// <summary>Depth in front of a 60-degree camera, in this mesh's own units, from which
    /// <see cref="lowDetail"/> is drawn instead.</summary>
    public float lowDetailDistance { get; private set; }

    /// <summary>Draws <paramref name="coarser"/> instead of this mesh from <paramref name="fromDistance"/>
    /// on; null takes the coarser version away.</summary>
    /// <exception cref="ArgumentException">The distance is not positive, or the versions would loop.</exception>
    public void SetLowDetail(Mesh? coarser, float fromDistance)
    {
        if (coarser is not null)
        {
            if (!(fromDistance > 0f) || !float.IsFinite(fromDistance)) throw new ArgumentException($"A coarser version needs a positive distance (got {fromDistance}).", nameof(fromDistance));
            for (var m = coarser; m is not null; m = m.lowDetail)
                if (ReferenceEquals(m, this)) throw new ArgumentException($"Mesh \"{name}\" cannot be its own coarser version.", nameof(coarser));
        }
        lowDetail = coarser;
        lowDetailDistance = coarser is null ? 0f : fromDistance;
    }

    /// <summary>The version of <paramref name="mesh"/> drawn at this depth (in the mesh's own units,
    /// through a 60-degree lens): the coarsest whose distance it has reached and that has triangles.</summary>
    public static Mesh ForDistance(Mesh mesh, float depth)
    {
        var chosen = mesh;
        for (var m = mesh; m.lowDetail is { } low && depth >= m.lowDetailDistance; m = low)
            if (low.vertexCount > 0 && low.triangles.Length > 0 && !low.IsUnloaded) chosen = low;
        return chosen;
    }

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

    /// <summary>
    /// Replaces this mesh with the given parts, each moved by its matrix (row-vector convention, like
    /// <see cref="Transform.localToWorldMatrix"/>). Everything becomes one sub-mesh: this mesh has no
    /// sub-meshes, so <paramref name="mergeSubMeshes"/> is accepted for callers and has no other effect.
    /// Parts without normals, UVs or colours get up, zero and white. Fails (and leaves the mesh as it
    /// was) when the result would exceed <see cref="MaxVertices"/>.
    /// </summary>
    public void CombineMeshes(CombineInstance[] parts, bool mergeSubMeshes = true)
    {
        _ = mergeSubMeshes;
        int vertexTotal = 0, indexTotal = 0;
        bool anyColors = false;
        foreach (var p in parts)
        {
            if (p.mesh is null) continue;
            vertexTotal += p.mesh.vertexCount;
            indexTotal += p.mesh.triangles.Length;
            anyColors |= p.mesh.colors32.Length == p.mesh.vertexCount && p.mesh.vertexCount > 0;
        }
        if (vertexTotal > MaxVertices)
            throw new ArgumentException($"Combined mesh would hold {vertexTotal} vertices; a mesh holds at most {MaxVertices}.");
        var v = new Vector3[vertexTotal];
        var n = new Vector3[vertexTotal];
        var uv0 = new Vector2[vertexTotal];
        var c = anyColors ? new Color32[vertexTotal] : [];
        var t = new int[indexTotal];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            if (m is null) continue;
            var mat = p.transform;
            Matrix4x4.Invert(mat, out var inv);
            var normalMat = Matrix4x4.Transpose(inv);
            bool hasN = m.normals.Length == m.vertexCount, hasUv = m.uv.Length == m.vertexCount, hasC = m.colors32.Length == m.vertexCount;
            for (int i = 0; i < m.vertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.vertices[i], mat);
                var ni = hasN ? Vector3.TransformNormal(m.normals[i], normalMat) : Vector3.UnitY;
                n[vo + i] = ni.LengthSquared() > 1e-20f ? Vector3.Normalize(ni) : Vector3.UnitY;
                uv0[vo + i] = hasUv ? m.uv[i] : Vector2.Zero;
                if (anyColors) c[vo + i] = hasC ? m.colors32[i] : new Color32(255, 255, 255, 255);
            }
            // A mirroring matrix turns the faces inside out; swap two corners to keep them clockwise.
            bool mirrored = mat.GetDeterminant() < 0;
            var tris = m.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                t[io + i] = tris[i] + vo;
                t[io + i + 1] = (mirrored ? tris[i + 2] : tris[i + 1]) + vo;
                t[io + i + 2] = (mirrored ? tris[i + 1] : tris[i + 2]) + vo;
            }
            vo += m.vertexCount;
            io += tris.Length;
        }
        vertexArray = v;
        normalArray = n;
        uvArray = uv0;
        colorArray = c;
        triangleArray = t;
        RecalculateBounds();
        Version++;
    }

    public void OnUnloaded() => IsUnloaded = true;
}

/// <summary>One part of <see cref="Mesh.CombineMeshes"/>: a mesh and the matrix that places it.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public Matrix4x4 transform;
    public int subMeshIndex;
}
