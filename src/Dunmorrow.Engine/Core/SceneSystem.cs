/*
 * Loads scenes by name and searches the objects of the live ones. LoadScene and LoadSceneAsync
 * only record a request; ProcessEndOfFrame later carries it out through LoadSceneNow, which
 * unloads the old scene, runs the registered builder and wakes the result. A construction stack
 * decides where objects created by a builder or a template factory land. Lookups walk the active
 * scene and then the persistent one, so template objects are not found. AsyncOperation holds the
 * progress and completion that a waiting routine polls through isDone.
 */
namespace Dunmorrow.Engine;

/// <summary>
/// Named scene builders, the active play scene, the persistent scene of objects that survive loads
/// and the template scene. A load destroys the non-persistent objects, runs the builder, then wakes
/// every new object (Awake and OnEnable of all of them before any Start).
/// </summary>
public sealed class SceneSystem
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    /// <summary>
    /// The top scene receives new objects. A stack lets a builder make a template halfway through:
    /// popping it sends later objects to the scene again.
    /// </summary>
    private readonly Stack<Scene> construction = new();
    private readonly List<SceneLoadOperation> asyncLoads = new();
    /// <summary>
    /// One slot, so a second LoadScene in the same frame replaces the first request.
    /// </summary>
    private string? pendingLoad;

    internal SceneSystem(EngineHost host)
    {
        this.host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", SceneKind.Persistent);
        TemplateScene = new Scene("Templates", SceneKind.Template);
        ActiveScene = new Scene("Untitled", SceneKind.Play);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public Scene TemplateScene { get; }

    /// <summary>Where `new GameObject()` lands: a scene being built or a template under construction, else the active scene.</summary>
    public Scene ConstructionScene => construction.Count > 0 ? construction.Peek() : ActiveScene;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void Register(string sceneName, Action builder) => builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<string> RegisteredScenes => builders.Keys;

    /// <summary>Requests a load; it happens at the end of the current frame.</summary>
    public void LoadScene(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
        {
            Log.Error($"SceneManager: no scene named \"{sceneName}\" is registered");
            return;
        }
        pendingLoad = sceneName;
    }

    /// <summary>Starts an asynchronous load: progress rises over a few frames and stops at 0.9 until
    /// <see cref="SceneLoadOperation.allowSceneActivation"/> is true; then the scene replaces the old one.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var op = new SceneLoadOperation(sceneName);
        if (!builders.ContainsKey(sceneName))
        {
            Log.Error($"SceneManager: no scene named \"{sceneName}\" is registered");
            // Finishes the failed request at once, so a routine that yields it continues instead
            // of waiting forever.
            op.Complete();
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads at once; for start-up and tests, outside the frame.</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var builder))
        {
            Log.Error($"SceneManager: no scene named \"{sceneName}\" is registered");
            return;
        }
        UnloadActive();
        var scene = new Scene(sceneName, SceneKind.Play);
        ActiveScene = scene;
        // Runs before the builder, so timeSinceLevelLoad already reads zero while the scene is
        // built.
        host.Time.OnLevelLoaded();
        scene.IsBuilding = true;
        construction.Push(scene);
        try
        {
            builder();
        }
        catch (Exception ex)
        {
            // A failing builder does not undo the load: the new scene stays active, and the
            // objects made so far still go through WakeScene and SceneLoaded.
            Log.Exception(ex, $"SceneManager: building scene \"{sceneName}\" failed");
        }
        finally
        {
            construction.Pop();
            scene.IsBuilding = false;
        }
        host.Lifecycle.WakeScene(scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs content code whose new objects go to the template scene (never woken).</summary>
    public T BuildTemplate<T>(Func<T> factory) => WithConstructionScene(TemplateScene, factory);

    internal T WithConstructionScene<T>(Scene scene, Func<T> build)
    {
        // Unlike a scene builder's, an exception from build reaches the caller, after the finally
        // block has restored the previous construction scene.
        construction.Push(scene);
        try
        {
            return build();
        }
        finally
        {
            construction.Pop();
        }
    }

    internal void ProcessEndOfFrame()
    {
        // Runs backwards so RemoveAt shifts only entries already visited, and loads requested
        // meanwhile wait for the next call. If two operations activate together, the older one
        // loads last and its scene stays, unless pendingLoad replaces it below.
        for (int i = asyncLoads.Count - 1; i >= 0; i--)
        {
            var op = asyncLoads[i];
            // Progress goes 0.3, 0.6, 0.9 over three calls; the fourth finds 0.9 and loads if
            // activation is allowed. Otherwise the operation stays listed and is asked again at
            // the next call.
            if (op.progress < 0.9f)
            {
                op.progress = MathF.Min(0.9f, op.progress + 0.3f);
            }
            else if (op.allowSceneActivation)
            {
                // Removed before loading, so an exception out of the load cannot make it run
                // again.
                asyncLoads.RemoveAt(i);
                LoadSceneNow(op.SceneName);
                // Completed last, so handlers and waiting routines find the new scene already
                // built and woken.
                op.Complete();
            }
        }
        if (pendingLoad is { } name)
        {
            // Cleared first, so a LoadScene call made by the builder or by waking objects is kept
            // for the next frame rather than erased here.
            pendingLoad = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>Destroys every object of the active and the persistent scene at once (host shutdown).</summary>
    internal void DestroyAllLive()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var go in scene.GetRootGameObjects().ToArray()) host.Destroyer.DestroyNow(go);
        }
    }

    private void UnloadActive()
    {
        var old = ActiveScene;
        // A copy, because destroying a root can take it out of the scene's list, and foreach
        // throws when its list changes.
        var roots = new List<GameObject>(old.GetRootGameObjects());
        foreach (var go in roots) host.Destroyer.DestroyNow(go);
        // Set after the destroys, so IsLive holds while they run. SceneUnloaded handlers see it
        // false, with ActiveScene still naming the old scene.
        old.IsUnloaded = true;
        SceneUnloaded?.Invoke(old);
    }

    // ---- lookups over the live scenes ----------------------------------------------------------

    private IEnumerable<Scene> LiveScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    internal GameObject? FindByName(string nameOrPath)
    {
        // With a slash, as in "Arena/Door", only roots named Arena are tried and the rest is
        // looked up below them; a plain name is searched at every depth.
        int slash = nameOrPath.IndexOf('/');
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.IsDestroyed) continue;
                if (slash >= 0)
                {
                    var rootName = nameOrPath.AsSpan(0, slash);
                    if (!rootName.SequenceEqual(root.name)) continue;
                    var t = root.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                else
                {
                    var found = FindActiveByName(root, nameOrPath);
                    if (found is not null) return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        // An inactive object ends its whole branch, since nothing below it can be active in the
        // hierarchy. Otherwise a parent is tried before its children, in child order.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindActiveByName(t.GetChild(i).gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                var f = FindActiveByTag(root, tag);
                if (f is not null) return f;
            }
        return null;
    }

    private static GameObject? FindActiveByTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindActiveByTag(t.GetChild(i).gameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootGameObjects())
                Hierarchy.Visit(root, g => { if (g.activeInHierarchy && g.CompareTag(tag)) list.Add(g); });
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.IsDestroyed) continue;
                var f = Hierarchy.FindInChildren<T>(root.transform, includeInactive);
                if (f is not null && (includeInactive || f is not Behaviour b || b.enabled)) return f;
            }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.IsDestroyed) continue;
                Hierarchy.CollectInChildren(root.transform, results, includeInactive);
            }
    }

    internal void VisitLiveBehaviours(Action<Behaviour> visitor)
    {
        var objects = new List<GameObject>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootGameObjects())
                Hierarchy.CollectObjects(root, objects);
        // Walks a snapshot, so the visitor may create, destroy or move objects; each one is tested
        // again at its turn because an earlier visit may have changed it.
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Behaviour b && b.enabledInLifecycle && !b.IsDestroyed) visitor(b);
        }
    }

    internal bool HasPendingLoad => pendingLoad is not null || asyncLoads.Count > 0;
}

/// <summary>An asynchronous scene load that routines can wait on.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
}

/// <summary>Work that completes over frames; yield it from a routine to wait for it.</summary>
public class AsyncOperation
{
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        // A second call does nothing, so completed is raised once at most. Both properties are set
        // before the event, so handlers see the finished state.
        if (isDone) return;
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
