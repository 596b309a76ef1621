/*
 * Drives DispatchQueue without an engine: the tests post actions and call Process themselves, each
 * call standing for one frame. The queue takes the thread that calls Process as its main thread
 * and runs the actions there. Covered are order, posts made from inside an action, concurrent
 * posters, and the lock object handed to the constructor.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>The dispatcher's queue on its own, driven by calling its frame step.</summary>
public sealed class DispatchQueueTests
{
    [Fact]
    public void PostsBeforeTheFirstFrameRunThereAndTheMainThreadIsLearntThere()
    {
        var queue = new DispatchQueue();
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        queue.Post(() => ran.Add(2));

        // False even on the thread that built the queue and posted to it; only Process tells the
        // queue which thread is main.
        Assert.False(queue.IsMainThread);
        queue.Process();

        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.True(queue.IsMainThread);
        // Starts as true, so the final check passes only if the other thread really stored false.
        var elsewhere = true;
        var other = new Thread(() => elsewhere = queue.IsMainThread);
        other.Start();
        other.Join();
        Assert.False(elsewhere);
    }

    [Fact]
    public void AnActionPostedByARunningActionRunsNextFrame()
    {
        var queue = new DispatchQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("outer");
            queue.Post(() => ran.Add("inner"));
        });

        queue.Process();
        Assert.Equal(new[] { "outer" }, ran);
        queue.Process();
        Assert.Equal(new[] { "outer", "inner" }, ran);
        queue.Process();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void ThreeThreadsPostingConcurrentlyKeepTheirOrderAndLoseNothing()
    {
        const int PerThread = 20_000;
        var queue = new DispatchQueue();
        // A plain List is enough: the posters only queue the actions, and these run inside
        // Process, which this thread alone calls.
        var received = new List<(int Thread, int Seq)>();
        using var start = new Barrier(3);
        var threads = Enumerable.Range(0, 3).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < PerThread; i++)
            {
                // Copied per iteration because a lambda capturing i would read the shared loop
                // variable's later value.
                var seq = i;
                queue.Post(() => received.Add((t, seq)));
            }
        })).ToArray();

        foreach (var thread in threads)
        {
            thread.Start();
        }

        // Frame steps run while the posters are busy, so exchanges interleave with appends.
        while (threads.Any(t => t.IsAlive))
        {
            queue.Process();
        }

        // Posts made after the loop's last step may still be queued; with the posters finished,
        // one more step drains them.
        queue.Process();

        Assert.Equal(3 * PerThread, received.Count);
        for (var t = 0; t < 3; t++)
        {
            // Order is promised within one poster, not between posters, so each thread's numbers
            // are checked apart.
            var mine = received.Where(r => r.Thread == t).Select(r => r.Seq).ToArray();
            Assert.Equal(Enumerable.Range(0, PerThread), mine);
        }
    }

    [Fact]
    public void AFrameWithNothingPostedTakesNoLock()
    {
        var gate = new object();
        var queue = new DispatchQueue(gate);
        queue.Post(() => { });
        queue.Process();
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holder = new Thread(() =>
        {
            lock (gate)
            {
                held.Set();
                release.Wait();
            }
        });
        holder.Start();
        // The frame must not start before the gate is held, or it could pass without meeting the
        // lock.
        held.Wait();

        var frame = new Thread(queue.Process);
        frame.Start();
        var finished = frame.Join(TimeSpan.FromSeconds(30));

        // Released before the assertion, so that a frame stuck on the lock can end and a failure
        // does not hang the joins.
        release.Set();
        holder.Join();
        frame.Join();
        Assert.True(finished, "an empty frame step waited for the lock");
    }
}
