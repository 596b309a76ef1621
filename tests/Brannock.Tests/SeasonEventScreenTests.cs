using Brannock.Core;
using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class SeasonEventScreenTests : GameHostTest
{
    [Theory]
    [InlineData(0L, 3600L, true, false)]
    [InlineData(0L, 0L, false, true)]
    [InlineData(600L, 3600L, false, false)]
    public void The_info_window_shows_the_tasks_enters_only_a_running_event_and_claims_only_an_ended_one(long tillStart, long tillEnd, bool enter, bool claim)
    {
        Boot();
        // The claim button is not pressed in this test, so the rejected promise only fills the
        // slot.
        var window = Show(Event(tillStart, tillEnd, Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException("none"))));

        var rows = window.tasks!.GetActiveElements<EventTaskView>().ToList();
        Assert.Equal(["Buy factory 2", "Every factory to its top level"], rows.Select(r => r.title!.Text));
        Assert.Equal([true, false], rows.Select(r => r.completedState[0].ActiveSelf));
        Assert.Equal("+40 season points", rows[0].seasonPointsAmount!.Text);
        Assert.Equal(enter, window.enterEventButton!.Owner.ActiveSelf);
        // The enter button is hidden when it does not apply, whereas the claim button is checked
        // for refusing input.
        Assert.Equal(claim, window.claimRewardsButton!.Interactable);
        // The text is cut to the length of the expected one: 19 characters for the ended message,
        // 2 for the "1h" that 3600 seconds give, so anything after the hours is ignored. Math.Min
        // keeps the range valid when the text is shorter.
        Assert.Equal(tillEnd == 0 ? "The event has ended" : "1h", window.timeTillEnd!.Text[..Math.Min(window.timeTillEnd.Text.Length, tillEnd == 0 ? 19 : 2)]);
        Assert.Equal(tillStart == 0, window.activeState[0].ActiveSelf);
    }

    [Fact]
    public void A_claim_announces_the_rewards_and_a_refused_one_says_no_task_was_completed()
    {
        Boot();
        var granted = new List<RewardLink> { Plinth.Core.Link.Create<RewardLink>("Rewards/Gems10") };
        var window = Show(Event(0, 0, Promise<IEnumerable<RewardLink>>.Resolved(granted)));

        window.claimRewardsButton!.OnClick.Invoke();
        StepFrames(40);
        Assert.IsType<RewardAnounceWindow>(Root.Main.Windows!.GetTopWindow());

        Root.Main.Windows.GetTopWindow()!.Hide();
        StepFrames(40);
        // The window answers a rejection with its own wording; this exception's message does not
        // reach the toast.
        window = Show(Event(0, 0, Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException("Reward already claimed"))));
        window.claimRewardsButton!.OnClick.Invoke();
        StepFrames(2);
        var toast = Assert.IsType<PopUpMessage>(Root.Main.Windows.GetTopWindow());
        Assert.Equal("No tasks completed", toast.messageText!.Text);
    }

    private static ISeasonEvent Event(long tillStart, long tillEnd, IPromise<IEnumerable<RewardLink>> claim)
    {
        // The index counts from 0 and the title from 1, so index 1 is expected as "Buy factory 2".
        var tasks = new List<(bool Completed, EventTask Task)>
        {
            (true, new EventTask { type = EventTaskType.PurchaseFactory, index = 1, seasonPassPoints = 40 }),
            (false, new EventTask { type = EventTaskType.UpdateAllFactories, seasonPassPoints = 100 }),
        };
        return StandIn.Of<ISeasonEvent>(new()
        {
            ["TimeTillStart"] = _ => tillStart,
            ["TimeTillEnd"] = _ => tillEnd,
            ["GetTitle"] = _ => "Frozen moon",
            ["GetTasks"] = _ => tasks,
            ["ClaimRewards"] = _ => claim,
        });
    }

    private SeasonEventInfoWindow Show(ISeasonEvent seasonEvent)
    {
        Root.Main.Windows!.Show<SeasonEventInfoWindow, ISeasonEvent>(seasonEvent);
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is SeasonEventInfoWindow { IsShown: true });
        StepFrames(40);
        return (SeasonEventInfoWindow)Root.Main.Windows!.GetTopWindow()!;
    }

    private void Boot()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Core != null && App.Initialized);
        ClaimStartGift();
    }
}
