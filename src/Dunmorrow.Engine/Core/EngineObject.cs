using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Base of everything that lives in the scene graph or the resource registry. A destroyed object
/// compares equal to null with <c>==</c>, so "is it still there?" is a plain null test everywhere in
/// game code. <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> are about identity, so a
/// list, set or dictionary of pooled objects keeps telling two destroyed members apart.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId = 1;
    private readonly int instanceId;
    private string objectName = "";

    protected EngineObject()
    {
        instanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object was destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the object exists; false for a null reference or a destroyed object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public int GetInstanceID() => instanceId;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Waiting in the destroyer's end-of-frame list, so a second Destroy this frame adds nothing.</summary>
    internal bool destroyQueued;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{objectName} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineHost.RequireMain("EngineObject.Destroy").Destroyer.Schedule(obj!, delay);
    }

    /// <summary>Destroys at once; for editor-style tools and tests, not for play.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineHost.RequireMain("EngineObject.DestroyImmediate").Destroyer.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!IsAlive(go)) return;
        go!.transform.root.gameObject.MoveToScene(EngineHost.RequireMain("EngineObject.DontDestroyOnLoad").Scenes.PersistentScene);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, parent, true);

    /// <summary>Release per-object resources when destroyed (meshes, materials). Components use OnDestroy instead.</summary>
    internal virtual void OnObjectDestroyed() { }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => EngineHost.RequireMain("EngineObject.FindObjectOfType").Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        EngineHost.RequireMain("EngineObject.FindObjectsOfType").Scenes.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
