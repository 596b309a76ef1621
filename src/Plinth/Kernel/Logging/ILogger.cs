namespace Plinth.Core;

/// <summary>Where the application object writes its own messages.</summary>
public interface ILogger
{
    void Log(object? message);

    void LogError(object? message);

    void LogWarning(object? message);

    void LogException(Exception exception);
}
