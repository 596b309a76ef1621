using Engine;

namespace Plinth.Tests.Kernel;

/// <summary>Captures the engine log for the length of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly CaptureLogSink _sink = new();

    public LogCapture() => EngineLog.AddSink(_sink);

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public LogEntry[] At(LogLevel level) => _sink.AtLevel(level).ToArray();

    public void Dispose() => EngineLog.RemoveSink(_sink);
}
