using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Where particles start and which way they fly, in the system's local frame (+Z forward).</summary>
public sealed class ShapeModule
{
    public bool enabled { get; set; } = true;

    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;

    /// <summary>Radius of the sphere, hemisphere or the cone's base.</summary>
    public float radius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees (0 = parallel, 90 = flat).</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Size of the box.</summary>
    public Vector3 scale { get; set; } = Vector3.One;

    /// <summary>Fly in a uniformly random direction instead of the shape's own.</summary>
    public bool randomDirection { get; set; }

    /// <summary>Draws a start position and unit direction.</summary>
    internal void Sample(RandomGenerator rng, out Vector3 position, out Vector3 direction)
    {
        if (!enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
        }
        else
        {
            switch (shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                case ParticleSystemShapeType.Hemisphere:
                {
                    var p = rng.InsideUnitSphere;
                    if (shapeType == ParticleSystemShapeType.Hemisphere && p.Z < 0f) p.Z = -p.Z;
                    position = p * radius;
                    float len = p.Length();
                    direction = len > 1e-5f ? p / len : shapeType == ParticleSystemShapeType.Hemisphere ? Vector3.UnitZ : rng.OnUnitSphere;
                    break;
                }
                case ParticleSystemShapeType.Box:
                {
                    var s = scale;
                    position = new Vector3(rng.Range(-0.5f, 0.5f) * s.X, rng.Range(-0.5f, 0.5f) * s.Y, rng.Range(-0.5f, 0.5f) * s.Z);
                    direction = Vector3.UnitZ;
                    break;
                }
                default:
                {
                    // A point on the base disc; its direction leans out in proportion to its distance
                    // from the axis, up to the cone's angle at the rim.
                    var c = rng.InsideUnitCircle;
                    float spread = MathF.Tan(Mathf.Clamp(angle, 0f, 89.9f) * Mathf.Deg2Rad);
                    position = new Vector3(c.X * radius, c.Y * radius, 0f);
                    direction = Vector3.Normalize(new Vector3(c.X * spread, c.Y * spread, 1f));
                    break;
                }
            }
        }
        if (randomDirection) direction = rng.OnUnitSphere;
    }

    internal void CopyFrom(ShapeModule s)
    {
        enabled = s.enabled;
        shapeType = s.shapeType;
        radius = s.radius;
        angle = s.angle;
        scale = s.scale;
        randomDirection = s.randomDirection;
    }
}
