using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dunmorrow.Engine;

/// <summary>
/// A capsule given by its centre, radius, total height (caps included) and the local axis it lies
/// along (0 = X, 1 = Y, 2 = Z). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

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

    public float height
    {
        get => heightValue;
        set { heightValue = value; GeometryChanged(); }
    }

    /// <summary>0, 1 or 2 for the local X, Y or Z axis; other values are refused with a warning.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"CapsuleCollider on {name}: direction must be 0, 1 or 2, got {value}");
                return;
            }
            directionValue = value;
            GeometryChanged();
        }
    }

    private static Vector3 Axis(int d) => d switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>Scaled radius and half length of the straight part.</summary>
    private (float radius, float halfLength) Scaled(Vector3 scale)
    {
        var s = PhysicsMath.Abs(scale);
        float along = directionValue switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = directionValue switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = radiusValue * across;
        if (!(float.IsFinite(r) && r > 0.0005f)) r = 0.0005f;
        float h = heightValue * along;
        float half = float.IsFinite(h) ? MathF.Max(0f, h * 0.5f - r) : 0f;
        return (r, half);
    }

    internal override Bounds LocalBounds(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var ext = new Vector3(r) + Axis(directionValue) * half;
        return new Bounds(centerValue * scale, ext * 2f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        if (!(float.IsFinite(radiusValue) && radiusValue > 0f)) PositiveOrWarn(radiusValue, "radius", r);
        if (half < 0.0005f) return new SphereShape(r);
        // The solver's capsule lies along its Y axis; turn it onto the chosen one.
        var capsule = new CapsuleShape(r, half * 2f);
        if (directionValue == 1) return capsule;
        var turn = directionValue == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new TransformedShape(capsule, PhysicsMath.ToJMatrix(turn));
    }

    internal override Vector3 ShapeOrigin(Vector3 scale) => centerValue * scale;

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var c = centerValue * scale;
        var axis = Axis(directionValue);
        float along = Math.Clamp(Vector3.Dot(point - c, axis), -half, half);
        var onSegment = c + axis * along;
        var d = point - onSegment;
        float len = d.Length();
        return len <= r ? point : onSegment + d * (r / len);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not CapsuleCollider s) return;
        centerValue = s.centerValue;
        radiusValue = s.radiusValue;
        heightValue = s.heightValue;
        directionValue = s.directionValue;
    }
}
