using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dunmorrow.Engine;

/// <summary>
/// The host's physics: a Jitter2 world stepped inside each fixed step (3 substeps, one thread), the
/// colliders and bodies registered by the components, the layer matrix, contact callbacks and
/// queries. Structural changes (adding, removing, enabling, switching kinematic, resizing) are only
/// recorded when they happen and applied before the next step or query, never while the solver is
/// stepping, so they are safe from any callback. A step costs what is awake, not what exists: it
/// visits the bodies the solver has awake, those whose transform moved (the transforms say so) and
/// those game code touched (forces, velocities, settings); a sleeping pile of crates costs nothing.
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule, IDisposable
{
    /// <summary>Substeps per fixed step: 0.05 s steps solve at 1/60 s.</summary>
    public const int Substeps = 3;

    private readonly EngineHost host;
    private World? world;
    private bool disposed;
    internal readonly CollisionFilter Filter = new();
    internal readonly ContactTracker Tracker = new();
    internal readonly List<PhysicsBody> bodies = new();
    internal readonly List<Collider> colliders = new();
    private readonly List<PhysicsBody> dirty = new();
    private readonly List<Collider> needsOwner = new();
    private readonly List<JBody> removals = new();
    /// <summary>Bodies of rigid bodies gone inactive, to be put on the shelf at the next sync.</summary>
    private readonly List<PhysicsBody> shelving = new();
    private readonly List<Transform> moved = new();
    private readonly List<PhysicsBody> touched = new();
    private readonly List<PhysicsBody> stepBodies = new();
    private readonly List<PhysicsBody> interpolating = new();
    private readonly List<MeshCollider> meshColliders = new();
    /// <summary>Number of the step being gathered; bodies carry it to be listed once.</summary>
    private int round = 1;
    private int materialChanges = PhysicMaterial.Changes;
    private bool membershipDirty;
    private int matrixOpenings;
    internal readonly List<RigidBodyShape> shapeScratch = new();
    private Vector3 gravityValue = new(0f, -9.81f, 0f);

    public PhysicsWorld(EngineHost host)
    {
        this.host = host;
        InitQueries();
    }

    public int Order => -50;

    /// <summary>Gravity for every body that uses it, in units per second squared.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                if (value == gravityValue) return;
                gravityValue = value;
                // Sleeping bodies keep the velocity change they would get on waking up: renew it.
                for (int i = 0; i < bodies.Count; i++) Touch(bodies[i]);
            }
            else Log.Warning($"Physics: gravity {value} is not finite; keeping {gravityValue}");
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Fixed steps the physics has run.</summary>
    public int StepCount { get; private set; }

    /// <summary>Length of the step being run (or last run), in seconds.</summary>
    internal float StepSeconds { get; private set; } = 0.05f;

    /// <summary>The solver world, made when the first collider or body arrives.</summary>
    internal World World
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return world ??= CreateWorld();
        }
    }

    internal bool HasWorld => world is not null;

    private World CreateWorld()
    {
        var w = new World
        {
            SubstepCount = Substeps,
            // Gravity and forces are handed to each body per step (see PhysicsBody.PrepareDynamic).
            Gravity = Jitter2.LinearMath.JVector.Zero,
            BroadPhaseFilter = Filter,
            AllowDeactivation = true,
            // Predicted contacts of fast bodies may close the whole gap: at 0.9 a dropped ball hovers
            // a few centimetres above the floor for several steps before it settles.
            CcdRelaxationFactor = 1f,
            // The regular solver takes contacts in an order that differs from one process to the
            // next, even on one thread: two headless runs of one seed parted within seconds (a
            // rider struck by two coins spawned on one spot flew off differently) and from there
            // played different games. This mode solves them in a repeatable order, so the same
            // steps give the same poses; it costs no measurable time at our sizes.
            SolveMode = SolveMode.Deterministic,
            // Sweeps meet scenery only (see CollisionFilter.Filter), which a contact does not move, so
            // the passes that look for what the first one's pushes run into find nothing more.
            CcdIterations = 1,
        };
        w.DynamicTree.Filter = Filter.MayPair;
        Filter.Attach(w);
        SolverReserve.Reserve(w);
        return w;
    }

    public int BodyCount => bodies.Count;

    /// <summary>Bodies the last step visited: the awake ones and those touched or moved since the step before.</summary>
    public int SteppedBodyCount => stepBodies.Count;

    public int ColliderCount => colliders.Count;

    // ---- registration (called by the components' lifecycle) ----

    internal void Register(Collider c)
    {
        if (disposed || c.registered || c.IsDestroyed) return;
        c.world = this;
        c.registered = true;
        c.colliderIndex = colliders.Count;
        colliders.Add(c);
        c.body = null;
        needsOwner.Add(c);
        if (c is MeshCollider mc) meshColliders.Add(mc);
        Watch(c.transform, c);
    }

    /// <summary>The collider leaves play; when <paramref name="keep"/> (its object went inactive) the
    /// solver body it has on its own is kept for its return.</summary>
    internal void Unregister(Collider c, bool keep = false)
    {
        if (!keep && c.shelvedStatic is { } kept) Release(kept);
        if (!c.registered) return;
        c.registered = false;
        int i = c.colliderIndex;
        int last = colliders.Count - 1;
        if (i >= 0 && i <= last && colliders[i] == (object)c)
        {
            colliders[i] = colliders[last];
            colliders[i].colliderIndex = i;
            colliders.RemoveAt(last);
        }
        c.colliderIndex = -1;
        if (c is MeshCollider mc) meshColliders.Remove(mc);
        Unwatch(c.transform, c);
        var b = c.body;
        if (b is not null)
        {
            b.colliders.Remove(c);
            b.MarkShapesDirty();
        }
        c.body = null;
        if (c.staticBody is { } own)
        {
            c.staticBody = null;
            if (keep && own.jbody is not null && !disposed)
            {
                RemoveBody(own, keep: true);
                c.shelvedStatic = own;
                shelving.Add(own);
            }
            else RemoveBody(own);
        }
        Tracker.RemoveCollider(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.body is not null || rb.IsDestroyed) return;
        rb.world = this;
        var b = rb.shelved is { } kept && kept.world == this ? kept : new PhysicsBody(this, rb);
        rb.shelved = null;
        if (b.jbody is not null) b.Revive();
        AddBody(b);
        rb.body = b;
        membershipDirty = true;
        MarkDirty(b);
        Watch(rb.transform, rb);
    }

    /// <summary>The rigid body leaves play; when <paramref name="keep"/> (its object went inactive) its
    /// solver body is kept for its return.</summary>
    internal void Unregister(Rigidbody rb, bool keep = false)
    {
        var b = rb.body;
        if (b is null)
        {
            if (!keep && rb.shelved is { } kept) Release(kept);
            return;
        }
        rb.body = null;
        Unwatch(rb.transform, rb);
        foreach (var c in b.colliders)
        {
            c.body = null;
            if (c.registered) needsOwner.Add(c);
        }
        b.colliders.Clear();
        if (keep && b.jbody is not null && !disposed)
        {
            RemoveBody(b, keep: true);
            rb.shelved = b;
            shelving.Add(b);
        }
        else RemoveBody(b);
        rb.ClearForces();
        rb.hasMovePosition = rb.hasMoveRotation = false;
    }

    private void AddBody(PhysicsBody b)
    {
        b.bodyIndex = bodies.Count;
        bodies.Add(b);
    }

    /// <summary>A kept body whose owner is gone for good (or now belongs to another body) leaves the world.</summary>
    private void Release(PhysicsBody kept)
    {
        if (kept.rigidbody is not null) kept.rigidbody.shelved = null;
        else if (kept.staticOwner is not null) kept.staticOwner.shelvedStatic = null;
        if (kept.world != this || kept.jbody is null) return;
        removals.Add(kept.jbody);
        kept.jbody.Tag = null;
        kept.jbody = null;
    }

    private void RemoveBody(PhysicsBody b, bool keep = false)
    {
        int i = b.bodyIndex;
        if (i < 0) return;
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].bodyIndex = i;
        bodies.RemoveAt(last);
        b.bodyIndex = -1;
        b.Detach();
        if (keep) b.jbody!.Tag = null;
        else if (b.jbody is not null)
        {
            removals.Add(b.jbody);
            b.jbody.Tag = null;
            b.jbody = null;
        }
    }

    internal void MarkDirty(PhysicsBody b)
    {
        Touch(b);
        if (b.inDirtyList) return;
        b.inDirtyList = true;
        dirty.Add(b);
    }

    /// <summary>The body takes part in the next step even if it sleeps: game code changed something
    /// about it (a force, a velocity, a setting) or its transform moved.</summary>
    internal void Touch(PhysicsBody b)
    {
        if (b.touchRound == round) return;
        b.touchRound = round;
        touched.Add(b);
    }

    // ---- hearing about moved transforms ----

    private void Watch(Transform t, Component part)
    {
        var parts = t.physicsParts ??= new List<Component>(2);
        if (t.physicsWatch != this)
        {
            t.physicsWatch = this;
            parts.Clear();
        }
        // In the object's component order: moves are handled part by part in the order a walk over
        // the components would take them (a static collider's own body is touched in that order).
        var comps = t.gameObject.components;
        int index = comps.IndexOf(part);
        int at = parts.Count;
        while (at > 0 && index >= 0 && comps.IndexOf(parts[at - 1]) > index) at--;
        parts.Insert(at, part);
        // Looked at in the next step, which also reads the pose so that later moves are heard.
        if (!t.physicsMoved)
        {
            t.physicsMoved = true;
            moved.Add(t);
        }
    }

    private void Unwatch(Transform t, Component part)
    {
        if (t.physicsWatch != this) return;
        var parts = t.physicsParts!;
        parts.Remove(part);
        if (parts.Count == 0) t.physicsWatch = null;
    }

    /// <summary>Called by a watched transform whose world pose went stale.</summary>
    internal void TransformMoved(Transform t) => moved.Add(t);

    /// <summary>The bodies and colliders on the transforms that moved since the last step join it (unless
    /// the move was the physics' own write-back); a collider whose hierarchy may have changed looks for
    /// its owner again.</summary>
    private void TakeMoves()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsMoved = false;
            if (t.physicsWatch != this || t.IsDestroyed) continue;
            // Reading the pose makes it current: its next change is heard again.
            _ = t.Version;
            var parts = t.physicsParts!;
            for (int k = 0; k < parts.Count; k++)
            {
                if (parts[k] is Collider { registered: true } c) ColliderMoved(c);
                else if (parts[k] is Rigidbody { body: { } b } && !b.SeenPose) Touch(b);
            }
        }
        moved.Clear();
    }

    private void ColliderMoved(Collider c)
    {
        var b = c.body;
        if (b is null) return;
        // A collider on its body's own object cannot change hands by re-parenting.
        if (c.ownerParentChanges != Transform.ParentChanges && !(b.rigidbody is not null && c.transform == b.transform))
        {
            Assign(c);
            b = c.body;
        }
        if (b is null) return;
        // The physics' own write-back moves transforms too; only a pose it has not seen counts.
        if (c.transform == b.transform ? !b.SeenPose : b.ColliderShifted(c)) Touch(b);
    }

    // ---- applying recorded changes ----

    /// <summary>Applies every recorded structural change. Outside the solver step only.</summary>
    internal void Sync()
    {
        if (disposed) return;
        if (removals.Count > 0)
        {
            var w = World;
            foreach (var jb in removals)
            {
                PhysicsBody.RemoveShapes(jb);
                w.Remove(jb);
            }
            removals.Clear();
        }
        if (shelving.Count > 0)
        {
            // Unless it came back (or was let go) before this sync.
            for (int i = 0; i < shelving.Count; i++)
                if (shelving[i] is { bodyIndex: < 0, jbody: not null, OnShelf: true } b) b.Shelve();
            shelving.Clear();
        }
        if (membershipDirty)
        {
            membershipDirty = false;
            for (int i = 0; i < colliders.Count; i++) Assign(colliders[i]);
        }
        if (needsOwner.Count > 0)
        {
            for (int i = 0; i < needsOwner.Count; i++)
                if (needsOwner[i].registered) Assign(needsOwner[i]);
            needsOwner.Clear();
        }
        if (dirty.Count > 0)
        {
            for (int i = 0; i < dirty.Count; i++)
            {
                var b = dirty[i];
                b.inDirtyList = false;
                if (b.bodyIndex < 0) continue;
                if (b.shapesDirty || b.jbody is null) b.Rebuild();
                else if (b.stateDirty) b.ApplyState();
            }
            dirty.Clear();
        }
    }

    /// <summary>The body a collider belongs to: the nearest active rigid body at or above it, else its own static body.</summary>
    private PhysicsBody ResolveOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: { } owned })
                {
                    if (c.shelvedStatic is { } unused) Release(unused);
                    return owned;
                }
        }
        if (c.staticBody is null)
        {
            c.staticBody = c.shelvedStatic is { } kept && kept.world == this ? kept : new PhysicsBody(this, c);
            c.shelvedStatic = null;
            if (c.staticBody.jbody is not null) c.staticBody.Revive();
            AddBody(c.staticBody);
        }
        return c.staticBody;
    }

    private void Assign(Collider c)
    {
        c.ownerParentChanges = Transform.ParentChanges;
        var owner = ResolveOwner(c);
        if (owner == c.body) return;
        var old = c.body;
        if (old is not null)
        {
            old.colliders.Remove(c);
            old.MarkShapesDirty();
        }
        if (c.staticBody is not null && owner != c.staticBody)
        {
            RemoveBody(c.staticBody);
            c.staticBody = null;
        }
        int id = c.GetInstanceID();
        int at = owner.colliders.Count;
        while (at > 0 && owner.colliders[at - 1].GetInstanceID() > id) at--;
        owner.colliders.Insert(at, c);
        c.body = owner;
        owner.MarkShapesDirty();
    }

    // ---- the step ----

    void IEngineModule.FixedStep(EngineHost h) => Step(h.Time.fixedDeltaTime);

    void IEngineModule.AfterLateUpdate(EngineHost h)
    {
        if (disposed) return;
        var t = h.Time;
        float alpha = t.fixedDeltaTime > 0f ? Math.Clamp(t.fixedAccumulator / t.fixedDeltaTime, 0f, 1f) : 1f;
        for (int i = 0; i < interpolating.Count; i++)
        {
            var b = interpolating[i];
            if (b.bodyIndex >= 0 && b.Interpolates) b.Interpolate(alpha);
        }
    }

    void IEngineModule.Shutdown(EngineHost h) => Dispose();

    /// <summary>One fixed step: apply changes, move kinematic bodies and forces, solve, write poses
    /// back, then deliver contact and trigger callbacks. Only the bodies taking part are visited.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        StepCount++;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (world is null && colliders.Count == 0 && bodies.Count == 0 && removals.Count == 0)
        {
            Tracker.Dispatch();
            return;
        }
        StepSeconds = dt;
        for (int i = 0; i < meshColliders.Count; i++) meshColliders[i].RefreshIfMeshChanged();
        TakeMoves();
        Sync();
        var w = World;
        RefreshMaterials();
        GatherStepBodies(w);
        RemoveFilteredContacts();
        float substep = dt / Substeps;
        for (int i = 0; i < stepBodies.Count; i++) stepBodies[i].PrepareStep(dt, substep);
        RenewPairs(w);
        StalePairSweep.Run(w.DynamicTree);
        w.Step(dt, false);
        FinishStepBodies(w);
        Tracker.BeginStep();
        CollectContacts();
        CollectTriggers();
        Tracker.EndStep();
        // Callbacks below touch bodies for the next step.
        touched.Clear();
        round++;
        Tracker.Dispatch();
    }

    /// <summary>This step's bodies: those touched since the last one, then those the solver has awake.</summary>
    private void GatherStepBodies(World w)
    {
        stepBodies.Clear();
        for (int i = 0; i < touched.Count; i++)
        {
            var b = touched[i];
            if (b.bodyIndex < 0 || b.stepRound == round) continue;
            if (b.jbody is null) b.Rebuild();
            b.stepRound = round;
            stepBodies.Add(b);
        }
        foreach (var jb in w.RigidBodies.Active)
        {
            if (jb.Tag is not PhysicsBody b || b.stepRound == round) continue;
            b.stepRound = round;
            stepBodies.Add(b);
        }
    }

    /// <summary>Writes the step's results back; bodies a contact woke during the step join in, and the
    /// interpolated ones still awake are shown between steps.</summary>
    private void FinishStepBodies(World w)
    {
        int prepared = stepBodies.Count;
        for (int i = 0; i < prepared; i++) stepBodies[i].FinishStep();
        foreach (var jb in w.RigidBodies.Active)
        {
            if (jb.Tag is not PhysicsBody b || b.stepRound == round || b.bodyIndex < 0) continue;
            b.stepRound = round;
            stepBodies.Add(b);
        }
        for (int i = prepared; i < stepBodies.Count; i++) stepBodies[i].FinishStep();
        interpolating.Clear();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var b = stepBodies[i];
            if (b.Interpolates && b.jbody is { IsActive: true }) interpolating.Add(b);
        }
    }

    /// <summary>
    /// The tree pairs shapes by their marks (see <see cref="CollisionFilter.MayPair"/>): a shape whose
    /// trigger flag, layer, body kind or collision switch changed is paired again, and so is every
    /// shape once the layer matrix let two layers meet again. Reading the marks of every collider is
    /// cheap next to a pair the tree would otherwise miss for as long as the two keep still.
    /// </summary>
    private void RenewPairs(World w)
    {
        var tree = w.DynamicTree;
        bool all = matrixOpenings != Filter.MatrixOpenings;
        matrixOpenings = Filter.MatrixOpenings;
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i].shape;
            if (s?.RigidBody is null) continue;
            if (s.Mark() || all) tree.Update(s);
        }
        var again = Filter.RePair;
        for (int i = 0; i < again.Count; i++)
            if (again[i] is { registered: true, shape: { RigidBody: not null } s }) tree.Update(s);
        again.Clear();
    }

    /// <summary>Whether a solver body is walked in this step's contact passes (static ones never are).</summary>
    private bool Walked(JBody jb) => jb.MotionType != MotionType.Static && jb.Tag is PhysicsBody b && b.stepRound == round;

    /// <summary>A material changed somewhere: every body checks the one it uses (rare, so a sweep is fine).</summary>
    private void RefreshMaterials()
    {
        int changes = PhysicMaterial.Changes;
        if (changes == materialChanges) return;
        materialChanges = changes;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].jbody is not null) bodies[i].RefreshMaterial();
    }

    private static void Forget(Transform t)
    {
        t.physicsWatch = null;
        t.physicsParts?.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Tracker.Clear();
        world?.Dispose();
        world = null;
        foreach (var c in colliders)
        {
            if (c.transform.physicsWatch == this) Forget(c.transform);
            c.registered = false;
            c.body = null;
            c.staticBody = null;
            c.shape = null;
        }
        foreach (var b in bodies)
        {
            if (b.transform.physicsWatch == this) Forget(b.transform);
            if (b.rigidbody is not null) b.rigidbody.body = null;
        }
        colliders.Clear();
        bodies.Clear();
        dirty.Clear();
        removals.Clear();
        shelving.Clear();
        moved.Clear();
        touched.Clear();
        stepBodies.Clear();
        interpolating.Clear();
        meshColliders.Clear();
        Filter.RePair.Clear();
    }
}
