/*
 * Checks the three pools, Pool, SimplePool and BehaviourPool, by taking and returning small test
 * items. Items come from a factory delegate, and a return may start at the pool or at the item,
 * whose ReturnToPool hands it back. In these tests CurrentCapacity is the number of idle items.
 * Pools made through Pool.Create are also listed in a registry kept per running host, so tests
 * that count registered pools clear it first.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Pools;

using CoroutineTimer = Plinth.CoroutineTimer.CoroutineTimer;

/// <summary>Taking and returning order, double returns, the registry and warm-up of the three pools.</summary>
[Collection("Host")]
public sealed class PoolTests : HostTest
{
    [Fact]
    public void PoolHandsOutTheFirstReturnedAndSimplePoolTheLastReturned()
    {
        var pool = Pool.Create(() => new Item());
        var simple = new SimplePool<Item>(() => new Item());

        // The helper returns the items in the order they were given back, so index 0 is the first
        // returned and index 1, on the next line, the last. The out value is set before the second
        // argument is read.
        Assert.Same(TakeTwoReturnBoth(pool.Take, out var firstOut)[0], firstOut);
        Assert.Same(TakeTwoReturnBoth(simple.Take, out var lastOut)[1], lastOut);
    }

    [Fact]
    public void TakingFromAnEmptyPoolMakesAnItemThroughTheReturnPath()
    {
        var pool = Pool.Create(() => new Traced());

        var item = (Traced)pool.Take();

        // A new item is initialised and filed as idle before it is taken, so ReturnToPool runs
        // once before first use and the idle count is back at 0 afterwards.
        Assert.Equal(["Init", "ReturnToPool", "TakeFromPool"], item.Calls);
        Assert.True(item.Active);
        Assert.Equal(0, pool.CurrentCapacity);
    }

    [Fact]
    public void ASecondReturnIsHarmlessInEveryPoolAndLoggedWhereItUsedToHandTheItemOutTwice()
    {
        var pool = Pool.Create(() => new Item());
        var simple = new SimplePool<Item>(() => new Item());
        var returned = 0;
        simple.OnItemReturnedToPool += _ => returned++;

        var taken = pool.Take();
        pool.Return(taken);
        pool.Return(taken);
        var fromSimple = simple.Take();
        // Making the item already went through the return path, so the counter is cleared to count
        // only the two returns below.
        returned = 0;
        fromSimple.ReturnToPool();
        fromSimple.ReturnToPool();

        Assert.Equal(1, pool.CurrentCapacity);
        Assert.Equal(1, simple.CurrentCapacity);
        Assert.Equal(1, returned);
        // Had the item been filed twice, both takes would give the same object; instead the second
        // take has to make a new one.
        Assert.NotSame(simple.Take(), simple.Take());
        // Both pools got a double return, yet only one warning is expected in total.
        Assert.Equal(1, Log.At(LogLevel.Warning).Count(e => e.Text.Contains("while not taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABehaviourPoolHidesNewItemsShowsTakenOnesAndIgnoresASecondReturn()
    {
        var pool = new BehaviourPool<Marker>(() => new SceneObject("Spark").AddComponent<Marker>());
        pool.WarmUp(1);
        var idle = Host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Spark");
        Assert.False(idle.ActiveSelf);

        var item = pool.Take();
        Assert.True(item.Owner.ActiveSelf);
        pool.Return(item);
        pool.Return(item);
        // Returning does not hide the object: it stays active while idle, and in this test it is
        // inactive again only after Reset.
        Assert.True(item.Owner.ActiveSelf);
        Assert.Equal(1, pool.CurrentCapacity);
        Assert.Same(item, pool.Take());
        Assert.NotSame(item, pool.Take());

        // Both items are taken at this point, so Reset has to bring them back itself for the count
        // to reach 2.
        pool.Reset();
        Assert.False(item.Owner.ActiveSelf);
        Assert.Equal(2, pool.CurrentCapacity);
        Assert.True(Logged(LogLevel.Warning, "while not taken"));
    }

    [Fact]
    public void ReturnAllFilesEveryTakenItem()
    {
        var pool = Pool.Create(() => new Item());
        var taken = new[] { pool.Take(), pool.Take(), pool.Take() };

        pool.ReturnAll();

        Assert.Equal(3, pool.CurrentCapacity);
        Assert.All(taken, i => Assert.False(i.Active));
        Assert.Empty(pool.GetActiveItems<IPooled>());
    }

    [Fact]
    public void AWalkVisitsTakenItemsInTakeOrderWhileTheHandlerReturnsAndTakes()
    {
        var pool = Pool.Create(() => new Item());
        var taken = Enumerable.Range(0, 6).Select(_ => pool.Take()).ToArray();
        IPooled? late = null;
        var visited = new List<IPooled>();

        pool.ForEachActiveItem(item =>
        {
            visited.Add(item);
            if (ReferenceEquals(item, taken[0]))
            {
                // Returned before their turn, they are passed over; taken during the walk, it waits for the next.
                pool.Return(taken[1]);
                pool.Return(taken[2]);
                pool.Return(taken[3]);
                // The pool hands out the first returned, so late is the same object as taken[1],
                // now placed at the end of the take order.
                late = pool.Take();
            }
        });

        Assert.Equal(new[] { taken[0], taken[4], taken[5] }, visited);
        visited.Clear();
        pool.ForEachActiveItem(visited.Add);
        // Items 2 and 3 are still idle, which leaves 0, 4 and 5 in their old order and the retaken
        // item last, four in all.
        Assert.Equal(new[] { taken[0], taken[4], taken[5], late! }, visited);
        Assert.Equal(4, pool.GetActiveItems<IPooled>().Count());
    }

    [Fact]
    public void PoolsAreRegisteredWithTheHostRunningWhenTheyAreMade()
    {
        var mine = Pool.Create(() => new Item());
        // Creating a second host makes it the running one, so the next pool is registered there
        // and not with Host.
        var other = new EngineHost();
        var theirs = Pool.Create(() => new Item());

        Assert.Equal(new[] { theirs }, Pool.PoolsOf(other));
        Assert.Contains(mine, Pool.PoolsOf(Host));
        Assert.DoesNotContain(theirs, Pool.PoolsOf(Host));
        // Clears only the pools of the host running now, the second one; the pool made under Host
        // must survive.
        Pool.DisposeAllPools();
        other.Dispose();
        Host.Step(0f);
        Assert.Contains(mine, Pool.PoolsOf(Host));
        // After Host has been stepped, the index and count refer to its pools again, and mine is
        // the last one registered there.
        Assert.Same(Pool.GetPool(Pool.PoolsCount - 1), mine);
    }

    [Fact]
    public void DisposeAllPoolsDisposesTheIdleItemsOfEveryRegisteredPoolAndEmptiesTheRegistry()
    {
        // Drops pools registered earlier so that the count of zero below concerns only this test.
        Pool.DisposeAllPools();
        // Items of the first pool throw on disposal, which must not keep the second pool from
        // being emptied.
        var first = Pool.Create(() => new Item { FailOnDispose = true });
        var second = Pool.Create(() => new Item());
        first.WarmUp(2);
        second.WarmUp(2);
        var kept = (Item)second.Take();

        Pool.DisposeAllPools();

        Assert.Equal(0, Pool.PoolsCount);
        Assert.Equal(0, first.CurrentCapacity);
        Assert.Equal(0, second.CurrentCapacity);
        // A taken item belongs to its taker, so it is not disposed although its pool is.
        Assert.False(kept.Disposed);
        Assert.Throws<ArgumentOutOfRangeException>(() => Pool.GetPool(0));
    }

    [Fact]
    public void WarmUpMakesItemsAtOnceOrOnePerFrameThroughTheTimer()
    {
        // The warm-up over frames runs on App.Timer, so the timer must be set before WarmUpAsync
        // is called.
        App.Timer = MakeModule<CoroutineTimer>();
        var made = 0;
        var pool = Pool.Create(() =>
        {
            made++;
            return new Item();
        });
        pool.WarmUp(2);
        Assert.Equal(2, pool.CurrentCapacity);

        var progress = new List<float>();
        var promise = pool.WarmUpAsync(3);
        promise.Progress(progress.Add);
        var counts = new List<int>();
        // The call itself makes nothing; the first item appears on the next step.
        Assert.Equal(2, made);
        // Four steps for three items: the idle count goes 3, 4, 5, and the extra step shows that
        // it then stays at 5.
        for (var i = 0; i < 4; i++)
        {
            Step();
            counts.Add(pool.CurrentCapacity);
        }

        Assert.Equal([3, 4, 5, 5], counts);
        Assert.Equal([1f / 3f, 2f / 3f, 1f], progress);
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void WarmUpOverFramesWithoutATimerFailsWithAClearError()
    {
        var promise = new SimplePool<Item>(() => new Item()).WarmUpAsync(2);

        // The missing timer shows up as an already rejected promise, not as an exception from the
        // call.
        Assert.Equal(PromiseState.Rejected, promise.CurrentState);
        Assert.True(Logged(LogLevel.Error, "has no timer"));
    }

    /// <summary>
    /// Both items are out before either goes back, so they are distinct; next then shows which one
    /// the pool prefers.
    /// </summary>
    private static IPooled[] TakeTwoReturnBoth(Func<IPooled> take, out IPooled next)
    {
        var a = take();
        var b = take();
        a.ReturnToPool();
        b.ReturnToPool();
        next = take();
        return [a, b];
    }

    private sealed class Item : BasePooled
    {
        public bool FailOnDispose { get; init; }

        public bool Disposed { get; private set; }

        public override void Dispose()
        {
            // Set before the throw, so a failing item still counts as disposed.
            Disposed = true;
            if (FailOnDispose)
            {
                throw new InvalidOperationException("cannot dispose");
            }
        }
    }

    /// <summary>
    /// Implements the interface directly, without BasePooled, so the recorded calls are exactly
    /// those the pool makes.
    /// </summary>
    private sealed class Traced : IPooled
    {
        private IPool? pool;

        public List<string> Calls { get; } = new();

        public int InitialPoolCapacity => 1;

        public bool Active { get; set; }

        public void Init(IPool pool)
        {
            this.pool = pool;
            Calls.Add(nameof(Init));
        }

        public void TakeFromPool()
        {
            Active = true;
            Calls.Add(nameof(TakeFromPool));
        }

        public void ReturnToPool()
        {
            Active = false;
            Calls.Add(nameof(ReturnToPool));
            // Needs Init to have run first, and hands the item back itself, since setting Active
            // alone would not file it as idle.
            pool!.Return(this);
        }

        public void Dispose()
        {
        }
    }

    private sealed class Marker : Behaviour;
}
