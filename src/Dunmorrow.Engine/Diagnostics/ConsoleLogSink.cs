namespace Dunmorrow.Engine;

/// <summary>
/// Information to standard output; warnings, errors and exceptions to standard error, so a
/// script can keep the noise apart from the problems.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;
    private readonly TextWriter? errors;

    /// <summary>Writes to whatever <see cref="Console.Out"/> and <see cref="Console.Error"/> are at the time.</summary>
    public ConsoleLogSink()
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        this.output = output;
        this.errors = errors;
    }

    public void Write(in LogEntry entry)
    {
        TextWriter writer = entry.Level == LogLevel.Info
            ? output ?? Console.Out
            : errors ?? Console.Error;
        writer.Write(LogLevelText.Prefix(entry.Level));
        writer.WriteLine(entry.Message);
    }
}
