namespace Engine.Tests.Assets;

/// <summary>A host, a captured log and a content folder per test.</summary>
public abstract class StoreFixture : IDisposable
{
    protected StoreFixture()
    {
        TestAssetTypes.Register();
        Log = new CaptureLogSink();
        EngineLog.AddSink(Log);
        Host = new EngineHost();
        Content = new TestContent();
    }

    protected EngineHost Host { get; }

    protected CaptureLogSink Log { get; }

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
        Host.Dispose();
        EngineLog.RemoveSink(Log);
        Content.Dispose();
        GC.SuppressFinalize(this);
    }
}
