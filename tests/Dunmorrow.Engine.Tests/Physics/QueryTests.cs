/*
 * Checks what overlap spheres, rays and sphere casts return against small sets of colliders whose
 * distances can be worked out by hand. Each test opens its own TestHost, builds colliders through
 * Scene and queries them through PhysicsApi. That alias is needed because, inside this namespace,
 * the plain name Physics means the test namespace and not the engine's class. Within a test,
 * changes to layers, switches and enabled state stay in force for the assertions that follow, so
 * their order matters.
 */
using System.Numerics;
using Dunmorrow.Engine;
using PhysicsApi = Dunmorrow.Engine.Physics;

namespace Dunmorrow.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Colliders made in an order that is not their order in space.</summary>
    private static (Collider far, Collider trigger, Collider ball, Collider box) Crowd()
    {
        // Made in the order far, trigger, ball, box, which stand at x = -3, 2, -1 and 0.5. A
        // result sorted by place or by distance could therefore not pass for one in creation
        // order.
        var far = Scene.Static<BoxCollider>("far", new Vector3(-3, 0, 0));
        var trigger = Scene.Static<SphereCollider>("trigger", new Vector3(2, 0, 0));
        ((SphereCollider)trigger).isTrigger = true;
        var ball = Scene.Ball("ball", new Vector3(-1, 0, 0)).GetComponent<Collider>()!;
        // Keeps the ball from falling during the step that runs before the queries.
        ball.attachedRigidbody!.useGravity = false;
        var box = Scene.Static<BoxCollider>("box", new Vector3(0.5f, 0, 0.5f));
        // This box and the disabled one stand at the very centre of the queried spheres, so only
        // their state can keep them out of the results.
        var off = Scene.Static<BoxCollider>("inactive", new Vector3(0, 0, 0));
        off.gameObject.SetActive(false);
        var disabled = Scene.Static<BoxCollider>("disabled", new Vector3(0, 0, 0));
        disabled.enabled = false;
        Scene.Static<BoxCollider>("outside", new Vector3(0, 0, 20));
        return (far, trigger, ball, box);
    }

    [Fact]
    public void Overlap_sphere_finds_volumes_reaching_in_in_creation_order_and_triggers_only_when_asked()
    {
        using var t = new TestHost();
        var (far, trigger, ball, box) = Crowd();
        t.Steps(1);
        Assert.Equal([far, trigger, ball, box], PhysicsApi.OverlapSphere(Vector3.Zero, 3f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal([far, ball, box], PhysicsApi.OverlapSphere(Vector3.Zero, 3f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        // By default triggers count; the global switch turns that off.
        Assert.Equal(4, PhysicsApi.OverlapSphere(Vector3.Zero, 3f).Length);
        PhysicsApi.queriesHitTriggers = false;
        // The switch stays off from here on, which is why the trigger, with its centre only 2
        // away, is also missing from the 2.4 sphere below.
        Assert.Equal([far, ball, box], PhysicsApi.OverlapSphere(Vector3.Zero, 3f));
        // The far box's face is 2.5 away: a sphere of 2.4 misses it, a point reaches the box it is in.
        Assert.Equal([ball, box], PhysicsApi.OverlapSphere(Vector3.Zero, 2.4f));
        Assert.Equal([box], PhysicsApi.OverlapSphere(new Vector3(0.5f, 0, 0.5f), 0f));

        var buffer = new Collider[2];
        // Four colliders match but the buffer holds two, so the count is of entries written, and
        // the first two in creation order are kept. Collide is passed outright because the global
        // switch is off.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal([far, trigger], buffer);
        box.gameObject.layer = 5;
        // The mask has every bit set but bit 5, so the box drops out by its new layer, and the
        // trigger by the switch. No step is needed for the layer to count.
        Assert.Equal([far, ball], PhysicsApi.OverlapSphere(Vector3.Zero, 3f, ~(1 << 5)));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(-3, 0, 0), 0.1f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 5, 0), 1f));
    }

    [Fact]
    public void Raycast_gives_the_first_hit_and_raycast_all_every_hit_nearest_first()
    {
        using var t = new TestHost();
        var near = Scene.Static<BoxCollider>("near", new Vector3(0, 0, 5));
        var mid = Scene.Static<SphereCollider>("mid", new Vector3(0, 0, 10));
        mid.isTrigger = true;
        var back = Scene.Static<BoxCollider>("back", new Vector3(0, 0, 15));
        var origin = new Vector3(0, 0, 0);

        // The direction is 2 long, yet the distance comes out as 4.5, the near face of a unit cube
        // centred at z = 5. Distances are thus in world units, not multiples of the direction.
        Assert.True(PhysicsApi.Raycast(origin, new Vector3(0, 0, 2), out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(near.transform, hit.transform);
        Assert.Null(hit.rigidbody);

        var all = PhysicsApi.RaycastAll(origin, Vector3.UnitZ);
        Assert.Equal([near, mid, back], all.Select(h => h.collider));
        Assert.Equal([4.5f, 9.5f, 14.5f], all.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal([near, back], PhysicsApi.RaycastAll(origin, Vector3.UnitZ, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Select(h => h.collider));
        // Only the face at 4.5 lies within 8; the next surface starts at 9.5.
        Assert.Single(PhysicsApi.RaycastAll(origin, Vector3.UnitZ, 8f));
        var buffer = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitZ, buffer));
        Assert.Same(mid, buffer[1].collider);

        // The near box now falls outside the default layers and the sphere is ignored as a
        // trigger, so the back box at 14.5 comes first. A reach of 12 then finds nothing.
        near.gameObject.layer = Layers.IgnoreRaycast;
        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(back, hit.collider);
        Assert.False(PhysicsApi.Raycast(origin, Vector3.UnitZ, 12f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // From inside a collider the ray does not hit that collider.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 15), Vector3.UnitZ, out hit) == false);
        // A zero direction gives no hit and does not throw.
        Assert.False(PhysicsApi.Raycast(origin, Vector3.Zero, out _));
    }

    [Fact]
    public void Queries_see_a_collider_added_this_frame_and_never_a_disabled_one()
    {
        using var t = new TestHost();
        var box = Scene.Static<BoxCollider>("box", new Vector3(0, 0, 5));
        // No step has run since the box was made, so the query itself has to take in the new
        // collider. The same holds for disabling it below.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 0, 5), 1f));
        box.enabled = true;
        box.transform.position = new Vector3(0, 0, 7);
        t.Steps(1);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(6.5f, hit.distance, 3);
    }

    [Fact]
    public void Sphere_cast_reports_the_first_surface_the_sphere_touches()
    {
        using var t = new TestHost();
        var floor = Scene.Floor();
        var ball = Scene.Ball("ball", new Vector3(3, 0.5f, 0));
        ball.useGravity = false;
        t.Steps(1);
        // The distance is how far the sphere's centre travels: from y = 5 down to 0.5, one radius
        // above the floor, is 4.5. The hit point lies on the floor's surface, not at that centre.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 5, 0), 0.5f, Vector3.UnitY * -1, out var hit));
        Assert.Same(floor, hit.collider);
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 0.5f, 0), 0.2f, Vector3.UnitX, out hit));
        Assert.Same(ball, hit.rigidbody);
        // The centres start 3 apart and the surfaces meet when both radii are taken off: 3 - 0.25
        // - 0.2 = 2.55.
        Assert.Equal(2.55f, hit.distance, 1);
    }
}
