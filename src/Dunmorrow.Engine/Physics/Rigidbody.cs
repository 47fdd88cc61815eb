using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Puts an object under the physics: gravity, forces, collisions. The colliders on the object and
/// below it (down to the next rigid body) make up its shape. A kinematic body is moved by its
/// transform (or <see cref="MovePosition"/>) and pushes dynamic ones without being pushed.
/// Changes to the body's settings take effect at the next fixed step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private float maxAngularVelocityValue = 7f;
    private float maxLinearVelocityValue = DefaultMaxLinearVelocity;
    private bool gravityValue = true;
    private bool kinematicValue;
    private bool detectValue = true;
    private RigidbodyConstraints constraintsValue;
    private RigidbodyInterpolation interpolationValue;
    private CollisionDetectionMode detectionValue = CollisionDetectionMode.Continuous;

    internal PhysicsBody? body;
    /// <summary>The body kept while the object is inactive, taken up again when it comes back.</summary>
    internal PhysicsBody? shelved;
    internal PhysicsWorld? world;

    // Velocity set while the solver body does not exist yet or is about to change its motion type;
    // applied once it is in place, so "stop being kinematic, then set the velocity" works.
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    internal bool hasPendingVelocity;
    internal bool hasPendingAngularVelocity;

    // Forces gathered between steps, applied at the start of the next one.
    internal Vector3 force, acceleration, impulse, velocityChange;
    internal Vector3 torque, angularAcceleration, angularImpulse, angularVelocityChange;
    internal bool hasForces;

    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(float.IsFinite(value) && value > 0f))
            {
                Log.Warning($"Rigidbody on {name}: mass must be positive, got {value}; keeping {massValue}");
                return;
            }
            massValue = value;
            StateChanged();
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag * step).</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = NonNegative(value, "drag", dragValue);
    }

    /// <summary>Angular drag, like <see cref="drag"/> for the spin.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = NonNegative(value, "angularDrag", angularDragValue);
    }

    /// <summary>Spin is capped at this many radians per second (7 by default).</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set => maxAngularVelocityValue = NonNegative(value, "maxAngularVelocity", maxAngularVelocityValue);
    }

    /// <summary>Nothing in play moves faster than a few tens of metres a second; the solver pushing
    /// deeply overlapping bodies apart (two riders knocked off one on top of the other, a freed bear part
    /// inside another bear) can give kilometres a second, and a sweep that long would reach across the
    /// map every step. So a body's speed is capped, at 100 metres a second by default.</summary>
    public const float DefaultMaxLinearVelocity = 100f;

    /// <summary>Speed is capped at this many units per second (<see cref="DefaultMaxLinearVelocity"/>).</summary>
    public float maxLinearVelocity
    {
        get => maxLinearVelocityValue;
        set => maxLinearVelocityValue = NonNegative(value, "maxLinearVelocity", maxLinearVelocityValue);
    }

    public bool useGravity
    {
        get => gravityValue;
        set
        {
            if (gravityValue == value) return;
            gravityValue = value;
            Touch();
        }
    }

    /// <summary>Kinematic bodies follow their transform; switching works at any time, also in flight. A body
    /// that becomes dynamic starts from rest plus the forces added since the last step (forces on a body
    /// that is kinematic at a step are dropped there).</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            StateChanged();
        }
    }

    /// <summary>Off: the body's colliders neither collide nor trigger, but queries still find them.</summary>
    public bool detectCollisions
    {
        get => detectValue;
        set => detectValue = value;
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            if (constraintsValue == value) return;
            constraintsValue = value;
            StateChanged();
        }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set
        {
            if (interpolationValue == value) return;
            interpolationValue = value;
            body?.ResetInterpolation();
        }
    }

    /// <summary>Continuous (the default) keeps fast thrown bodies from passing through thin ones.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            if (detectionValue == value) return;
            detectionValue = value;
            StateChanged();
        }
    }

    /// <summary>World velocity in units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 velocity
    {
        get => hasPendingVelocity || body is null ? pendingVelocity : body.Velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on {name}: velocity {value} is not finite"); return; }
            if (kinematicValue) return;
            Touch();
            if (body is { jbody: not null, stateDirty: false, shapesDirty: false }) body.SetVelocity(value);
            else
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => hasPendingAngularVelocity || body is null ? pendingAngularVelocity : body.AngularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on {name}: angularVelocity {value} is not finite"); return; }
            if (kinematicValue) return;
            Touch();
            if (body is { jbody: not null, stateDirty: false, shapesDirty: false }) body.SetAngularVelocity(value);
            else
            {
                pendingAngularVelocity = value;
                hasPendingAngularVelocity = true;
            }
        }
    }

    /// <summary>The transform origin as the physics sees it; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body?.OriginPosition ?? transform.position;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on {name}: position {value} is not finite"); return; }
            transform.position = value;
            body?.TeleportToTransform();
        }
    }

    public Quaternion rotation
    {
        get => body?.Rotation ?? transform.rotation;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on {name}: rotation {value} is not finite"); return; }
            transform.rotation = value;
            body?.TeleportToTransform();
        }
    }

    /// <summary>Centre of mass in the object's local space, from its colliders.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (body is null) return Vector3.Zero;
            var s = transform.lossyScale;
            var c = body.comLocal;
            return new Vector3(s.X != 0 ? c.X / s.X : 0, s.Y != 0 ? c.Y / s.Y : 0, s.Z != 0 ? c.Z / s.Z : 0);
        }
    }

    public Vector3 worldCenterOfMass => body?.jbody is not null ? body.CenterPosition : transform.TransformPoint(centerOfMass);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: this.force += force; break;
            case ForceMode.Acceleration: acceleration += force; break;
            case ForceMode.Impulse: impulse += force; break;
            default: velocityChange += force; break;
        }
        hasForces = true;
        Touch();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: this.torque += torque; break;
            case ForceMode.Acceleration: angularAcceleration += torque; break;
            case ForceMode.Impulse: angularImpulse += torque; break;
            default: angularVelocityChange += torque; break;
        }
        hasForces = true;
        Touch();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force, "force") || !Valid(position, "position")) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the body is pushed away from the blast, at the
    /// point of its colliders nearest to it, with a force falling linearly from full at the blast to
    /// zero at <paramref name="explosionRadius"/> (a radius of 0 pushes at full force at any distance).
    /// The push direction is taken from a point <paramref name="upwardsModifier"/> below the blast,
    /// which lifts bodies more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Valid(explosionPosition, "explosion position")) return;
        var centre = worldCenterOfMass;
        var target = centre;
        float best = float.MaxValue;
        if (body is not null)
        {
            foreach (var c in body.colliders)
            {
                var p = c.ClosestPoint(explosionPosition);
                float d = Vector3.DistanceSquared(p, explosionPosition);
                if (d < best) { best = d; target = p; }
            }
        }
        float distance = best == float.MaxValue ? Vector3.Distance(centre, explosionPosition) : MathF.Sqrt(best);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = target - from;
        if (dir.LengthSquared() < 1e-12f) dir = centre - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * strength, target, mode);
    }

    /// <summary>Where a point fixed to the body is heading, in units per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body to this position during the next step, pushing what is in the way.
    /// On a dynamic body it teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Valid(position, "position")) return;
        if (!kinematicValue) { this.position = position; return; }
        movePosition = position;
        hasMovePosition = true;
        Touch();
    }

    /// <summary>Turns a kinematic body to this rotation during the next step. On a dynamic body it teleports.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(rotation)) return;
        if (!kinematicValue) { this.rotation = rotation; return; }
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        Touch();
    }

    public void Sleep()
    {
        body?.Sleep();
        Touch();
    }

    public void WakeUp()
    {
        body?.WakeUp();
        Touch();
    }

    public bool IsSleeping() => body?.IsSleeping ?? false;

    internal void ClearForces()
    {
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
        hasForces = false;
    }

    private void StateChanged() => body?.MarkStateDirty();

    /// <summary>The body takes part in the next step, asleep or not (its forces, velocity or gravity changed).</summary>
    private void Touch()
    {
        if (body is { } b) world?.Touch(b);
    }

    private bool Valid(Vector3 v, string what)
    {
        if (PhysicsMath.IsFinite(v)) return true;
        Log.Warning($"Rigidbody on {name}: {what} {v} is not finite; ignored");
        return false;
    }

    private float NonNegative(float value, string what, float keep)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"Rigidbody on {name}: {what} must be zero or more, got {value}; keeping {keep}");
        return keep;
    }

    // ---- lifecycle ----

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) EngineHost.Current?.Physics.Register(this);
        else world?.Unregister(this, keep: true);
    }

    protected internal override void OnComponentDestroyed() => world?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not Rigidbody r) return;
        massValue = r.massValue;
        dragValue = r.dragValue;
        angularDragValue = r.angularDragValue;
        maxAngularVelocityValue = r.maxAngularVelocityValue;
        maxLinearVelocityValue = r.maxLinearVelocityValue;
        gravityValue = r.gravityValue;
        kinematicValue = r.kinematicValue;
        detectValue = r.detectValue;
        constraintsValue = r.constraintsValue;
        interpolationValue = r.interpolationValue;
        detectionValue = r.detectionValue;
    }
}
