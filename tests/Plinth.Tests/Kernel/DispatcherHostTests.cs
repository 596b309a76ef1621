/*
 * Runs Dispatcher inside an EngineHost advanced by hand: each Step plays one frame, and that is
 * when posted actions and queued settlements run. A test starts with a host that has not stepped,
 * so tests that need the main thread to be known step once first. OnWorker supplies a second
 * thread and joins it, so whatever the worker posted is queued before the next step.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>The dispatcher on a stepped engine host, and the settlements that hop to the main thread through it.</summary>
[Collection("Host")]
public sealed class DispatcherHostTests : IDisposable
{
    private readonly EngineHost _host;

    public DispatcherHostTests()
    {
        // Comes before the host is built, because a new host is expected to have its Dispatcher
        // object without any further call.
        KernelLoadHooks.Register();
        _host = new EngineHost();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheHostStartsWithOnePersistentDispatcherObject()
    {
        // An explicit call on top of the start of the host must still leave a single object.
        Dispatcher.Initialize();

        var dispatchers = _host.Scenes.PersistentScene.RootObjects.Where(o => o.Name == "Dispatcher").ToArray();
        var owner = Assert.Single(dispatchers);
        Assert.NotNull(owner.GetComponent<Dispatcher>());
    }

    [Fact]
    public void IsOnMainThreadIsFalseUntilTheFirstFrame()
    {
        Assert.False(Dispatcher.IsOnMainThread);
        _host.Step(0.016f);

        Assert.True(Dispatcher.IsOnMainThread);
        Assert.False(OnWorker(() => Dispatcher.IsOnMainThread));
    }

    [Fact]
    public void PostsMadeBeforeTheHostRunAtItsFirstFrame()
    {
        // Ends the constructor's host so that the post is made while none runs; it has to outlast
        // that gap. The test class disposes the same host again afterwards, so EngineHost must
        // accept a second Dispose.
        _host.Dispose();
        var ran = 0;
        Dispatcher.RunOnMainThread(() => ran++);

        using var next = new EngineHost();
        Assert.Equal(0, ran);
        next.Step(0.016f);
        Assert.Equal(1, ran);
        next.Step(0.016f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void UntypedRejectForTheMainThreadWaitsForTheFirstFrameEvenOnTheMainThread()
    {
        var promise = Promise.Create();

        // No frame has run, so the dispatcher does not yet know this thread as the main one, and
        // the rejection is queued.
        promise.Reject(new InvalidOperationException(), waitForMainThread: true);
        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        _host.Step(0.016f);

        Assert.Equal(PromiseState.Rejected, promise.CurrentState);
    }

    [Fact]
    public void ResolveOnMainThreadAlwaysWaitsForTheNextFrame()
    {
        // With the main thread known, the Pending state below comes from ResolveOnMainThread
        // itself, which queues even when called there.
        _host.Step(0.016f);
        var promise = Promise.Create();

        promise.ResolveOnMainThread();
        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        _host.Step(0.016f);

        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void OnTheMainThreadAfterTheFirstFrameSettlementsForTheMainThreadHappenAtOnce()
    {
        _host.Step(0.016f);
        var typed = Promise<int>.Create();
        var untyped = Promise.Create();

        // Unlike ResolveOnMainThread, waitForMainThread queues only when the caller is not on the
        // known main thread, so no further step is needed here.
        typed.Resolve(3, waitForMainThread: true);
        untyped.Reject(new InvalidOperationException(), waitForMainThread: true);

        Assert.Equal(PromiseState.Resolved, typed.CurrentState);
        Assert.Equal(PromiseState.Rejected, untyped.CurrentState);
    }

    [Fact]
    public void TypedSettlementsFromAWorkerHappenOnTheMainThreadAtTheNextFrame()
    {
        using var log = new LogCapture();
        _host.Step(0.016f);
        var mainThread = Environment.CurrentManagedThreadId;
        var resolved = Promise<int>.Create();
        var rejected = Promise<string>.Create();
        var settled = Promise<int>.Create();
        // Settled in advance, so that the worker's later Reject on it is one that must be refused.
        settled.Resolve(1);
        var threads = new List<int>();
        resolved.Done(_ => threads.Add(Environment.CurrentManagedThreadId));
        rejected.Catch(_ => threads.Add(Environment.CurrentManagedThreadId));

        OnWorker(() =>
        {
            resolved.Resolve(7, waitForMainThread: true);
            // Queued behind the 7, so at the step the promise is already resolved and the 8 is
            // refused.
            resolved.Resolve(8, waitForMainThread: true);
            rejected.Reject(new InvalidOperationException("backend down"), waitForMainThread: true);
            settled.Reject(new InvalidOperationException("too late"), waitForMainThread: true);
            return 0;
        });

        Assert.Equal(PromiseState.Pending, resolved.CurrentState);
        Assert.Equal(PromiseState.Pending, rejected.CurrentState);
        Assert.Empty(log.Entries);

        _host.Step(0.016f);

        Assert.Equal(PromiseState.Resolved, resolved.CurrentState);
        Assert.Equal(PromiseState.Rejected, rejected.CurrentState);
        Assert.Equal(new[] { mainThread, mainThread }, threads);
        var value = 0;
        // Done on a promise that is already resolved calls back at once with the kept value, which
        // shows that 7 won over 8.
        resolved.Done(v => value = v);
        Assert.Equal(7, value);

        // The typed promise hops before it looks at its state, so both refusals are reported on the main thread, at that frame.
        var errors = log.At(LogLevel.Error);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Trying to relolve promise with state: Resolved\n", errors[0].Text, StringComparison.Ordinal);
        Assert.Equal("Trying to reject promise with state: Resolved", errors[1].Text);
        // Only the rejection that took effect logs its exception; the refused "too late" leaves
        // just an error entry.
        Assert.Equal("backend down", Assert.Single(log.At(LogLevel.Exception)).Exception!.Message);
    }

    [Fact]
    public void ANewHostGetsItsOwnDispatcherThatLearnsItsMainThreadAgain()
    {
        _host.Step(0.016f);
        _host.Dispose();

        using var next = new EngineHost();
        // The same thread was main a moment ago, but that knowledge went with the old host.
        Assert.False(Dispatcher.IsOnMainThread);
        Assert.Single(next.Scenes.PersistentScene.RootObjects, o => o.Name == "Dispatcher");
        next.Step(0.016f);
        Assert.True(Dispatcher.IsOnMainThread);
    }

    /// <summary>
    /// Runs work on its own thread and joins it, so result is set before it is read. An exception
    /// in work does not reach the caller: unhandled on a plain thread, it would end the process.
    /// </summary>
    private static T OnWorker<T>(Func<T> work)
    {
        T result = default!;
        var worker = new Thread(() => result = work());
        worker.Start();
        worker.Join();
        return result;
    }
}
