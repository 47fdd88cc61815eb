/*
 * Supplies the box geometry the physics works with: an unscaled centre and size are stored, and
 * bounds, solver shape and closest point are derived from them for the scale passed in. The
 * setters call GeometryChanged so a registered body rebuilds its shapes. All three results take
 * their extents from HalfExtents, so they agree on the same minimum thickness.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dunmorrow.Engine;

/// <summary>A box given by its centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; GeometryChanged(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; GeometryChanged(); }
    }

    /// <summary>
    /// Abs keeps a mirroring scale from giving negative extents: size 2 at scale -3 gives 3. A flat
    /// axis of size 0 is raised to 0.0005.
    /// </summary>
    private Vector3 HalfExtents(Vector3 scale)
    {
        var s = PhysicsMath.Abs(sizeValue * scale) * 0.5f;
        return Vector3.Max(s, new Vector3(MinHalf));
    }

    private const float MinHalf = 0.0005f;

    internal override Bounds LocalBounds(Vector3 scale) => new(centerValue * scale, HalfExtents(scale) * 2f);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Tests the raw product, because HalfExtents hides a too-thin size by raising it. The
        // shape is still built after the warning.
        var s = sizeValue * scale;
        if (!PhysicsMath.IsFinite(s) || MathF.Abs(s.X) < 2 * MinHalf || MathF.Abs(s.Y) < 2 * MinHalf || MathF.Abs(s.Z) < 2 * MinHalf)
            Log.Warning($"BoxCollider on {name}: size {s} is empty or invalid; using a thin box");
        var full = HalfExtents(scale) * 2f;
        return new BoxShape(full.X, full.Y, full.Z);
    }

    internal override Vector3 ShapeOrigin(Vector3 scale) => centerValue * scale;

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        var c = centerValue * scale;
        var e = HalfExtents(scale);
        // A point inside the box passes through the clamp unchanged.
        return Vector3.Clamp(point, c - e, c + e);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not BoxCollider b) return;
        // Copies the fields directly, so GeometryChanged does not run for the copy.
        centerValue = b.centerValue;
        sizeValue = b.sizeValue;
    }
}
