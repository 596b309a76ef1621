using Engine;

namespace Plinth.Core;

/// <summary>The default logger: every message goes unchanged to the engine log at its level.</summary>
public class EngineLogger : ILogger
{
    public void Log(object? message) => EngineLog.Log(message);

    public void LogError(object? message) => EngineLog.LogError(message);

    public void LogWarning(object? message) => EngineLog.LogWarning(message);

    public void LogException(Exception exception) => EngineLog.LogException(exception);
}
