using Engine;

namespace Plinth.Tests.Kernel;

/// <summary>Captures the engine log for the length of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly CaptureLogSink sink = new();

    public LogCapture() => EngineLog.AddSink(sink);

    public IReadOnlyList<LogEntry> Entries => sink.Entries;

    public LogEntry[] At(LogLevel level) => sink.AtLevel(level).ToArray();

    public void Dispose() => EngineLog.RemoveSink(sink);
}
