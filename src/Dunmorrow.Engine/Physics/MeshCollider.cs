using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dunmorrow.Engine;

/// <summary>
/// A convex hull around a mesh's vertices or a list of points, in the object's local space. Only
/// convex hulls exist: concave meshes are wrapped in their hull. Flat or empty input falls back to
/// a thin box around the points, with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Above this many points the hull is resampled; the solver's point clouds are meant to be small.</summary>
    internal const int MaxHullPoints = 300;

    private Mesh? mesh;
    private int meshVersion = -1;
    private Vector3[]? points;
    private Vector3[] hull = [];
    private bool hullDirty = true;

    /// <summary>The mesh whose vertices make the hull; changes to the mesh are picked up at the next step.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            points = null;
            hullDirty = true;
            GeometryChanged();
        }
    }

    /// <summary>Always true: the physics keeps convex hulls only.</summary>
    public bool convex
    {
        get => true;
        set
        {
            if (!value) Log.Warning($"MeshCollider on {name}: only convex mesh colliders exist; keeping the hull");
        }
    }

    /// <summary>Makes the hull from a list of points instead of a mesh.</summary>
    public void SetPoints(IReadOnlyList<Vector3> hullPoints)
    {
        ArgumentNullException.ThrowIfNull(hullPoints);
        var copy = new Vector3[hullPoints.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = hullPoints[i];
        points = copy;
        mesh = null;
        hullDirty = true;
        GeometryChanged();
    }

    /// <summary>The local points the hull is built from (empty when there is no input).</summary>
    private Vector3[] Points()
    {
        if (mesh is not null && mesh.Version != meshVersion)
        {
            meshVersion = mesh.Version;
            hullDirty = true;
        }
        if (!hullDirty) return hull;
        hullDirty = false;
        var source = points ?? mesh?.vertices ?? [];
        var distinct = new List<Vector3>(Math.Min(source.Length, 4096));
        var seen = new HashSet<Vector3>();
        foreach (var p in source)
            if (PhysicsMath.IsFinite(p) && seen.Add(p)) distinct.Add(p);
        hull = distinct.ToArray();
        return hull;
    }

    internal bool MeshChanged() => mesh is not null && mesh.Version != meshVersion;

    /// <summary>Called before each step: a mesh edited in place rebuilds the hull.</summary>
    internal void RefreshIfMeshChanged()
    {
        if (MeshChanged()) GeometryChanged();
    }

    internal override Bounds LocalBounds(Vector3 scale)
    {
        var pts = Points();
        if (pts.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds(pts[0] * scale, Vector3.Zero);
        for (int i = 1; i < pts.Length; i++) b.Encapsulate(pts[i] * scale);
        return b;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var pts = Points();
        var scaled = new JVector[pts.Length];
        for (int i = 0; i < pts.Length; i++) scaled[i] = PhysicsMath.ToJ(pts[i] * scale);
        try
        {
            if (scaled.Length < 4) throw new ArgumentException("fewer than four points");
            if (scaled.Length > MaxHullPoints)
            {
                var sampled = ShapeHelper.SampleHull(scaled, 3);
                return new PointCloudShape(sampled);
            }
            return new PointCloudShape(scaled);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            var b = LocalBounds(scale);
            Log.Warning($"MeshCollider on {name}: cannot make a convex hull of {pts.Length} points ({ex.Message}); using a box around them");
            var size = Vector3.Max(b.size, new Vector3(0.001f));
            return new TransformedShape(new BoxShape(size.X, size.Y, size.Z), PhysicsMath.ToJ(b.center));
        }
    }

    internal override Vector3 ShapeOrigin(Vector3 scale) => Vector3.Zero;

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        var shapeNow = CreateShapeForQueries(scale);
        var support = shapeNow;
        var pointSupport = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        var at = PhysicsMath.ToJ(point);
        if (NarrowPhase.Distance(in support, in pointSupport, in identity, in identity, in origin, in at,
                out var onHull, out _, out _, out _))
            return PhysicsMath.FromJ(onHull);
        return point;
    }

    private RigidBodyShape? queryShape;
    private int queryShapeVersion = -1;
    private Vector3 queryShapeScale;

    private RigidBodyShape CreateShapeForQueries(Vector3 scale)
    {
        if (queryShape is null || queryShapeVersion != geometryVersion || queryShapeScale != scale || MeshChanged())
        {
            queryShape = CreateShape(scale);
            queryShapeVersion = geometryVersion;
            queryShapeScale = scale;
        }
        return queryShape;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not MeshCollider m) return;
        mesh = m.mesh;
        points = m.points;
        hullDirty = true;
    }
}
