using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's own log, separate from any application logger. Process-wide and thread-safe:
/// code on worker threads and code running before any host exists log here too.
/// </summary>
public static class EngineLog
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", null);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", null);

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", null);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().FullName}: {exception.Message}", exception);
    }

    /// <summary>The current call stack as text, without this frame.</summary>
    public static string CurrentStackTrace() => new StackTrace(1, true).ToString();

    private static void Write(LogLevel level, string text, Exception? exception)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(level, text, exception);
            }
        }
    }
}
