using Brannock.Testing;

namespace Engine.Tests.Assets;

/// <summary>A host, a captured log and a content folder per test.</summary>
public abstract class StoreFixture : IDisposable
{
    private readonly TestHost _test;

    protected StoreFixture()
    {
        TestAssetTypes.Register();
        _test = new TestHost();
        Content = new TestContent();
    }

    protected EngineHost Host => _test.Host;

    protected CaptureLogSink Log => _test.Log;

    internal TestContent Content { get; }

    protected void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    /// <summary>Steps until the operation ends (at most 20 frames) and gives the frames it took.</summary>
    protected int Complete(AssetOperation op)
    {
        var frames = 0;
        while (!op.IsDone && frames < 20)
        {
            Frames();
            frames++;
        }

        Assert.True(op.IsDone, $"{op} did not end");
        return frames;
    }

    public void Dispose()
    {
        _test.Dispose();
        Content.Dispose();
        GC.SuppressFinalize(this);
    }
}
