using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Spline shapes on an object: paths of knots with in and out handles in the object's local
/// space. The first one is the shape's main path.</summary>
public sealed class SplineShape : Behaviour
{
    public List<Spline> splines = new() { new Spline() };

    /// <summary>Length of the first spline in local units, as of the last <see cref="RecalculateLength"/>.</summary>
    public float length { get; private set; }

    public Spline First => splines.Count > 0 ? splines[0] : AddFirst();

    private Spline AddFirst()
    {
        var s = new Spline();
        splines.Add(s);
        return s;
    }

    public void RecalculateLength() => length = splines.Count > 0 ? splines[0].Length() : 0f;

    /// <summary>World position at alpha (0..1) along the first spline.</summary>
    public Vector3 WorldPoint(float alpha) => Vector3.Transform(First.Evaluate(alpha), transform.localToWorldMatrix);

    /// <summary>World direction of travel at alpha along the first spline.</summary>
    public Vector3 WorldTangent(float alpha)
    {
        var d = Vector3.TransformNormal(First.Tangent(alpha), transform.localToWorldMatrix);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }
}

/// <summary>One cross-section swept along a stretch of a loft's path: the stretch starts at
/// <see cref="pathStart"/> (0..1 of the path, wrapping past 1) and runs <see cref="pathLength"/>.
/// Plain data: a copied loft gets its own layers.</summary>
[Serializable]
public sealed class LoftLayer
{
    /// <summary>The cross-section: x to the path's right, y up (see <see cref="ProfileMeshes.Loft"/>).</summary>
    public List<Vector2> profile = new();
    public float pathStart;
    public float pathLength = 1f;
    public int samples = 16;
    public Color color = Color.white;
    /// <summary>World units per texture repeat along the path.</summary>
    public float vScale = 8f;
    /// <summary>A copy of the simple layer (its start moves with the simple one's in a path animation).</summary>
    public bool isClone;
    /// <summary>Close both ends with the cross-section's shape.</summary>
    public bool capEnds;
}

/// <summary>
/// A mesh lofted along the first spline of a <see cref="SplineShape"/>: each layer's cross-section swept
/// along its stretch of the path, all layers in one mesh on the object's <see cref="MeshFilter"/>.
/// <see cref="MarkForRebuild"/> rebuilds after this frame's updates; <see cref="Rebuild"/> at once.
/// The mesh is this loft's own and is replaced, not reused, by each rebuild.
/// </summary>
public sealed class SplineLoft : Behaviour
{
    public SplineShape? shape;
    public List<LoftLayer> layers = new();
    public string meshName = "Loft";

    private bool dirty;

    public Mesh? mesh { get; private set; }

    /// <summary>How often the mesh was built.</summary>
    public int rebuildCount { get; private set; }

    public LoftLayer? SimpleLayer
    {
        get
        {
            foreach (var l in layers)
                if (!l.isClone) return l;
            return null;
        }
    }

    protected internal override void Awake() => shape ??= GetComponent<SplineShape>();

    public void MarkForRebuild() => dirty = true;

    protected internal override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        Rebuild();
    }

    public void Rebuild()
    {
        dirty = false;
        if (shape is null || shape.First.SegmentCount == 0 || layers.Count == 0) return;
        var parts = new List<CombineInstance>();
        foreach (var layer in layers)
        {
            if (layer.profile.Count < 2) continue;
            var stretch = Stretch(shape.First, layer.pathStart, layer.pathLength, Math.Max(2, layer.samples));
            parts.Add(new CombineInstance { mesh = ProfileMeshes.Loft(layer.profile, stretch, Math.Max(2, layer.samples), false, layer.vScale, layer.color, meshName, layer.capEnds), transform = Matrix4x4.Identity });
        }
        var built = new Mesh(meshName);
        built.CombineMeshes(parts.ToArray());
        var old = mesh;
        mesh = built;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = built;
        // The old mesh was this loft's own: its GPU copy can go.
        if (old is not null && !ReferenceEquals(old, built)) old.OnUnloaded();
        rebuildCount++;
    }

    /// <summary>The part of the path from start (wrapping) for the given share of it, as its own spline
    /// through sampled points.</summary>
    private static Spline Stretch(Spline path, float start, float share, int samples)
    {
        if (start == 0f && share >= 1f) return path;
        var points = new Vector3[samples];
        for (int i = 0; i < samples; i++)
        {
            float a = start + share * i / (samples - 1);
            a -= MathF.Floor(a);
            if (i == samples - 1 && share >= 1f) a = 1f;
            points[i] = path.Evaluate(a);
        }
        return new Spline(points);
    }
}

/// <summary>Places its object at <see cref="alpha"/> (0..1) along a shape's first spline, facing along it.</summary>
public sealed class SplineFollower : Behaviour
{
    public SplineShape? spline;
    public float alpha;

    protected internal override void LateUpdate() => Place();

    public void Place()
    {
        if (spline is null || spline.IsDestroyed) return;
        float a = Math.Clamp(alpha, 0f, 1f);
        transform.position = spline.WorldPoint(a);
        var forward = spline.WorldTangent(a);
        transform.rotation = QuaternionExt.LookRotation(forward);
    }
}
