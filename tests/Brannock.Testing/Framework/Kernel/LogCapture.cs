using Engine;

namespace Plinth.Tests.Kernel;

/// <summary>Captures the engine log for the length of a test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly CaptureLogSink _sink;
    private readonly bool _owned;

    public LogCapture()
    {
        _sink = new CaptureLogSink();
        _owned = true;
        EngineLog.AddSink(_sink);
    }

    /// <summary>Reads a sink someone else added and removes (the shared test host's).</summary>
    public LogCapture(CaptureLogSink sink) => _sink = sink;

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public LogEntry[] At(LogLevel level) => _sink.AtLevel(level).ToArray();

    public void Dispose()
    {
        if (_owned)
        {
            EngineLog.RemoveSink(_sink);
        }
    }
}
