/*
 * Answers ray, sphere-sweep and sphere-overlap questions against the solver's dynamic tree. A tree
 * query checks its input, then calls BeginQuery, which applies pending structural changes through
 * Sync and stores the layer mask and trigger choice in fields that the cached filter delegates
 * read. Single-hit casts let the tree pick the hit; the collecting forms gather candidates in
 * proxyScratch, test each shape exactly, sort, and copy out of hitScratch or overlapScratch.
 * RaycastCollider bypasses the tree and tests one shape. The fields and lists are shared, so
 * queries must run one at a time and outside the solver step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dunmorrow.Engine;

/// <summary>
/// Queries see the poses of the last fixed step (plus anything added or teleported since), never a
/// disabled collider or one on an inactive object. Filters and buffers are kept between calls, so the
/// non-allocating forms allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Stand-in for an endless ray or sweep.</summary>
    internal const float MaxQueryDistance = 1e6f;

    /// <summary>
    /// Set by BeginQuery and read by Accept. The cached delegates have no parameter for the mask or
    /// trigger choice, so both travel through these fields and hold for the current query only.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private readonly List<RaycastHit> hitScratch = new();
    private readonly List<Collider> overlapScratch = new();

    /// <summary>
    /// Runs in the constructor, so the delegates declared as null! are set before a query can use
    /// them. Passing the method group at each call would allocate a new delegate every time.
    /// </summary>
    private void InitQueries()
    {
        rayPre = AcceptProxy;
        // Drops a result with Lambda 0 and a zero normal, the mark of a ray starting inside a
        // shape. Lambda 0 with a real normal still passes.
        rayPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        sweepPre = AcceptProxy;
        // Lambda 0 means the sphere overlapped the shape before moving, so that shape is passed
        // over.
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// Passing this test is also what makes the later casts from proxy to ColliderShape valid.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && s.RigidBody is not null && Accept(s.Owner);

    /// <summary>
    /// The layer picks one bit of the mask: layer 3 tests 1 &lt;&lt; 3 = 8, so a mask of 8 accepts
    /// it and a mask of 7 does not. A mask of 0 accepts nothing.
    /// </summary>
    private bool Accept(Collider c)
        => c.registered && (queryMask & (1 << c.gameObject.layer)) != 0 && (queryTriggers || !c.isTrigger);

    private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        // With no world and no colliders there is nothing to hit, so the query ends without
        // creating a solver world.
        if (disposed || world is null && colliders.Count == 0) return false;
        // Must come before the search, or colliders added, removed or resized since the last step
        // would be missed or seen in their old state. It can also create the world, hence the
        // second null check.
        Sync();
        if (world is null) return false;
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        return true;
    }

    /// <summary>
    /// Normalises the direction so that the solver's lambda is a distance in units: (0, 0, 5)
    /// becomes (0, 0, 1), and lambda 3 then means 3 units away. False means the query can have no
    /// result.
    /// </summary>
    private static bool RayInput(ref Vector3 direction, ref float maxDistance)
    {
        if (!PhysicsMath.IsFinite(direction)) return false;
        float len = direction.Length();
        // NaN needs its own test because NaN <= 0 is false and would slip through.
        if (len < 1e-12f || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        direction /= len;
        if (maxDistance > MaxQueryDistance) maxDistance = MaxQueryDistance;
        return true;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance) => new()
    {
        collider = ((ColliderShape)proxy).Owner,
        point = point,
        normal = normal,
        distance = distance,
    };

    /// <summary>The nearest collider along the ray. A ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Input is checked before BeginQuery, so a bad ray does not pay for a Sync.
        if (!PhysicsMath.IsFinite(origin) || !RayInput(ref direction, ref maxDistance) || !BeginQuery(layerMask, queryTriggerInteraction)) return false;
        if (!world!.DynamicTree.RayCast(PhysicsMath.ToJ(origin), PhysicsMath.ToJ(direction), maxDistance, rayPre, rayPost,
                out var proxy, out var normal, out float lambda)) return false;
        hit = MakeHit(proxy!, origin + direction * lambda, PhysicsMath.FromJ(normal), lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // The list is already sorted, so a short array keeps the nearest hits: 5 hits into 3 slots
        // gives the first 3 and returns 3.
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        // Emptied so the scratch list does not keep colliders alive between calls.
        hitScratch.Clear();
        return n;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = n == 0 ? [] : hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    /// <summary>
    /// Leaves the sorted hits in hitScratch; the caller copies them and then clears it.
    /// </summary>
    private int CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hitScratch.Clear();
        if (!PhysicsMath.IsFinite(origin) || !RayInput(ref direction, ref maxDistance) || !BeginQuery(layerMask, triggers)) return 0;
        var o = PhysicsMath.ToJ(origin);
        var d = PhysicsMath.ToJ(direction);
        proxyScratch.Clear();
        var sink = new ProxySink(proxyScratch);
        world!.DynamicTree.Query(ref sink, in o, in d);
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            var proxy = proxyScratch[i];
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            // The tree query above takes no length, so candidates beyond maxDistance are removed
            // here.
            if (lambda <= 0f || lambda > maxDistance) continue;
            hitScratch.Add(MakeHit(proxy, origin + direction * lambda, PhysicsMath.FromJ(normal), lambda));
        }
        proxyScratch.Clear();
        hitScratch.Sort(HitOrder);
        return hitScratch.Count;
    }

    /// <summary>This collider alone against a ray.</summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Layer mask and trigger settings are not consulted: the caller has already chosen the
        // collider.
        if (!c.registered || !PhysicsMath.IsFinite(origin) || !RayInput(ref direction, ref maxDistance) || disposed) return false;
        Sync();
        // Tested after Sync, which may build or replace the shape.
        if (c.shape?.RigidBody is null) return false;
        var o = PhysicsMath.ToJ(origin);
        var d = PhysicsMath.ToJ(direction);
        if (!c.shape.RayCast(in o, in d, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance) return false;
        hit = MakeHit(c.shape, origin + direction * lambda, PhysicsMath.FromJ(normal), lambda);
        return true;
    }

    /// <summary>A sphere swept along the direction: the first collider it touches. Colliders the sphere
    /// already overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as !(radius > 0f) so that NaN is refused along with zero and negative values.
        if (!PhysicsMath.IsFinite(origin) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!RayInput(ref direction, ref maxDistance) || !BeginQuery(layerMask, queryTriggerInteraction)) return false;
        var o = PhysicsMath.ToJ(origin);
        var d = PhysicsMath.ToJ(direction);
        if (!world!.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var onHit, out var normal, out float lambda)) return false;
        // The solver's normal points from the sphere towards what it hit; a hit normal faces back.
        hit = MakeHit(proxy!, PhysicsMath.FromJ(onHit), -PhysicsMath.FromJ(normal), lambda);
        return true;
    }

    /// <summary>Every collider whose volume reaches into the sphere, ordered by the colliders' creation.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectOverlaps(position, radius, layerMask, queryTriggerInteraction, false);
        var result = n == 0 ? [] : overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(CollectOverlaps(position, radius, layerMask, queryTriggerInteraction, false), results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Defaults to DefaultRaycastLayers, whereas the OverlapSphere forms default to AllLayers.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool any = CollectOverlaps(position, radius, layerMask, queryTriggerInteraction, true) > 0;
        overlapScratch.Clear();
        return any;
    }

    /// <summary>
    /// Finds candidates by the sphere's bounding box, then tests each shape exactly, since a shape
    /// near a box corner can miss the sphere. With firstOnly the result is 0 or 1, and the collider
    /// found is whichever the tree listed first, not the lowest id.
    /// </summary>
    private int CollectOverlaps(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, bool firstOnly)
    {
        overlapScratch.Clear();
        if (!PhysicsMath.IsFinite(position) || !float.IsFinite(radius) || radius < 0f || !BeginQuery(layerMask, triggers)) return 0;
        var centre = PhysicsMath.ToJ(position);
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        proxyScratch.Clear();
        var sink = new ProxySink(proxyScratch);
        world!.DynamicTree.Query(ref sink, in box);
        // A radius of 0 is allowed and acts as a point query; the solver gets a tiny sphere of
        // 1e-5 instead.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            var proxy = proxyScratch[i];
            if (!AcceptProxy(proxy)) continue;
            var cs = (ColliderShape)proxy;
            RigidBodyShape shape = cs;
            var body = cs.RigidBody;
            var orientation = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in bodyPos)) continue;
            overlapScratch.Add(cs.Owner);
            if (firstOnly) break;
        }
        proxyScratch.Clear();
        overlapScratch.Sort(ColliderOrder);
        return overlapScratch.Count;
    }

    // Cached comparisons: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<RaycastHit> HitOrder = static (x, y) =>
    {
        int c = x.distance.CompareTo(y.distance);
        // List.Sort is not stable, so equal distances are settled by instance id to keep the order
        // repeatable.
        return c != 0 ? c : x.collider!.GetInstanceID().CompareTo(y.collider!.GetInstanceID());
    };

    /// <summary>
    /// Replaces the tree's candidate order, which depends on its layout, with one fixed by the
    /// colliders themselves.
    /// </summary>
    private static readonly Comparison<Collider> ColliderOrder = static (x, y) => x.GetInstanceID().CompareTo(y.GetInstanceID());
}
