/*
 * Checks how Promise and Promise<T> instances go through their pools and how ids are handed out.
 * Release puts an instance back, and Create takes the most recently released one, which then
 * appears pending, without its callbacks and with another id. Combinators draw their result and
 * their links from the same untyped pool, so several tests compare Promise.PooledCount before and
 * after a step. Those differences hold only while nothing else creates or releases untyped
 * promises.
 */
using System.Collections.Concurrent;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>Pools, recycling and ids. The pools are process-wide, so these run alone.</summary>
[Collection("Host")]
public sealed class PromisePoolTests
{
    [Fact]
    public void TheResolvedPromiseIsOneObjectWithOneId()
    {
        var first = Promise.Resolved();
        var second = Promise.Resolved();

        Assert.Same(first, second);
        Assert.Equal(first.Id, second.Id);
        Assert.Equal(PromiseState.Resolved, first.CurrentState);
    }

    [Fact]
    public void ARecycledPromiseComesBackFreshWithANewIdLastInFirstOut()
    {
        var calls = 0;
        var a = Promise.Create();
        var b = Promise.Create();
        a.Done(() => calls++);
        b.Done(() => calls++);
        // Resolving b but not a covers the recycling of a settled and of a pending promise. This
        // is also the one call counted at the end.
        b.Resolve();
        var (idA, idB) = (a.Id, b.Id);

        a.Release();
        b.Release();
        var firstOut = Promise.Create();
        var secondOut = Promise.Create();

        // a was released before b, so b comes out first and a second.
        Assert.Same(b, firstOut);
        Assert.Same(a, secondOut);
        Assert.Equal(PromiseState.Pending, firstOut.CurrentState);
        Assert.NotEqual(idB, firstOut.Id);
        Assert.NotEqual(idA, secondOut.Id);
        firstOut.Resolve();
        secondOut.Resolve();
        // The count is still 1 after both reused instances resolve, which shows that the callbacks
        // of their earlier life were dropped.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TypedPromisesHaveTheirOwnPool()
    {
        var promise = Promise<long>.Create();
        promise.Resolve(9);
        var id = promise.Id;
        var untypedBefore = Promise.PooledCount;

        promise.Release();
        var again = Promise<long>.Create();

        Assert.Same(promise, again);
        Assert.NotEqual(id, again.Id);
        Assert.Equal(PromiseState.Pending, again.CurrentState);
        long? seen = null;
        // The result 9 of the earlier life must be gone: a rejection hands Always the default 0.
        // The nullable variable tells a callback that got 0 from one that did not run.
        again.Always(v => seen = v);
        again.Reject(new InvalidOperationException());
        Assert.Equal(0L, seen);
        Assert.Equal(untypedBefore, Promise.PooledCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACombinatorReturnsItsLinksOnlyOnceTheyHaveSettled(bool race)
    {
        var input = Promise.Create();
        var other = Promise<int>.Create();
        var result = race
            ? Promise.Race(new IPromise[] { input, other.Then() })
            : Promise.All(new IPromise[] { input, other.Then() });
        // Taken after the combinator is built, since the result, the links and other.Then() may
        // draw on the pool. From here on the count moves as links come back.
        var pooled = Promise.PooledCount;

        input.ReportProgress(0.5f);
        Assert.Equal(pooled, Promise.PooledCount);
        input.Resolve();
        // One link returns, the one on input. The other link stays out because its source is still
        // pending.
        Assert.Equal(pooled + 1, Promise.PooledCount);

        // The link is reused; the input it used to follow can no longer reach it, even after a reset.
        var reused = Promise.Create();
        Assert.Equal(pooled, Promise.PooledCount);
        // The reset makes input pending again, so the following report and Resolve are accepted.
        // Had input kept its old callbacks, they would now settle the reused promise.
        input.Dispose();
        input.ReportProgress(0.9f);
        input.Resolve();
        Assert.Equal(PromiseState.Pending, reused.CurrentState);
        // The race was decided by input alone, while All still waits for other.Then().
        Assert.Equal(race ? PromiseState.Resolved : PromiseState.Pending, result.CurrentState);
    }

    [Fact]
    public void ALinkOfASettledInputGoesBackAtOnce()
    {
        // Both promises are created before either is released, so the pool holds at least two: one
        // for the result and one for the link. With an empty pool the count below would not add
        // up.
        foreach (var idle in new[] { Promise.Create(), Promise.Create() })
        {
            idle.Release();
        }

        var pooled = Promise.PooledCount;

        var all = Promise.All(new[] { Promise.Resolved() });

        // One promise for the result was taken, and the input's link came back.
        Assert.Equal(PromiseState.Resolved, all.CurrentState);
        Assert.Equal(pooled - 1, Promise.PooledCount);
    }

    [Fact]
    public void IdsAreUniqueAcrossPromiseTypesAndThreads()
    {
        const int PerThread = 5000;
        var ids = new ConcurrentBag<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                IBasePromise p = (i % 3) switch
                {
                    0 => Promise.Create(),
                    1 => Promise<int>.Create(),
                    _ => Promise<string>.Create(),
                };
                // The id is read before the release, because afterwards another thread may already
                // have taken the instance under a new id.
                ids.Add(p.Id);
                if (i % 2 == 0)
                {
                    // Recycling renumbers under another lock than creating; both draw from the one counter.
                    Release(p);
                }
            }
        })).ToArray();

        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        // Four threads with 5000 ids each must give 20000 distinct values; one duplicate lowers
        // the count.
        Assert.Equal(4 * PerThread, ids.Distinct().Count());
    }

    /// <summary>
    /// Release is called on the concrete type, so the switch lists the three types created above. A
    /// promise of another type would match no case and stay out of its pool.
    /// </summary>
    private static void Release(IBasePromise promise)
    {
        switch (promise)
        {
            case Promise p:
                p.Release();
                break;
            case Promise<int> p:
                p.Release();
                break;
            case Promise<string> p:
                p.Release();
                break;
        }
    }
}
