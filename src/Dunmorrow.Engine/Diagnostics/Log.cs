namespace Dunmorrow.Engine;

/// <summary>
/// The engine log. Every entry is counted, then handed to the sinks in the order they were added.
/// Writing takes one lock, so sinks see whole entries one at a time from any thread. A sink that
/// throws is dropped (the remaining sinks are told with a warning) and the caller never sees the
/// failure. Nothing here formats text: the message goes out exactly as the caller passed it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];
    private static int errorCount;
    private static int warningCount;
    private static volatile LogLevel minimumLevel = LogLevel.Info;

    /// <summary>Entries below this level are counted but not handed to the sinks.</summary>
    public static LogLevel MinimumLevel
    {
        get => minimumLevel;
        set => minimumLevel = value;
    }

    /// <summary>Errors and exceptions written since start-up or the last <see cref="ResetCounts"/>.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Warnings written since start-up or the last <see cref="ResetCounts"/>.</summary>
    public static int WarningCount => Volatile.Read(ref warningCount);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs the exception's type, message and stack trace, after the context when given.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        string text = context is null ? ex.ToString() : string.Concat(context, ": ", ex.ToString());
        Write(LogLevel.Exception, text);
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref warningCount);
        }
        else if (level >= LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }

        if (level < minimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (Gate)
        {
            ILogSink[] current = sinks;
            List<(ILogSink Sink, Exception Failure)>? failed = null;
            for (int i = 0; i < current.Length; i++)
            {
                try
                {
                    current[i].Write(in entry);
                }
                catch (Exception failure)
                {
                    (failed ??= []).Add((current[i], failure));
                }
            }

            if (failed is not null)
            {
                DropFailedSinks(failed);
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(sinks, sink) >= 0)
            {
                return;
            }

            var grown = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(grown, 0);
            grown[^1] = sink;
            sinks = grown;
        }
    }

    /// <summary>Removes the sink; returns false when it was not attached.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            int index = Array.IndexOf(sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var shrunk = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, shrunk, 0, index);
            Array.Copy(sinks, index + 1, shrunk, index, shrunk.Length - index);
            sinks = shrunk;
            return true;
        }
    }

    public static void ResetCounts()
    {
        Interlocked.Exchange(ref errorCount, 0);
        Interlocked.Exchange(ref warningCount, 0);
    }

    // Called with the lock held (it is re-entrant), after the entry reached every working sink,
    // so the warning about a broken sink never arrives ahead of the entry that broke it.
    private static void DropFailedSinks(List<(ILogSink Sink, Exception Failure)> failed)
    {
        foreach ((ILogSink sink, Exception failure) in failed)
        {
            if (RemoveSink(sink))
            {
                Warning(string.Concat(
                    "Log: sink ", sink.GetType().Name, " threw and was removed: ", failure.Message));
            }
        }
    }
}
