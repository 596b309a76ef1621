/*
 * Pins down how a `GlobalPromise` settles, resets and chains. xUnit builds a new instance of the
 * class for each test, so `_global` starts pending and `_log` starts empty every time. Tests
 * attach callbacks, settle the promise by hand and then check what ran, which works because
 * callbacks run inside the settling call. `_log` listens on the engine log until `Dispose`, so an
 * empty capture proves that an operation stayed silent.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel.Events;

[Collection("Host")]
public sealed class GlobalPromiseTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly GlobalPromise _global = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Second_settlements_and_late_progress_are_ignored_silently()
    {
        // A counter rather than a flag, so a second `Resolve` that ran the callback again would
        // show as 2.
        var resolved = 0;
        _global.Then(() => resolved++);

        _global.Resolve();
        _global.Resolve();
        _global.Reject(new InvalidOperationException("late"));
        _global.ReportProgress(0.5f);

        Assert.Equal(1, resolved);
        Assert.Equal(PromiseState.Resolved, _global.State);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Reset_re_arms_the_promise_and_drops_the_callbacks_of_the_previous_life()
    {
        var calls = new List<string>();
        _global.Then(() => calls.Add("before reset"));
        _global.Resolve();

        _global.ResetPromise();
        Assert.Equal(PromiseState.Pending, _global.State);
        _global.Then(() => calls.Add("after reset"));
        _global.Resolve();

        Assert.Equal(new[] { "before reset", "after reset" }, calls);

        // This time the reset hits a promise that is still pending: "dropped" was attached but
        // never run, so the later `Resolve` must leave the count at 2.
        _global.ResetPromise();
        _global.Then(() => calls.Add("dropped"));
        _global.ResetPromise();
        _global.Resolve();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Reset_keeps_the_promise_object_and_its_id()
    {
        // The cast picks the `Action` overload; a bare null would not say which `Then` is meant.
        // With nothing to attach, the call simply yields the promise to hold across the reset.
        var held = _global.Then((Action?)null);
        var id = held.Id;

        _global.Resolve();
        _global.ResetPromise();

        Assert.Same(held, _global.Always(null));
        Assert.Equal(id, held.Id);
    }

    [Fact]
    public void Then_with_callbacks_hands_back_the_shared_promise()
    {
        var hits = 0;
        var result = _global.Then(() => hits++);
        // Attached through the returned reference, yet settled through `_global`: 1 + 10 = 11 only
        // if both callbacks sit on the same promise.
        result.Then(() => hits += 10);

        Assert.Same(result, _global.Then(null, null));
        _global.Resolve();

        Assert.Equal(11, hits);
    }

    [Fact]
    public void Then_with_a_follower_returns_the_follower_and_passes_progress_and_outcome()
    {
        var follower = Promise.Create();
        var progress = new List<float>();
        follower.Progress(progress.Add);

        Assert.Same(follower, _global.Then(follower));
        _global.ReportProgress(0.25f);
        Assert.Equal(new[] { 0.25f }, progress);

        _global.Reject(new InvalidOperationException("lost"));
        Assert.Equal(PromiseState.Rejected, follower.CurrentState);
    }

    [Fact]
    public void A_follower_of_a_resolved_promise_resolves_during_the_call()
    {
        // Settled before the follower is attached, so the outcome has to be passed on within
        // `Then` itself; nothing later would trigger it.
        _global.Resolve();
        var follower = Promise.Create();

        _global.Then(follower);

        Assert.Equal(PromiseState.Resolved, follower.CurrentState);
    }

    [Fact]
    public void Failures_reach_the_fail_callback_and_Always_runs_for_either_outcome()
    {
        Exception? failure = null;
        var always = 0;
        _global.Then(null, e => failure = e);
        _global.Always(() => always++);

        var reason = new InvalidOperationException("no network");
        _global.Reject(reason);

        // Compared by reference: the callback must get the very exception given to `Reject`, not a
        // wrapper around it.
        Assert.Same(reason, failure);
        Assert.Equal(1, always);
        Assert.Empty(_log.Entries);
    }
}
