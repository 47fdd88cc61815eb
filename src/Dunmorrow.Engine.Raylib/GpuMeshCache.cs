/*
 * Keeps one GPU copy per engine mesh, keyed by object identity, so drawing an unchanged mesh again
 * costs only a lookup. TryGet compares the version stored in the entry with the mesh's own and,
 * when they differ, frees the old buffers and has Upload build new ones. It also stamps the entry
 * with the frame number, which Sweep reads to find idle copies. Uploading and releasing go through
 * raylib, so both need its window and GL context to be open.
 */
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and again whenever the mesh's Version changes.
/// Copies not drawn for a while (or of unloaded meshes) are released.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public RlMesh mesh;
        public int version;
        public int lastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> scratch = new();

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty or too large).</summary>
    public bool TryGet(Mesh mesh, int frame, out RlMesh gpu)
    {
        gpu = default;
        if (mesh.IsUnloaded) return false;
        if (!entries.TryGetValue(mesh, out var e))
        {
            // int.MinValue stands for "nothing uploaded yet": it differs from an ordinary version,
            // so the check below uploads at once.
            e = new Entry { version = int.MinValue };
            entries[mesh] = e;
        }
        e.lastUsedFrame = frame;
        if (e.version != mesh.Version)
        {
            Release(e);
            // Recorded even when the upload fails, so an empty or oversized mesh is not tried, or
            // warned about, again until its version changes.
            e.version = mesh.Version;
            if (!Upload(mesh, out e.mesh)) e.mesh = default;
        }
        gpu = e.mesh;
        return gpu.VaoId != 0;
    }

    private static bool Upload(Mesh src, out RlMesh m)
    {
        m = default;
        int n = src.vertexCount;
        var tris = src.triangles;
        if (n == 0 || tris.Length < 3) return false;
        if (n > Mesh.MaxVertices)
        {
            Log.Warning($"Renderer: mesh \"{src.name}\" has {n} vertices; meshes are drawn with 16-bit indices (at most {Mesh.MaxVertices})");
            return false;
        }
        m.VertexCount = n;
        // Integer division drops leftover indices: 7 give 2 triangles, and 6 indices are copied
        // below.
        m.TriangleCount = tris.Length / 3;
        // These arrays come from raylib's allocator because UnloadMesh frees them along with the
        // GPU buffers.
        m.Vertices = Rl.New<float>((uint)(n * 3));
        m.Normals = Rl.New<float>((uint)(n * 3));
        m.TexCoords = Rl.New<float>((uint)(n * 2));
        m.Colors = Rl.New<byte>((uint)(n * 4));
        m.Indices = Rl.New<ushort>((uint)(m.TriangleCount * 3));
        var v = src.vertices;
        var nr = src.normals;
        var uv = src.uv;
        var col = src.colors32;
        // An attribute is used only when it has one element per vertex; otherwise the vertices get
        // an upward normal, zero texture coordinates or white.
        bool hasN = nr.Length == n, hasUv = uv.Length == n, hasC = col.Length == n;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            var ni = hasN ? nr[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = ni.X;
            m.Normals[i * 3 + 1] = ni.Y;
            m.Normals[i * 3 + 2] = ni.Z;
            m.TexCoords[i * 2] = hasUv ? uv[i].X : 0f;
            m.TexCoords[i * 2 + 1] = hasUv ? uv[i].Y : 0f;
            var c = hasC ? col[i] : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r;
            m.Colors[i * 4 + 1] = c.g;
            m.Colors[i * 4 + 2] = c.b;
            m.Colors[i * 4 + 3] = c.a;
        }
        int count = m.TriangleCount * 3;
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)tris[i];
        Rl.UploadMesh(ref m, false);
        src.NativeHandle = m.VaoId;
        return m.VaoId != 0;
    }

    /// <summary>Releases copies unused for this many frames, and those of unloaded meshes.</summary>
    public void Sweep(int frame, int unusedFrames)
    {
        scratch.Clear();
        // With unusedFrames at 60, a mesh last used in frame 100 is kept at frame 160 and released
        // at 161.
        foreach (var kv in entries)
            if (kv.Key.IsUnloaded || frame - kv.Value.lastUsedFrame > unusedFrames) scratch.Add(kv.Key);
        foreach (var m in scratch)
        {
            Release(entries[m]);
            entries.Remove(m);
            m.NativeHandle = 0;
        }
    }

    private static void Release(Entry e)
    {
        if (e.mesh.VaoId != 0 || e.mesh.Vertices != null) Rl.UnloadMesh(e.mesh);
        e.mesh = default;
    }

    public void Dispose()
    {
        foreach (var kv in entries)
        {
            Release(kv.Value);
            kv.Key.NativeHandle = 0;
        }
        entries.Clear();
    }
}
