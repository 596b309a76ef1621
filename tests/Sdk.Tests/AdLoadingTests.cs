/*
 * Checks how ads load: the delay before an answer, the order in which scripted answers are used,
 * the refusals, and the way callbacks reach subscribers. Most tests use the base class's network,
 * whose load time is 0.5 s and whose clock moves 0.1 s per step, so an answer arrives on the fifth
 * step. The last test builds its own network on a real worker thread and therefore needs locks and
 * a wait handle.
 */
using Engine;
using Sdk.Ads;

namespace Sdk.Tests;

[Collection("Host")]
public sealed class AdLoadingTests : AdNetworkTest
{
    [Fact]
    public void A_load_fills_after_its_latency_and_the_script_queue_answers_before_the_standing_answer()
    {
        // Two answers for three loads: the third finds the queue empty and gets the standing
        // answer, a fill.
        Network.Script.QueueLoads(AdFormat.Rewarded, LoadOutcome.NoFill, LoadOutcome.Fail("timeout"));
        var first = Rewarded();
        first.LoadAd(AdRequest.Empty);
        // Four steps are 0.4 s, still short of the 0.5 s load time; the fifth reaches it.
        Step(4);
        Assert.Empty(Calls);
        Assert.Equal(AdState.Loading, first.State);
        Step(1);
        Assert.Equal(["failed to load: No fill."], Calls);

        // A failed ad may load again; the next answer comes from the queue, then the standing answer fills.
        first.LoadAd(AdRequest.Empty);
        Step(5);
        var second = Rewarded();
        second.LoadAd(AdRequest.Empty);
        Step(5);
        Assert.Equal(["failed to load: No fill.", "failed to load: timeout", "loaded"], Calls);
        Assert.True(second.IsLoaded());
        Assert.NotNull(second.Sponsor);
        // Failed loads are counted as well: two failures and one fill.
        Assert.Equal(3, Network.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void An_empty_unit_id_fails_to_load_and_a_loading_ad_ignores_a_second_load()
    {
        var empty = Rewarded(string.Empty);
        empty.LoadAd(AdRequest.Empty);
        var ad = Rewarded();
        ad.LoadAd(AdRequest.Empty);
        ad.LoadAd(AdRequest.Empty);
        Step(6);

        Assert.Equal(["failed to load: The ad unit id is empty.", "loaded"], Calls);
        // Three LoadAd calls minus the ignored repeat. The load with the empty unit id still
        // counts.
        Assert.Equal(3 - 1, Network.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void Callbacks_come_in_order_and_a_throwing_subscriber_does_not_silence_the_next()
    {
        // Made straight from the network, without the recording helper, so that the throwing
        // subscriber is the first in line.
        var ad = Network.CreateRewarded(AdUnits.AndroidRewarded);
        ad.OnAdLoaded += () => throw new InvalidOperationException("listener broke");
        ad.OnAdLoaded += () => Calls.Add("second listener");
        ad.LoadAd(AdRequest.Empty);
        Step(6);

        Assert.Equal(["second listener"], Calls);
        // The exception ends up in the log; an ordinary event call would have stopped at the first
        // subscriber and thrown to the caller.
        Assert.Contains(Sink.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_worker_scheduler_raises_callbacks_on_its_own_thread_in_scheduling_order()
    {
        // Disposal runs in reverse order, so the network goes while its scheduler still exists.
        using var scheduler = new WorkerAdScheduler();
        using var network = new AdNetwork(new AdNetworkOptions { Scheduler = scheduler, LoadSeconds = 0d });
        using var done = new ManualResetEventSlim();
        var order = new List<string>();
        var threads = new List<int>();
        var ad = network.CreateRewarded(AdUnits.AndroidRewarded);
        ad.OnAdLoaded += () =>
        {
            // The worker thread writes these lists and the test thread reads them, so both sides
            // take the same lock.
            lock (order)
            {
                order.Add("loaded");
                threads.Add(Environment.CurrentManagedThreadId);
            }
        };
        network.Initialize(_ =>
        {
            lock (order)
            {
                order.Add("initialized");
                threads.Add(Environment.CurrentManagedThreadId);
            }
        });
        ad.LoadAd(AdRequest.Empty);
        // A marker queued last with no delay. Callbacks run in scheduling order, so once it has
        // run, the earlier ones are done.
        scheduler.Schedule(0d, done.Set);

        // The time limit turns a stuck worker into a failed test instead of a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "The worker thread did not run the callbacks.");
        lock (order)
        {
            Assert.Equal(["initialized", "loaded"], order);
            // The lambda runs on the test's thread, so this compares each recorded id with that of
            // the caller.
            Assert.All(threads, t => Assert.NotEqual(Environment.CurrentManagedThreadId, t));
            Assert.All(threads, t => Assert.Equal(scheduler.Thread!.ManagedThreadId, t));
        }

        Assert.True(network.IsInitialized);
        Assert.True(ad.IsLoaded());
    }
}
