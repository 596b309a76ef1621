using BenchmarkDotNet.Attributes;
using Plinth.Core;

namespace Brannock.Benchmarks.Kernel;

/// <summary>
/// One promise life: create, attach one success callback, resolve. Measured against a task completion source with
/// one continuation, the closest thing the base library offers. The recycled forms return the promise to its pool,
/// which the kernel does where it provably holds the last reference (the links of All and Race). The awaited rows
/// attach their continuation the way <c>await</c> does (through the task's awaiter), which is what game code pays.
/// </summary>
[MemoryDiagnoser]
public class PromiseBenchmarks
{
    private static readonly Action _onDone = static () => { };
    private static readonly Action<int> _onDoneWithValue = static _ => { };
    private static readonly Action<Task> _onTask = static _ => { };
    private static readonly Action<Task<int>> _onTaskWithValue = static _ => { };
    private static readonly Action _onAwaited = static () => { };

    [Benchmark(Baseline = true)]
    public Task TaskCompletionSourceOfInt()
    {
        var source = new TaskCompletionSource<int>();
        var continuation = source.Task.ContinueWith(_onTaskWithValue, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult(1);
        return continuation;
    }

    [Benchmark]
    public Task<int> TaskCompletionSourceOfIntAwaited()
    {
        var source = new TaskCompletionSource<int>();
        source.Task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(_onAwaited);
        source.SetResult(1);
        return source.Task;
    }

    [Benchmark]
    public Task TaskCompletionSourceAwaited()
    {
        var source = new TaskCompletionSource();
        source.Task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(_onAwaited);
        source.SetResult();
        return source.Task;
    }

    [Benchmark]
    public Task TaskCompletionSource()
    {
        var source = new TaskCompletionSource();
        var continuation = source.Task.ContinueWith(_onTask, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult();
        return continuation;
    }

    [Benchmark]
    public IBasePromise UntypedPromise()
    {
        var promise = Promise.Create();
        promise.Done(_onDone);
        promise.Resolve();
        return promise;
    }

    [Benchmark]
    public IBasePromise TypedPromise()
    {
        var promise = Promise<int>.Create();
        promise.Done(_onDoneWithValue);
        promise.Resolve(1);
        return promise;
    }

    [Benchmark]
    public int UntypedPromiseRecycled()
    {
        var promise = Promise.Create();
        promise.Done(_onDone);
        promise.Resolve();
        var id = promise.Id;
        promise.Release();
        return id;
    }

    [Benchmark]
    public int TypedPromiseRecycled()
    {
        var promise = Promise<int>.Create();
        promise.Done(_onDoneWithValue);
        promise.Resolve(1);
        var id = promise.Id;
        promise.Release();
        return id;
    }
}
