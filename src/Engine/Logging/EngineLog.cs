using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's own log, separate from any application logger. Process-wide and thread-safe:
/// code on worker threads and code running before any host exists log here too.
/// <para>
/// Logging never fails the caller: a sink that throws (a log file on a full disk, standard output on a full device)
/// is dropped with a line to the sinks left, so the log falls back from the file to the console to nothing.
/// </para>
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
            var failures = WriteToAll(level, text, exception);
            while (failures != null)
            {
                var failed = failures.DistinctBy(f => f.Sink, ReferenceEqualityComparer.Instance).ToArray();
                _sinks = _sinks.Where(s => !failed.Any(f => ReferenceEquals(f.Sink, s))).ToArray();
                failures = null;
                foreach (var (sink, error) in failed)
                {
                    var more = WriteToAll(
                        LogLevel.Error,
                        $"The log output {sink} failed ({error.GetType().Name}: {error.Message}); the log goes on without it.",
                        null);
                    if (more != null)
                    {
                        (failures ??= new()).AddRange(more);
                    }
                }
            }
        }
    }

    /// <summary>The sinks that threw, with what they threw; none when every sink wrote.</summary>
    private static List<(ILogSink Sink, Exception Error)>? WriteToAll(LogLevel level, string text, Exception? exception)
    {
        List<(ILogSink, Exception)>? failures = null;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, text, exception);
            }
            catch (Exception e)
            {
                // Whatever a sink throws, the code that logged goes on.
                (failures ??= new()).Add((sink, e));
            }
        }

        return failures;
    }
}
