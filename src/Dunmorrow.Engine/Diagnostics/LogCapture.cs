namespace Dunmorrow.Engine;

/// <summary>
/// Records what the log writes while it is alive, so a test can assert that a warning or an
/// error was (or was not) logged. Attaches itself on construction and detaches on dispose.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    public LogCapture()
    {
        Log.AddSink(this);
    }

    /// <summary>A copy of the entries captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    /// <summary>True when a warning containing the text (ordinal) was captured.</summary>
    public bool HasWarning(string contains) => Has(LogLevel.Warning, LogLevel.Warning, contains);

    /// <summary>True when an error or an exception containing the text (ordinal) was captured.</summary>
    public bool HasError(string contains) => Has(LogLevel.Error, LogLevel.Exception, contains);

    /// <summary>The messages captured at exactly this level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (gate)
        {
            var messages = new List<string>();
            foreach (LogEntry entry in entries)
            {
                if (entry.Level == level)
                {
                    messages.Add(entry.Message);
                }
            }

            return messages;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    public void Dispose() => Log.RemoveSink(this);

    private bool Has(LogLevel lowest, LogLevel highest, string contains)
    {
        ArgumentNullException.ThrowIfNull(contains);
        lock (gate)
        {
            foreach (LogEntry entry in entries)
            {
                if (entry.Level >= lowest && entry.Level <= highest
                    && entry.Message.Contains(contains, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
