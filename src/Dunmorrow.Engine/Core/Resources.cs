namespace Dunmorrow.Engine;

/// <summary>A text or binary file shipped with the game, loaded by resource path.</summary>
public sealed class TextAsset : IAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}

/// <summary>
/// Content by path ("TruckPrefabs/truck_default", "Sounds/Game/SndGame_null"). Content code registers
/// a factory per path; the first load runs it (object templates are built into the template scene)
/// and caches the result until it is unloaded. A missing path loads as null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    internal ResourceRegistry(EngineHost host) => this.host = host;

    public void Register(string path, Func<object> factory) => factories[Normalize(path)] = factory;

    public bool IsRegistered(string path) => factories.ContainsKey(Normalize(path));

    public bool IsLoaded(string path) => loaded.ContainsKey(Normalize(path));

    public IEnumerable<string> RegisteredPaths => factories.Keys;

    public int LoadedCount => loaded.Count;

    public T? Load<T>(string path) where T : class
    {
        var obj = LoadObject(path);
        return obj switch
        {
            T t => t,
            GameObject go when typeof(Component).IsAssignableFrom(typeof(T)) => go.GetComponent<T>(),
            _ => null,
        };
    }

    public object? LoadObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        if (loaded.TryGetValue(key, out var cached))
        {
            if (cached is not EngineObject eo || !eo.IsDestroyed) return cached;
            loaded.Remove(key);
        }
        if (!factories.TryGetValue(key, out var factory)) return null;
        object? made;
        try
        {
            made = host.Scenes.BuildTemplate(factory);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Resources: building \"{key}\" failed");
            return null;
        }
        if (made is GameObject go && go.name.Length == 0) go.name = LastSegment(key);
        if (made is not null) loaded[key] = made;
        return made;
    }

    /// <summary>Every asset of the type under a folder, in path order; for components, the component
    /// on each template's root.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        var paths = new List<string>();
        foreach (var p in factories.Keys)
            if (p.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(p);
        paths.Sort(StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var p in paths)
        {
            var obj = LoadObject(p);
            if (obj is T t) result.Add(t);
            else if (obj is GameObject go && go.GetComponent<T>() is { } c) result.Add(c);
        }
        return result.ToArray();
    }

    /// <summary>Drops one loaded asset from the cache; the next load builds it again.</summary>
    public void Unload(object asset)
    {
        string? key = null;
        foreach (var (k, v) in loaded)
            if (ReferenceEquals(v, asset)) { key = k; break; }
        if (key is null) return;
        loaded.Remove(key);
        if (asset is IUnloadable u)
        {
            try { u.OnUnloaded(); }
            catch (Exception ex) { Log.Exception(ex, $"Resources: unloading \"{key}\""); }
        }
    }

    public void UnloadPath(string path)
    {
        if (loaded.TryGetValue(Normalize(path), out var asset)) Unload(asset);
    }

    /// <summary>Lets memory of assets nobody references go; cached assets stay loaded.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        GC.Collect();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}

/// <summary>An asset that releases something (GPU memory, sample buffers) when unloaded.</summary>
public interface IUnloadable
{
    void OnUnloaded();
}

/// <summary>Game code's view of the current host's resources.</summary>
public static class Resources
{
    private static ResourceRegistry R => EngineHost.RequireMain("Resources").Resources;

    public static T? Load<T>(string path) where T : class => R.Load<T>(path);

    public static object? Load(string path) => R.LoadObject(path);

    public static T[] LoadAll<T>(string folder) where T : class => R.LoadAll<T>(folder);

    public static void UnloadAsset(object asset) => R.Unload(asset);

    public static AsyncOperation UnloadUnusedAssets() => R.UnloadUnusedAssets();
}
