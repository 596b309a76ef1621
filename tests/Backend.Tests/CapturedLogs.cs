/*
 * Collects formatted log lines in one concurrent queue, which the writers made by CreateLogger
 * share whatever their category. Capture registers the provider, and AtLeast and All copy the
 * queue's present content, so a list already returned does not grow.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Backend.Tests;

/// <summary>A node's log lines, kept for the test to read.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();

    /// <summary>Hands the node's logging to this capture; every level is kept.</summary>
    public void Capture(ILoggingBuilder logging)
    {
        ArgumentNullException.ThrowIfNull(logging);
        logging.AddProvider(this).SetMinimumLevel(LogLevel.Trace);
    }

    public IReadOnlyList<string> AtLeast(LogLevel level) => _lines.Where(l => l.Level >= level).Select(static l => l.Line).ToList();

    public IReadOnlyList<string> All => _lines.Select(static l => l.Line).ToList();

    public ILogger CreateLogger(string categoryName) => new Writer(_lines);

    /// <summary>
    /// Nothing is released or cleared here, so the lines stay readable after the logging that owned
    /// this provider has been disposed.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Writer(ConcurrentQueue<(LogLevel Level, string Line)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The line holds what the formatter returns; the category and the event id are dropped.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
