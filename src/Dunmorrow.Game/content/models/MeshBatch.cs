using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models;

/// <summary>
/// Collects placed copies of small meshes and combines them into one mesh, so static decoration
/// costs one renderer and one draw call per group instead of one per prop.
/// </summary>
internal sealed class MeshBatch
{
    private readonly List<CombineInstance> parts = new();

    public int VertexCount { get; private set; }

    public void Add(Mesh mesh, Vector3 position) => Add(mesh, position, Quaternion.Identity, Vector3.One);

    public void Add(Mesh mesh, Vector3 position, Vector3 scale) => Add(mesh, position, Quaternion.Identity, scale);

    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        parts.Add(new CombineInstance
        {
            mesh = mesh,
            transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position),
        });
        VertexCount += mesh.vertexCount;
    }

    /// <summary>Adds a unit box of the colour stretched to <paramref name="size"/>, centred at <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color) => Add(Prims.Box(color), centre, size);

    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color) => Add(Prims.Box(color), centre, rotation, size);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.CombineMeshes(parts.ToArray());
        return mesh;
    }
}

/// <summary>A tile's scenery: what stays on every tier, and far detail the Low tier leaves out (none: nothing to leave out).</summary>
internal readonly record struct TileScenery(Mesh Near, Mesh? Far);

/// <summary>Two batches of one tile's scenery: the near one, and the far detail hidden on the Low tier.</summary>
internal sealed class SceneryBatch
{
    public readonly MeshBatch Near = new();
    public readonly MeshBatch Far = new();

    public TileScenery Build(string name) => new(Near.Build(name), Far.VertexCount > 0 ? Far.Build(name + " far") : null);
}

/// <summary>Unit primitives in one vertex colour, made once per colour and shared by every batch.</summary>
internal static class Prims
{
    private static readonly Dictionary<(string, Color32), Mesh> cache = new();
    private static readonly object gate = new();

    private static Mesh Get(string kind, Color color, Func<Color, Mesh> make)
    {
        var key = (kind, (Color32)color);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                mesh = make(color);
                cache[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>1 × 1 × 1, centred.</summary>
    public static Mesh Box(Color c) => Get("box", c, static c => MeshBuilders.Box(Vector3.One, c, "UnitBox"));

    /// <summary>Radius 0.5, height 1, standing on Y, centred; 8 sides for a chunky look.</summary>
    public static Mesh Cylinder(Color c) => Get("cyl", c, static c => MeshBuilders.Cylinder(0.5f, 1f, 8, true, c, "UnitCylinder"));

    /// <summary>Radius 0.5, height 1, tip up, centred.</summary>
    public static Mesh Cone(Color c) => Get("cone", c, static c => MeshBuilders.Cone(0.5f, 1f, 8, true, c, "UnitCone"));

    /// <summary>Radius 0.5, low-poly.</summary>
    public static Mesh Sphere(Color c) => Get("sphere", c, static c => MeshBuilders.Sphere(0.5f, 8, 6, c, "UnitSphere"));

    /// <summary>Four-sided pyramid, base 1 × 1, height 1, centred.</summary>
    public static Mesh Pyramid(Color c) => Get("pyr", c, static c => MeshBuilders.Cone(0.7071f, 1f, 4, true, c, "UnitPyramid"));
}
