using Brannock.Testing;

namespace Engine.Tests.Core;

/// <summary>A fresh host per test with the engine log captured (the shared <see cref="TestHost"/>).</summary>
public abstract class HostFixture : IDisposable
{
    private readonly TestHost _test = new();

    protected EngineHost Host => _test.Host;

    protected CaptureLogSink Log => _test.Log;

    protected RecordingRenderer Renderer => (RecordingRenderer)Host.Renderer;

    public void Dispose()
    {
        _test.Dispose();
        GC.SuppressFinalize(this);
    }
}
