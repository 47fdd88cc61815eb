/*
 * Requires that physics stepping, contact and trigger callbacks and scene queries allocate no
 * managed memory once warm. The scene has crates for contacts, a trigger zone around the origin
 * and spinning balls that never settle. Warm-up and measurement make the same calls with the same
 * result buffers, so a buffer that grows on first use has done so before counting starts.
 */
using System.Numerics;
using Dunmorrow.Engine;
using PhysicsApi = Dunmorrow.Engine.Physics;

namespace Dunmorrow.Engine.Tests.Physics;

public class AllocationTests
{
    public sealed class Listener : Behaviour
    {
        public int calls;
        /// <summary>
        /// Collision and trigger callbacks share one counter, which the test reads at the end to
        /// see that they were delivered.
        /// </summary>
        protected internal override void OnCollisionStay(Collision collision) => calls++;
        protected internal override void OnTriggerStay(Collider other) => calls++;
    }

    [Fact]
    public void Steady_stepping_with_contacts_triggers_and_queries_allocates_nothing()
    {
        using var t = new TestHost();
        Scene.Floor();
        for (int i = 0; i < 10; i++)
        {
            var box = Scene.Box($"crate{i}", new Vector3(i * 2 - 10, 0.5f, 0), Vector3.One);
            box.gameObject.AddComponent<Listener>();
            // Half the crates interpolate, so both ways of updating a transform are measured.
            box.interpolation = i % 2 == 0 ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        }
        for (int i = 0; i < 10; i++)
        {
            var ball = Scene.Ball($"floater{i}", new Vector3(i * 2 - 10, 5, 3));
            // Without gravity or angular drag the balls hover and keep their spin for the whole
            // run.
            ball.useGravity = false;
            ball.angularVelocity = new Vector3(0, 3, 0);
            ball.angularDrag = 0f;
        }
        var zone = Scene.Static<SphereCollider>("zone", new Vector3(0, 0.5f, 0));
        zone.isTrigger = true;
        zone.radius = 3f;
        // Allocated once and reused. The row has ten crates but only eight slots here, so the ray
        // along it can find more than fits.
        var hits = new RaycastHit[8];
        var found = new Collider[16];
        // Warm up well past the runtime's tiered compilation, which allocates while it recompiles hot code.
        for (int i = 0; i < 600; i++)
        {
            t.Host.RunFrame();
            PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
            PhysicsApi.RaycastNonAlloc(new Vector3(-20, 0.5f, 0), Vector3.UnitX, hits);
            PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 4f, found);
        }
        long allocated = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 30; i++)
            {
                t.Host.RunFrame();
                PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
                PhysicsApi.RaycastNonAlloc(new Vector3(-20, 0.5f, 0), Vector3.UnitX, hits);
                PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 4f, found);
            }
        });
        Assert.Equal(0, allocated);
        // Crate 5 stands at x = 0, inside the zone. Its count shows that the zero was measured
        // with callbacks arriving, not in a scene at rest.
        Assert.True(GameObject.Find("crate5")!.GetComponent<Listener>()!.calls > 5);
    }
}
