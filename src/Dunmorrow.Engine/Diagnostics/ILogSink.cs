namespace Dunmorrow.Engine;

/// <summary>
/// A destination for log entries. Calls arrive one at a time (the log holds its lock), in the
/// order the entries were written.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
