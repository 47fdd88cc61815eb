using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Dunmorrow.Engine;

/// <summary>
/// Decides which collider pairs may touch: the layer matrix, pairs told to ignore each other, bodies
/// with collisions switched off, and triggers (which never make contacts; their overlaps are found
/// separately). The solver asks for every candidate pair at every step, so a layer, trigger flag or
/// switch changed at run time counts from the next step. Nothing here allocates.
/// <para>
/// The solver's tree keeps a pair only where a contact can come of it (<see cref="MayPair"/>): in a
/// crowd of kinematic bodies moved by script it would otherwise make and drop pairs by the thousand
/// that the solver then skips. A pair the tree turned down is not asked about again until one of its
/// shapes moves on, so the world re-pairs a shape whose marks changed (<see cref="ColliderShape.Mark"/>),
/// every shape after the layer matrix let two layers meet again, and both colliders of a pair no
/// longer ignored (<see cref="RePair"/>), before the next step.
/// </para>
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly Predicate<long> involvesForgotten;
    private int forgottenId;

    public CollisionFilter()
    {
        // One kept test for every forgotten collider: a lambda over the id made a closure each time
        // a collider with ignore pairs was destroyed (every bear's parts, every thrown weapon).
        involvesForgotten = k => (int)(k >> 32) == forgottenId || (int)(k & 0xFFFFFFFF) == forgottenId;
    }

    /// <summary>Counts the times the layer matrix let two layers meet again.</summary>
    public int MatrixOpenings { get; private set; }

    /// <summary>Colliders of pairs no longer ignored, to be paired again by the world.</summary>
    public readonly List<Collider> RePair = new();

    /// <summary>Solver tree callback, when two shapes' boxes come to overlap: is the pair worth keeping?
    /// Only two solid shapes on different bodies, one of them dynamic, on layers that meet and not told
    /// to ignore each other, can make a contact (the solver never pushes kinematic or static bodies
    /// against each other). It judges by the shapes' marks, which change only between steps.</summary>
    public bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return proxyA is not RigidBodyShape ra || proxyB is not RigidBodyShape rb || ra.RigidBody != rb.RigidBody;
        if (!a.pairSolid || !b.pairSolid || (!a.pairMoves && !b.pairMoves) || a.RigidBody == b.RigidBody) return false;
        if ((ignoredLayers[a.pairLayer] & (1u << b.pairLayer)) != 0) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        return !(ca.hasIgnorePairs && cb.hasIgnorePairs) || !ignoredPairs.Contains(PairKey(ca, cb));
    }

    /// <summary>Solver callback: may these two shapes make contacts? While the solver looks for
    /// contacts along fast bodies' paths, only pairs with scenery (a collider without a rigid body,
    /// moved or not) are swept: a kinematic body goes where it is put whatever it meets, and in a crowd
    /// of riding bears or a pile of fallen ones sweeping against bodies was most of the step; at the
    /// step's poses they still meet.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.isTrigger || cb.isTrigger) return false;
        if (Sweeping() && !IsScenery(ca) && !IsScenery(cb)) return false;
        return MayInteract(ca, cb);
    }

    private static bool IsScenery(Collider c) => c.body is { rigidbody: null };

    private Jitter2.World? world;
    private Func<Jitter2.World, bool>? discovering;
    private static bool missingSweepFlagLogged;

    /// <summary>The solver world whose sweeps <see cref="Filter"/> tells apart. The solver does not say
    /// in its public interface which of its passes asks, so the flag it keeps for that is read here.
    /// Without it (another solver version) sweeps go on against everything, as before: slower, not wrong.</summary>
    public void Attach(Jitter2.World w)
    {
        world = w;
        var getter = typeof(Jitter2.World).GetProperty("IsDiscoveringCcdContacts",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.GetGetMethod(true);
        discovering = getter?.ReturnType == typeof(bool) ? getter.CreateDelegate<Func<Jitter2.World, bool>>() : null;
        if (discovering is null && !missingSweepFlagLogged)
        {
            missingSweepFlagLogged = true;
            Log.Warning("Physics: this solver does not show which pass is sweeping; fast bodies sweep against kinematic ones too");
        }
    }

    private bool Sweeping() => discovering is not null && discovering(world!);

    /// <summary>Layers, ignore pairs and the bodies' collision switches allow these two to meet.</summary>
    public bool MayInteract(Collider a, Collider b)
    {
        if (!a.registered || !b.registered) return false;
        var ba = a.body;
        var bb = b.body;
        if (ba is null || bb is null || ba == bb) return false;
        if (ba.rigidbody is { detectCollisions: false } || bb.rigidbody is { detectCollisions: false }) return false;
        int la = a.gameObject.layer;
        int lb = b.gameObject.layer;
        if ((ignoredLayers[la] & (1u << lb)) != 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else if ((ignoredLayers[a] & (1u << b)) != 0)
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
            MatrixOpenings++;
        }
    }

    public bool LayersIgnored(int a, int b) => (ignoredLayers[a] & (1u << b)) != 0;

    public void IgnorePair(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            ignoredPairs.Add(PairKey(a, b));
            a.hasIgnorePairs = true;
            b.hasIgnorePairs = true;
        }
        else if (ignoredPairs.Remove(PairKey(a, b)))
        {
            RePair.Add(a);
            RePair.Add(b);
        }
    }

    public bool PairIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>A destroyed collider's ignore pairs go with it.</summary>
    public void ForgetCollider(Collider c)
    {
        forgottenId = c.GetInstanceID();
        ignoredPairs.RemoveWhere(involvesForgotten);
    }

    /// <summary>Order-free key of two colliders, from their instance ids (lower id in the high half).</summary>
    public static long PairKey(Collider a, Collider b)
    {
        int ia = a.GetInstanceID();
        int ib = b.GetInstanceID();
        if (ia > ib) (ia, ib) = (ib, ia);
        return ((long)ia << 32) | (uint)ib;
    }
}
