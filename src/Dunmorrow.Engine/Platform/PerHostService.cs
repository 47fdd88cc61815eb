namespace Dunmorrow.Engine;

/// <summary>
/// One instance of a platform service per engine host: made on first use for the current host,
/// replaceable (tests, other backends), and made afresh when a new host is current.
/// </summary>
public sealed class PerHostService<T> where T : class
{
    private readonly object gate = new();
    private readonly Func<EngineHost, T> create;
    private EngineHost? owner;
    private T? service;

    public PerHostService(Func<EngineHost, T> create) => this.create = create;

    public T Instance
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            lock (gate)
            {
                if (service is null || !ReferenceEquals(owner, host))
                {
                    service = create(host);
                    owner = host;
                }
                return service;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var host = EngineHost.RequireCurrent();
            lock (gate)
            {
                service = value;
                owner = host;
            }
        }
    }
}
