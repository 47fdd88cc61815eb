using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models;

/// <summary>
/// Puts a model together from coloured primitives, each placed by position, turn (Euler degrees) and
/// scale, and bakes them into one vertex-coloured mesh: one mesh and one material per model, so every
/// copy of it draws in the same instanced group.
/// </summary>
public sealed class ModelKit
{
    private readonly List<CombineInstance> parts = new();

    public int PartCount => parts.Count;

    /// <summary>Adds a mesh placed by the pose; returns the kit for chaining.</summary>
    public ModelKit Add(Mesh mesh, Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        parts.Add(new CombineInstance { mesh = mesh, transform = Pose(position, euler, scale ?? Vector3.One) });
        return this;
    }

    /// <summary>Adds a mesh with a ready-made matrix (row-vector convention).</summary>
    public ModelKit Add(Mesh mesh, Matrix4x4 transform)
    {
        parts.Add(new CombineInstance { mesh = mesh, transform = transform });
        return this;
    }

    public ModelKit Box(Vector3 size, Color color, Vector3 position, Vector3 euler = default)
        => Add(MeshBuilders.Box(size, color), position, euler);

    public ModelKit RoundedBox(Vector3 size, float radius, Color color, Vector3 position, Vector3 euler = default, int segments = 2)
        => Add(MeshBuilders.RoundedBox(size, radius, segments, color), position, euler);

    public ModelKit Sphere(float radius, Color color, Vector3 position, Vector3? scale = null, int longitude = 16, int latitude = 10, Vector3 euler = default)
        => Add(MeshBuilders.Sphere(radius, longitude, latitude, color), position, euler, scale);

    /// <summary>A cylinder standing along Y before the turn.</summary>
    public ModelKit Cylinder(float radius, float height, Color color, Vector3 position, Vector3 euler = default, int segments = 12, bool caps = true)
        => Add(MeshBuilders.Cylinder(radius, height, segments, caps, color), position, euler);

    public ModelKit Frustum(float bottom, float top, float height, Color color, Vector3 position, Vector3 euler = default, int segments = 12)
        => Add(MeshBuilders.Frustum(bottom, top, height, segments, true, color), position, euler);

    public ModelKit Cone(float radius, float height, Color color, Vector3 position, Vector3 euler = default, int segments = 10)
        => Add(MeshBuilders.Cone(radius, height, segments, true, color), position, euler);

    /// <summary>A ring lying on XZ before the turn.</summary>
    public ModelKit Torus(float major, float minor, Color color, Vector3 position, Vector3 euler = default, int majorSegments = 16, int minorSegments = 6)
        => Add(MeshBuilders.Torus(major, minor, majorSegments, minorSegments, color), position, euler);

    /// <summary>A flat outline (in X, Y) pushed along Z to the depth, centred on Z.</summary>
    public ModelKit Extrude(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 position, Vector3 euler = default)
    {
        var mesh = ProfileMeshes.Extrude(outline, depth, true, color);
        return Add(mesh, Matrix4x4.CreateTranslation(0f, 0f, -depth / 2f) * Pose(position, euler, Vector3.One));
    }

    /// <summary>One mesh of every part added, named, grown by <paramref name="scale"/> about the origin.</summary>
    public Mesh Bake(string name, float scale = 1f)
    {
        var placed = parts.ToArray();
        if (scale != 1f)
        {
            var grow = Matrix4x4.CreateScale(scale);
            for (int i = 0; i < placed.Length; i++) placed[i].transform *= grow;
        }

        var mesh = new Mesh(name);
        mesh.CombineMeshes(placed);
        return mesh;
    }

    /// <summary>
    /// A model with coarser versions for the distance: <paramref name="build"/> makes level 0 (as
    /// modelled) and one coarser level per entry of <paramref name="fromDistances"/>, each drawn from
    /// that depth on (ascending, in metres before a 60-degree lens, see <see cref="Mesh.SetLowDetail"/>).
    /// Returns level 0 with the others chained behind it.
    /// </summary>
    public static Mesh WithLowDetail(Func<int, Mesh> build, IReadOnlyList<float> fromDistances)
    {
        var full = build(0);
        var last = full;
        for (int i = 0; i < fromDistances.Count; i++)
        {
            var coarser = build(i + 1);
            last.SetLowDetail(coarser, fromDistances[i]);
            last = coarser;
        }
        return full;
    }

    /// <summary>Scale, then turn, then move (row vectors).</summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 euler, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A bright colour from 0-255 channels.</summary>
    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
