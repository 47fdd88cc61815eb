using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed and
/// Y-up: an unrotated object looks along +Z with +X to its right. Angles are degrees. World values
/// are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new(0);

    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    private bool worldDirty = true;
    private int version;

    // The physics world with a body or collider on this transform hears once when the world pose goes
    // stale (set, or inherited from an ancestor), so a step visits only what moved. It reads the pose
    // when it handles the news, so the next change is heard again. The parts it registered here are
    // kept in the object's component order, so a move is handled without looking at every component.
    internal PhysicsWorld? physicsWatch;
    internal List<Component>? physicsParts;
    internal bool physicsMoved;

    // The interface that laid this object out in its last pass hears of every change here, so it
    // lays out again only when something it drew from changed.
    internal UIModule? uiWatch;
    internal int uiWatchPass;

    /// <summary>Counts re-parentings anywhere, so the physics can skip ownership checks while the
    /// hierarchy keeps its shape.</summary>
    internal static int ParentChanges;

    /// <summary>Set whenever the pose changes (its own, or an ancestor's while its own was current);
    /// cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Increments on every change of this transform's world pose (own or inherited).</summary>
    public int Version
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return version;
        }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    // ---- local pose ----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionExt.ToEuler(localRot);
        set => localRotation = QuaternionExt.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPos = position;
        localRot = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose ----------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return worldMatrix.Translation;
        }
        set
        {
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return worldRot;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentTransform is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionExt.ToEuler(rotation);
        set => rotation = QuaternionExt.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionExt.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionExt.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionExt.FromToRotation(Vector3.UnitY, value);
    }

    // ---- conversions ---------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undo translation, rotation and scale separately so a zero scale axis does not poison the rest.
        var p = world - position;
        p = Vector3.Transform(p, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(s.X != 0 ? p.X / s.X : 0, s.Y != 0 ? p.Y / s.Y : 0, s.Z != 0 ? p.Z / s.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    // ---- movement helpers ----------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = QuaternionExt.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = QuaternionExt.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = QuaternionExt.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = QuaternionExt.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- hierarchy -----------------------------------------------------------------------------

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise
    /// the local pose is kept and the world pose follows the new parent.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        var host = EngineHost.CurrentOnMain("Transform.SetParent");
        if (newParent == parentTransform) return;
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Log.Warning($"Transform: cannot parent {name} under its own descendant {newParent.name}");
            return;
        }
        SetParentInternal(newParent, worldPositionStays);
        host?.Lifecycle.OnParentChanged(gameObject);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        var go = gameObject;
        var oldScene = go.sceneRef;
        if (parentTransform is not null) UIModule.NoteChange(parentTransform);
        if (newParent is not null) UIModule.NoteChange(newParent);
        if (parentTransform is null) oldScene?.RemoveRootInternal(go);
        else parentTransform.children.Remove(this);

        parentTransform = newParent;
        Interlocked.Increment(ref ParentChanges);
        if (newParent is null)
        {
            oldScene?.AddRootInternal(go);
        }
        else
        {
            newParent.children.Add(this);
            var newScene = newParent.gameObject.sceneRef;
            if (newScene != oldScene) go.SetSceneRecursive(newScene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPos = wp;
                localRot = wr;
                localScl = ws;
            }
            else
            {
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
                localPos = newParent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return gameObject.sceneRef?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        UIModule.NoteChange(parentTransform);
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name, or by a path of names "A/B/C" (inactive objects included).</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
                if (!c.IsDestroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- internals -----------------------------------------------------------------------------

    internal void MarkDirty()
    {
        hasChanged = true;
        if (uiWatch is not null) UIModule.NoteChange(this);
        // A stale pose has a stale subtree (a pose is made current only with its parent's), so a
        // second change before anyone reads it has nothing more to mark: an animated hierarchy is
        // walked once per frame, not once per channel written.
        if (worldDirty) return;
        worldDirty = true;
        if (physicsWatch is not null) TellPhysics();
        MarkChildrenDirty();
    }

    private void TellPhysics()
    {
        if (physicsMoved) return;
        physicsMoved = true;
        physicsWatch!.TransformMoved(this);
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.hasChanged = true;
            if (!c.worldDirty)
            {
                c.worldDirty = true;
                if (c.physicsWatch is not null) c.TellPhysics();
                c.MarkChildrenDirty();
            }
        }
    }

    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
        version++;
    }

    internal void RemoveChildInternal(Transform child)
    {
        UIModule.NoteChange(this);
        children.Remove(child);
    }

    internal void CopyPoseFrom(Transform source)
    {
        localPos = source.localPos;
        localRot = source.localRot;
        localScl = source.localScl;
        MarkDirty();
    }
}

public enum Space
{
    World,
    Self,
}
