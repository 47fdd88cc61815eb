/*
 * Gives each logging category its own sink, all of which format entries at once and append them to
 * one shared queue that tests read as text.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>Everything the server logged, as text, exceptions included.</summary>
public sealed class ServerLog : ILoggerProvider
{
    /// <summary>
    /// Server threads may log while a test reads, so the queue must allow both at once.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines.ToArray();

    public string All => string.Join("\n", lines);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(ServerLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Gives "Warning Some.Category: text"; an exception's full text, stack trace included,
        /// follows on a new line.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(logLevel + " " + category + ": " + formatter(state, exception) + (exception is null ? "" : "\n" + exception));
    }
}
