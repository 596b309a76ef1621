/*
 * Pins down what happens when a promise settles. Callbacks run in the order they were attached,
 * inside the call to Resolve or Reject, and an exception from one of them leaves through that
 * call. Then and Channel make another promise follow the source in progress, outcome and reason.
 * Many tests let the callbacks append marks to a list and compare the joined text, so a missing,
 * extra or misplaced call shows up in one assertion. The final tests cover Dispose, which makes a
 * promise pending again, even from within its own callbacks.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>Callback order, throwing callbacks, progress passes, Then and Channel.</summary>
public sealed class PromiseSettleTests
{
    [Fact]
    public void AlwaysKeepsItsPlaceInTheFailList()
    {
        var calls = new List<string>();
        var untyped = Promise.Create();
        untyped.Catch(_ => calls.Add("c1"));
        // On rejection Always has to run between the two Catch callbacks, so it shares their order
        // instead of running before or after them as a group.
        untyped.Always(() => calls.Add("always"));
        untyped.Catch(_ => calls.Add("c2"));
        var typed = Promise<int>.Create();
        typed.Catch(_ => calls.Add("t1"));
        // A rejected typed promise has no result, so Always receives default(int), which gives the
        // "always:0" in the expected text.
        typed.Always(v => calls.Add("always:" + v));
        typed.Catch(_ => calls.Add("t2"));

        untyped.Reject(new InvalidOperationException());
        typed.Reject(new InvalidOperationException());

        Assert.Equal("c1,always,c2,t1,always:0,t2", string.Join(",", calls));
    }

    [Fact]
    public void AlwaysKeepsItsPlaceInTheDoneList()
    {
        var calls = new List<string>();
        var promise = Promise.Create();
        promise.Done(() => calls.Add("d1"));
        // The counterpart for success: Always takes its turn among the Done callbacks.
        promise.Always(() => calls.Add("always"));
        promise.Done(() => calls.Add("d2"));

        promise.Resolve();

        Assert.Equal("d1,always,d2", string.Join(",", calls));
    }

    [Fact]
    public void AThrowingCallbackStopsThePassAndReachesTheSettler()
    {
        var calls = new List<string>();
        var promise = Promise.Create();
        promise.Done(() => calls.Add("before"));
        promise.Done(() => throw new InvalidOperationException("handler"));
        promise.Done(() => calls.Add("behind"));

        // The second of three callbacks throws. The first has run, the third is skipped, and the
        // exception comes out of Resolve unwrapped.
        var thrown = Assert.Throws<InvalidOperationException>(promise.Resolve);

        Assert.Equal("handler", thrown.Message);
        // The state changes before the callbacks run, so the promise counts as resolved in spite
        // of the exception.
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        Assert.Equal("before", string.Join(",", calls));
        // Attaching to the settled promise runs the new callback at once and does not make up for
        // the skipped "behind".
        promise.Done(() => calls.Add("late"));
        Assert.Equal("before,late", string.Join(",", calls));
    }

    [Fact]
    public void AThrowingCallbackAttachedToASettledPromiseReachesTheAttacher()
    {
        var promise = Promise<int>.Create();
        promise.Resolve(1);

        // On a settled promise the callback runs inside Done, so its exception hits the code that
        // attaches and not the earlier Resolve.
        Assert.Throws<InvalidOperationException>(() => promise.Done(_ => throw new InvalidOperationException()));
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void ThenWhoseHandlerThrowsStaysPending()
    {
        var untyped = Promise.Create();
        var untypedNext = untyped.Then(() => throw new InvalidOperationException("success handler"));
        var typed = Promise<int>.Create();
        var typedNext = typed.Then(onError: _ => throw new InvalidOperationException("error handler"));

        // The handler runs before the following promise is settled. When it throws, the exception
        // goes to whoever settles the source and is not turned into a rejection, so code waiting
        // on the following promise hears nothing.
        Assert.Throws<InvalidOperationException>(untyped.Resolve);
        Assert.Throws<InvalidOperationException>(() => typed.Reject(new ArgumentException("reason")));

        Assert.Equal(PromiseState.Pending, untypedNext.CurrentState);
        Assert.Equal(PromiseState.Pending, typedNext.CurrentState);
    }

    [Fact]
    public void ProgressAttachedDuringAProgressPassRunsInThatPass()
    {
        var seen = new List<string>();
        var promise = Promise.Create();
        promise.Progress(p =>
        {
            seen.Add(FormattableString.Invariant($"first:{p}"));
            // Limits the nested attaching to the first call. The added callback must see the
            // current report once: neither skipped until the next report nor called twice.
            if (seen.Count == 1)
            {
                promise.Progress(q => seen.Add(FormattableString.Invariant($"added:{q}")));
            }
        });

        promise.ReportProgress(1.5f);

        // Passed on unchanged, not clamped.
        Assert.Equal("first:1.5,added:1.5", string.Join(",", seen));
    }

    [Fact]
    public void ThenOnSettledPromisesRunsTheHandlerAndReturnsASettledPromise()
    {
        var calls = new List<string>();
        var resolved = Promise.Create();
        resolved.ReportProgress(0.5f);
        resolved.Resolve();
        var rejected = Promise.Create();
        var reason = new InvalidOperationException("no");
        rejected.Reject(reason);

        // The sources are settled, so the matching handler runs inside Then and the returned
        // promise already has its state.
        var afterResolved = resolved.Then(() => calls.Add("success"), _ => calls.Add("error"));
        var afterRejected = rejected.Then(() => calls.Add("success"), e => calls.Add("error:" + e.Message));
        Exception? forwarded = null;
        afterRejected.Catch(e => forwarded = e);

        Assert.Equal("success,error:no", string.Join(",", calls));
        Assert.Equal(PromiseState.Resolved, afterResolved.CurrentState);
        // An error handler observes the failure but does not recover from it: the following
        // promise is rejected too, with the same exception object.
        Assert.Equal(PromiseState.Rejected, afterRejected.CurrentState);
        Assert.Same(reason, forwarded);
        // Starts at -1 so that a callback that does not run is noticed. The 0.5 reported before
        // Resolve is carried over to the new promise, and resolving does not raise it to 1.
        var progress = -1f;
        afterResolved.Progress(p => progress = p);
        Assert.Equal(0.5f, progress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThenWithoutHandlersFollowsTheSource(bool reject)
    {
        var calls = new List<string>();
        var reason = new InvalidOperationException("r");
        var untyped = Promise.Create();
        var typed = Promise<bool>.Create();
        // Then gives an untyped promise for both sources, so the followers fit in one array and
        // share the callbacks. Null is accepted for both handlers.
        foreach (var follower in new[] { untyped.Then(null, null), typed.Then(null, null) })
        {
            follower.Progress(p => calls.Add(FormattableString.Invariant($"p{p}")));
            follower.Done(() => calls.Add("done"));
            follower.Catch(e => calls.Add(ReferenceEquals(e, reason) ? "same reason" : "other reason"));
        }

        untyped.ReportProgress(0.5f);
        typed.ReportProgress(0.5f);
        if (reject)
        {
            untyped.Reject(reason);
            typed.Reject(reason);
        }
        else
        {
            untyped.Resolve();
            typed.Resolve(true);
        }

        // Both sources report before either settles, so two progress marks come first and two
        // outcomes follow. On rejection the mark also proves that the exception object itself was
        // passed on.
        var outcome = reject ? "same reason" : "done";
        Assert.Equal($"p0.5,p0.5,{outcome},{outcome}", string.Join(",", calls));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChannelMakesTheOtherPromiseFollow(bool reject)
    {
        var reason = new InvalidOperationException("r");
        var source = Promise.Create();
        var other = Promise.Create();
        var typedSource = Promise<string>.Create();
        var typedOther = Promise<string>.Create();
        var progress = new List<float>();
        other.Progress(progress.Add);
        typedOther.Progress(progress.Add);
        string? value = null;
        typedOther.Done(v => value = v);
        Exception? seen = null;
        typedOther.Catch(e => seen = e);

        // Channel returns the source and not the follower, so a chained call continues on the
        // source.
        Assert.Same(source, source.Channel(other));
        Assert.Same(typedSource, typedSource.Channel(typedOther));
        // Two different values tell the untyped report from the typed one in the shared list.
        source.ReportProgress(0.3f);
        typedSource.ReportProgress(0.6f);
        if (reject)
        {
            source.Reject(reason);
            typedSource.Reject(reason);
        }
        else
        {
            source.Resolve();
            typedSource.Resolve("loaded");
        }

        Assert.Equal(new[] { 0.3f, 0.6f }, progress);
        var expected = reject ? PromiseState.Rejected : PromiseState.Resolved;
        Assert.Equal(expected, other.CurrentState);
        Assert.Equal(expected, typedOther.CurrentState);
        // Null after a rejection shows that Done did not run; the next check does the same for
        // Catch after a success.
        Assert.Equal(reject ? null : "loaded", value);
        Assert.Same(reject ? reason : null, seen);
    }

    [Fact]
    public void ADisposedPromiseIsPendingAgainWithoutItsCallbacks()
    {
        var calls = 0;
        var promise = Promise.Create();
        promise.Done(() => calls++);
        promise.ReportProgress(0.7f);
        var id = promise.Id;

        // Dispose drops the callback and returns the promise to pending, so the next Resolve is
        // accepted but calls nothing. The id stays the same, unlike after Release and Create.
        promise.Dispose();
        promise.Resolve();

        Assert.Equal(0, calls);
        Assert.Equal(id, promise.Id);
        var progress = -1f;
        promise.Progress(p => progress = p);
        // The 0.7 from before the reset is forgotten. The promise is resolved by now, so the
        // callback runs while being attached and gets 0.
        Assert.Equal(0f, progress);
    }

    [Fact]
    public void ACallbackThatResetsItsPromiseEndsThePassOfTheOldLife()
    {
        var calls = new List<string>();
        var promise = Promise.Create();
        // The running pass is at its first callback when the reset happens. The two new callbacks
        // put "new second" in the second position, just where a pass that merely counts on would
        // go next, so the pass has to notice that its promise began a new life.
        promise.Done(() =>
        {
            calls.Add("old first");
            promise.Dispose();
            promise.Done(() => calls.Add("new"));
            promise.Done(() => calls.Add("new second"));
        });
        promise.Done(() => calls.Add("old second"));

        promise.Resolve();
        Assert.Equal("old first", string.Join(",", calls));

        // The reset left the promise pending, so this second Resolve is accepted and runs the new
        // callbacks in order.
        promise.Resolve();
        Assert.Equal("old first,new,new second", string.Join(",", calls));
    }
}
