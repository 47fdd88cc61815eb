/*
 * Holds a scene-graph node's own state and the component list that lookups, lifecycle and messages
 * work on. The constructor attaches a Transform first, then links the object under its parent or
 * into the construction scene's root list, and last works out its activity. The active flag set
 * through SetActive is separate from the cached hierarchy activity, which Lifecycle refreshes
 * before it runs hooks. Lookups on the object itself scan the component list; searches through
 * children go to Hierarchy, messages to Messages, and the static finders to the main host's
 * Scenes.
 */
namespace Dunmorrow.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.
/// New objects land in the scene that is being built (or the active scene), unless given a parent.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, with the Transform first, so a lookup returns the earliest
    /// match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The object's own wish only; it can be true while an inactive parent keeps
    /// activeInHierarchyCache false.
    /// </summary>
    private bool activeSelfFlag = true;
    private int layerIndex;
    private string tagName = Tags.Untagged;

    /// <summary>
    /// Set on children as well as roots, unlike rootOf, so each object can tell its scene without
    /// walking up.
    /// </summary>
    internal Scene? sceneRef;
    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? rootOf;
    /// <summary>Cached hierarchy activity; refreshed on SetActive and re-parenting.</summary>
    internal bool activeInHierarchyCache;
    /// <summary>Awake has run for this object (or it is a template that never wakes).</summary>
    internal bool awakened;

    public GameObject() : this("GameObject", null) { }

    public GameObject(string name) : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        // The transform has to exist before the steps below: SetParentInternal links it, and
        // RefreshActiveInHierarchy reads its parent.
        var t = new Transform();
        t.AttachTo(this);
        components.Add(t);
        transform = t;
        var host = EngineHost.RequireMain("new GameObject");
        if (parent is not null)
        {
            // Straight under the parent: never a root, even for a moment.
            sceneRef = parent.gameObject.sceneRef;
            transform.SetParentInternal(parent, false);
        }
        else
        {
            sceneRef = host.Scenes.ConstructionScene;
            sceneRef.AddRootInternal(this);
        }
        // Copied once: a child made under a parent on layer 5 starts on layer 5, but does not
        // follow later changes of the parent's layer. Without a parent it is 0.
        layerIndex = parent?.gameObject.layer ?? 0;
        // Needs the parent link and sceneRef set above, since activity is derived from one or the
        // other.
        RefreshActiveInHierarchy();
        host.Lifecycle.OnObjectCreated(this);
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public Scene? scene => sceneRef;

    /// <summary>
    /// False as well when the object has no scene.
    /// </summary>
    public bool IsTemplate => sceneRef is { IsTemplateScene: true };

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyCache;

    public int layer
    {
        get => layerIndex;
        // Out-of-range values are clamped, not refused: 40 becomes 31 and -1 becomes 0.
        set => layerIndex = Math.Clamp(value, 0, 31);
    }

    public string tag
    {
        get => tagName;
        // Null and empty both become Tags.Untagged, so tagName holds a non-empty tag for
        // CompareTag.
        set => tagName = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    public bool CompareTag(string t) => tagName == t;

    public void SetActive(bool value)
    {
        var host = EngineHost.RequireMain("GameObject.SetActive");
        // Setting the same value again ends here, so no hooks are repeated.
        if (IsDestroyed || activeSelfFlag == value) return;
        // The flag must change before the lifecycle call, which recomputes the caches from it and
        // runs hooks where the result differs from the old cache.
        activeSelfFlag = value;
        host.Lifecycle.OnActiveChanged(this);
    }

    /// <summary>Sets the flag without lifecycle calls; used while an object is being assembled.</summary>
    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    /// <summary>
    /// Combines the own flag, the parent's cached activity and not being destroyed; a root takes
    /// its scene's IsLive in place of a parent. Only this object is updated, and the parent's cache
    /// is trusted as it stands, so a subtree has to be refreshed parents first.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool parentActive = parent is null
            ? sceneRef is { IsLive: true }
            : parent.gameObject.activeInHierarchyCache;
        activeInHierarchyCache = activeSelfFlag && parentActive && !IsDestroyed;
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already attached one. CreateInstance
        // below also needs a public parameterless constructor and throws without it.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"Cannot add component of type {type.Name}", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, runLifecycle: true);
        return c;
    }

    /// <summary>
    /// Attaches the component and lists it before the lifecycle runs, so its Awake can already
    /// reach the object and find itself by GetComponent. With runLifecycle false, neither the hook
    /// lookup nor the waking in OnComponentAdded takes place here.
    /// </summary>
    internal void AddComponentInstance(Component c, bool runLifecycle)
    {
        c.AttachTo(this);
        components.Add(c);
        // Messages reach behaviours: their handlers are made with the first one of a type, not in play.
        if (c is Behaviour) MessageTable.Prime(c.GetType());
        if (runLifecycle) EngineHost.RequireMain("GameObject.AddComponent").Lifecycle.OnComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c) => components.Remove(c);

    /// <summary>
    /// T may be an interface, since the constraint asks only for a reference type. Destroyed
    /// components are skipped because they can still be listed: DestroyComponent marks one before
    /// it removes it.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        // A reference test is enough, as GetComponent has already passed over destroyed
        // components.
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Replaces what the caller's list held, so one list can be reused between calls without
    /// allocating an array.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// The search starts with this object's own components, and finds nothing if this object is
    /// inactive and includeInactive is false.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Hierarchy.FindInChildren<T>(transform, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Hierarchy.CollectInChildren(transform, list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // CollectInChildren only appends, so old results have to go first.
        results.Clear();
        Hierarchy.CollectInChildren(transform, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => Hierarchy.FindInParent<T>(transform, includeInactive);

    /// <summary>
    /// Own components come first, then those of each ancestor, nearest first. An inactive object is
    /// passed over but the walk goes on, because an active parent can sit above an inactive child.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy)
                foreach (var c in t.gameObject.components)
                    if (c is T x && !c.IsDestroyed) list.Add(x);
        return list.ToArray();
    }

    /// <summary>
    /// This is the live list, so adding or removing a component while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    // ---- messages ---------------------------------------------------------------------------

    public bool SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Send(this, methodName, argument, options);

    /// <summary>Sends a typed argument: a handler taking exactly that type gets it without boxing.</summary>
    public bool SendMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Send(this, methodName, argument, options);

    public bool BroadcastMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Broadcast(this, methodName, argument, options);

    public bool BroadcastMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Broadcast(this, methodName, argument, options);

    public bool SendMessageUpwards(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Upwards(this, methodName, argument, options);

    public bool SendMessageUpwards<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messages.Upwards(this, methodName, argument, options);

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a path "Parent/Child" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => EngineHost.RequireMain("GameObject.Find").Scenes.FindByName(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineHost.RequireMain("GameObject.FindWithTag").Scenes.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.RequireMain("GameObject.FindGameObjectsWithTag").Scenes.FindAllWithTag(tag);

    /// <summary>Sets the layer of this object and every descendant, depth-first.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        // Goes through the property, so the value is clamped at each level.
        layer = newLayer;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetLayerRecursively(newLayer);
    }

    /// <summary>
    /// Moves the whole subtree to another scene. Root lists are touched only when this object has
    /// no parent; for a child just the scene references change, which is why DontDestroyOnLoad
    /// passes the root.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        if (sceneRef == target) return;
        if (transform.parent is null) sceneRef?.RemoveRootInternal(this);
        SetSceneRecursive(target);
        if (transform.parent is null) target.AddRootInternal(this);
    }

    internal void SetSceneRecursive(Scene? target)
    {
        // Each object stores its own scene reference, so the change has to reach every descendant.
        sceneRef = target;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetSceneRecursive(target);
    }
}
