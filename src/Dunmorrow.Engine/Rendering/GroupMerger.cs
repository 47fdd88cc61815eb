using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Groups of one opaque material drawn together as a single mesh made on the processor for this
/// build: each member's vertices moved into the world by its instance's matrix (normals too), its
/// tint multiplied into the vertex colours. Texture coordinates stay as they were. A build of the
/// same meshes as the last fill makes again only the copies whose instance changed: the road's
/// scenery stands still while the truck drives past it. When nothing changed, the arrays and
/// <see cref="contentVersion"/> stay as they were.
/// </summary>
public sealed class MergedDraw
{
    // Room for a road's scenery in view; grown (to the next power of two) by bigger merges only.
    private Vector3[] positions = new Vector3[16384];
    private Vector3[] normals = new Vector3[16384];
    private Vector2[] uvs = new Vector2[16384];
    private Color32[] colors = new Color32[16384];
    private ushort[] indices = new ushort[32768];
    internal readonly List<RenderGroup> members = new();
    internal int drawIndex;
    /// <summary>What the arrays were last filled from: each member's mesh, its version and its
    /// instances' count, in order, and all their instances one after another.</summary>
    private readonly List<(Mesh mesh, int version, int count)> filledFrom = new();
    private Matrix4x4[] filledInstances = new Matrix4x4[64];

    /// <summary>Changes whenever a build changes what the arrays hold: a backend's uploaded copy of
    /// them stays good while it holds.</summary>
    public int contentVersion { get; private set; }

    /// <summary>The vertices the last change of <see cref="contentVersion"/> wrote, from the first
    /// (inclusive) to the last (exclusive); whether it wrote the indices too (a new layout).</summary>
    public int changedFrom { get; private set; }
    public int changedTo { get; private set; }
    public bool indicesChanged { get; private set; }

    /// <summary>The first member's material; the others match it in everything but colour.</summary>
    public Material material { get; internal set; } = null!;

    public ShaderKind kind { get; internal set; }

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    /// <summary>Groups drawn by this one.</summary>
    public int groupCount => members.Count;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    internal int PlannedVertices;

    internal void Begin(RenderGroup first)
    {
        members.Clear();
        material = first.material;
        kind = first.kind;
        PlannedVertices = 0;
        vertexCount = indexCount = 0;
    }

    internal void Fill()
    {
        // The same meshes in the same order: every copy keeps its place in the arrays, and only the
        // copies whose instance changed (a truck's wheels among the standing scenery) are made again.
        bool sameLayout = SameLayoutAsFilled();
        if (!sameLayout)
        {
            int vertices = 0, triangles = 0;
            foreach (var g in members)
            {
                vertices += g.mesh.vertexCount * g.count;
                triangles += g.mesh.triangles.Length * g.count;
            }
            Grow(ref positions, vertices);
            Grow(ref normals, vertices);
            Grow(ref uvs, vertices);
            Grow(ref colors, vertices);
            Grow(ref indices, triangles);
        }
        int vo = 0, io = 0, k = 0, from = int.MaxValue, to = 0;
        foreach (var g in members)
        {
            var mesh = g.mesh;
            int n = mesh.vertexCount;
            var v = mesh.vertices;
            var nr = mesh.normals;
            var uv = mesh.uv;
            var col = mesh.colors32;
            var tris = mesh.triangles;
            bool hasN = nr.Length == n, hasUv = uv.Length == n, hasC = col.Length == n;
            foreach (ref readonly var packed in g.Instances)
            {
                if (sameLayout)
                {
                    if (packed.Equals(filledInstances[k]))
                    {
                        vo += n;
                        io += tris.Length;
                        k++;
                        continue;
                    }
                    filledInstances[k] = packed;
                }
                k++;
                from = Math.Min(from, vo);
                to = vo + n;
                // Back from the instancing form: the model matrix in GL form with the tint in its bottom row.
                var m = packed;
                var tint = new Vector4(m.M41, m.M42, m.M43, m.M44);
                m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
                var model = Matrix4x4.Transpose(m);
                if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (int i = 0; i < n; i++)
                {
                    positions[vo + i] = Vector3.Transform(v[i], model);
                    var nn = Vector3.TransformNormal(hasN ? nr[i] : Vector3.UnitY, normalMatrix);
                    normals[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                    uvs[vo + i] = hasUv ? uv[i] : Vector2.Zero;
                    var c = hasC ? col[i] : new Color32(255, 255, 255, 255);
                    colors[vo + i] = new Color32(Scale(c.r, tint.X), Scale(c.g, tint.Y), Scale(c.b, tint.Z), Scale(c.a, tint.W));
                }
                if (!sameLayout)
                    for (int i = 0; i < tris.Length; i++) indices[io + i] = (ushort)(vo + tris[i]);
                vo += n;
                io += tris.Length;
            }
        }
        vertexCount = vo;
        indexCount = io;
        if (!sameLayout)
        {
            RememberLayout();
            (changedFrom, changedTo, indicesChanged) = (0, vo, true);
            contentVersion++;
        }
        else if (to > 0)
        {
            (changedFrom, changedTo, indicesChanged) = (from, to, false);
            contentVersion++;
        }
    }

    private bool SameLayoutAsFilled()
    {
        if (contentVersion == 0 || filledFrom.Count != members.Count) return false;
        for (int i = 0; i < members.Count; i++)
        {
            var g = members[i];
            var (mesh, version, count) = filledFrom[i];
            if (!ReferenceEquals(g.mesh, mesh) || g.mesh.Version != version || g.count != count) return false;
        }
        return true;
    }

    private void RememberLayout()
    {
        filledFrom.Clear();
        int total = 0;
        foreach (var g in members)
        {
            filledFrom.Add((g.mesh, g.mesh.Version, g.count));
            total += g.count;
        }
        Grow(ref filledInstances, total);
        int at = 0;
        foreach (var g in members)
        {
            g.Instances.CopyTo(filledInstances.AsSpan(at));
            at += g.count;
        }
    }

    private static byte Scale(byte c, float t) => (byte)Math.Clamp((int)MathF.Round(c * t), 0, 255);

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));
    }
}

