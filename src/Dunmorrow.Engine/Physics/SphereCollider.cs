/*
 * Turns a local centre and radius into the solver's sphere, its bounds and closest-point answers,
 * each worked out from the scale passed in. Only the unscaled values are stored, and setting
 * either one calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dunmorrow.Engine;

/// <summary>A sphere given by its centre and radius in the object's local space; the radius follows
/// the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; GeometryChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; GeometryChanged(); }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, -3, 2) gives 1.5; a NaN, infinite, negative or tiny product gives
    /// 0.0005.
    /// </summary>
    internal float ScaledRadius(Vector3 scale)
    {
        float r = radiusValue * PhysicsMath.MaxComponent(PhysicsMath.Abs(scale));
        return float.IsFinite(r) && r > 0.0005f ? r : 0.0005f;
    }

    internal override Bounds LocalBounds(Vector3 scale) => new(centerValue * scale, new Vector3(ScaledRadius(scale) * 2f));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = radiusValue * PhysicsMath.MaxComponent(PhysicsMath.Abs(scale));
        // Negating the whole test also catches NaN. The call's result is dropped, as ScaledRadius
        // applies the same floor below.
        if (!(float.IsFinite(r) && r > 0.0005f)) PositiveOrWarn(r, "radius", 0.0005f);
        return new SphereShape(ScaledRadius(scale));
    }

    internal override Vector3 ShapeOrigin(Vector3 scale) => centerValue * scale;

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        var c = centerValue * scale;
        float r = ScaledRadius(scale);
        var d = point - c;
        float len = d.Length();
        // A point at the centre has len 0 and returns here before the division, since r is at
        // least 0.0005.
        return len <= r ? point : c + d * (r / len);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not SphereCollider s) return;
        centerValue = s.centerValue;
        radiusValue = s.radiusValue;
    }
}
