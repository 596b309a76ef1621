/*
 * Tests the local store's start, purchases, subscriptions and saved ownership. Two separate
 * sources of time drive it: the scheduler releases delayed answers, and the clock decides whether
 * a subscription is still running. Most tests call Start, then Buy, which advances the scheduler
 * until the purchase has answered and appends the outcome to _calls for comparison. Two tests
 * build stores of their own, one to use the store's own worker thread and one to reopen a record
 * file.
 */
using Engine;
using Sdk.Ads;
using Sdk.Store;

namespace Sdk.Tests;

/// <summary>
/// The record file test adds a sink to the process-wide engine log, so the class belongs to the
/// collection that runs alone.
/// </summary>
[Collection("Host")]
public sealed class LocalStoreTests : IDisposable
{
    private static readonly StoreProduct _gems = new("gems_small", ProductKind.Consumable, "$0.99");
    private static readonly StoreProduct _noAds = new("no_ads", ProductKind.NonConsumable, "$2.99");
    private static readonly StoreProduct _vip = new("vip_weekly", ProductKind.Subscription, "$4.99", TimeSpan.FromDays(7));

    private readonly ManualAdScheduler _scheduler = new();
    private readonly ManualDeviceClock _clock = new(new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc));
    private readonly LocalStore _store;
    private readonly List<string> _calls = new();

    /// <summary>
    /// With a manual scheduler the latencies of 0.2 s and 0.5 s pass only when a test calls
    /// Advance, so no test has to wait.
    /// </summary>
    public LocalStoreTests() => _store = new LocalStore(new StoreOptions { Scheduler = _scheduler, Clock = _clock, StartSeconds = 0.2d, PurchaseSeconds = 0.5d });

    public void Dispose() => _store.Dispose();

    [Fact]
    public void A_start_answers_after_its_latency_and_a_failed_start_knows_no_products_until_a_later_one_succeeds()
    {
        // Scripts only the next start to fail; the second Initialize finds nothing queued and
        // succeeds.
        _store.Script.QueueStarts(false);
        _store.Initialize([_gems], (ok, message) => _calls.Add(ok + " " + message));
        // Half of the 0.2 s latency must give no answer yet; the second 0.1 s completes it.
        _scheduler.Advance(0.1d);
        Assert.Empty(_calls);
        _scheduler.Advance(0.1d);
        Assert.Equal(["False The store is not reachable."], _calls);
        Assert.False(_store.IsInitialized);
        Assert.Null(_store.GetProduct("gems_small"));

        _store.Initialize([_gems, _noAds], (ok, message) => _calls.Add(ok + " " + message));
        _scheduler.Advance(0.2d);
        Assert.True(_store.IsInitialized);
        Assert.Equal("$2.99", _store.GetProduct("no_ads")!.PriceText);
        Assert.Null(_store.GetProduct("unknown"));
    }

    [Fact]
    public void Purchases_complete_fail_or_cancel_as_scripted_and_a_one_time_product_is_bought_once()
    {
        Start();
        // The first two purchases use up these outcomes. The third has none queued and completes,
        // and the fourth is refused because no_ads is now owned. gems_small can be bought twice
        // because a consumable is never owned.
        _store.Script.QueuePurchases(PurchaseOutcome.Cancelled, PurchaseOutcome.Failed);
        Buy("no_ads");
        Buy("no_ads");
        Assert.False(_store.IsOwned("no_ads"));
        Buy("no_ads");
        Buy("no_ads");
        Buy("gems_small");
        Buy("gems_small");
        Buy("unknown");

        Assert.Equal(
            ["no_ads Cancelled", "no_ads Failed", "no_ads Completed", "no_ads Failed: no_ads is owned already.", "gems_small Completed", "gems_small Completed", "unknown Failed: The store does not sell unknown."],
            _calls);
        Assert.True(_store.IsOwned("no_ads"));
        Assert.False(_store.IsOwned("gems_small"));
        // All seven attempts are recorded, including the cancelled, the refused and the unknown
        // one.
        Assert.Equal(7, _store.Purchases.Count);
    }

    [Fact]
    public void A_subscription_runs_for_its_period_and_a_renewal_before_the_end_extends_it()
    {
        Start();
        Assert.False(_store.IsSubscriptionActive("vip_weekly"));
        Buy("vip_weekly");
        Assert.True(_store.IsSubscriptionActive("vip_weekly"));

        // The first period ends on 8 March. Renewing on day 6 adds seven days to that end, giving
        // 15 March; counting from the renewal would give 14 March. So day 13.9 is still active and
        // day 14.1 is not. Buy moves only the scheduler, which keeps the expiry at exactly 10:00.
        _clock.Advance(TimeSpan.FromDays(6));
        Buy("vip_weekly");
        _clock.Advance(TimeSpan.FromDays(7.9));
        Assert.True(_store.IsSubscriptionActive("vip_weekly"));
        _clock.Advance(TimeSpan.FromDays(0.2));
        Assert.False(_store.IsSubscriptionActive("vip_weekly"));
        Assert.Equal(new DateTime(2024, 3, 15, 10, 0, 0, DateTimeKind.Utc), _store.GetSubscriptionExpiry("vip_weekly"));
    }

    [Fact]
    public void A_purchase_before_the_start_fails()
    {
        Buy("gems_small");
        Assert.Equal(["gems_small Failed: The store is not started."], _calls);
    }

    [Fact]
    public void The_own_worker_calls_back_on_a_thread_other_than_the_caller()
    {
        // No scheduler is given, so the store uses its own worker. Even with zero latency the
        // answer must not come inside the Initialize call, since the callback would then run on
        // this thread.
        using var store = new LocalStore(new StoreOptions { StartSeconds = 0d });
        using var done = new ManualResetEventSlim();
        var thread = -1;
        store.Initialize([_gems], (_, _) =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });

        // The time limit turns a missing callback into a failed test instead of a hang. The
        // callback stores its thread id before Set, so the id is ready once Wait returns.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void What_the_player_owns_outlives_the_store_in_its_record_file_and_an_unreadable_record_is_set_aside()
    {
        var folder = Path.Combine(Path.GetTempPath(), "local-store-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "store.json");
        try
        {
            using (var first = new LocalStore(new StoreOptions { Scheduler = _scheduler, Clock = _clock, RecordFile = file }))
            {
                first.Initialize([_noAds, _vip, _gems], (_, _) => { });
                // No latencies are set here, so one second has to cover the default start, and the
                // later one the default purchases.
                _scheduler.Advance(1d);
                first.Purchase("no_ads", (_, _) => { });
                first.Purchase("vip_weekly", (_, _) => { });
                first.Purchase("gems_small", (_, _) => { });
                _scheduler.Advance(1d);
            }

            using (var next = new LocalStore(new StoreOptions { Scheduler = _scheduler, Clock = _clock, RecordFile = file }))
            {
                // Initialize is not called on this store: ownership and expiry come from the
                // record file as soon as it is constructed. The consumable leaves nothing owned
                // behind.
                Assert.True(next.IsOwned("no_ads"));
                Assert.True(next.IsSubscriptionActive("vip_weekly"));
                Assert.Equal(new DateTime(2024, 3, 8, 10, 0, 0, DateTimeKind.Utc), next.GetSubscriptionExpiry("vip_weekly"));
                Assert.False(next.IsOwned("gems_small"));
            }

            File.WriteAllText(file, "{ broken");
            var sink = new CaptureLogSink();
            EngineLog.AddSink(sink);
            try
            {
                // Construction alone must cope with the broken record: it logs an error, owns
                // nothing, and moves the file to a name ending in ".unreadable-" and a suffix.
                using var after = new LocalStore(new StoreOptions { Scheduler = _scheduler, Clock = _clock, RecordFile = file });
                Assert.False(after.IsOwned("no_ads"));
            }
            finally
            {
                EngineLog.RemoveSink(sink);
            }

            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("cannot be read", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(folder, "store.json.unreadable-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The start's answer is thrown away so that _calls holds purchase results only.
    /// </summary>
    private void Start()
    {
        _store.Initialize([_gems, _noAds, _vip], (_, _) => { });
        _scheduler.Advance(0.2d);
    }

    private void Buy(string id)
    {
        // The message is added only to a failure that says more than "Failed". A scripted failure
        // reads "no_ads Failed", and a refusal reads "no_ads Failed: no_ads is owned already."
        _store.Purchase(id, (outcome, message) => _calls.Add(id + " " + outcome + (outcome == PurchaseOutcome.Failed && message != "Failed" ? ": " + message : string.Empty)));
        // Advances by exactly PurchaseSeconds, so each purchase is answered before the next begins
        // and _calls keeps their order.
        _scheduler.Advance(0.5d);
    }
}
