/*
 * Checks the season pass: climbing milestones by points, claiming free and premium rewards,
 * choosing a season from a schedule, and keeping or dropping progress across saves. Track builds a
 * season asset with three milestones, and Start puts it in a config and starts SeasonPassManager
 * beside FakeShop, unloading a running application first. Tests then drive the manager directly,
 * raise purchases through FakeShop.Complete and read grants from TestReward.Granted.
 * FakeShop.Purchased and TestReward hold static state, so the constructor and Dispose both clear
 * it. Restart needs the links that the last Start stored in _links.
 */
using Engine;
using Plinth.Core;
using Plinth.SeasonPass;

namespace Plinth.Tests.LiveOps.SeasonPass;

/// <summary>A shop whose purchases and transaction results the test decides.</summary>
public sealed class FakeShop : Module, IShopManager
{
    /// <summary>
    /// Static because the shop is created from its module link during the start: a test that needs
    /// an earlier purchase has to record it before an instance exists. Entries are link paths, so
    /// an equal path counts as the same item.
    /// </summary>
    public static HashSet<string> Purchased { get; } = new();

    /// <summary>
    /// Starts with an empty handler, so Complete can raise it without a null check even when nobody
    /// has subscribed.
    /// </summary>
    public event Action<ShopItemLink, TransactionResult> OnTransactionCompleted = delegate { };

    public bool IsPurchased(ShopItemLink item) => Purchased.Contains(item.GetPath());

    /// <summary>
    /// Throws, as Buy does, so a test in which the season pass reaches for this part of the shop
    /// fails visibly instead of running on a made-up answer.
    /// </summary>
    public IOfferTriggerController OfferTriggers => throw new NotSupportedException();

    public IPurchaseService? Purchases => null;

    public void Complete(ShopItemLink item, TransactionResult result) => OnTransactionCompleted(item, result);

    public IPromise<TransactionResult> Buy(ShopItemLink item) => throw new NotSupportedException();

    public bool IsSubscribed(ShopItemLink item) => false;

    public void ClaimSubscriptionBonus(ShopItemLink item)
    {
    }

    public bool CanClaimSubscriptionBonus(ShopItemLink item) => false;

    public long GetSecondsTillNextSubsriptionBonus() => 0;

    public int GetSubscriptionBonusesAmount(ShopItemLink item) => 0;

    public IEnumerable<OfferTriggerLink> GetOfferTriggers() => [];
}

/// <summary>The season pass module with a fake shop, over the real clock and save storage.</summary>
[Collection("Host")]
public sealed class SeasonPassTests : LiveOpsTest
{
    /// <summary>
    /// The namespace is spelled out because the plain name Link finds the inherited Link method,
    /// which Start uses, before the type.
    /// </summary>
    private static readonly ShopItemLink _pass = Plinth.Core.Link.Create<ShopItemLink>("Shop/PremiumPass");

    private ModuleLink[] _links = [];

    static SeasonPassTests() => ModuleRegistry.Register(typeof(SeasonPassManager), typeof(FakeShop));

    public SeasonPassTests()
    {
        TestReward.Reset();
        FakeShop.Purchased.Clear();
    }

    private SeasonPassManager Pass => Application.GetModule<SeasonPassManager>()!;

    private FakeShop Shop => Application.GetModule<FakeShop>()!;

