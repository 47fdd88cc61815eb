using System.Globalization;

namespace Dunmorrow.Engine;

/// <summary>
/// Analytics kept on this machine: events are appended as JSON lines to analytics.jsonl in the data
/// folder. The dependency check can be told to fail so the game's fallback paths can be exercised.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly object gate = new();
    private readonly string path;

    public LocalAnalyticsService(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    /// <summary>When set, the dependency check faults with this message.</summary>
    public string? FailDependencyCheck { get; set; }

    /// <summary>Events recorded by this instance, oldest first.</summary>
    public List<(string Name, KeyValuePair<string, string>[] Parameters)> Events { get; } = new();

    public string FilePath => path;

    public async Task CheckDependenciesAsync(CancellationToken cancellation = default)
    {
        // The real services answer after a moment; callers must not rely on a synchronous answer.
        await Task.Yield();
        cancellation.ThrowIfCancellationRequested();
        if (FailDependencyCheck is { } reason) throw new InvalidOperationException(reason);
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var copy = parameters.ToArray();
        var record = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["name"] = name,
            ["parameters"] = copy.ToDictionary(p => p.Key, p => (object?)p.Value),
        };
        lock (gate)
        {
            Events.Add((name, copy));
            try
            {
                File.AppendAllText(path, Json.Serialize(record) + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: could not write {path}: {ex.Message}");
            }
        }
    }
}
