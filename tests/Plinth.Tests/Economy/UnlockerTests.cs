/*
 * Takes Unlocker through its statuses, from Locked to IsUnlocking, JustUnlocked and Unlocked, and
 * checks what each step costs. Config sets up the gold and the prices of unlocking (100), skipping
 * (200) and reducing the wait (200), and it has to run before Funds is read. Time comes from a
 * manual clock, and moving it is enough to make a live unlocker update its status. Result turns
 * the promise of a paid operation into its boolean answer. Several tests build a second Unlocker
 * over the same key, because the state belongs to the stored record and not to the object.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class UnlockerTests : EconomyTest
{
    private readonly ManualClock _clock = new(1000);
    /// <summary>
    /// Null until Config has run; both Funds and Price read it.
    /// </summary>
    private FundsSourceLink gold = null!;

    /// <summary>
    /// App.Clock is global, so the clock is installed before a test body can create an unlocker. A
    /// new instance per test brings a fresh clock at 1000.
    /// </summary>
    public UnlockerTests() => App.Clock = _clock;

    /// <summary>
    /// The wait ends exactly at its duration: after 599 of 600 seconds it is still running, and one
    /// more second ends it. CompleteUnlock then makes the last step from JustUnlocked to Unlocked.
    /// </summary>
    [Fact]
    public void A_timed_unlock_waits_its_duration_and_a_skip_halfway_costs_half()
    {
        var config = Config(duration: 600, funds: 1000);
        var unlocker = new Unlocker(Key("A"), config, () => 0f);
        var seen = new List<UnlockStatus>();
        unlocker.UnlockStatus.OnValueChanged += seen.Add;

        Assert.True(Result(unlocker.Unlock()));
        Assert.Equal(UnlockStatus.IsUnlocking, unlocker.UnlockStatus.Value);
        Assert.Equal(600, unlocker.GetTimeTillUnlock());
        Assert.Equal(new BigNumber(900), Funds);

        _clock.AddOffset(300);
        // Half of the wait has passed, so half of the skip price would be waived.
        Assert.Equal(0.5f, unlocker.GetSkipUnlockDiscount());
        Assert.Equal(UnlockStatus.IsUnlocking, unlocker.UnlockStatus.Value);

        _clock.AddOffset(299);
        Assert.Equal(UnlockStatus.IsUnlocking, unlocker.UnlockStatus.Value);
        _clock.AddOffset(1);
        Assert.Equal(UnlockStatus.JustUnlocked, unlocker.UnlockStatus.Value);

        unlocker.CompleteUnlock();
        Assert.Equal([UnlockStatus.IsUnlocking, UnlockStatus.JustUnlocked, UnlockStatus.Unlocked], seen);
    }

    [Fact]
    public void A_paid_skip_takes_the_share_of_the_wait_left_and_unlocks_at_once()
    {
        var config = Config(duration: 600, funds: 1000);
        var unlocker = new Unlocker(Key("A"), config, () => 0f);
        var skipped = 0;
        unlocker.OnUnlockWaitTimeSkipped += () => skipped++;
        Result(unlocker.Unlock());
        _clock.AddOffset(300);

        Assert.True(Result(unlocker.SkipUnlockWaitTime()));

        // Unlocking took 100 of the 1000, and the skip takes 200 × (1 - 0.5) = 100 more.
        Assert.Equal(new BigNumber(900 - 100), Funds);
        Assert.Equal(UnlockStatus.JustUnlocked, unlocker.UnlockStatus.Value);
        Assert.Equal(0, unlocker.GetTimeTillUnlock());
        Assert.Equal(1, skipped);
    }

    /// <summary>
    /// In the first row 200 seconds are left and the cut is 300, so 200/300 of it is used and a
    /// third of the price is waived. In the second row the whole cut fits, 500 - 300 = 200 seconds
    /// remain, and the full 200 is paid.
    /// </summary>
    [Theory]
    [InlineData(200, 0.33333334f, 0, UnlockStatus.JustUnlocked)] // cuts more than is left: only the used share is paid
    [InlineData(500, 0f, 200, UnlockStatus.IsUnlocking)]
    public void Reductions_cost_the_share_they_use(long left, float discount, long after, UnlockStatus status)
    {
        var config = Config(duration: 600, funds: 1000, reduction: 300);
        var unlocker = new Unlocker(Key("A"), config, () => 0f);
        var reduced = 0;
        unlocker.OnUnlockWaitTimeReduced += () => reduced++;
        Result(unlocker.Unlock());
        // Moves the clock so that exactly the given number of seconds is left of the 600.
        _clock.AddOffset(600 - left);

        Assert.Equal(discount, unlocker.GetTimeReductionDiscount(), 5);
        Assert.True(Result(unlocker.ReduceUnlockWaitTime()));

        Assert.Equal(after, unlocker.GetTimeTillUnlock());
        Assert.Equal(status, unlocker.UnlockStatus.Value);
        // The expected charge goes through FundsPrice.FinalPrice, so it is rounded the same way as
        // the real payment.
        Assert.Equal(new BigNumber(900) - FundsPrice.FinalPrice(200, discount), Funds);
        Assert.Equal(1, reduced);
    }

    /// <summary>
    /// The remaining time is not capped and grows to 600 + 400 = 1000. Taken literally, the skip
    /// discount would be 1 - 1000/600, about -0.67, and would raise the price, so both discounts
    /// have to stop at 0.
    /// </summary>
    [Fact]
    public void A_clock_moved_back_never_makes_a_skip_or_a_reduction_cost_more_than_its_full_price()
    {
        var config = Config(duration: 600, funds: 1000, reduction: 300);
        var unlocker = new Unlocker(Key("A"), config, () => 0f);
        Result(unlocker.Unlock());

        _clock.AddOffset(-400);

        Assert.Equal(1000, unlocker.GetTimeTillUnlock());
        Assert.Equal(0f, unlocker.GetSkipUnlockDiscount());
        Assert.Equal(0f, unlocker.GetTimeReductionDiscount());
    }

    /// <summary>
    /// Covers three statuses in turn: skip and reduce while locked, a second unlock while waiting,
    /// reduce and unlock once the wait is over. The balance of 900 shows that the first unlock was
    /// the one payment made.
    /// </summary>
    [Fact]
    public void Operations_in_the_wrong_status_answer_false_without_asking_the_price()
    {
        var config = Config(duration: 600, funds: 1000);
        var unlocker = new Unlocker(Key("A"), config, () => 0f);

        Assert.False(Result(unlocker.SkipUnlockWaitTime()));
        Assert.False(Result(unlocker.ReduceUnlockWaitTime()));
        Result(unlocker.Unlock());
        Assert.False(Result(unlocker.Unlock()));
        _clock.AddOffset(600);
        Assert.False(Result(unlocker.ReduceUnlockWaitTime()));
        Assert.False(Result(unlocker.Unlock()));

        Assert.Equal(new BigNumber(900), Funds);
    }

    /// <summary>
    /// CompleteUnlock accepts neither Locked nor IsUnlocking. It leaves the status alone and logs a
    /// warning.
    /// </summary>
    [Fact]
    public void A_locked_or_waiting_unlocker_cannot_be_completed_unpaid()
    {
        var unlocker = new Unlocker(Key("A"), Config(duration: 600, funds: 1000), () => 0f);

        unlocker.CompleteUnlock();
        Assert.Equal(UnlockStatus.Locked, unlocker.UnlockStatus.Value);
        Result(unlocker.Unlock());
        unlocker.CompleteUnlock();
        Assert.Equal(UnlockStatus.IsUnlocking, unlocker.UnlockStatus.Value);
        Assert.True(Logged(LogLevel.Warning, "cannot be completed"));
    }

    [Fact]
    public void A_second_payment_while_an_ad_price_is_open_is_refused()
    {
        var ads = new FakeAds { Ready = true };
        AddModule(ads);
        var config = DataAsset.CreateInstance<UnlockerConfig>();
        config.price = Asset<PriceLink>("Prices/Ad", DataAsset.CreateInstance<RewardedAdPrice>());
        config.defaultStatus = UnlockStatus.Locked;
        var unlocker = new Unlocker(Key("A"), config, () => 0f);

        // Not passed to Result, because the promise stays open until the fake ad is resolved
        // below. The second call has to come inside that gap.
        var first = unlocker.Unlock();
        Assert.False(Result(unlocker.Unlock()));
        ads.Show.Resolve(true);

        Assert.True(Result(first));
        // One placement means that the refused call did not open another ad.
        Assert.Equal(["Ad"], ads.Placements);
        Assert.Equal(UnlockStatus.JustUnlocked, unlocker.UnlockStatus.Value);
    }

    /// <summary>
    /// Both unlockers use the same key and so the same record, which must already hold the payment
    /// in memory before anything is written. The third one, after Restart, has to read it from the
    /// saved data.
    /// </summary>
    [Fact]
    public void An_unlocker_made_again_over_the_same_link_before_a_save_holds_the_paid_record()
    {
        var config = Config(duration: 600, funds: 1000);
        var first = new Unlocker(Key("A"), config, () => 0f);
        Assert.True(Result(first.Unlock()));

        var again = new Unlocker(Key("A"), config, () => 0f);
        Assert.Equal(UnlockStatus.IsUnlocking, again.UnlockStatus.Value);
        Assert.Equal(600, again.GetTimeTillUnlock());
        Storage.WriteSaveToDisk();
        Restart();

        Assert.Equal(UnlockStatus.IsUnlocking, new Unlocker(Key("A"), config, () => 0f).UnlockStatus.Value);
    }

    [Fact]
    public void A_wait_that_ended_while_closed_reads_as_waiting_until_the_first_tick()
    {
        var config = Config(duration: 600, funds: 1000);
        Result(new Unlocker(Key("A"), config, () => 0f).Unlock());
        Storage.WriteSaveToDisk();
        Restart();
        // The time passes while no new unlocker exists. The constructor does not compare the
        // record with the clock, so the status changes on the next clock movement, here one
        // second.
        _clock.AddOffset(5000);

        var reopened = new Unlocker(Key("A"), config, () => 0f);
        Assert.Equal(UnlockStatus.IsUnlocking, reopened.UnlockStatus.Value);
        _clock.AddOffset(1);

        Assert.Equal(UnlockStatus.JustUnlocked, reopened.UnlockStatus.Value);
    }

    [Fact]
    public void A_new_record_starts_in_the_default_status_and_an_adopted_save_brings_its_own()
    {
        var free = DataAsset.CreateInstance<UnlockerConfig>();
        free.defaultStatus = UnlockStatus.Unlocked;
        Assert.Equal(UnlockStatus.Unlocked, new Unlocker(Key("Free"), free, () => 0f).UnlockStatus.Value);

        var unlocker = new Unlocker(Key("A"), Config(duration: 0, funds: 1000), () => 0f);
        // Writes the locked record first, so that the raw save taken next contains it.
        Storage.WriteSaveToDisk();
        var locked = Storage.GetRawCompressedSave();
        Assert.True(Result(unlocker.Unlock()));
        Assert.Equal(UnlockStatus.JustUnlocked, unlocker.UnlockStatus.Value);

        // The live unlocker is not rebuilt: replacing the save beneath it has to bring its status
        // back to Locked. A duration of 0 had taken it straight to JustUnlocked.
        Storage.LoadRawSave(locked);
        Assert.Equal(UnlockStatus.Locked, unlocker.UnlockStatus.Value);
    }

    private BigNumber Funds => gold.Value!.Amount.Value;

    /// <summary>
    /// The same name gives the same link path, and with it the same stored record.
    /// </summary>
    private static Link Key(string name) => Link.Create<Link>("Unlockers/" + name);

    /// <summary>
    /// The currency must be created before the prices, because Price copies gold into the asset it
    /// makes.
    /// </summary>
    private UnlockerConfig Config(long duration, int funds, long reduction = 300)
    {
        gold = Currency("Funds/Gold", initial: funds);
        var unlock = Price("Prices/Unlock", 100);
        var skip = Price("Prices/Skip", 200);
        var reduce = Price("Prices/Reduce", 200);
        var config = DataAsset.CreateInstance<UnlockerConfig>();
        config.price = unlock;
        config.skipUnlockPrice = skip;
        config.unlockTimeReduction = new UnlockerConfig.TimeReduction { seconds = reduction, price = reduce };
        config.unlockDuration = duration;
        config.defaultStatus = UnlockStatus.Locked;
        return config;
    }

    private PriceLink Price(string address, int amount)
    {
        var asset = DataAsset.CreateInstance<FundsPrice>();
        asset.source = gold;
        var link = Asset<PriceLink>(address, asset);
        // The amount is set on the link, while the asset holds the currency it is paid from.
        link.amount = amount;
        return link;
    }
}
