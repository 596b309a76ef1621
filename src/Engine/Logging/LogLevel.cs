namespace Engine;

/// <summary>Severity of an engine log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
