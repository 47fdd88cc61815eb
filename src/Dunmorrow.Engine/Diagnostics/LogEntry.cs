namespace Dunmorrow.Engine;

/// <summary>One line handed to every log sink.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);
