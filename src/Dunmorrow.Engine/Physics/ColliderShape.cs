using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dunmorrow.Engine;

/// <summary>A collider's shape as the solver holds it: its geometry placed in the body's frame, with a
/// way back to the collider for filters, contacts and queries.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape geometry, JVector translation, JMatrix rotation)
        : base(geometry, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
