using Engine;

namespace Plinth.Core;

/// <summary>A quieter logger for settings without a boot object: like <see cref="EngineLogger"/>, without warnings.</summary>
public class DummyLogger : ILogger
{
    public void Log(object? message) => EngineLog.Log(message);

    public void LogError(object? message) => EngineLog.LogError(message);

    public void LogWarning(object? message)
    {
    }

    public void LogException(Exception exception) => EngineLog.LogException(exception);
}
