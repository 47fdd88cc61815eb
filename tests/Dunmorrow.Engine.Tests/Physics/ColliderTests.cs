/*
 * Checks how colliders take part in the physics world: their geometry under a transform, the
 * bodies they form, and the settings they carry when copied. A test opens a TestHost first, builds
 * objects through GameObject or Scene, lets Steps run the simulation, and then reads results from
 * the components, from raycasts or from the host's body and collider counts. Changes made between
 * steps are given a step before they are judged by ray or count, so the order of change, step and
 * check matters throughout. The last test needs no host, since it exercises the PhysicsMath
 * conversions directly.
 */
using System.Numerics;
using Dunmorrow.Engine;
using PhysicsApi = Dunmorrow.Engine.Physics;

namespace Dunmorrow.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Gives each shape a local centre of (0, 1, 0), so under the caller's scale of 2 its world
    /// centre lies at height 2. Any kind other than "box" or "sphere" falls to the default arm and
    /// becomes a capsule.
    /// </summary>
    private static Collider Make(string kind, GameObject go)
    {
        switch (kind)
        {
            case "box":
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(2, 1, 4);
                b.center = new Vector3(0, 1, 0);
                return b;
            case "sphere":
                var s = go.AddComponent<SphereCollider>();
                s.radius = 1f;
                s.center = new Vector3(0, 1, 0);
                return s;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 3f;
                // Direction 2 lays the capsule along its local Z, which the caller's turn of 90
                // degrees about Y brings onto world X.
                c.direction = 2;
                c.center = new Vector3(0, 1, 0);
                return c;
        }
    }

    /// <summary>
    /// The rows follow from the scaled shapes around (10, 2, 0). The box has half sizes (2, 1, 4)
    /// after scaling, and the turn swaps X and Z, so it reaches 4 along world X (14), 1 up (3) and
    /// 2 along Z. The sphere's radius becomes 2, hence height 4. The capsule gets radius 1 and half
    /// length 3, hence 13 along X and 1 along Z. A point already inside, as in the third and fifth
    /// rows, comes back unchanged.
    /// </summary>
    [Theory]
    // kind, world point, expected closest point (object at (10,0,0), turned 90 degrees about Y, scaled 2 on X)
    [InlineData("box", 10, 10, 0, 10, 3, 0)]
    [InlineData("box", 20, 2, 0, 14, 2, 0)]
    [InlineData("box", 10, 2, 0.5f, 10, 2, 0.5f)]
    [InlineData("sphere", 10, 10, 0, 10, 4, 0)]
    [InlineData("sphere", 10, 2, 0, 10, 2, 0)]
    [InlineData("capsule", 20, 2, 0, 13, 2, 0)]
    [InlineData("capsule", 10, 2, 5, 10, 2, 1)]
    public void Closest_point_and_bounds_follow_the_transform_and_its_scale(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var t = new TestHost();
        var go = new GameObject(kind);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        // The scale is 2 on all three axes, so radii and heights double whichever way the shape
        // lies.
        go.transform.localScale = new Vector3(2, 2, 2);
        var c = Make(kind, go);
        var closest = c.ClosestPoint(new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 1e-3f, $"{closest}");
        var b = c.bounds;
        // The bounds must enclose the surface point just found, which ties the two results to the
        // same pose; the small tolerance takes up rounding.
        Assert.True(b.SqrDistance(closest) < 1e-6f, $"{closest} outside {b}");
        Assert.Equal(2f, b.center.Y, 3);
    }

    /// <summary>
    /// Scale has to be applied in local space before the turn. The size (2, 1, 4) becomes (4, 1,
    /// 4), and the quarter turn then swaps two equal sides. Turning first and scaling world X
    /// afterwards would give (8, 1, 2) instead.
    /// </summary>
    [Fact]
    public void Bounds_of_a_turned_scaled_box()
    {
        using var t = new TestHost();
        var go = new GameObject("box");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 4);
        var b = box.bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), b.center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 4), b.size) < 1e-4f, $"{b.size}");
    }

    /// <summary>
    /// Follows one collider through three owners: part of the parent's compound, a static body of
    /// its own, then a shape on its own Rigidbody. Body counts tell whether a change replaced a
    /// body or added one.
    /// </summary>
    [Fact]
    public void Colliders_on_children_make_one_compound_body_that_follows_moving_parts()
    {
        using var t = new TestHost();
        var bear = new GameObject("bear");
        bear.transform.position = new Vector3(0, 5, 0);
        var body = bear.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var head = new GameObject("head", bear.transform);
        head.transform.localPosition = new Vector3(0, 1, 0);
        head.AddComponent<SphereCollider>();
        var paw = new GameObject("paw", bear.transform);
        paw.transform.localPosition = new Vector3(1, 0, 0);
        paw.AddComponent<BoxCollider>();
        t.Steps(1);
        Assert.Equal(1, t.Host.Physics.BodyCount);
        Assert.Same(body, head.GetComponent<Collider>()!.attachedRigidbody);
        // The ray comes down at X = 1, where the paw is. The hit names the paw's collider, but its
        // rigidbody and transform are those of the bear, which owns the compound.
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(paw.GetComponent<Collider>(), hit.collider);
        Assert.Same(body, hit.rigidbody);
        Assert.Same(bear.transform, hit.transform);

        // A part moved by animation moves its shape; a part taken off becomes a static body of its own.
        paw.transform.localPosition = new Vector3(3, 0, 0);
        t.Steps(1);
        // The miss at the old place matters as much as the hit at the new one: it shows the shape
        // was moved, not added a second time.
        Assert.False(PhysicsApi.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out _));
        paw.transform.SetParent(null, true);
        t.Steps(1);
        // One body is the bear's, the other the static one that now holds the detached paw.
        Assert.Equal(2, t.Host.Physics.BodyCount);
        Assert.Null(paw.GetComponent<Collider>()!.attachedRigidbody);

        // Adding a body to a bodiless object claims its collider.
        var pawBody = paw.AddComponent<Rigidbody>();
        t.Steps(1);
        Assert.Same(pawBody, paw.GetComponent<Collider>()!.attachedRigidbody);
        // The count stays at 2, so the paw's new body took the place of its static one.
        Assert.Equal(2, t.Host.Physics.BodyCount);
        // Having dropped below 5 after a single step, the paw is already simulated as a dynamic
        // body.
        Assert.True(pawBody.position.Y < 5f);
    }

    /// <summary>
    /// One object carries a solid box and a larger trigger sphere, and the sphere is removed or
    /// toggled before the object moves. Whatever remains must still follow the transform.
    /// </summary>
    [Theory]
    [InlineData("trigger destroyed")]
    [InlineData("trigger off and on")]
    public void Scenery_moves_the_colliders_it_keeps_after_another_one_leaves_it(string change)
    {
        using var t = new TestHost();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 0, 5);
        var solid = crate.AddComponent<BoxCollider>();
        var sensor = crate.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 2f;
        t.Steps(1);
        if (change == "trigger destroyed") EngineObject.Destroy(sensor);
        else
        {
            sensor.enabled = false;
            // The step between off and on lets the simulation run without the sensor; otherwise
            // both changes would fall between the same two steps and might cancel out.
            t.Steps(1);
            sensor.enabled = true;
        }
        // This step settles the change of colliders first, so the move that follows is tested
        // alone.
        t.Steps(1);
        // Scenery rests: only the news that its transform moved brings it into a step.
        crate.transform.position = new Vector3(20, 0, 5);
        t.Steps(1);
        // Triggers are included in the queries, so the sensor can be hit here and would also be
        // noticed if it lingered at the old place.
        var hits = QueryTriggerInteraction.Collide;
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out var hit, 100f, PhysicsApi.DefaultRaycastLayers, hits));
        // With radius 2 the sphere's near side is at Z = 3, in front of the box, so the ray meets
        // the sensor first if it is still there and the solid box if it was destroyed.
        Assert.Same(change == "trigger destroyed" ? solid : sensor, hit.collider);
        // This ray runs through the old position (0, 0, 5) and must find neither shape.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsApi.DefaultRaycastLayers, hits));
    }

    [Fact]
    public void A_static_collider_that_moves_turns_kinematic_and_pushes_bodies()
    {
        using var t = new TestHost();
        Scene.Floor();
        var wall = Scene.Static<BoxCollider>("wall", new Vector3(-2, 1, 0));
        wall.size = new Vector3(0.5f, 2, 4);
        var ball = Scene.Ball("ball", new Vector3(0, 0.25f, 0));
        var log = ball.gameObject.AddComponent<ContactLog>();
        // The wall stands still for two steps, so it is already in the world as static scenery
        // when it begins to move.
        t.Steps(2);
        for (int i = 0; i < 20; i++)
        {
            // A move of 0.15 per 0.05 s step amounts to 3 m/s. Over 20 steps the wall's front face
            // goes from X = -1.75 to 1.25, sweeping past the ball's start at 0. A wall that merely
            // jumped, without a velocity, would not hand the ball its speed.
            wall.transform.position += new Vector3(0.15f, 0, 0);
            t.Steps(1);
        }
        Assert.True(log.Has("CollisionEnter", "wall"));
        Assert.True(ball.transform.position.X > 0.8f);
        Assert.True(ball.velocity.X > 1f);
    }

    [Fact]
    public void Instantiate_copies_body_and_collider_settings_and_shares_the_material()
    {
        using var t = new TestHost();
        var ice = new PhysicMaterial("ice") { dynamicFriction = 0.05f, bounciness = 0.3f };
        var template = t.Host.Scenes.BuildTemplate(() =>
        {
            var go = new GameObject("grenade");
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 400f;
            rb.drag = 0.5f;
            rb.angularDrag = 2f;
            rb.useGravity = false;
            rb.isKinematic = true;
            rb.detectCollisions = false;
            rb.constraints = RigidbodyConstraints.FreezePositionX;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
            rb.maxAngularVelocity = 20f;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f;
            cap.height = 1.5f;
            cap.direction = 0;
            cap.center = new Vector3(0, 0.2f, 0);
            cap.isTrigger = true;
            cap.sharedMaterial = ice;
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(1, 2, 3);
            box.enabled = false;
            return go;
        });
        // The template has two colliders, yet none is counted: building it must not put anything
        // into the physics world.
        Assert.Equal(0, t.Host.Physics.ColliderCount);
        var copy = EngineObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var r = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((400f, 0.5f, 2f, false, true, false), (r.mass, r.drag, r.angularDrag, r.useGravity, r.isKinematic, r.detectCollisions));
        Assert.Equal((RigidbodyConstraints.FreezePositionX, RigidbodyInterpolation.Interpolate, CollisionDetectionMode.Discrete, 20f),
            (r.constraints, r.interpolation, r.collisionDetectionMode, r.maxAngularVelocity));
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.5f, 0, new Vector3(0, 0.2f, 0), true), (c.radius, c.height, c.direction, c.center, c.isTrigger));
        Assert.Same(ice, c.sharedMaterial);
        var b = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 2, 3), b.size);
        Assert.False(b.enabled);
        t.Steps(1);
        // The copy's box is disabled, so its capsule is the one collider counted.
        Assert.Equal(1, t.Host.Physics.ColliderCount);
        // Exact equality holds after a step because the copy is kinematic and nothing moves its
        // transform.
        Assert.Equal(new Vector3(0, 3, 0), r.position);
        // The instance material is the collider's own copy.
        c.material.dynamicFriction = 0.9f;
        // Asking for material gives the collider its own copy, so the write of 0.9 leaves ice at
        // 0.05, and sharedMaterial then no longer returns ice. Had the copy not been made, the
        // change would reach whatever else uses ice.
        Assert.Equal(0.05f, ice.dynamicFriction);
        Assert.NotSame(ice, c.sharedMaterial);
    }

    [Fact]
    public void A_mesh_collider_makes_a_hull_of_the_mesh_and_falls_back_to_a_box_for_flat_input()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // Eight corners of a 10 by 1 by 10 slab with its top at Y = 0, plus a ninth point in the
        // middle, which lies inside the hull and must not alter it.
        var mesh = new Mesh("slab")
        {
            vertices = [new(-5, -1, -5), new(5, -1, -5), new(-5, 0, -5), new(5, 0, -5), new(-5, -1, 5), new(5, -1, 5), new(-5, 0, 5), new(5, 0, 5), new(0, -0.5f, 0)],
        };
        var slab = Scene.Static<MeshCollider>("slab", Vector3.Zero);
        slab.sharedMesh = mesh;
        var ball = Scene.Ball("ball", new Vector3(0, 2, 0));
        t.Steps(30);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
        Assert.Equal(new Vector3(10, 1, 10), slab.bounds.size);
        // The point lies beyond the slab on all three axes, so it is clamped to the corner (5, 0,
        // 5).
        Assert.Equal(new Vector3(5, 0, 5), slab.ClosestPoint(new Vector3(8, 3, 9)));

        var flat = Scene.Static<MeshCollider>("flat", new Vector3(20, 0, 0));
        // Four points in the plane Y = 0 enclose no volume, so no solid hull can be built. The
        // collider warns and uses a box, which the ray below must still hit.
        flat.SetPoints([new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1)]);
        t.Steps(1);
        Assert.True(log.HasWarning("MeshCollider on flat"));
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(flat, hit.collider);
    }

    [Fact]
    public void Conversions_to_the_solver_keep_components_and_rotation_sense()
    {
        // The rotation is normalised because turning a vector takes a unit quaternion. Its
        // components differ in size and sign, so a swapped or negated one would show in the
        // result.
        var q = Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.5f, 0.8f));
        var v = new Vector3(1.5f, -2f, 0.25f);
        var jq = PhysicsMath.ToJ(q);
        var jv = PhysicsMath.ToJ(v);
        var rotated = PhysicsMath.FromJ(Jitter2.LinearMath.JVector.Transform(jv, jq));
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), rotated) < 1e-5f);
        // The matrix must turn the vector the same way as the quaternion does; a transposed matrix
        // would turn it backwards.
        var m = PhysicsMath.ToJMatrix(q);
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), PhysicsMath.FromJ(Jitter2.LinearMath.JVector.Transform(jv, m))) < 1e-5f);
        Assert.Equal(q, PhysicsMath.FromJ(jq));
        // A turn of 90 degrees is pi/2 radians, and covering it in 0.5 s takes pi radians per
        // second about Y.
        var w = PhysicsMath.AngularVelocity(Quaternion.Identity, QuaternionExt.AngleAxis(90, Vector3.UnitY), 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, MathF.PI, 0), w) < 1e-4f);
    }
}
