/*
 * Covers the season event from two sides: how the game picks the current event, and how a
 * SeasonEventController completes tasks, pays rewards and saves its progress. Event builds an
 * asset with times relative to now, and the tests create it before World and Start run. The tests
 * of the choice start a whole game, while the tests of single rules give World no events and build
 * the controller directly on a link. Where a rule needs past progress, a SeasonEventState is saved
 * under the event's link before the controller is made.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class SeasonEventTests : GameTest
{
    private const long Day = 86_400;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees points another one added. The fake
    /// is in place before a test starts a game.
    /// </summary>
    public SeasonEventTests()
    {
        Rig.SeasonPass = new FakeSeasonPass();
    }

    // The rows hold values xUnit cannot serialize, which would fold them into one case: each row is a case by its name.
    private static readonly (string Name, (long Start, long End)[] Events, int? Active, string? Expected)[] _choices =
    [
        // Offsets from now (1000); the events are listed in this order.
        ("a running event listed first wins over a later running one", [(-10, 5), (-100, Day)], null, "E0"),
        ("the first running one in list order, even if it ends sooner", [(-100, Day), (-10, 5)], null, "E0"),
        ("with none running, the upcoming one that starts first", [(2 * Day, 3 * Day), (Day, 3 * Day)], null, "E1"),
        ("of two starting together, the one listed first", [(Day, 2 * Day), (Day, 3 * Day)], null, "E0"),
        ("every event over gives none", [(-100, -50), (-20, -1)], null, null),
        ("the saved active event is kept even when it is over", [(-100, -50), (-10, Day)], 0, "E0"),
        ("both bounds are inclusive", [(0, 100), (-10, Day)], null, "E0"),
    ];

    public static TheoryData<string> Choices => [.. _choices.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_current_event_follows_the_order_of_precedence_and_the_times(string name)
    {
        var (_, events, active, expected) = _choices.Single(c => c.Name == name);
        var links = events.Select((e, i) => Event("E" + i, e.Start, e.End)).ToList();
        World(events: links);
        var state = NewState();
        using var game = Start(state);
        // Set after Start, because starting the game chooses an event and stores it here. Null
        // clears that choice, so the rows without a saved event are judged by list order and times
        // alone.
        state.activeEvent = active is { } index ? links[index] : null;

        Assert.Equal(expected, game.GetCurrentEvent()?.GetPath()?.Replace("Events/", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void An_ended_event_with_nothing_to_claim_is_replaced_and_one_with_rewards_stays()
    {
        var over = Event("Over", -100, -10);
        var next = Event("Next", Day, 2 * Day);
        World(events: [over, next]);
        var state = NewState();
        state.activeEvent = over;
        using (var game = Start(state))
        {
            Assert.Equal(next, game.SeasonEvent!.CurrentEventLink);
            Assert.Equal(next, state.activeEvent);
        }

        // The saved index 0 is enough to make a reward available, although the event lists no
        // tasks. It is saved under the link of the old event, which the next start then has to
        // keep.
        Storage.Save(new SeasonEventController.SeasonEventState { completedTasks = [0] }, over);
        state.activeEvent = over;
        using var again = Start(state);
        Assert.Equal(over, again.SeasonEvent!.CurrentEventLink);
        Assert.True(again.SeasonEvent.IsRewardAvailable());
        // HasEnded takes more than the end time being past: it stays false while a reward is
        // waiting.
        Assert.False(again.SeasonEvent.HasEnded);
    }

    [Fact]
    public void An_event_in_its_last_second_with_nothing_to_claim_is_not_chosen_for_ever()
    {
        // The end equals now and the bound is inclusive, so the times alone would pick this event
        // again after it was dropped for having nothing to claim. The start has to finish with no
        // event.
        var ending = Event("Ending", -100, 0);
        World(events: [ending]);

        using var game = Start(NewState());

        Assert.Null(game.SeasonEvent);
        Assert.Null(game.Saved.activeEvent);
    }

    [Fact]
    public void Upgrade_tasks_with_targets_9_and_19_complete_one_per_level_up_and_add_their_points()
    {
        var link = Event("Upgrades", -100, Day, world: true, tasks:
        [
            new EventTask { type = EventTaskType.UpgradeFactory, index = 0, target = 9, seasonPassPoints = 5 },
            new EventTask { type = EventTaskType.UpgradeFactory, index = 0, target = 19, seasonPassPoints = 7 },
            new EventTask { type = EventTaskType.PurchaseFactory, index = 1, target = 1, seasonPassPoints = 3 },
        ]);
        World(factory: c =>
        {
            c.levels[0].defaultState.purchased = true;
            c.levels[0].defaultState.level = 5;
        }, events: [link]);
        using var game = Start(NewState());
        var season = game.SeasonEvent!;
        var completed = new List<long>();
        season.OnTaskCompleted += t => completed.Add(t.target);
        var cleared = 0;
        season.IsCleared.OnValueChanged += v => cleared += v ? 1 : 0;

        // Going from level 5 to 25 passes both 9 and 19, yet one call completes only the first
        // open task. The second waits for the next call, even though its target was already
        // reached.
        Assert.True(game.Zone.GetFactory(0)!.UpgradeController.LevelUp(20));
        Assert.Equal([9L], completed);
        Assert.True(game.Zone.GetFactory(0)!.UpgradeController.LevelUp(1));
        Assert.Equal([9L, 19L], completed);
        Assert.False(season.IsCleared.Value);

        Assert.True(Result(game.Zone.GetFactory(1)!.Purchase(true)));

        Assert.Equal([9L, 19L, 1L], completed);
        Assert.Equal([5, 7, 3], Rig.SeasonPass!.Added);
        Assert.True(season.IsCleared.Value);
        Assert.Equal(1, cleared);
        Assert.Equal([true, true, true], season.GetTasks().Select(t => t.Completed));
    }

    [Theory]
    [InlineData(4600, true)]
    [InlineData(4601, false)]
    public void A_time_limited_task_is_reachable_up_to_exactly_its_max_time(long now, bool completes)
    {
        var link = Event("Limited", -100, 10 * Day, tasks:
        [
            new EventTask { type = EventTaskType.PurchaseFactory, index = 0, target = 1, limitTime = true, maxTime = new UnixDuration { seconds = 3600 } },
        ]);
        World(events: []);
        using var season = new ProbedSeasonEvent(link, Rig.SeasonPass);
        // The limit runs from the state's own start stamp, so 1000 + 3600 = 4600 is the last
        // second that counts. Counted from the event's start time of 900 it would be 4500.
        season.State.startTimestamp = 1000;
        MoveTo(now);

        Assert.Equal(completes, season.Try(EventTaskType.PurchaseFactory, 0, 1));
        // Refused in both rows: 0 is below the target of 1, and in the first row the task is
        // already done.
        Assert.False(season.Try(EventTaskType.PurchaseFactory, 0, 0));
    }

    [Fact]
    public void A_purchase_task_needs_a_target_of_at_most_1_and_a_finish_task_completes_only_with_the_all_factories_task()
    {
        var link = Event("Rules", -100, Day, tasks:
        [
            new EventTask { type = EventTaskType.PurchaseFactory, index = 0, target = 2 },
            new EventTask { type = EventTaskType.FinishEventUntilDate },
        ]);
        World(events: []);
        using var season = new ProbedSeasonEvent(link, Rig.SeasonPass);

        Assert.False(season.Try(EventTaskType.PurchaseFactory, 0, 1));
        Assert.Equal(1000, season.State.startTimestamp);
        Assert.True(season.Try(EventTaskType.FinishEventUntilDate, -1, -1));
    }

    [Fact]
    public void Rewards_are_claimed_once_even_when_a_second_claim_comes_while_the_grants_settle()
    {
        var reward = Asset<RewardLink>("Rewards/Gold", GoldReward(500));
        var link = Event("Claim", -100, -10, tasks: [new EventTask { type = EventTaskType.PurchaseFactory, index = 0, target = 1, rewards = [reward] }]);
        World(events: []);
        // Index 7 has no task in the list; it must be passed over and not break the claim of task
        // 0.
        Storage.Save(new SeasonEventController.SeasonEventState { completedTasks = [0, 7] }, link);
        using var season = new SeasonEventController(link, Rig.SeasonPass);
        var cleared = 0;
        season.OnEventCleared += () => cleared++;
        var before = Balance;

        var first = season.ClaimRewards();
        // The second call comes before the first promise has been awaited, so the claim must be
        // locked at the call and not when the grants are done. Otherwise the 500 could be paid
        // twice.
        var second = season.ClaimRewards();

        Assert.Equal([reward], Value(first));
        Assert.Equal(PromiseState.Rejected, second.CurrentState);
        Assert.Equal(before + 500, Balance);
        Assert.True(season.HasEnded);
        Assert.Equal(2, cleared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_that_grants_nothing_is_refused_and_only_rewards_that_did_not_load_stay_owed(bool rewardLost)
    {
        // Both rows end in the same refusal but differ in what is saved. A reward whose link does
        // not load leaves rewardsClaimed false, so it can be claimed later; a task with no rewards
        // is marked as claimed, which lets the event count as ended.
        RewardLink[] rewards = rewardLost ? [Link.Create<RewardLink>("Rewards/Missing")] : [];
        var link = Event("Lost", -100, -10, tasks: [new EventTask { type = EventTaskType.PurchaseFactory, rewards = [.. rewards] }]);
        World(events: []);
        Storage.Save(new SeasonEventController.SeasonEventState { completedTasks = [0] }, link);
        using var season = new SeasonEventController(link, Rig.SeasonPass);
        Exception? error = null;

        var claim = season.ClaimRewards();
        Settled(claim.Then());
        claim.Catch(e => error = e);

        Assert.Equal("No tasks completed", error?.Message);
        Assert.Equal(!rewardLost, season.State.rewardsClaimed);
        Assert.Equal(rewardLost, season.IsRewardAvailable());
        Assert.Equal(!rewardLost, season.HasEnded);
    }

    [Theory]
    [InlineData(10, 100, "Event is not ended yet")]
    [InlineData(Day, 2 * Day, "Event is not ended yet")]
    public void A_claim_before_the_end_is_refused(long start, long end, string message)
    {
        // Both rows lie in the future, so the message also covers an event that has not begun.
        var link = Event("Early", start, end);
        World(events: []);
        using var season = new SeasonEventController(link, null);
        Exception? error = null;

        season.ClaimRewards().Catch(e => error = e);

        Assert.Equal(message, error?.Message);
    }

    [Fact]
    public void An_event_without_tasks_is_cleared_from_the_start()
    {
        var link = Event("Empty", -100, -10);
        World(events: []);
        using var season = new SeasonEventController(link, null);

        // Having no tasks counts as having done all of them.
        Assert.True(season.IsCleared.Value);
        Assert.True(season.HasEnded);
        Assert.False(season.IsRewardAvailable());
    }

    [Fact]
    public void A_disposed_event_writes_its_progress_once_and_stops_following_the_saves()
    {
        var link = Event("Saved", -100, Day, tasks: [new EventTask { type = EventTaskType.PurchaseFactory, index = 0, target = 1 }]);
        World(events: []);
        var season = new ProbedSeasonEvent(link, null);
        Assert.True(season.Try(EventTaskType.PurchaseFactory, 0, 1));

        season.Dispose();
        Assert.Equal([0], Storage.Load<SeasonEventController.SeasonEventState>(link)!.completedTasks);
        Storage.Delete<SeasonEventController.SeasonEventState>(link);
        // Writing the save makes a live controller store its state again. The disposed one must
        // not, or the deleted entry would come back; the next controller below shows that the
        // write does reach one that is still following.
        Storage.WriteSaveToDisk();
        Assert.False(Storage.Exists<SeasonEventController.SeasonEventState>(link));

        using var next = new SeasonEventController(link, null);
        Storage.WriteSaveToDisk();
        Assert.True(Storage.Exists<SeasonEventController.SeasonEventState>(link));
    }

    /// <summary>
    /// start and end are seconds from the current clock, so a test that moves the clock has to do
    /// it after this call.
    /// </summary>
    private SeasonEventLink Event(string name, long start, long end, bool world = false, List<EventTask>? tasks = null)
    {
        var season = DataAsset.CreateInstance<SeasonEvent>();
        season.startTime = new UnixTimestamp(Time.Now.Value + start);
        season.endTime = new UnixTimestamp(Time.Now.Value + end);
        season.nameKey = "#" + name;
        season.tasks = tasks ?? [];
        if (world)
        {
            season.world = Link.Create<WorldConfigLink>("Worlds/Main");
        }

        return Asset<SeasonEventLink>("Events/" + name, season);
    }

    private FundsReward GoldReward(int amount)
    {
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = Gold;
        reward.amount = amount;
        return reward;
    }

    private sealed class ProbedSeasonEvent(SeasonEventLink link, ISeasonPass? pass) : SeasonEventController(link, pass)
    {
        /// <summary>
        /// Opens TryCompleteTask to the tests, so a rule can be checked with chosen numbers and
        /// without playing a zone to that point.
        /// </summary>
        public bool Try(EventTaskType type, long index, long target) => TryCompleteTask(type, index, target);
    }
}
