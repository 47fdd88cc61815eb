namespace Dunmorrow.Engine;

/// <summary>A set of root objects. Live scenes run; the template scene holds content that never runs.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, SceneKind kind)
    {
        this.name = name;
        Kind = kind;
    }

    public string name { get; }

    internal SceneKind Kind { get; }

    /// <summary>Objects in a live scene get lifecycle calls; template objects never do.</summary>
    public bool IsLive => Kind != SceneKind.Template && !IsUnloaded;

    public bool IsTemplateScene => Kind == SceneKind.Template;

    public bool isLoaded => !IsUnloaded;

    internal bool IsUnloaded { get; set; }

    /// <summary>While a scene builder runs, wake-up of new objects waits until the whole scene exists.</summary>
    internal bool IsBuilding { get; set; }

    public int rootCount => roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    // Each object records the scene whose root list holds it, so creating an object costs no search
    // of a list that pools fill with hundreds of objects. Leaving keeps the order of the roots, so it
    // still searches: children of a pool's own object are the cheap way to pool.
    internal void AddRootInternal(GameObject go)
    {
        if (go.rootOf == this) return;
        go.rootOf?.RemoveRootInternal(go);
        roots.Add(go);
        go.rootOf = this;
    }

    internal void RemoveRootInternal(GameObject go)
    {
        if (go.rootOf != this) return;
        roots.Remove(go);
        go.rootOf = null;
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public override string ToString() => name;
}

internal enum SceneKind
{
    Play,
    Persistent,
    Template,
}
