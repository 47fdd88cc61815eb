using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One live particle, in the system's simulation space.</summary>
internal struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float lifetime;
    public float age;
    public float size;
    public float rotation;
    public Color color;

    /// <summary>Fixed per particle: where it sits between the two curves of a random-between value.</summary>
    public float lerp;
}
