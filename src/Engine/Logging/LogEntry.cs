namespace Engine;

/// <summary>One captured engine log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, Exception? Exception);
