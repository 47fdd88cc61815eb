using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dunmorrow.Engine;

/// <summary>
/// One solver body and the colliders that make its shape: either a <see cref="Rigidbody"/> with the
/// colliders under it, or a single collider without one (static until its transform moves, then
/// kinematic). The solver places a body at its centre of mass; the transform keeps its own origin,
/// and <see cref="comLocal"/> is the offset between the two in the body's axes.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>A kinematic body that would move further than this in one step jumps instead of sweeping.</summary>
    internal const float TeleportDistance = 10f;
    internal const float TeleportAngle = MathF.PI / 2f;

    /// <summary>
    /// Sweeping (the solver's continuous detection) is costly, and only needed where a body could pass
    /// through something within one step: it is on while a step would carry the body further than this
    /// share of its thinnest collider, and off again below the lower share (so it does not flicker).
    /// </summary>
    internal const float SweepOnShare = 0.5f;
    internal const float SweepOffShare = 0.35f;

    internal readonly PhysicsWorld world;
    internal readonly Rigidbody? rigidbody;
    internal readonly Collider? staticOwner;
    internal readonly Transform transform;
    internal readonly List<Collider> colliders = new(2);
    internal JBody? jbody;
    internal int bodyIndex = -1;
    /// <summary>The world's step numbers this body was last touched for and last stepped in.</summary>
    internal int touchRound, stepRound;
    internal bool inDirtyList;
    internal bool shapesDirty = true;
    internal bool stateDirty = true;
    /// <summary>Nothing has been taken from the transform yet: the next build places the body there.</summary>
    internal bool fresh = true;
    internal bool movedStatic;
    internal Vector3 comLocal;
    internal Vector3 preStepVelocity;
    private bool sleepRequested;
    private bool wakeRequested;
    private PhysicMaterial? appliedMaterial;
    /// <summary>Continuous detection asked for (dynamic and Continuous); whether it sweeps depends on speed.</summary>
    private bool wantsSweep;
    /// <summary>Thinnest full size of the body's colliders, and how far their surfaces move per radian of turn.</summary>
    private float thinnest = float.MaxValue, reach;
    private int appliedMaterialVersion = -1;

    // What the transform looked like when the physics last wrote or read it.
    private Transform? trackedParent;
    private Vector3 trackedLocalPos;
    private Quaternion trackedLocalRot = Quaternion.Identity;
    private Vector3 trackedWorldPos;
    private Quaternion trackedWorldRot = Quaternion.Identity;
    private int trackedVersion = -1;

    // Interpolation: the transform origin's pose relative to its parent at the last two steps.
    private Vector3 prevPos, currPos;
    private Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    private Transform? interpolationParent;
    private bool interpolationPrimed;

    public PhysicsBody(PhysicsWorld world, Rigidbody rigidbody)
    {
        this.world = world;
        this.rigidbody = rigidbody;
        transform = rigidbody.transform;
    }

    public PhysicsBody(PhysicsWorld world, Collider owner)
    {
        this.world = world;
        staticOwner = owner;
        transform = owner.transform;
    }

    internal MotionType Mode => rigidbody is not null
        ? rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic
        : movedStatic ? MotionType.Kinematic : MotionType.Static;

    internal bool IsDynamic => rigidbody is { isKinematic: false };

    internal bool Interpolates => IsDynamic && rigidbody!.interpolation == RigidbodyInterpolation.Interpolate;

    internal Vector3 Velocity => jbody is null ? Vector3.Zero : PhysicsMath.FromJ(jbody.Velocity);

    internal Vector3 AngularVelocity => jbody is null ? Vector3.Zero : PhysicsMath.FromJ(jbody.AngularVelocity);

    internal Vector3 CenterPosition => jbody is null ? transform.position : PhysicsMath.FromJ(jbody.Position);

    internal Quaternion Rotation => jbody is null ? transform.rotation : PhysicsMath.FromJ(jbody.Orientation);

    internal Vector3 OriginPosition => jbody is null ? transform.position : CenterPosition - Vector3.Transform(comLocal, Rotation);

    internal bool IsSleeping => jbody is not null && !wakeRequested && (sleepRequested || !jbody.IsActive);

    internal void MarkShapesDirty()
    {
        shapesDirty = true;
        world.MarkDirty(this);
    }

    internal void MarkStateDirty()
    {
        stateDirty = true;
        world.MarkDirty(this);
    }

    internal void SetVelocity(Vector3 v)
    {
        jbody!.Velocity = PhysicsMath.ToJ(v);
        sleepRequested = false;
    }

    internal void SetAngularVelocity(Vector3 w)
    {
        jbody!.AngularVelocity = PhysicsMath.ToJ(w);
        sleepRequested = false;
    }

    internal void Sleep()
    {
        if (jbody is null || !IsDynamic) return;
        jbody.SetActivationState(false);
        sleepRequested = true;
        wakeRequested = false;
    }

    internal void WakeUp()
    {
        if (jbody is null || rigidbody is null) return;
        jbody.SetActivationState(true);
        sleepRequested = false;
        wakeRequested = true;
    }

    internal void ResetInterpolation() => interpolationPrimed = false;

    // ---- building ----

    /// <summary>Rebuilds the solver body's shapes and mass from the colliders. Outside the step only.</summary>
    internal void Rebuild()
    {
        var w = world.World;
        bool reused = false;
        if (jbody is null)
        {
            jbody = w.CreateRigidBody();
            jbody.Tag = this;
            jbody.Damping = (0f, 0f);
            jbody.AffectedByGravity = false;
            SolverReserve.Reserve(jbody);
            fresh = true;
        }
        else if (fresh)
        {
            ClearMotion(jbody);
            reused = true;
        }
        var jb = jbody;
        Vector3 origin;
        Quaternion rot;
        if (fresh || !IsDynamic)
        {
            origin = transform.position;
            rot = transform.rotation;
        }
        else
        {
            rot = Rotation;
            origin = CenterPosition - Vector3.Transform(comLocal, rot);
        }

        RemoveShapes(jb);
        var shapes = world.shapeScratch;
        shapes.Clear();
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        var frame = transform;
        var frameInverse = Quaternion.Inverse(frame.rotation);
        var framePos = frame.position;
        foreach (var c in colliders)
        {
            var s = BuildShape(c, framePos, frameInverse);
            if (s is null) continue;
            shapes.Add(s);
            if (rigidbody is null) continue;
            try
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                var cv = PhysicsMath.FromJ(com);
                if (float.IsFinite(m) && m > 0f && PhysicsMath.IsFinite(cv))
                {
                    comSum += cv * m;
                    massSum += m;
                }
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"{c.GetType().Name} on {c.name}: no mass properties ({ex.Message})");
            }
        }
        comLocal = massSum > 0f ? comSum / massSum : Vector3.Zero;
        thinnest = float.MaxValue;
        reach = 0f;
        foreach (var s in shapes)
        {
            var cs = (ColliderShape)s;
            var owner = cs.Owner;
            cs.Translation = PhysicsMath.ToJ(owner.bodyLocalPosition - comLocal);
            var size = owner.LocalBounds(owner.builtScale).size;
            // Turning moves a collider's surface by about its offset plus how far it is from round.
            float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            float shortest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            thinnest = MathF.Min(thinnest, shortest);
            reach = MathF.Max(reach, (owner.bodyLocalPosition - comLocal).Length() + (longest - shortest) * 0.5f);
        }
        // One at a time, as they are taken off: the solver's list form walks them through an enumerator object.
        for (int i = 0; i < shapes.Count; i++) jb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        shapes.Clear();

        jb.Position = PhysicsMath.ToJ(origin + Vector3.Transform(comLocal, rot));
        jb.Orientation = PhysicsMath.ToJ(rot);
        shapesDirty = false;
        stateDirty = true;
        ApplyState();
        // A body made new starts awake; one taken back from the shelf starts the same way.
        if (reused && jb.MotionType != MotionType.Static) jb.SetActivationState(true);
        if (fresh)
        {
            Record();
            interpolationPrimed = false;
            fresh = false;
        }
    }

    /// <summary>Takes every shape off a solver body, last first. One at a time: the solver's own
    /// "clear" walks its list through an enumerator object, made anew each time a bear is pooled or spawned.</summary>
    internal static void RemoveShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Places (and if needed makes) a collider's solver shape in this body's frame.</summary>
    private ColliderShape? BuildShape(Collider c, Vector3 framePos, Quaternion frameInverse)
    {
        var ct = c.transform;
        var scale = ct.lossyScale;
        var crot = ct.rotation;
        try
        {
            if (c.innerShape is null || c.builtGeometryVersion != c.geometryVersion || c.builtScale != scale)
            {
                c.innerShape = c.CreateShape(scale);
                c.builtGeometryVersion = c.geometryVersion;
                c.builtScale = scale;
                c.shape = null;
            }
            var origin = ct.position + Vector3.Transform(c.ShapeOrigin(scale), crot);
            c.bodyLocalPosition = Vector3.Transform(origin - framePos, frameInverse);
            c.bodyLocalRotation = Quaternion.Normalize(frameInverse * crot);
            c.poseVersion = ct.Version;
            var rotation = PhysicsMath.ToJMatrix(c.bodyLocalRotation);
            if (c.shape is null)
            {
                c.shape = new ColliderShape(c, c.innerShape, PhysicsMath.ToJ(c.bodyLocalPosition), rotation);
            }
            else
            {
                c.shape.RigidBody?.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                c.shape.Transformation = rotation;
            }
            // The tree pairs the shape by these as soon as it is added.
            c.shape.Mark();
            return c.shape;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{c.GetType().Name} on {c.name}: cannot build its shape ({ex.Message}); it will not collide");
            c.shape = null;
            return null;
        }
    }

    /// <summary>Motion type, mass, sweeping, axis locks and material, from the components' settings.</summary>
    internal void ApplyState()
    {
        var jb = jbody!;
        var mode = Mode;
        if (jb.MotionType != mode)
        {
            var was = jb.MotionType;
            jb.MotionType = mode;
            if (mode == MotionType.Dynamic && was == MotionType.Kinematic)
            {
                // A kinematic body's velocity only described its transform's motion: the freed body starts
                // from rest where the transform is.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                PlaceAtTransform();
            }
        }
        if (rigidbody is not null)
        {
            try { jb.SetMassInertia(rigidbody.mass); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                var inertia = JSymmetricMatrix.Identity;
                jb.SetMassInertia(in inertia, rigidbody.mass, false);
                Log.Warning($"Rigidbody on {rigidbody.name}: inertia from its colliders is unusable ({ex.Message}); using a unit one");
            }
            wantsSweep = mode == MotionType.Dynamic && rigidbody.collisionDetectionMode == CollisionDetectionMode.Continuous;
            if (!wantsSweep && jb.EnableCcd) jb.EnableCcd = false;
            var axes = mode == MotionType.Dynamic ? AllowedAxes(rigidbody.constraints) : MotionAxes.All;
            if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        }
        appliedMaterialVersion = -1;
        ApplyMaterial();
        stateDirty = false;
        if (rigidbody is { } rb)
        {
            if (rb.hasPendingVelocity && mode == MotionType.Dynamic) jb.Velocity = PhysicsMath.ToJ(rb.pendingVelocity);
            if (rb.hasPendingAngularVelocity && mode == MotionType.Dynamic) jb.AngularVelocity = PhysicsMath.ToJ(rb.pendingAngularVelocity);
            rb.hasPendingVelocity = rb.hasPendingAngularVelocity = false;
            rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        }
    }

    private static MotionAxes AllowedAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void RefreshMaterial() => ApplyMaterial();

    /// <summary>The solver keeps one friction and bounciness per body: the first collider's material.</summary>
    private void ApplyMaterial()
    {
        PhysicMaterial? m = colliders.Count > 0 ? colliders[0].sharedMaterial : null;
        int version = m?.Version ?? 0;
        if (m == appliedMaterial && version == appliedMaterialVersion) return;
        appliedMaterial = m;
        appliedMaterialVersion = version;
        jbody!.Friction = m?.dynamicFriction ?? 0.6f;
        jbody.Restitution = m?.bounciness ?? 0f;
    }

    // ---- the transform ----

    private void Record()
    {
        var t = transform;
        trackedParent = t.parent;
        trackedLocalPos = t.localPosition;
        trackedLocalRot = t.localRotation;
        trackedWorldPos = t.position;
        trackedWorldRot = t.rotation;
        trackedVersion = t.Version;
    }

    /// <summary>Puts the solver body where the transform is, keeping its velocity.</summary>
    private void PlaceAtTransform()
    {
        var t = transform;
        var rot = t.rotation;
        jbody!.Position = PhysicsMath.ToJ(t.position + Vector3.Transform(comLocal, rot));
        jbody.Orientation = PhysicsMath.ToJ(rot);
        Record();
        interpolationPrimed = false;
    }

    /// <summary>Game code moved the transform directly (position/rotation setters on the body).</summary>
    internal void TeleportToTransform()
    {
        if (jbody is null || shapesDirty) { fresh = true; return; }
        PlaceAtTransform();
    }

    /// <summary>
    /// Brings a dynamic body in line with what happened to its transform since the physics last wrote it.
    /// The parenting rule: a dynamic body under a moving transform rides along. When the transform's own
    /// local pose is untouched but its world pose changed, an ancestor moved, and the body is moved by
    /// the same rigid motion (translation and turn) while keeping its own velocity. A thrown weapon that
    /// is still a child of the truck's throw point thus keeps the truck's motion on top of its own
    /// flight; once it is un-parented with its world pose kept, it flies on with its own velocity only.
    /// When game code set the local pose (or re-parented without keeping the world pose), the body jumps
    /// to the transform. The solver's contacts do not see the ride-along motion as velocity.
    /// </summary>
    private void FollowTransform()
    {
        var t = transform;
        if (t.Version == trackedVersion && t.parent == trackedParent) return;
        var parent = t.parent;
        var wp = t.position;
        var wr = t.rotation;
        if (parent != trackedParent)
        {
            if (!PhysicsMath.NearlyEqual(wp, trackedWorldPos, 1e-4f) || !PhysicsMath.NearlyEqual(wr, trackedWorldRot, 1e-6f))
            {
                PlaceAtTransform();
                return;
            }
            interpolationPrimed = false;
        }
        else if (t.localPosition != trackedLocalPos || t.localRotation != trackedLocalRot)
        {
            PlaceAtTransform();
            return;
        }
        else if (wp != trackedWorldPos || wr != trackedWorldRot)
        {
            var turn = Quaternion.Normalize(wr * Quaternion.Inverse(trackedWorldRot));
            var centre = CenterPosition;
            var jb = jbody!;
            jb.Position = PhysicsMath.ToJ(wp + Vector3.Transform(centre - trackedWorldPos, turn));
            jb.Orientation = PhysicsMath.ToJ(Quaternion.Normalize(turn * Rotation));
        }
        Record();
    }

    /// <summary>Colliders on child transforms follow those transforms; scale changes rebuild the shape.</summary>
    private void UpdateColliderPoses()
    {
        var frame = transform;
        bool frameRead = false;
        Vector3 framePos = default;
        Quaternion frameInverse = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape is null || c.builtGeometryVersion != c.geometryVersion) { shapesDirty = true; continue; }
            var ct = c.transform;
            int v = ct.Version;
            if (v == c.poseVersion) continue;
            c.poseVersion = v;
            var scale = ct.lossyScale;
            if (scale != c.builtScale) { shapesDirty = true; continue; }
            if (ct == frame) continue;
            if (!frameRead)
            {
                framePos = frame.position;
                frameInverse = Quaternion.Inverse(frame.rotation);
                frameRead = true;
            }
            var origin = ct.position + Vector3.Transform(c.ShapeOrigin(scale), ct.rotation);
            var localPos = Vector3.Transform(origin - framePos, frameInverse);
            var localRot = Quaternion.Normalize(frameInverse * ct.rotation);
            if (PhysicsMath.NearlyEqual(localPos, c.bodyLocalPosition, 1e-5f) && PhysicsMath.NearlyEqual(localRot, c.bodyLocalRotation, 1e-7f)) continue;
            c.bodyLocalPosition = localPos;
            c.bodyLocalRotation = localRot;
            c.shape.Translation = PhysicsMath.ToJ(localPos - comLocal);
            c.shape.Transformation = PhysicsMath.ToJMatrix(localRot);
            // The step refreshes the boxes of an awake body's shapes in the tree itself; a sleeping
            // or static body's shape is put right here.
            if (jbody is { IsActive: true } && jbody.MotionType != MotionType.Static) continue;
            c.shape.UpdateWorldBoundingBox(0f);
            world.World.DynamicTree.Update(c.shape);
        }
    }

    /// <summary>The transform is where the physics last put or saw it.</summary>
    internal bool SeenPose => transform.Version == trackedVersion && (!IsDynamic || transform.parent == trackedParent);

    /// <summary>A collider on a child transform no longer sits on the body where its shape does (or its
    /// shape must be rebuilt). When only the body moved, the collider did not shift on it.</summary>
    internal bool ColliderShifted(Collider c)
    {
        if (c.shape is null || c.builtGeometryVersion != c.geometryVersion) return true;
        var ct = c.transform;
        int v = ct.Version;
        if (v == c.poseVersion) return false;
        var scale = ct.lossyScale;
        if (scale != c.builtScale) return true;
        var frameInverse = Quaternion.Inverse(transform.rotation);
        var crot = ct.rotation;
        var origin = ct.position + Vector3.Transform(c.ShapeOrigin(scale), crot);
        var localPos = Vector3.Transform(origin - transform.position, frameInverse);
        var localRot = Quaternion.Normalize(frameInverse * crot);
        if (!PhysicsMath.NearlyEqual(localPos, c.bodyLocalPosition, 1e-5f) || !PhysicsMath.NearlyEqual(localRot, c.bodyLocalRotation, 1e-7f)) return true;
        c.poseVersion = v;
        return false;
    }

    // ---- stepping ----

    /// <summary>Before the solver step: follow transforms, drive kinematic bodies, apply drag and forces.</summary>
    internal void PrepareStep(float dt, float substep)
    {
        UpdateColliderPoses();
        if (shapesDirty) Rebuild();
        else if (stateDirty) ApplyState();
        else ApplyMaterial();
        var jb = jbody!;
        switch (jb.MotionType)
        {
            case MotionType.Static:
                DetectStaticMove();
                break;
            case MotionType.Kinematic:
                // A body moved by script takes no pushes. Kept, they would pile up while it rides
                // (a blast pushes every body in reach) and fling it off at once when it is freed.
                if (rigidbody is { hasForces: true } rb) rb.ClearForces();
                DriveKinematic(dt);
                break;
            default:
                PrepareDynamic(dt, substep);
                break;
        }
    }

    private void DetectStaticMove()
    {
        var t = transform;
        if (t.Version == trackedVersion) return;
        if (t.position == trackedWorldPos && t.rotation == trackedWorldRot)
        {
            trackedVersion = t.Version;
            return;
        }
        // A collider without a body whose transform moves is kinematic from now on: it pushes dynamic
        // bodies and meets triggers on its way, instead of jumping around as a static body.
        movedStatic = true;
        jbody!.MotionType = MotionType.Kinematic;
        DriveKinematic(world.StepSeconds);
    }

    private void DriveKinematic(float dt)
    {
        var jb = jbody!;
        var rb = rigidbody;
        var t = transform;
        var pos = rb is { hasMovePosition: true } ? rb.movePosition : t.position;
        var rot = rb is { hasMoveRotation: true } ? rb.moveRotation : t.rotation;
        var target = pos + Vector3.Transform(comLocal, rot);
        var current = CenterPosition;
        var currentRot = Rotation;
        float distance = Vector3.Distance(target, current);
        float angle = PhysicsMath.Angle(currentRot, rot);
        Vector3 v = Vector3.Zero, w = Vector3.Zero;
        if (distance > TeleportDistance || angle > TeleportAngle || dt <= 0f)
        {
            jb.Position = PhysicsMath.ToJ(target);
            jb.Orientation = PhysicsMath.ToJ(rot);
        }
        else
        {
            if (distance > 1e-5f) v = (target - current) / dt;
            if (angle > 1e-5f) w = PhysicsMath.AngularVelocity(currentRot, rot, dt);
        }
        var jv = PhysicsMath.ToJ(v);
        var jw = PhysicsMath.ToJ(w);
        if (jb.Velocity != jv) jb.Velocity = jv;
        if (jb.AngularVelocity != jw) jb.AngularVelocity = jw;
        preStepVelocity = v;
        trackedVersion = t.Version;
    }

    private void PrepareDynamic(float dt, float substep)
    {
        FollowTransform();
        var rb = rigidbody!;
        var jb = jbody!;
        bool active = jb.IsActive;
        var linearMask = LinearMask(rb.constraints);
        var angularMask = AngularMask(rb.constraints);
        float invMass = 1f / rb.mass;
        var rot = Rotation;
        bool wake = false;

        ref var d = ref jb.Data;
        var velocity = PhysicsMath.FromJ(d.Velocity);
        var spin = PhysicsMath.FromJ(d.AngularVelocity);
        if (active)
        {
            if (rb.drag > 0f) velocity /= 1f + rb.drag * dt;
            if (rb.angularDrag > 0f) spin /= 1f + rb.angularDrag * dt;
        }
        var gravity = rb.useGravity ? world.gravity : Vector3.Zero;
        var linear = gravity;
        var angular = Vector3.Zero;
        if (rb.hasForces)
        {
            linear += rb.acceleration + rb.force * invMass;
            angular = rb.angularAcceleration + InverseInertiaWorld(rb.torque, rot);
            var kick = (rb.velocityChange + rb.impulse * invMass) * linearMask;
            var turn = (rb.angularVelocityChange + InverseInertiaWorld(rb.angularImpulse, rot)) * angularMask;
            velocity += kick;
            spin += turn;
            wake = rb.force != Vector3.Zero || rb.acceleration != Vector3.Zero || rb.torque != Vector3.Zero
                || rb.angularAcceleration != Vector3.Zero || kick != Vector3.Zero || turn != Vector3.Zero;
            rb.ClearForces();
        }
        spin = ClampSpin(spin, rb.maxAngularVelocity);
        velocity = ClampSpin(velocity, rb.maxLinearVelocity);
        if (wantsSweep) SetSweep(jb, ((velocity + linear * linearMask * dt).Length() + spin.Length() * reach) * dt);
        // The solver adds these per substep; setting them here (rather than handing it forces) makes a
        // force act during the very step after it was added, and gravity act from a body's first step.
        d.Velocity = PhysicsMath.ToJ(velocity);
        d.AngularVelocity = PhysicsMath.ToJ(spin);
        d.DeltaVelocity = PhysicsMath.ToJ(linear * linearMask * substep);
        d.DeltaAngularVelocity = PhysicsMath.ToJ(angular * angularMask * substep);
        preStepVelocity = velocity;
        if (wake && !active)
        {
            jb.SetActivationState(true);
            sleepRequested = false;
        }
    }

    private void SetSweep(JBody jb, float travel)
    {
        bool on = travel > (jb.EnableCcd ? SweepOffShare : SweepOnShare) * thinnest;
        if (on != jb.EnableCcd) jb.EnableCcd = on;
    }

    /// <summary>The vector shortened to <paramref name="max"/> when longer (spins and speeds alike).</summary>
    private static Vector3 ClampSpin(Vector3 spin, float max)
    {
        float len = spin.Length();
        return len > max && len > 0f ? spin * (max / len) : spin;
    }

    private Vector3 InverseInertiaWorld(Vector3 v, Quaternion rot)
    {
        if (v == Vector3.Zero) return v;
        var local = PhysicsMath.ToJ(Vector3.Transform(v, Quaternion.Inverse(rot)));
        var inverse = jbody!.InverseInertia;
        JVector.Transform(local, inverse, out var scaled);
        return Vector3.Transform(PhysicsMath.FromJ(scaled), rot);
    }

    private static Vector3 LinearMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    private static Vector3 AngularMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    /// <summary>After the solver step: write dynamic poses to transforms (interpolated ones are written
    /// in the frame phase instead) and finish kinematic moves.</summary>
    internal void FinishStep()
    {
        sleepRequested = false;
        wakeRequested = false;
        var jb = jbody!;
        if (jb.MotionType == MotionType.Dynamic)
        {
            var rb = rigidbody!;
            var spin = PhysicsMath.FromJ(jb.AngularVelocity);
            var clamped = ClampSpin(spin, rb.maxAngularVelocity);
            if (clamped != spin) jb.Data.AngularVelocity = PhysicsMath.ToJ(clamped);
            var speed = PhysicsMath.FromJ(jb.Velocity);
            var capped = ClampSpin(speed, rb.maxLinearVelocity);
            if (capped != speed) jb.Data.Velocity = PhysicsMath.ToJ(capped);
            FollowTransform();
            var rot = Rotation;
            var origin = CenterPosition - Vector3.Transform(comLocal, rot);
            bool asleep = !jb.IsActive;
            if (rb.interpolation == RigidbodyInterpolation.Interpolate)
            {
                StoreInterpolation(origin, rot);
                if (asleep) Interpolate(1f, settle: true);
            }
            else
            {
                transform.SetPositionAndRotation(origin, rot);
                Record();
            }
            if (asleep) Settle(rb, jb);
        }
        else if (rigidbody is { } rb && (rb.hasMovePosition || rb.hasMoveRotation))
        {
            var t = transform;
            t.SetPositionAndRotation(rb.hasMovePosition ? rb.movePosition : t.position, rb.hasMoveRotation ? rb.moveRotation : t.rotation);
            rb.hasMovePosition = rb.hasMoveRotation = false;
            trackedVersion = t.Version;
        }
    }

    private void StoreInterpolation(Vector3 origin, Quaternion rot)
    {
        var parent = transform.parent;
        Vector3 localPos = origin;
        Quaternion localRot = rot;
        if (parent is not null)
        {
            localPos = parent.InverseTransformPoint(origin);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * rot);
        }
        if (!interpolationPrimed || parent != interpolationParent)
        {
            prevPos = currPos = localPos;
            prevRot = currRot = localRot;
            interpolationParent = parent;
            interpolationPrimed = true;
        }
        else
        {
            prevPos = currPos;
            prevRot = currRot;
            currPos = localPos;
            currRot = localRot;
        }
    }

    /// <summary>
    /// The body fell asleep: steps leave it alone from now on. What a contact that wakes it during a
    /// step would apply without a preparation is its gravity alone, and it comes to rest where it is.
    /// </summary>
    private void Settle(Rigidbody rb, JBody jb)
    {
        ref var d = ref jb.Data;
        var g = rb.useGravity ? world.gravity : Vector3.Zero;
        d.DeltaVelocity = PhysicsMath.ToJ(g * LinearMask(rb.constraints) * (world.StepSeconds / PhysicsWorld.Substeps));
        d.DeltaAngularVelocity = JVector.Zero;
        preStepVelocity = Vector3.Zero;
        if (jb.EnableCcd) jb.EnableCcd = false;
    }

    /// <summary>Frame phase: shows the blend of the last two steps' poses; the solver is not touched.
    /// Settling shows the last pose for good (the body sleeps and is no longer blended).</summary>
    internal void Interpolate(float alpha, bool settle = false)
    {
        if (!interpolationPrimed || jbody is null) return;
        var t = transform;
        if (t.parent != interpolationParent) return;
        if (settle)
        {
            prevPos = currPos;
            prevRot = currRot;
        }
        t.SetLocalPositionAndRotation(Vector3.Lerp(prevPos, currPos, alpha), Quaternion.Slerp(prevRot, currRot, alpha));
        Record();
    }

    // ---- keeping the body while its object is inactive ----

    /// <summary>
    /// The owner's object went inactive: the solver body stays in the world, but with no shapes
    /// (so out of the tree, with its contacts gone), at rest and static (so no step visits it), until
    /// the object comes back. The solver cannot take a removed body back, and pooled objects (coins,
    /// rocks) come and go all through play. Outside the step only.
    /// </summary>
    internal void Shelve()
    {
        var jb = jbody;
        if (jb is null) return;
        RemoveShapes(jb);
        ClearMotion(jb);
        jb.MotionType = MotionType.Static;
        jb.Tag = null;
    }

    /// <summary>Kept by its owner for the owner's return.</summary>
    internal bool OnShelf => rigidbody is not null ? rigidbody.shelved == this : staticOwner?.shelvedStatic == this;

    /// <summary>The kept body joins again as if made new: placed at its transform at the next build,
    /// at rest, with nothing of its last life (pushes, sleep, sweeps, interpolation) left.</summary>
    internal void Revive()
    {
        if (jbody is not null) jbody.Tag = this;
        fresh = true;
        shapesDirty = true;
        stateDirty = true;
        movedStatic = false;
        sleepRequested = wakeRequested = false;
        wantsSweep = false;
        appliedMaterial = null;
        appliedMaterialVersion = -1;
        preStepVelocity = Vector3.Zero;
        interpolationPrimed = false;
        interpolationParent = null;
        trackedParent = null;
        trackedVersion = -1;
    }

    private static void ClearMotion(JBody jb)
    {
        // Through the data: the solver refuses velocities on a static body, even zero ones.
        ref var d = ref jb.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        d.DeltaVelocity = JVector.Zero;
        d.DeltaAngularVelocity = JVector.Zero;
        if (jb.Force != JVector.Zero) jb.Force = JVector.Zero;
        if (jb.Torque != JVector.Zero) jb.Torque = JVector.Zero;
        if (jb.EnableCcd) jb.EnableCcd = false;
    }

    /// <summary>The body leaves the world; its colliders are claimed again by whoever owns them next.</summary>
    internal void Detach()
    {
        foreach (var c in colliders)
            if (c.body == this) c.body = null;
        colliders.Clear();
    }
}
