namespace Dunmorrow.Engine;

/// <summary>The analytics service of the current host (a local one over the data folder unless replaced).</summary>
public static class Analytics
{
    private static readonly PerHostService<IAnalyticsService> Service = new(host => new LocalAnalyticsService(host.DataFolder));

    public static IAnalyticsService DefaultInstance
    {
        get => Service.Instance;
        set => Service.Instance = value;
    }
}
