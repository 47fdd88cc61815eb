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

    internal void AddRootInternal(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRootInternal(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public override string ToString() => name;
}

internal enum SceneKind
{
    Play,
    Persistent,
    Template,
}
