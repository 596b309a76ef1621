namespace Engine.Tests.Device;

/// <summary>Captures the engine log while alive. Use only in the "Host" collection.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        EngineLog.AddSink(Sink);
    }

    public CaptureLogSink Sink { get; } = new();

    public bool Contains(LogLevel level, string textPart) => Sink.Contains(level, textPart);

    public void Dispose() => EngineLog.RemoveSink(Sink);
}
