namespace Engine.Tests.Core;

/// <summary>A fresh host per test with the engine log captured.</summary>
public abstract class HostFixture : IDisposable
{
    protected HostFixture()
    {
        Log = new CaptureLogSink();
        EngineLog.AddSink(Log);
        Host = new EngineHost();
    }

    protected EngineHost Host { get; }

    protected CaptureLogSink Log { get; }

    protected RecordingRenderer Renderer => (RecordingRenderer)Host.Renderer;

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.RemoveSink(Log);
        GC.SuppressFinalize(this);
    }
}
