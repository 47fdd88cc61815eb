namespace Dunmorrow.Engine;

/// <summary>The ad-mediation service of the current host: the local one unless replaced.</summary>
public static class Ads
{
    private static readonly PerHostService<IAdService> Service = new(static host =>
    {
        var local = new LocalAdService();
        host.AddModule(local);
        return local;
    });

    /// <summary>The service; a replacement that is also an engine module is added to the host's frame.</summary>
    public static IAdService DefaultInstance
    {
        get => Service.Instance;
        set
        {
            Service.Instance = value;
            var host = EngineHost.RequireCurrent();
            if (value is IEngineModule module && !Contains(host.Modules, module)) host.AddModule(module);
        }
    }

    /// <summary>The local service, when that is the one in use (the advert panel draws it).</summary>
    public static LocalAdService? Local => EngineHost.Current is null ? null : Service.Instance as LocalAdService;

    private static bool Contains(IReadOnlyList<IEngineModule> modules, IEngineModule module)
    {
        for (int i = 0; i < modules.Count; i++)
            if (ReferenceEquals(modules[i], module)) return true;
        return false;
    }
}
