using Jitter2.Collision;

namespace Dunmorrow.Engine;

/// <summary>
/// Decides which collider pairs may touch: the layer matrix, pairs told to ignore each other, bodies
/// with collisions switched off, and triggers (which never make contacts; their overlaps are found
/// separately). The solver asks for every candidate pair at every step, so a layer, trigger flag or
/// switch changed at run time counts from the next step. Nothing here allocates.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<long> ignoredPairs = new();

    /// <summary>Solver callback: may these two shapes make contacts?</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.isTrigger || cb.isTrigger) return false;
        return MayInteract(ca, cb);
    }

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
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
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
        else ignoredPairs.Remove(PairKey(a, b));
    }

    public bool PairIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>A destroyed collider's ignore pairs go with it.</summary>
    public void ForgetCollider(Collider c)
    {
        int id = c.GetInstanceID();
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == id || (int)(k & 0xFFFFFFFF) == id);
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
