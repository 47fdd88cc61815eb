namespace Dunmorrow.Engine;

/// <summary>An analytics service: a start-up dependency check, then named events with text parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Completes when the service is usable; faults with the reason when it is not.</summary>
    Task CheckDependenciesAsync(CancellationToken cancellation = default);

    /// <summary>Records one event. Parameters keep their order.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
