using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dunmorrow.Engine;

/// <summary>
/// Base of the collision shapes. While its object is active and it is enabled, a collider is part of
/// the physics world: colliders on a <see cref="Rigidbody"/>'s object or below it (down to the next
/// body) form that body's compound shape; any other collider is a static body of its own, which turns
/// kinematic once its transform moves. Geometry is given in the collider's local space and follows
/// the transform's scale.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes anything. It can be switched at any time.</summary>
    public bool isTrigger;

    private PhysicMaterial? sharedMat;
    private bool materialIsInstance;

    // ---- state owned by the physics world ----
    internal PhysicsWorld? world;
    internal bool registered;
    internal int colliderIndex = -1;
    /// <summary>The body this collider is part of while registered.</summary>
    internal PhysicsBody? body;
    /// <summary>The collider's own static body, when no rigid body claims it.</summary>
    internal PhysicsBody? staticBody;
    /// <summary>That body, kept while the object is inactive, taken up again when it comes back.</summary>
    internal PhysicsBody? shelvedStatic;
    internal ColliderShape? shape;
    internal RigidBodyShape? innerShape;
    internal int geometryVersion;
    internal int builtGeometryVersion = -1;
    internal Vector3 builtScale;
    /// <summary>Pose of the collider's shape origin in the body's frame, before the centre-of-mass shift.</summary>
    internal Vector3 bodyLocalPosition;
    internal Quaternion bodyLocalRotation = Quaternion.Identity;
    internal int poseVersion = -1;
    /// <summary><see cref="Transform.ParentChanges"/> when the owner was last looked for.</summary>
    internal int ownerParentChanges = -1;
    internal bool hasIgnorePairs;

    /// <summary>The material used by contacts; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => sharedMat;
        set
        {
            sharedMat = value;
            materialIsInstance = false;
            PhysicMaterial.NoteChange();
        }
    }

    /// <summary>This collider's own copy of its material, made on first use, so changes do not touch
    /// other colliders sharing the original.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!materialIsInstance || sharedMat is null)
            {
                sharedMat = sharedMat is null ? new PhysicMaterial("Default (Instance)") : new PhysicMaterial(sharedMat) { name = sharedMat.name + " (Instance)" };
                materialIsInstance = true;
            }
            return sharedMat;
        }
        set
        {
            sharedMat = value;
            materialIsInstance = value is not null;
            PhysicMaterial.NoteChange();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (registered && body is not null) return body.rigidbody;
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider, from its own geometry and current transform.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var local = LocalBounds(t.lossyScale);
            var rot = t.rotation;
            var pos = t.position;
            var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            return local.Transformed(m);
        }
    }

    /// <summary>The point on or inside the collider nearest to <paramref name="position"/>; the position
    /// itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var rot = t.rotation;
        var origin = t.position;
        var local = Vector3.Transform(position - origin, Quaternion.Inverse(rot));
        var closest = ClosestPointLocal(local, t.lossyScale);
        return origin + Vector3.Transform(closest, rot);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var w = EngineHost.Current?.Physics;
        return w is not null && w.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hit);
    }

    // ---- geometry, in the collider's "scaled local" frame: the transform's axes and origin, world units ----

    /// <summary>The box around the geometry in the scaled local frame.</summary>
    internal abstract Bounds LocalBounds(Vector3 scale);

    /// <summary>Builds the solver shape, placed relative to the transform origin by <see cref="ShapeOrigin"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Where the solver shape's origin sits in the scaled local frame.</summary>
    internal abstract Vector3 ShapeOrigin(Vector3 scale);

    /// <summary>Closest point on or inside the geometry, in the scaled local frame.</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 point, Vector3 scale);

    /// <summary>Geometry changed: the physics rebuilds the shape before its next step or query.</summary>
    protected void GeometryChanged()
    {
        geometryVersion++;
        if (registered) body?.MarkShapesDirty();
    }

    /// <summary>A size read from content that cannot be used gets a warning and a small positive value.</summary>
    protected float PositiveOrWarn(float value, string what, float fallback)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Warning($"{GetType().Name} on {name}: {what} must be positive, got {value}; using {fallback}");
        return fallback;
    }

    // ---- lifecycle ----

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) EngineHost.Current?.Physics.Register(this);
        else world?.Unregister(this, keep: true);
    }

    protected internal override void OnComponentDestroyed()
    {
        world?.Unregister(this);
        if (hasIgnorePairs) (world ?? EngineHost.Current?.Physics)?.Filter.ForgetCollider(this);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not Collider c) return;
        isTrigger = c.isTrigger;
        sharedMat = c.sharedMat;
        materialIsInstance = false;
    }
}
