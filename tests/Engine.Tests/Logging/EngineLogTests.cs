/*
 * Checks that EngineLog survives sinks that fail while writing. Two failing sinks are added beside
 * a capturing one, two messages are logged, and the capture must hold both messages plus one error
 * for each failing sink.
 */
using Engine.Tests.Device;

namespace Engine.Tests.Logging;

[Collection("Host")]
public sealed class EngineLogTests
{
    [Fact]
    public void A_sink_that_cannot_write_is_dropped_with_a_line_to_the_others_and_the_caller_goes_on()
    {
        using var log = new LogCapture();
        // Every write to /dev/full fails as if the disk were full; where that device is missing,
        // only the throwing sink is tested.
        var full = File.Exists("/dev/full") ? TextWriterLogSink.ToFile("/dev/full") : null;
        var broken = new ThrowingSink();
        EngineLog.AddSink(broken);
        if (full != null)
        {
            EngineLog.AddSink(full);
        }

        try
        {
            EngineLog.Log("first");
            EngineLog.LogWarning("second");
        }
        finally
        {
            // Sinks are registered statically, so they are removed even when logging throws, or
            // later tests would inherit them.
            EngineLog.RemoveSink(broken);
            if (full != null)
            {
                EngineLog.RemoveSink(full);
                full.Dispose();
            }
        }

        // Two messages but one call: the sink was dropped after its first failure.
        Assert.Equal(1, broken.Calls);
        Assert.True(log.Contains(LogLevel.Info, "first"));
        Assert.True(log.Contains(LogLevel.Warning, "second"));
        Assert.Single(log.Sink.AtLevel(LogLevel.Error), e => e.Text.Contains("ThrowingSink", StringComparison.Ordinal));
        if (full != null)
        {
            Assert.Single(log.Sink.AtLevel(LogLevel.Error), e => e.Text.Contains("file '/dev/full'", StringComparison.Ordinal));
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string text, Exception? exception)
        {
            // Counted before the throw, so failed calls are included.
            Calls++;
            throw new IOException("No space left on device");
        }

        public override string ToString() => nameof(ThrowingSink);
    }
}
