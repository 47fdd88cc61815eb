using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>What a camera sees with: where it is, where it looks, which layers it draws, how far.</summary>
public readonly record struct CameraView(Vector3 position, Vector3 forward, int cullingMask, float farClip)
{
    /// <summary>The sides of the camera's picture; without them nothing is left out sideways.</summary>
    public ViewFrustum frustum { get; init; }

    /// <summary>The global world bend ("_XBend", "_YBend", "_ZBend") for materials without their own:
    /// culling tests where a renderer is drawn, which the bend moves.</summary>
    public Vector3 bend { get; init; }

    /// <summary>How far things look through this lens compared with a 60-degree one
    /// (tan(fov / 2) / tan(30 degrees)): a zoomed-in camera sees models nearer, so in finer detail.</summary>
    public float lensScale { get; init; } = 1f;

    /// <summary>Everything the camera needs for culling and detail levels: its layers, visible
    /// distance, the sides of its picture and the world's global bend.</summary>
    public static CameraView Of(Camera cam, RenderRegistry registry)
    {
        var t = cam.transform;
        return new CameraView(t.position, t.forward, cam.cullingMask, VisibleDistance(cam, registry.Settings))
        {
            frustum = ViewFrustum.From(cam.worldToCameraMatrix * cam.projectionMatrix),
            bend = registry.Globals.Bend,
            lensScale = cam.orthographic ? 1f : MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / MathF.Tan(MathF.PI / 6f),
        };
    }

    /// <summary>
    /// How far the camera can see: its far plane, or nearer where fog has swallowed everything and the
    /// camera clears to the fog colour (fully fogged objects would look exactly like the background, so
    /// leaving them out changes nothing on screen). With a different background they are kept.
    /// </summary>
    public static float VisibleDistance(Camera cam, RenderSettingsData fog)
    {
        float far = cam.farClipPlane;
        if (!fog.fog || cam.clearFlags != CameraClearFlags.SolidColor) return far;
        var a = cam.backgroundColor;
        var b = fog.fogColor;
        if (MathF.Abs(a.r - b.r) > 0.02f || MathF.Abs(a.g - b.g) > 0.02f || MathF.Abs(a.b - b.b) > 0.02f) return far;
        // Exponential fogs never reach 1; past 1/256 of the colour left nothing shows in 8-bit output.
        float hidden = fog.fogMode switch
        {
            FogMode.Linear => fog.fogEndDistance,
            FogMode.Exponential => fog.fogDensity > 0 ? MathF.Log(256f) / fog.fogDensity : far,
            _ => fog.fogDensity > 0 ? MathF.Sqrt(MathF.Log(256f)) / fog.fogDensity : far,
        };
        return MathF.Min(far, hidden * 1.02f);
    }
}

/// <summary>
/// The left, right, bottom and top planes of a camera's picture in world space, normals pointing
/// inwards (from a world-to-clip matrix, row vectors). The default has none and keeps everything.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        IsSet = true;
    }

    public bool IsSet { get; }

    /// <summary>The side planes of <paramref name="worldToClip"/> (clip = world * matrix, w = depth for a perspective).</summary>
    public static ViewFrustum From(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(Normalized(w + x), Normalized(w - x), Normalized(w + y), Normalized(w - y));
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : new Vector4(0, 0, 0, 1);
    }

    /// <summary>Whether any of the sphere lies inside all four sides (always, without sides).</summary>
    public bool Touches(Vector3 center, float radius)
    {
        if (!IsSet) return true;
        var p = new Vector4(center, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius;
    }
}

/// <summary>
/// Renderers of one mesh with batch-compatible materials: drawn with one instanced call. Instances are
/// packed for GL (see <see cref="GlMatrix.PackInstance"/>): the model matrix with the material colour
/// as tint. Transparent groups hold their instances far to near.
/// </summary>
public sealed class RenderGroup
{
    internal Matrix4x4[] instances = new Matrix4x4[16];
    internal float[] distances = new float[16];
    /// <summary>The next group known for the same mesh.</summary>
    internal RenderGroup? nextKnown;
    /// <summary>The last build that used this group.</summary>
    internal int usedInBuild = -1;

