/*
 * Settles a promise with one act, applies a second act and checks that the second changes neither
 * state nor callbacks and writes a single error entry. Cases lists the pairs of acts for Promise
 * and Promise<int> with the expected text, and Apply turns an Act into a call, so both kinds share
 * one test body. LogCapture is opened before the promises are made, so that it sees what they
 * write. Two further tests cover a refusal reached through Channel and the silence of an untyped
 * rejection.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>Settling twice or reporting progress late is refused with an error in the engine log and changes nothing.</summary>
[Collection("Host")]
public sealed class PromiseRefusalTests
{
    public enum Act
    {
        Resolve,
        Reject,
        Progress,
    }

    /// <summary>
    /// Progress appears only as the second act because it settles nothing. The texts must match the
    /// log character for character: the typed progress message has no colon after "state", the
    /// untyped one has. A trailing line break makes the test compare just the start of the message.
    /// </summary>
    public static TheoryData<bool, Act, Act, string> Cases => new()
    {
        { false, Act.Resolve, Act.Resolve, "Trying to relolve promise with state: Resolved\n" },
        { false, Act.Reject, Act.Resolve, "Trying to relolve promise with state: Rejected\n" },
        { false, Act.Resolve, Act.Reject, "Trying to reject promise with state: Resolved" },
        { false, Act.Reject, Act.Reject, "Trying to reject promise with state: Rejected" },
        { false, Act.Resolve, Act.Progress, "Trying to report progress on promise with state: Resolved" },
        { false, Act.Reject, Act.Progress, "Trying to report progress on promise with state: Rejected" },
        { true, Act.Resolve, Act.Resolve, "Trying to relolve promise with state: Resolved\n" },
        { true, Act.Reject, Act.Resolve, "Trying to relolve promise with state: Rejected\n" },
        { true, Act.Resolve, Act.Reject, "Trying to reject promise with state: Resolved" },
        { true, Act.Reject, Act.Reject, "Trying to reject promise with state: Rejected" },
        { true, Act.Resolve, Act.Progress, "Trying to report progress on promise with state Resolved" },
        { true, Act.Reject, Act.Progress, "Trying to report progress on promise with state Rejected" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RefusalIsLoggedOnceAndChangesNothing(bool typed, Act first, Act second, string text)
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        var reason = new InvalidOperationException("first");
        IBasePromise promise;
        Action<Act> act;
        if (typed)
        {
            var p = Promise<int>.Create();
            p.Done(v => calls.Add("done"));
            p.Catch(e => calls.Add("catch:" + e.Message));
            p.Progress(_ => calls.Add("progress"));
            // The delegate hides the promise type from the rest of the test. It passes the value
            // on here, while the untyped branch discards it.
            act = a => Apply(a, v => p.Resolve(v), e => p.Reject(e), p.ReportProgress);
            promise = p;
        }
        else
        {
            var p = Promise.Create();
            p.Done(() => calls.Add("done"));
            p.Catch(e => calls.Add("catch:" + e.Message));
            p.Progress(_ => calls.Add("progress"));
            act = a => Apply(a, _ => p.Resolve(), e => p.Reject(e), p.ReportProgress);
            promise = p;
        }

        act(first);
        // Snapshots to compare with after the second act. A first Reject leaves "catch:first"; if
        // the refused Reject ran the callbacks again, the text would become
        // "catch:first,catch:first".
        var stateAfterFirst = promise.CurrentState;
        var callsAfterFirst = string.Join(",", calls);

        act(second);

        Assert.Equal(stateAfterFirst, promise.CurrentState);
        Assert.Equal(callsAfterFirst, string.Join(",", calls));
        // Single fails on no entry as well as on two, so a refusal must be reported exactly once.
        var error = Assert.Single(log.At(LogLevel.Error));
        if (text.EndsWith('\n'))
        {
            // The relolve message carries the call stack after its line break.
            Assert.StartsWith(text, error.Text, StringComparison.Ordinal);
            Assert.Contains("Resolve", error.Text[text.Length..], StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(text, error.Text);
        }

        // Only a typed promise's first (accepted) rejection is logged; a refused one never is.
        var expectedExceptions = typed && first == Act.Reject ? 1 : 0;
        // Typed Reject followed by Reject gives one exception entry beside the one error; typed
        // Resolve followed by Reject gives the error alone.
        Assert.Equal(expectedExceptions, log.At(LogLevel.Exception).Length);
    }

    [Fact]
    public void ChannelIntoASettledPromiseReportsTheFollowersRefusal()
    {
        using var log = new LogCapture();
        var source = Promise.Create();
        var follower = Promise.Create();
        follower.Resolve();

        source.Channel(follower);
        // The source is still pending and settles normally, so the one error comes from the
        // follower, which receives the forwarded Resolve after it has already settled.
        source.Resolve();

        Assert.StartsWith("Trying to relolve promise with state: Resolved\n", Assert.Single(log.At(LogLevel.Error)).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void UntypedRejectionWritesNothing()
    {
        using var log = new LogCapture();
        var promise = Promise.Create();

        promise.Reject(new InvalidOperationException("quiet"));
        Promise.Rejected(new InvalidOperationException("quiet too"));

        // Entries is checked instead of a single level, so output at another level would fail the
        // test too. Both Reject and the static Rejected are covered.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The default branch stands for Progress, so a member added to Act would report progress until
    /// it gets a case of its own.
    /// </summary>
    private static void Apply(Act act, Action<int> resolve, Action<Exception> reject, Action<float> report)
    {
        switch (act)
        {
            case Act.Resolve:
                resolve(1);
                break;
            case Act.Reject:
                reject(new InvalidOperationException("first"));
                break;
            default:
                report(0.5f);
                break;
        }
    }
}
