/*
 * Counts the exception entries that typed promises write when they are rejected. A typed follower
 * logs the rejection it takes over as well, so one failure passed along a chain appears several
 * times, while an untyped follower adds nothing. LogCapture has to be open before the rejection
 * for its entry to be counted.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>A typed promise writes every rejection it takes to the engine log, once, before its callbacks run.</summary>
[Collection("Host")]
public sealed class TypedPromiseLogTests
{
    [Fact]
    public void EachTypedPromiseLogsTheRejectionItTakesOnce()
    {
        using var log = new LogCapture();
        var reason = new InvalidOperationException("load failed");
        var loggedBeforeCallback = -1;
        var source = Promise<string>.Create();
        // Attached before Channel and Race, so it runs before their promises are rejected and
        // finds just the entry of the source. The initial -1 would reveal a callback that did not
        // run.
        source.Catch(_ => loggedBeforeCallback = log.At(LogLevel.Exception).Length);
        var channelled = Promise<string>.Create();
        source.Channel(channelled);
        var raced = Promise<string>.Race(new IPromise<string>[] { source });
        var untyped = source.Then();

        source.Reject(reason);

        Assert.Equal(1, loggedBeforeCallback);
        var entries = log.At(LogLevel.Exception);
        // One entry each from source, channelled and raced; the promise from Then is rejected too
        // but is untyped.
        Assert.Equal(3, entries.Length);
        Assert.All(entries, e => Assert.Same(reason, e.Exception));
        Assert.Equal(PromiseState.Rejected, channelled.CurrentState);
        Assert.Equal(PromiseState.Rejected, raced.CurrentState);
        Assert.Equal(PromiseState.Rejected, untyped.CurrentState);
    }

    [Fact]
    public void RejectedLogsOnceAndAChannelLogsAgain()
    {
        using var log = new LogCapture();
        var reason = new InvalidOperationException("gone");

        var rejected = Promise<int>.Rejected(reason);
        Assert.Single(log.At(LogLevel.Exception));
        // The source is already rejected, so the new promise is rejected, and logs, within this
        // call.
        rejected.Channel(Promise<int>.Create());

        Assert.Equal(2, log.At(LogLevel.Exception).Length);
    }

    [Fact]
    public void ARejectionWithoutAReasonIsStillLogged()
    {
        using var log = new LogCapture();

        Promise<bool>.Create().Reject(null!);

        // A null reason has no exception to show, so the entry is recognised by its text.
        var entry = Assert.Single(log.At(LogLevel.Exception));
        Assert.Contains("without a reason", entry.Text, StringComparison.Ordinal);
    }
}
