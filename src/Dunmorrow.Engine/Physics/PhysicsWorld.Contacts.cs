using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dunmorrow.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> proxyScratch = new();

    /// <summary>Collects tree candidates into a reused list.</summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public ProxySink(List<IDynamicTreeProxy> list) => this.list = list;

        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private static ColliderShape? FindShape(JBody body, ulong id)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return shapes[i] as ColliderShape;
        return null;
    }

    /// <summary>The two colliders of an arbiter, in the arbiter's body order.</summary>
    private static bool ArbiterColliders(Arbiter arbiter, out ColliderShape s1, out ColliderShape s2)
    {
        ref var cd = ref arbiter.Handle.Data;
        var k1 = cd.Key.Key1;
        var k2 = cd.Key.Key2;
        var a = FindShape(arbiter.Body1, k1) ?? FindShape(arbiter.Body1, k2);
        var b = a is null ? null : FindShape(arbiter.Body2, a.ShapeId == k1 ? k2 : k1);
        s1 = a!;
        s2 = b!;
        return a is not null && b is not null;
    }

    /// <summary>Each arbiter once: seen from its first body, or from its second when the first is not
    /// walked in this step (static, or asleep and untouched).</summary>
    private bool VisitFrom(Arbiter arbiter, JBody from) => arbiter.Body1 == from || !Walked(arbiter.Body1);

    /// <summary>
    /// Contacts whose pair is no longer allowed (a layer, trigger flag, ignore pair or collision switch
    /// changed while the two touched) are dropped before the step: the solver would otherwise keep
    /// pushing on the contact points it already had.
    /// </summary>
    private void RemoveFilteredContacts()
    {
        arbiterScratch.Clear();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var jb = stepBodies[i].jbody;
            if (jb is null || jb.MotionType == MotionType.Static || jb.Contacts.Count == 0) continue;
            foreach (var arbiter in jb.Contacts)
            {
                if (!VisitFrom(arbiter, jb)) continue;
                if (!ArbiterColliders(arbiter, out var s1, out var s2) || !Filter.Filter(s1, s2)) arbiterScratch.Add(arbiter);
            }
        }
        if (arbiterScratch.Count == 0) return;
        var w = World;
        foreach (var arbiter in arbiterScratch) w.Remove(arbiter);
        arbiterScratch.Clear();
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Touching solid pairs from the solver's contacts of this step's bodies, with their points
    /// and normals. Pairs of bodies that all sleep are left as they were (no stay calls, no exit).</summary>
    private void CollectContacts()
    {
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var jb = stepBodies[i].jbody;
            if (jb is null || jb.MotionType == MotionType.Static || jb.Contacts.Count == 0) continue;
            foreach (var arbiter in jb.Contacts)
            {
                if (!VisitFrom(arbiter, jb)) continue;
                ref var cd = ref arbiter.Handle.Data;
                // Low bits: contact points valid now; high bits: points the solver used in this step. A
                // predicted contact of a fast body stops it just short of the other one and then lapses;
                // it still counts as the moment the two met.
                uint valid = cd.UsageMask & 0xF;
                uint used = (cd.UsageMask >> 4) & 0xF;
                if ((valid | used) == 0) continue;
                bool predicted = valid == 0;
                if (predicted) valid = used;
                if (!ArbiterColliders(arbiter, out var s1, out var s2)) continue;
                var c1 = s1.Owner;
                var c2 = s2.Owner;
                if (c1.isTrigger || c2.isTrigger || !Filter.MayInteract(c1, c2)) continue;
                var pair = Tracker.Touch(c1, c2, false);
                bool firstIsA = pair.a == c1;
                var p1 = PhysicsMath.FromJ(arbiter.Body1.Position);
                var p2 = PhysicsMath.FromJ(arbiter.Body2.Position);
                int n = 0;
                for (int k = 0; k < ContactPair.MaxPoints; k++)
                {
                    if ((valid & (1u << k)) == 0) continue;
                    ref var contact = ref ContactAt(ref cd, k);
                    var on1 = p1 + PhysicsMath.FromJ(contact.RelativePosition1);
                    var on2 = p2 + PhysicsMath.FromJ(contact.RelativePosition2);
                    // The solver's normal points from the first body towards the second.
                    var normal = PhysicsMath.FromJ(contact.Normal);
                    pair.points[n] = (on1 + on2) * 0.5f;
                    pair.normals[n] = firstIsA ? -normal : normal;
                    pair.separations[n] = -Vector3.Dot(on1 - on2, normal);
                    n++;
                }
                pair.count = n;
                pair.predicted = predicted;
                var v1 = (arbiter.Body1.Tag as PhysicsBody)?.preStepVelocity ?? Vector3.Zero;
                var v2 = (arbiter.Body2.Tag as PhysicsBody)?.preStepVelocity ?? Vector3.Zero;
                pair.velocityA = firstIsA ? v1 : v2;
                pair.velocityB = firstIsA ? v2 : v1;
            }
        }
    }

    /// <summary>
    /// Trigger overlaps are found here, not by the solver: every trigger looks for shapes overlapping it
    /// at the step's final poses. That reaches pairs the solver never pairs up, such as two kinematic
    /// bodies (a riding bear's trigger parts against each other, or against a thrown weapon). A pair
    /// counts when at least one side belongs to a rigid body, kinematic ones included.
    /// </summary>
    private void CollectTriggers()
    {
        if (world is null) return;
        var tree = world.DynamicTree;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger) continue;
            var shape = c.shape;
            var body = c.body;
            if (shape?.RigidBody is null || body is null || body.rigidbody is { detectCollisions: false }) continue;
            var box = shape.WorldBoundingBox;
            proxyScratch.Clear();
            var sink = new ProxySink(proxyScratch);
            tree.Query(ref sink, in box);
            int id = c.GetInstanceID();
            for (int k = 0; k < proxyScratch.Count; k++)
            {
                if (proxyScratch[k] is not ColliderShape os) continue;
                var o = os.Owner;
                if (o == c || o.body == body || os.RigidBody is null) continue;
                if (o.isTrigger && o.GetInstanceID() < id) continue;
                if (body.rigidbody is null && o.body?.rigidbody is null) continue;
                if (!Filter.MayInteract(c, o)) continue;
                if (!Overlaps(shape, os)) continue;
                Tracker.Touch(c, o, true);
            }
        }
        proxyScratch.Clear();
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        RigidBodyShape sa = a;
        RigidBodyShape sb = b;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }
}
