using Engine;
using Microsoft.Extensions.Logging;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The game's log for the service it runs inside itself: what the service warns of or fails on reaches the game's log
/// file beside the game's own lines. Its routine information stays out.
/// </summary>
internal sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Writer();

    public void Dispose()
    {
    }

    private sealed class Writer : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var line = "Game backend: " + formatter(state, exception) + (exception == null ? string.Empty : " (" + exception.GetType().Name + ": " + exception.Message + ")");
            if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Error)
            {
                EngineLog.LogError(line);
            }
            else
            {
                EngineLog.LogWarning(line);
            }
        }
    }
}