    public Mesh mesh { get; internal set; } = null!;

    /// <summary>The first material of the group; the others match it in everything but colour.</summary>
    public Material material { get; internal set; } = null!;

    public ShaderKind kind { get; internal set; }

    public int count { get; internal set; }

    /// <summary>Drawn after the opaque world, blended, without writing depth.</summary>
    public bool transparent { get; internal set; }

    internal float nearest;

    public ReadOnlySpan<Matrix4x4> Instances => instances.AsSpan(0, count);

    internal void Add(in Matrix4x4 packed, float distance)
    {
        if (count == instances.Length)
        {
            Array.Resize(ref instances, count * 2);
            Array.Resize(ref distances, count * 2);
        }
        instances[count] = packed;
        distances[count] = distance;
        count++;
        if (distance < nearest) nearest = distance;
    }
}

/// <summary>
/// Sorts the registered renderers into instanced groups by mesh and material, so the draw calls of
/// the world do not grow with the number of objects. Disabled renderers are not registered and so
/// never seen; renderers without a mesh or material, on a layer the camera skips, behind the camera,
/// past its far plane or (where the view has its sides) wholly outside the picture where the bend
/// draws them are left out. A mesh with coarser versions (<see cref="Mesh.SetLowDetail"/>) is drawn
/// as the one its distance asks for. A mesh keeps its groups from frame to frame (one per material
/// that cannot share a draw), so their instance arrays have their sizes already; groups unused for a
/// while go back to a pool.
/// </summary>
public sealed class RenderBatcher
{
    /// <summary>Builds a group may go unused before it is given back for other meshes and materials.</summary>
    internal const int KeepUnusedBuilds = 600;

    private readonly List<RenderGroup> pool = new();
    private readonly List<RenderGroup> groups = new();
    private readonly Dictionary<int, RenderGroup> known = new();
    private readonly List<(int key, RenderGroup? head)> changedHeads = new();
    private int build;

    private static readonly Comparison<RenderGroup> drawOrder = static (a, b) =>
    {
        int qa = a.material.renderQueue, qb = b.material.renderQueue;
        if (a.transparent != b.transparent) return a.transparent ? 1 : -1;
        if (qa != qb) return qa.CompareTo(qb);
        if (a.transparent) return b.nearest.CompareTo(a.nearest);
        if (a.kind != b.kind) return ((int)a.kind).CompareTo((int)b.kind);
        return a.material.Id.CompareTo(b.material.Id);
    };

    /// <summary>This frame's groups in drawing order: opaque first, then blended ones far to near.</summary>
    public IReadOnlyList<RenderGroup> Groups => groups;

    public int InstanceCount { get; private set; }

