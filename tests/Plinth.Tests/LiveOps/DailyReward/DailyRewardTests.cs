/*
 * Checks when a daily gift is due, how a claim grants a day and moves the cycle on, and what the
 * reward window shows. Each test builds its cycle with Days, boots the application through Start,
 * then writes the saved position and last claim time straight into Manager.State and moves the
 * device clock with SetNow. Grants land in the static TestReward, so it is reset before and after
 * each test. Loading, delays and the window advance only with stepped frames, which is why frames
 * are run between an action and the check of its outcome.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.DailyReward;
using Plinth.Utils.UI;

namespace Plinth.Tests.LiveOps.DailyReward;

/// <summary>The daily reward module over the real clock module, with the windows module and the window's template.</summary>
[Collection("Host")]
public sealed class DailyRewardTests : LiveOpsTest
{
    /// <summary>
    /// Registered before Start lists the module by type; the base class registers WindowsManager
    /// the same way in its own static constructor.
    /// </summary>
    static DailyRewardTests() => ModuleRegistry.Register(typeof(DailyRewardManager));

    public DailyRewardTests() => TestReward.Reset();

    private DailyRewardManager Manager => Application.GetModule<DailyRewardManager>()!;

    /// <summary>
    /// The reset comes before the application is torn down, so neither a held grant nor the list of
    /// granted names reaches the next test.
    /// </summary>
    public override void Dispose()
    {
        TestReward.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The rule compares UTC calendar dates, not elapsed time: one minute across midnight (23:59:00
    /// to 00:00:00) makes a gift due, while almost fourteen hours within 5 January do not. The
    /// year-end row and the row one year later rule out comparing only the day of the month or of
    /// the year. The last row has a later day of the month (10 against 9) but an earlier year, so
    /// nothing is due.
    /// </summary>
    [Theory]
    [InlineData(null, "2024-01-05T08:00:00", true)]
    [InlineData("2024-01-05T10:00:00", "2024-01-05T23:59:59", false)]
    [InlineData("2024-01-05T23:59:00", "2024-01-06T00:00:00", true)]
    [InlineData("2024-12-31T12:00:00", "2025-01-01T00:00:00", true)]
    [InlineData("2024-01-05T09:00:00", "2025-01-05T09:00:00", true)]
    [InlineData("2024-03-01T09:00:00", "2024-03-09T09:00:00", true)]
    // A clock set back before the claim's date makes nothing due.
    [InlineData("2024-03-09T09:00:00", "2024-03-08T23:59:59", false)]
    [InlineData("2024-03-09T09:00:00", "2023-03-10T09:00:00", false)]
    public void A_gift_is_due_on_every_later_utc_calendar_date_than_the_last_claim(string? last, string now, bool due)
    {
        Start(Days("a"));
        // A null row means no claim yet, which the state holds as timestamp 0.
        Manager.State.lastRewardTimeStamp = last == null ? 0 : Unix(last);

        SetNow(now);

        Assert.Equal(due, Manager.CanGetDailyGift());
    }

    [Fact]
    public void Claims_grant_the_day_whole_then_move_on_and_wrap_to_day_one_after_the_last()
    {
        // Three days, the first with two rewards, and four claims, so the last claim has to wrap.
        Start(Days("gold+gems", "ore", "gems"));
        var seen = new List<(int Id, string Granted)>();

        // The week without a claim between the second and the third date neither resets the cycle
        // nor skips a day.
        foreach (var day in new[] { "2024-01-01", "2024-01-02", "2024-01-09", "2024-01-10" })
        {
            SetNow(day + "T12:00:00");
            Claim();
            // Read after the claim, so the id is the position of the next gift: claiming the third
            // day (position 2) leaves 0, and the fourth claim grants day one again.
            seen.Add((Manager.State.currentRewardId, string.Join(",", TestReward.Granted)));
            TestReward.Granted.Clear();
            Assert.Equal(Unix(day + "T12:00:00"), Manager.State.lastRewardTimeStamp);
            Assert.False(Manager.CanGetDailyGift());
        }

        Assert.Equal([(1, "gold,gems"), (2, "ore"), (0, "gems"), (1, "gold,gems")], seen);
    }

    [Fact]
    public void A_gift_that_cannot_load_or_is_still_being_granted_leaves_the_cycle_where_it_was()
    {
        // One reward loads and the other does not, which shows that a day is granted whole or not
        // at all: "gold" must not be given either.
        Start(Days("gold+missing", "ore"));

        var broken = Manager.ClaimReward();
        Frames(5);
        Assert.Equal(PromiseState.Rejected, broken.CurrentState);
        Assert.Empty(TestReward.Granted);
        // Position and claim time both stay at zero, so the same day can be claimed again.
        Assert.Equal((0, 0L), (Manager.State.currentRewardId, Manager.State.lastRewardTimeStamp));
        Assert.True(Logged(LogLevel.Error, "The daily gift of day 1 cannot be loaded, so it stays due"));

        // A grant still in progress: a quit now leaves the gift due; a second claim meanwhile grants nothing more.
        Manager.Config.dailyRewards[0] = Manager.Config.dailyRewards[1];
        // The grant now waits on this promise, which keeps the claim open until the test resolves
        // it.
        TestReward.Held = Promise.Create();
        var pending = Manager.ClaimReward();
        Frames(5);
        // While a grant is out, a claim returns the promise already running, so the reward is
        // handed over once and the position waits for the grant to finish.
        Assert.Same(pending, Manager.ClaimReward());
        Assert.Equal(["ore"], TestReward.Granted);
        Assert.Equal(0, Manager.State.currentRewardId);
        TestReward.Held.Resolve();
        Assert.Equal(PromiseState.Resolved, pending.CurrentState);
        Assert.Equal(1, Manager.State.currentRewardId);
    }

    [Fact]
    public void Without_a_due_gift_the_attempt_resolves_false_after_the_delay_as_processed_turns_true()
    {
        Start(Days("gold"), displayDelay: 2f);
        // A claim stamped with the present falls on today's date, so no gift is due.
        Manager.State.lastRewardTimeStamp = Plinth.Core.App.Now;
        var processedWhenResolved = (bool?)null;

        var attempt = Manager.TryShowRewardWindow();
        attempt.Done(_ => processedWhenResolved = Manager.Processed.Value);
        // Frames last 0.1 s: fifteen make 1.5 s, short of the 2 s delay, and the next ten bring it
        // to 2.5 s.
        Frames(15);
        Assert.Equal(PromiseState.Pending, attempt.CurrentState);
        Assert.False(Manager.Processed.Value);
        Frames(10);

        Assert.False(Result(attempt));
        // The callback saw Processed still false, so the attempt resolves before the flag turns. A
        // callback that never ran would leave null, which fails this check as well.
        Assert.False(processedWhenResolved);
        Assert.True(Manager.Processed.Value);
    }

    [Fact]
    public void An_empty_cycle_gives_nothing_quietly()
    {
        Start(Days());

        var attempt = Manager.TryShowRewardWindow();
        Frames(5);

        Assert.False(Result(attempt));
        Assert.True(Manager.Processed.Value);
        // The rejection is there at once, with no frame stepped, and an empty cycle counts as a
        // normal setup: neither an error nor a warning is logged.
        Assert.Equal(PromiseState.Rejected, Manager.ClaimReward().CurrentState);
        Assert.Empty(Log.At(LogLevel.Error));
        Assert.Empty(Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_saved_position_beyond_a_shortened_cycle_starts_again_at_day_one()
    {
        Start(Days("gold", "ore"));
        // Position 5 is outside a cycle of two. It falls back to 0 instead of being wrapped: 5
        // modulo 2 would be 1 and grant "ore".
        Manager.State.currentRewardId = 5;

        Claim();

        Assert.Equal(["gold"], TestReward.Granted);
        Assert.Equal(1, Manager.State.currentRewardId);
    }

    [Fact]
    public void The_window_shows_the_cycle_claims_today_and_the_attempt_resolves_true_only_once_it_has_hidden()
    {
        Start(Days("gold", "ore", "gems", "gold"));
        // With position 1, the first entry counts as taken, the second is today's and the later
        // two are still to come.
        Manager.State.currentRewardId = 1;
        Manager.State.lastRewardTimeStamp = Unix("2023-12-31T12:00:00");
        var attempt = Manager.TryShowRewardWindow();
        FramesUntil(() => Window?.IsShown == true);
        Frames(10);

        var window = Window!;
        var views = window.dailyRewardSet!.GetActiveElements<DailyRewardItemView>().ToList();
        Assert.Equal(["taken", "current", "available", "available"], views.Select(Look));
        Assert.Equal(["1", "1", "1", "1"], views.Select(v => v.rewardAmountText!.Text));
        Assert.Equal("#day", views[0].dayText!.Text);

        // The button text, its disabled state and the entry's look change within the click itself,
        // before a frame is stepped; the grant is checked two frames later.
        window.claimButton!.OnClick.Invoke();
        Assert.Equal("#claimed", window.claimButton.Owner.GetComponentsInChildren<RichText>(includeInactive: true).First().Text);
        Assert.False(window.claimButton.Interactable);
        Assert.Equal("taken", Look(views[1]));
        Frames(2);
        Assert.Equal(["ore"], TestReward.Granted);
        Assert.Equal(2, Manager.State.currentRewardId);
        // The reward is already granted here, but the attempt stays open for as long as the window
        // is on screen.
        Assert.Equal(PromiseState.Pending, attempt.CurrentState);
        Assert.False(Manager.Processed.Value);

        // The window closes without further input; 40 frames allow it four seconds.
        FramesUntil(() => attempt.CurrentState != PromiseState.Pending, 40);
        Assert.True(Result(attempt));
        Assert.False(window.IsShown);
        Assert.True(Manager.Processed.Value);
    }

    /// <summary>
    /// Null while the window is not in the stack, so a test that checks it after closing has to
    /// keep its own reference.
    /// </summary>
    private DailyRewardWindow? Window => Application.GetModule<IWindowsManager>()!.GetWindowStack().OfType<DailyRewardWindow>().FirstOrDefault();

    /// <summary>
    /// Reads the first background of each kind and checks them in a fixed order: if several were
    /// active, "taken" would win over "current", and "current" over "available".
    /// </summary>
    private static string Look(DailyRewardItemView view) =>
        view.takenRewardBg[0].ActiveSelf ? "taken" : view.currentRewardBg[0].ActiveSelf ? "current" : view.availableRewardBg[0].ActiveSelf ? "available" : "none";

    /// <summary>
    /// The parsed text carries no time zone; marking it as UTC keeps the zone of the machine out of
    /// the result.
    /// </summary>
    private static long Unix(string utc) => new DateTimeOffset(DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc)).ToUnixTimeSeconds();

    private void SetNow(string utc)
    {
        // The application clock follows the device clock on a frame, so one is stepped and the
        // result checked before a test relies on the new time.
        DeviceClock.UtcNow = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Frames(1);
        Assert.Equal(Unix(utc), Plinth.Core.App.Now);
    }

    /// <summary>
    /// Fails the test unless the claim has resolved within five frames; tests that expect a
    /// rejection call ClaimReward themselves.
    /// </summary>
    private void Claim()
    {
        var claim = Manager.ClaimReward();
        Frames(5);
        Assert.Equal(PromiseState.Resolved, claim.CurrentState);
    }

    /// <summary>One day per entry; "a+b" is a day of two rewards, "missing" a reward link to nothing loadable.</summary>
    private List<DailyRewardLink> Days(params string[] days)
    {
        // For example, Days("gold+gems", "ore") gives Days/Day1 with two reward items and
        // Days/Day2 with one; no arguments give an empty cycle.
        var links = new List<DailyRewardLink>();
        for (var i = 0; i < days.Length; i++)
        {
            var day = new DailyRewardConfig();
            foreach (var name in days[i].Split('+'))
            {
                // The "missing" link is created without registering an asset at its address, so
                // loading it fails; other names get a TestReward that reports its own name when
                // granted.
                day.rewardItems.Add(name == "missing"
                    ? Plinth.Core.Link.Create<RewardLink>("Rewards/Missing")
                    : Content.Asset<RewardLink>("Rewards/" + name, new TestReward { rewardName = name }));
            }

            links.Add(Content.Asset<DailyRewardLink>("Days/Day" + (i + 1), day));
        }

        return links;
    }

    /// <summary>
    /// The window content and template are registered before StartWith, because the modules started
    /// there load from that store.
    /// </summary>
    private void Start(List<DailyRewardLink> days, float displayDelay = 0f)
    {
        Host.Device.Screen.SetSize(1080, 1920);
        var link = Link<DailyRewardManager, IDailyRewardManager>(Config("Configs/DailyRewardsConfig", new DailyRewardsManagerConfig { dailyRewards = days, displayDelay = displayDelay }));
        WindowsContent.Register(AssetStore.Current);
        DailyRewardWindowTemplate.Register(AssetStore.Current);
        StartWith(Windows(), link);
        Frames(2);
    }
}
