using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// GPU buffers for the 3D pass's merged draws (<see cref="MergedDraw"/>): a handful of dynamic meshes
/// taken in turn through a frame (so no buffer is written while an earlier draw of the frame still
/// reads it), refilled in place when the merge they take in is not the one they hold already
/// (<see cref="MergedDraw.contentVersion"/>), and made bigger (the next power of two) only when a
/// merge outgrows them.
/// </summary>
internal sealed unsafe class GpuMergedMeshes : IDisposable
{
    private sealed class Slot
    {
        public RlMesh mesh;
        public uint indexBuffer;
        public int vertexCapacity, indexCapacity;
        /// <summary>The merge the buffers hold, at which of its versions; null when none.</summary>
        public MergedDraw? holds;
        public int holdsVersion;
    }

    private readonly List<Slot> slots = new();
    private int next;

    /// <summary>Starts a frame: its merged draws take the slots from the first again.</summary>
    public void BeginFrame() => next = 0;

    /// <summary>A mesh holding the merge, ready to draw; false when there is nothing to draw.</summary>
    public bool TryUpload(MergedDraw merged, out RlMesh mesh)
    {
        mesh = default;
        int n = merged.vertexCount, count = merged.indexCount;
        if (n == 0 || count < 3) return false;
        if (next == slots.Count) slots.Add(new Slot());
        var s = slots[next++];
        if (s.mesh.VaoId == 0 || n > s.vertexCapacity || count > s.indexCapacity) Make(s, n, count);
        if (s.mesh.VaoId == 0 || s.indexBuffer == 0) return false;
        var m = s.mesh;
        m.TriangleCount = count / 3;
        mesh = m;
        if (ReferenceEquals(s.holds, merged) && s.holdsVersion == merged.contentVersion) return true;
        // One version behind: only what that version wrote goes up.
        bool delta = ReferenceEquals(s.holds, merged) && s.holdsVersion == merged.contentVersion - 1 && !merged.indicesChanged;
        int from = delta ? merged.changedFrom : 0, to = delta ? merged.changedTo : n;
        s.holds = merged;
        s.holdsVersion = merged.contentVersion;
        int span = to - from;
        fixed (Vector3* p = merged.Positions) Raylib_cs.Rlgl.UpdateVertexBuffer(m.VboId[0], p + from, span * sizeof(Vector3), from * sizeof(Vector3));
        fixed (Vector2* p = merged.Uvs) Raylib_cs.Rlgl.UpdateVertexBuffer(m.VboId[1], p + from, span * sizeof(Vector2), from * sizeof(Vector2));
        fixed (Vector3* p = merged.Normals) Raylib_cs.Rlgl.UpdateVertexBuffer(m.VboId[2], p + from, span * sizeof(Vector3), from * sizeof(Vector3));
        fixed (Color32* p = merged.Colors) Raylib_cs.Rlgl.UpdateVertexBuffer(m.VboId[3], p + from, span * sizeof(Color32), from * sizeof(Color32));
        if (!delta) fixed (ushort* p = merged.Indices) Raylib_cs.Rlgl.UpdateVertexBufferElements(s.indexBuffer, p, count * sizeof(ushort), 0);
        // Only the filled part is drawn; the buffers keep their size.
        return true;
    }

    private static void Make(Slot s, int vertices, int indices)
    {
        Release(s);
        int vc = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 1024));
        int ic = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices, 3072));
        vc = Math.Min(vc, Mesh.MaxVertices);
        var m = default(RlMesh);
        m.VertexCount = vc;
        m.TriangleCount = ic / 3;
        m.Vertices = Rl.New<float>((uint)(vc * 3));
        m.Normals = Rl.New<float>((uint)(vc * 3));
        m.TexCoords = Rl.New<float>((uint)(vc * 2));
        m.Colors = Rl.New<byte>((uint)(vc * 4));
        m.Indices = Rl.New<ushort>((uint)(m.TriangleCount * 3));
        Rl.UploadMesh(ref m, true);
        s.mesh = m;
        s.vertexCapacity = vc;
        s.indexCapacity = m.TriangleCount * 3;
        // The element buffer follows the four attributes given (position, texture, normal, colour); the
        // slots of those not given (tangents, second texture coordinates) hold nothing.
        s.indexBuffer = 0;
        for (int i = 4; i <= 6 && s.indexBuffer == 0; i++) s.indexBuffer = m.VboId[i];
    }

    private static void Release(Slot s)
    {
        if (s.mesh.VaoId != 0 || s.mesh.Vertices != null)
        {
            s.mesh.TriangleCount = s.indexCapacity / 3;
            Rl.UnloadMesh(s.mesh);
        }
        s.mesh = default;
        s.holds = null;
        s.indexBuffer = 0;
        s.vertexCapacity = s.indexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var s in slots) Release(s);
        slots.Clear();
    }
}
