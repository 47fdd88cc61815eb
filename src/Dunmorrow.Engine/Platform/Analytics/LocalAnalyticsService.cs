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

    /// <summary>When set, events are kept in <see cref="Events"/> but writing the file fails as a full or
    /// read-only disk would.</summary>
    public bool FailWrites { get; set; }

    /// <summary>
    /// Appends one line: the time (UTC), the name and the parameters as an object in their order. A
    /// name given twice keeps its first place and its last value, as a service that keys parameters by
    /// name would. A file that cannot be written is said once (not per event) and play goes on.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var copy = parameters?.ToArray() ?? [];
        var table = new Dictionary<string, object?>(copy.Length, StringComparer.Ordinal);
        foreach (var (key, value) in copy) table[key] = value;
        var record = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["name"] = name,
            ["parameters"] = table,
        };
        lock (gate)
        {
            Events.Add((name, copy));
            try
            {
                if (FailWrites) throw new IOException("writes are switched off");
                File.AppendAllText(path, Json.Serialize(record) + "\n");
                writeFailureSaid = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (writeFailureSaid) return;
                writeFailureSaid = true;
                Log.Warning($"Analytics: could not write {path}: {ex.Message}; events are not kept until it can be written again");
            }
        }
    }

    private bool writeFailureSaid;
}
