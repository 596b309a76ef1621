/*
 * Checks what the two `ILogger` implementations pass to the engine log, and that `DummyBoot` can
 * stand in for a boot without doing anything. Each theory row picks a logger and an operation,
 * makes one call under a fresh `LogCapture`, and compares the single captured entry with the
 * expected level and content.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

[Collection("Host")]
public sealed class LoggerTests
{
    /// <summary>
    /// A null level means that nothing may be logged, which holds for one row: the dummy logger
    /// swallows warnings but still passes on the other three operations.
    /// </summary>
    [Theory]
    [InlineData(false, "Log", LogLevel.Info)]
    [InlineData(false, "LogError", LogLevel.Error)]
    [InlineData(false, "LogWarning", LogLevel.Warning)]
    [InlineData(false, "LogException", LogLevel.Exception)]
    [InlineData(true, "Log", LogLevel.Info)]
    [InlineData(true, "LogError", LogLevel.Error)]
    [InlineData(true, "LogWarning", null)]
    [InlineData(true, "LogException", LogLevel.Exception)]
    public void EachMessageGoesUnchangedToTheEngineLog(bool dummy, string operation, LogLevel? expected)
    {
        using var log = new LogCapture();
        ILogger logger = dummy ? new DummyLogger() : new EngineLogger();
        var exception = new InvalidOperationException("x");

        switch (operation)
        {
            case "Log":
                logger.Log(new Message("x"));
                break;
            case "LogError":
                logger.LogError(new Message("x"));
                break;
            case "LogWarning":
                logger.LogWarning(new Message("x"));
                break;
            default:
                logger.LogException(exception);
                break;
        }

        if (expected is null)
        {
            Assert.Empty(log.Entries);
            return;
        }

        var entry = Assert.Single(log.Entries);
        Assert.Equal(expected, entry.Level);
        // Exception entries are matched by reference to the object passed in; the others by text,
        // which comes from `Message.ToString`.
        if (expected == LogLevel.Exception)
        {
            Assert.Same(exception, entry.Exception);
        }
        else
        {
            Assert.Equal("x", entry.Text);
        }
    }

    [Fact]
    public void TheSubstituteBootAcceptsSubscriptionsAndGivesNothing()
    {
        IBoot boot = new DummyBoot();
        // Kept in a variable so that `-=` gets the same delegate that `+=` added.
        Action handler = () => Assert.Fail("never raised");
        boot.OnPaused += handler;
        boot.OnPaused -= handler;
        boot.OnFocused += _ => Assert.Fail("never raised");

        boot.IgnoreNextPauseEvent();

        Assert.Null(boot.Restart());
        Assert.Null(boot.AppInitialized);
        Assert.Null(boot.GlobalConfig);
    }

    /// <summary>
    /// Overrides the record's generated `ToString`, which would give "Message { Text = x }" instead
    /// of the plain "x" the test expects.
    /// </summary>
    private sealed record Message(string Text)
    {
        public override string ToString() => Text;
    }
}
