namespace Dunmorrow.Engine;

/// <summary>The analytics service of the current host (a local one over the data folder unless replaced).</summary>
public static class Analytics
{
    private static readonly object Gate = new();
    private static EngineHost? owner;
    private static IAnalyticsService? service;

    public static IAnalyticsService DefaultInstance
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            lock (Gate)
            {
                if (service is null || !ReferenceEquals(owner, host))
                {
                    service = new LocalAnalyticsService(host.DataFolder);
                    owner = host;
                }
                return service;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var host = EngineHost.RequireCurrent();
            lock (Gate)
            {
                service = value;
                owner = host;
            }
        }
    }
}