    public void Build(IReadOnlyList<Renderer> renderers, in CameraView view)
    {
        build++;
        if (build % KeepUnusedBuilds == 0) ForgetUnused();
        groups.Clear();
        InstanceCount = 0;
        var globalBend = WorldBend.BendVector(view.bend, view.forward);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r) continue;
            var mat = r.DrawMaterial;
            var mesh = r.DrawMesh;
            if (mat is null || mesh is null || mesh.vertexCount == 0 || mesh.triangles.Length == 0) continue;
            var go = r.gameObject;
            if ((view.cullingMask & (1 << go.layer)) == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var b = mesh.bounds;
            var center = Vector3.Transform(b.center, model);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
            float radius = b.extents.Length() * scale;
            float along = Vector3.Dot(center - view.position, view.forward);
            if (along < -radius || along > view.farClip + radius) continue;
            if (view.frustum.IsSet)
            {
                // The vertex stage moves every point by bend * d * d (d its depth): the sphere moves
                // with its centre and grows by how much that shift differs across it.
                var own = mat.BendOr(view.bend);
                var bend = own == view.bend ? globalBend : WorldBend.BendVector(own, view.forward);
                float spread = bend.Length() * (2f * MathF.Abs(along) * radius + radius * radius);
                if (!view.frustum.Touches(center + bend * (along * along), radius + spread)) continue;
            }
            mesh = Mesh.ForDistance(mesh, MathF.Max(0f, along) * view.lensScale / MathF.Max(scale, 1e-6f));
            var group = Find(mesh, mat);
            group.Add(GlMatrix.PackInstance(model, mat.color), Vector3.Distance(center, view.position));
            InstanceCount++;
        }
        foreach (var g in groups)
        {
            if (g.transparent && g.count > 1)
            {
                // Far to near, so blending composes correctly inside the group.
                Array.Sort(g.distances, g.instances, 0, g.count);
                Array.Reverse(g.instances, 0, g.count);
            }
        }
        SortGroups();
    }

    /// <summary>Insertion sort: stable, allocation-free (List.Sort allocates here), and the group list is short.</summary>
    private void SortGroups()
    {
        for (int i = 1; i < groups.Count; i++)
        {
            var g = groups[i];
            int j = i - 1;
            while (j >= 0 && drawOrder(groups[j], g) > 0)
            {
                groups[j + 1] = groups[j];
                j--;
            }
            groups[j + 1] = g;
        }
    }

    private RenderGroup Find(Mesh mesh, Material mat)
    {
        known.TryGetValue(mesh.Id, out var head);
        RenderGroup? idle = null;
        for (var g = head; g is not null; g = g.nextKnown)
        {
            if (g.mesh != mesh) continue;
            if (g.usedInBuild != build)
            {
                if (Material.BatchCompatible(g.material, mat))
                {
                    Begin(g, mat);
                    return g;
                }
                idle ??= g;
            }
            else if (Material.BatchCompatible(g.material, mat)) return g;
        }
        // A group of this mesh that sits idle in this build takes the material over (a material whose
        // floats change every frame would otherwise leave a group behind each time).
        if (idle is not null)
        {
            Begin(idle, mat);
            return idle;
        }
        RenderGroup group;
        if (pool.Count > 0)
        {
            group = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else group = new RenderGroup();
        group.mesh = mesh;
        group.nextKnown = head;
        known[mesh.Id] = group;
        Begin(group, mat);
        return group;
    }

    /// <summary>The group's first use in this build: this material leads it, and it starts empty.</summary>
    private void Begin(RenderGroup group, Material mat)
    {
        group.material = mat;
        group.kind = mat.Kind;
        group.transparent = mat.Kind is ShaderKind.Transparent or ShaderKind.Additive or ShaderKind.Decal || mat.renderQueue >= 2500;
        group.count = 0;
        group.nearest = float.MaxValue;
        group.usedInBuild = build;
        groups.Add(group);
    }

    /// <summary>Groups unused for <see cref="KeepUnusedBuilds"/> builds go back to the pool (their
    /// meshes and materials may be long gone).</summary>
    private void ForgetUnused()
    {
        changedHeads.Clear();
        foreach (var (key, head) in known)
        {
            RenderGroup? kept = null, last = null;
            for (var g = head; g is not null;)
            {
                var next = g.nextKnown;
                if (build - g.usedInBuild >= KeepUnusedBuilds)
                {
                    g.nextKnown = null;
                    g.mesh = null!;
                    g.material = null!;
                    pool.Add(g);
                }
                else
                {
                    if (last is null) kept = g;
                    else last.nextKnown = g;
                    last = g;
                    g.nextKnown = null;
                }
                g = next;
            }
            if (kept != head) changedHeads.Add((key, kept));
        }
        foreach (var (key, head) in changedHeads)
        {
            if (head is null) known.Remove(key);
            else known[key] = head;
        }
        changedHeads.Clear();
    }
}