    public override void Dispose()
    {
        TestReward.Reset();
        FakeShop.Purchased.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Milestone 0 has a target of 0, so it is reached without points, and work begins on milestone
    /// 1 with its target of 100. IsAnyRewardAvailable is nevertheless false here: it does not count
    /// milestone 0.
    /// </summary>
    [Fact]
    public void A_fresh_state_works_toward_milestone_one_and_milestone_zero_is_claimable_at_once()
    {
        Start(Track(0, 100, 50));

        Assert.Equal(1, Pass.CurrentMilestone.Value);
        Assert.Equal((0, 100), Pass.Points.Value);
        Assert.True(Pass.IsMilestoneRewardAvailable(0, premium: false));
        Assert.False(Pass.IsMilestoneRewardAvailable(0, premium: true));
        Assert.False(Pass.IsMilestoneRewardAvailable(1, premium: false));
        Assert.False(Pass.IsAnyRewardAvailable());
        Assert.Equal([1f, 0f, 0f], Pass.GetMilestones().Select(m => m.progress));
    }

    /// <summary>
    /// Targets are 100 for milestone 1 and 50 for milestone 2. From 90, adding 30 gives 120: 100
    /// are spent on milestone 1 and 20 of 50 remain. Adding 70 gives 160, which passes both and
    /// leaves 10, but at milestone 3, one past the last index, the points read 50 of 50 rather than
    /// the surplus. Further points change nothing there.
    /// </summary>
    [Theory]
    [InlineData(90, new[] { 30 }, 2, 20, 50)]
    [InlineData(90, new[] { 30, 1000 }, 3, 50, 50)]
    [InlineData(90, new[] { 70 }, 3, 50, 50)]
    [InlineData(90, new[] { 9 }, 1, 99, 100)]
    [InlineData(0, new[] { 100, 50, 5 }, 3, 50, 50)]
    public void Points_climb_the_track_carrying_the_surplus_and_stop_at_the_last_milestone(int start, int[] added, int milestone, int points, int target)
    {
        Start(Track(0, 100, 50));
        Pass.AddPoints(start);
        var pointEvents = 0;
        // Subscribed after the starting points, so only the amounts in added are counted. One
        // event per call is expected, even when a call crosses two milestones or, as with the
        // final 5 in the last case, leaves the value as it was.
        Pass.Points.OnValueChanged += _ => pointEvents++;

        foreach (var amount in added)
        {
            Pass.AddPoints(amount);
        }

        Assert.Equal((milestone, (points, target)), (Pass.CurrentMilestone.Value, Pass.Points.Value));
        Assert.Equal(added.Length, pointEvents);
        Assert.Equal((points, milestone), (Pass.State.points, Pass.State.milestone));
        Assert.Equal(milestone > 1, Pass.IsAnyRewardAvailable());
    }

    /// <summary>
    /// A successful claim resolves with the granted reward links and stores the milestone index.
    /// The refusals reject with a message, grant nothing more and are logged as information, not as
    /// errors.
    /// </summary>
    [Fact]
    public void Claims_grant_then_record_and_a_second_claim_or_an_unknown_milestone_is_refused()
    {
        Start(Track(0, 100, 50));
        Pass.AddPoints(100);

        var first = Pass.ClaimMilestoneRewards(1, premium: false);
        Frames(3);
        Assert.Equal(["free1"], Result(first)!.Select(r => ((TestReward)r.Value!).rewardName));
        Assert.Equal(["free1"], TestReward.Granted);
        Assert.True(Pass.IsMilestoneRewardClaimed(1, premium: false));
        Assert.False(Pass.IsMilestoneRewardAvailable(1, premium: false));
        // Read through the storage rather than through Pass.State, to show that the claim reached
        // the state object that will be saved.
        Assert.Equal([1], Application.Storage!.Load<SeasonPassManager.SeasonPassState>()!.claimedMilestones);

        Assert.Equal("Reward already claimed", Error(Pass.ClaimMilestoneRewards(1, premium: false)));
        Assert.Equal("Cannot find milestone with index 7", Error(Pass.ClaimMilestoneRewards(7, premium: false)));
        Assert.Equal(["free1"], TestReward.Granted);
        Assert.True(Logged(LogLevel.Info, "premium False index 1"));
        Assert.False(Logged(LogLevel.Error, "premium"));

        // Everything claimed: still "any reward", since claims are not looked at.
        Assert.True(Pass.IsAnyRewardAvailable());
    }

    /// <summary>
    /// Covers the order of grant and record: were the claim recorded first, a reward that failed to
    /// load would be lost to the player.
    /// </summary>
    [Fact]
    public void A_claim_is_recorded_only_after_its_grants_settle_and_one_that_cannot_load_stays_open()
    {
        Start(Track(0, 100, 50, brokenPremium: 0));
        // TestReward adds its name to Granted before it returns this promise, so "free0" is listed
        // while the claim is still pending.
        TestReward.Held = Promise.Create();

        var held = Pass.ClaimMilestoneRewards(0, premium: false);
        Frames(3);
        // A repeated claim during a pending one gets the same promise back, which keeps a double
        // tap from granting twice.
        Assert.Same(held, Pass.ClaimMilestoneRewards(0, premium: false));
        Assert.False(Pass.IsMilestoneRewardClaimed(0, premium: false));
        // No frame runs between this and the asserts: the claim settles and is recorded inside the
        // Resolve call.
        TestReward.Held.Resolve();
        Assert.Equal(PromiseState.Resolved, held.CurrentState);
        Assert.True(Pass.IsMilestoneRewardClaimed(0, premium: false));
        TestReward.Held = null;

        // The premium reward of milestone 0 links to "Rewards/Missing", for which no asset is
        // made. The claim rejects, stays unclaimed and adds nothing to Granted.
        var broken = Pass.ClaimMilestoneRewards(0, premium: true);
        Frames(3);
        Assert.Equal(PromiseState.Rejected, broken.CurrentState);
        Assert.False(Pass.IsMilestoneRewardClaimed(0, premium: true));
        Assert.Equal(["free0"], TestReward.Granted);
    }

    /// <summary>
    /// Milestone 1 is reached first, so the missing purchase is the only thing that keeps its
    /// premium reward closed. A failed transaction for the pass and a successful one for another
    /// item must both leave it closed; success for the pass then opens the reached milestones 0 and
    /// 1 together.
    /// </summary>
    [Fact]
    public void Premium_rewards_open_when_the_shop_completes_the_pass_with_success_and_only_then()
    {
        Start(Track(0, 100, 50));
        Pass.AddPoints(100);

        Shop.Complete(_pass, TransactionResult.Error);
        Shop.Complete(_pass, TransactionResult.InsufficientFunds);
        Shop.Complete(Plinth.Core.Link.Create<ShopItemLink>("Shop/Other"), TransactionResult.Success);
        Assert.False(Pass.IsMilestoneRewardAvailable(1, premium: true));

        Shop.Complete(_pass, TransactionResult.Success);
        Assert.True(Pass.PremiumPassPurchased.Value);
        Assert.True(Pass.IsMilestoneRewardAvailable(1, premium: true));
        Assert.True(Pass.IsMilestoneRewardAvailable(0, premium: true));
    }

    /// <summary>
    /// No transaction event is raised here, so the purchased flag can only come from IsPurchased,
    /// asked during the start.
    /// </summary>
    [Fact]
    public void A_pass_bought_before_is_asked_of_the_shop_at_every_start()
    {
        FakeShop.Purchased.Add(_pass.GetPath());

        Start(Track(0, 100, 50));

        Assert.True(Pass.PremiumPassPurchased.Value);
        Assert.True(Pass.IsMilestoneRewardAvailable(0, premium: true));
    }

    /// <summary>
    /// 130 points pass the target of 100 and leave 30 of 50 at milestone 2. That progress and the
    /// claim must survive a restart with the same links, while a season under another asset path
    /// begins at milestone 1 with nothing claimed.
    /// </summary>
    [Fact]
    public void A_new_season_starts_clean_and_the_same_season_keeps_its_progress_across_a_restart()
    {
        var winter = Track(0, 100, 50);
        Start(winter);
        Pass.AddPoints(130);
        Frames(1);
        Result(Pass.ClaimMilestoneRewards(0, premium: false));
        Frames(3);
        Application.Storage!.WriteSaveToDisk();

        Restart(_links);
        Assert.Equal((2, (30, 50)), (Pass.CurrentMilestone.Value, Pass.Points.Value));
        Assert.True(Pass.IsMilestoneRewardClaimed(0, premium: false));
        // Written again so that the next start finds the winter progress in the save and has
        // something to discard.
        Application.Storage!.WriteSaveToDisk();

        var spring = Track(0, 10, 10, name: "Spring");
        Start(spring);
        Assert.Equal((1, (0, 10)), (Pass.CurrentMilestone.Value, Pass.Points.Value));
        Assert.False(Pass.IsMilestoneRewardClaimed(0, premium: false));
        Assert.True(Pass.IsMilestoneRewardAvailable(0, premium: false));
    }

    /// <summary>
    /// The save holds 120 points, which is milestone 2 with 20 of 50. Another 40 make 60 and reach
    /// milestone 3, and loading the save has to take the observables back.
    /// </summary>
    [Fact]
    public void An_adopted_save_replaces_the_progress_and_the_observables_follow_it()
    {
        Start(Track(0, 100, 50));
        Pass.AddPoints(120);
        Application.Storage!.WriteSaveToDisk();
        var saved = Application.Storage.GetRawCompressedSave();
        Pass.AddPoints(40);
        Assert.Equal(3, Pass.CurrentMilestone.Value);

        Application.Storage.LoadRawSave(saved);

        Assert.Equal((2, (20, 50)), (Pass.CurrentMilestone.Value, Pass.Points.Value));
        // Shows that the manager now writes to the loaded state: 20 plus 5 gives 25. Had it kept
        // the state object from before the load, Pass.State would not follow.
        Pass.AddPoints(5);
        Assert.Equal(25, Pass.State.points);
    }

    /// <summary>
    /// An empty season link and an empty schedule leave the manager without a season. Times then
    /// read -1, unlike the 0 of a season whose moment has passed, and the current milestone still
    /// reads 1.
    /// </summary>
    [Fact]
    public void Without_a_season_every_query_answers_nothing_and_points_are_dropped_with_a_warning()
    {
        Start(null);

        Pass.AddPoints(50);

        Assert.False(Pass.TryGetCurrentSeason(out var season));
        Assert.Null(season);
        Assert.Equal((-1L, -1L), (Pass.TimeTillStart, Pass.TimeTillEnd));
        Assert.Equal((0, (0, 0)), (Pass.MilestonesCount, Pass.Points.Value));
        Assert.Equal(1, Pass.CurrentMilestone.Value);
        Assert.Empty(Pass.GetMilestones());
        Assert.Null(Pass.GetPremiumPassOffer());
        Assert.False(Pass.IsAvailable.Value);
        Assert.False(Pass.IsMilestoneRewardAvailable(0, premium: false));
        Assert.Equal(0f, Pass.CurrentPointsProgress);
        Assert.True(Logged(LogLevel.Warning, "no season is configured"));
    }

    [Fact]
    public void The_season_times_follow_the_application_clock_and_reached_rewards_stay_claimable_after_the_end()
    {
        Start(Track(0, 100, 50, start: 1_704_110_400L + 3600, end: 1_704_110_400L + 7200));
        var now = Plinth.Core.App.Now;
        Assert.Equal((1_704_110_400L + 3600 - now, 1_704_110_400L + 7200 - now), (Pass.TimeTillStart, Pass.TimeTillEnd));
        Assert.False(Pass.IsCurrentSeasonOpen());

        // Three hours pass both the start and the end of the season. The remaining times stop at 0
        // instead of turning negative, and the reward of milestone 0 can still be claimed though
        // the season is closed.
        DeviceClock.Advance(TimeSpan.FromHours(3));
        Frames(1);

        Assert.Equal((0L, 0L), (Pass.TimeTillStart, Pass.TimeTillEnd));
        Assert.False(Pass.IsCurrentSeasonOpen());
        Assert.True(Pass.IsMilestoneRewardAvailable(0, premium: false));
    }

    /// <summary>
    /// On day 0 Spring is running. 300 days earlier all three lie ahead and Winter starts first;
    /// 400 days later all are over and Summer ended last. Only the running season counts as open.
    /// </summary>
    [Theory]
    [InlineData(0, "Spring")]
    [InlineData(-300, "Winter")]
    [InlineData(400, "Summer")]
    public void A_schedule_serves_the_season_that_runs_else_the_next_to_come_else_the_last_to_end(int days, string served)
    {
        var now = DeviceClock.UtcNowSeconds;
        var day = 86_400L;
        // Listed out of time order, so a choice by position in the list would fail. Neighbouring
        // seasons are one second apart and never overlap.
        var seasons = new[]
        {
            Track(0, 100, 50, name: "Summer", start: now + (50 * day) + 1, end: now + (150 * day)),
            Track(0, 100, 50, name: "Winter", start: now - (200 * day), end: now - (100 * day)),
            Track(0, 100, 50, name: "Spring", start: now - (100 * day) + 1, end: now + (50 * day)),
        };
        DeviceClock.Advance(TimeSpan.FromDays(days));

        Start(null, seasons);

        Assert.True(Pass.TryGetCurrentSeason(out var season));
        Assert.Equal("Seasons/" + served, season!.GetPath());
        Assert.Equal(days == 0, Pass.IsCurrentSeasonOpen());
    }

    /// <summary>
    /// Winter ends after one day and Spring starts a second later, so two days on the restart falls
    /// within Spring. The links and config are the same as before: only the clock changes the
    /// season, and the 130 winter points must not carry over.
    /// </summary>
    [Fact]
    public void The_next_season_of_the_schedule_starts_clean_once_its_day_has_come()
    {
        var now = DeviceClock.UtcNowSeconds;
        var winter = Track(0, 100, 50, start: now - 10, end: now + 86_400);
        var spring = Track(0, 10, 10, name: "Spring", start: now + 86_401, end: now + (30 * 86_400));
        Start(null, winter, spring);
        Pass.AddPoints(130);
        Frames(1);
        Application.Storage!.WriteSaveToDisk();

        DeviceClock.Advance(TimeSpan.FromDays(2));
        Restart(_links);

        Assert.True(Pass.TryGetCurrentSeason(out var season));
        Assert.Equal("Seasons/Spring", season!.GetPath());
        Assert.Equal((1, (0, 10)), (Pass.CurrentMilestone.Value, Pass.Points.Value));
    }

    /// <summary>
    /// Works only for a promise that has already rejected, since Catch then calls back at once. A
    /// pending or resolved promise yields null.
    /// </summary>
    private static string? Error<T>(IPromise<T> promise)
    {
        string? message = null;
        promise.Catch(e => message = e.Message);
        return message;
    }

    /// <summary>A season with one milestone per target; milestone i gives "free{i}" and "premium{i}".</summary>
    private SeasonLink Track(int first, int second, int third, string name = "Winter", long start = 1_704_067_200L, long end = 1_735_689_600L, int brokenPremium = -1)
    {
        // Every season sells the same pass, so FakeShop has to know only the one path.
        var season = new Season { startTime = new UnixTimestamp(start), endTime = new UnixTimestamp(end), premiumPassOffer = _pass };
        var targets = new[] { first, second, third };
        for (var i = 0; i < targets.Length; i++)
        {
            // Index is 42 on every milestone although the tests address them as 0, 1 and 2, which
            // shows that the position in the list decides and not the value in the asset. The
            // default brokenPremium of -1 matches no position, so no reward is broken unless a
            // test asks for it.
            season.milestones.Add(new Milestone
            {
                Index = 42,
                targetPoints = targets[i],
                freeRewards = [Reward("free" + i)],
                premiumRewards = [i == brokenPremium ? Plinth.Core.Link.Create<RewardLink>("Rewards/Missing") : Reward("premium" + i)],
            });
        }

        return Content.Asset<SeasonLink>("Seasons/" + name, season);
    }

    private RewardLink Reward(string name) => Content.Asset<RewardLink>("Rewards/" + name, new TestReward { rewardName = name });

    private void Start(SeasonLink? season, params SeasonLink[] schedule)
    {
        // A test may call Start twice to change the season, so the running application is unloaded
        // before the next one starts.
        if (Plinth.Core.App.Core != null)
        {
            Plinth.Core.App.Core.Unload();
        }

        // A null season becomes an empty link, which leaves the choice to the schedule. The debug
        // log is on because the claims test looks for an information line.
        var config = Config("Configs/SeasonPassConfig", new SeasonPassConfig { currentSeason = season ?? new SeasonLink(), seasons = [.. schedule], enableDebugLog = true });
        _links = [Link<FakeShop, IShopManager>(), Link<SeasonPassManager, ISeasonPass>(config)];
        StartWith(_links);
    }
}