/// <summary>One draw of the 3D pass: an instanced group, or several groups merged into one mesh.</summary>
public readonly record struct WorldDraw(RenderGroup? group, MergedDraw? merged);

/// <summary>
/// Draws fewer calls for the same picture: opaque groups of small meshes with few instances whose
/// materials can share a draw (the scenery of several road tiles, a truck's body and its wheels) are
/// merged into one mesh per material, made on the processor (<see cref="MergedDraw"/>: a build makes
/// again only the copies whose instance changed).
/// Groups of many instances stay instanced, blended ones keep their order, and a material with one
/// such group draws it as it is. The merged draw takes the place of its first group; the depth test
/// makes the opaque order free. Warm builds allocate nothing.
/// </summary>
public sealed class GroupMerger
{
    /// <summary>Instances a group may have and still be merged: more are cheaper instanced.</summary>
    public const int MaxInstances = 4;

    /// <summary>Vertices of a mesh that may be merged (its copy is made each build).</summary>
    public const int MaxMeshVertices = 4096;

    private readonly List<WorldDraw> draws = new();
    private readonly List<MergedDraw> open = new();
    /// <summary>Every merge made so far; the n-th merge of a build is always the n-th of these, so each
    /// keeps to the same material from build to build and its arrays have their size already.</summary>
    private readonly List<MergedDraw> made = new();

    /// <summary>This build's draws in order.</summary>
    public IReadOnlyList<WorldDraw> Draws => draws;

    public void Build(IReadOnlyList<RenderGroup> groups)
    {
        draws.Clear();
        open.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!Mergeable(g))
            {
                draws.Add(new WorldDraw(g, null));
                continue;
            }
            int add = g.mesh.vertexCount * g.count;
            MergedDraw? into = null;
            foreach (var m in open)
            {
                if (m.PlannedVertices + add <= Mesh.MaxVertices && Material.BatchCompatible(m.material, g.material))
                {
                    into = m;
                    break;
                }
            }
            if (into is null)
            {
                if (open.Count == made.Count) made.Add(new MergedDraw());
                into = made[open.Count];
                into.Begin(g);
                into.drawIndex = draws.Count;
                open.Add(into);
                draws.Add(new WorldDraw(null, into));
            }
            into.members.Add(g);
            into.PlannedVertices += add;
        }
        foreach (var m in open)
        {
            // One group gains nothing from a copy of its mesh.
            if (m.members.Count == 1) draws[m.drawIndex] = new WorldDraw(m.members[0], null);
            else m.Fill();
        }
    }

    private static bool Mergeable(RenderGroup g) =>
        !g.transparent && g.kind is ShaderKind.Lit or ShaderKind.Unlit && g.count <= MaxInstances
        && g.mesh.vertexCount <= MaxMeshVertices && g.mesh.vertexCount * g.count <= Mesh.MaxVertices;
}
