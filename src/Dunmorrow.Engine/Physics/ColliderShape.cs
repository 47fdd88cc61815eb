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

    // What the solver's tree last paired this shape by (see CollisionFilter.MayPair): solid (not a
    // trigger, on a body that detects collisions), on a dynamic body, and the layer.
    internal bool pairSolid, pairMoves;
    internal int pairLayer = -1;

    /// <summary>Takes the owner's pairing marks as they are now; true when one changed.</summary>
    internal bool Mark()
    {
        var c = Owner;
        var b = c.body;
        bool solid = !c.isTrigger && b is not null && b.rigidbody is not { detectCollisions: false };
        bool moves = b is not null && b.Mode == Jitter2.Dynamics.MotionType.Dynamic;
        int layer = c.gameObject.layer;
        if (solid == pairSolid && moves == pairMoves && layer == pairLayer) return false;
        pairSolid = solid;
        pairMoves = moves;
        pairLayer = layer;
        return true;
    }
}
