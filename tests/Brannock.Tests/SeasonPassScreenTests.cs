/*
 * Drives the season pass from its button to its stage, its reward tooltip and the premium
 * purchase, in a booted game whose season dates each test picks. Boot writes content with one
 * development season, starts the game on it and proves that this season is the one found. The
 * tests then add points, load the stage through a StageManager and call the views' click handlers,
 * stepping frames so that windows and states can follow. SeasonPassView.Stages is static and
 * shared between tests, so Dispose clears it after each one.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Tests;

/// <summary>The season pass screens over the shipped game with a development season running around now.</summary>
[Collection("Host")]
public sealed class SeasonPassScreenTests : GameHostTest
{
    public override void Dispose()
    {
        // The field is static and would otherwise keep a stage manager of a finished game for the
        // next test.
        SeasonPassView.Stages = null;
        base.Dispose();
    }

    [Fact]
    public void The_stage_opens_with_its_rows_claims_announce_the_rewards_and_returning_it_leaves_no_subscription()
    {
        Boot(TimeSpan.FromDays(-1), TimeSpan.FromDays(5));
        var pass = Root.Main.SeasonPass!;
        // With 260 points the milestones at index 0, 1 and 2 can be claimed below, while the one
        // at index 6 still shows no claim button.
        pass.AddPoints(260);
        var stages = new StageManager(App.Core!);
        SeasonPassView.Stages = stages;
        SeasonPassView? view = null;
        // The view is handed over through the promise, so it is null until Done runs; the frames
        // stepped afterwards let the opening settle before anything is read.
        stages.Load<SeasonPassView>(Plinth.Core.Link.Create<ViewLink>(SeasonPassTemplates.StageAddress)).Done(v => view = v);
        RunUntil(() => view != null);
        StepFrames(40);

        Assert.IsType<SeasonPassWindow>(Root.Main.Windows!.GetTopWindow());
        Assert.Equal("Test season", view!.titleText!.Text);
        Assert.StartsWith("Ends in", view.timeTillEnd!.Text, StringComparison.Ordinal);
        Assert.Equal(pass.CurrentMilestone.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), view.currentMilestoneText!.Text);
        var first = view.Milestones[0];
        Assert.Equal("1", first.indexText!.Text);
        Assert.True(first.claimFreeButton!.Owner.ActiveSelf);
        Assert.False(first.claimPremiumButton!.Owner.ActiveSelf);
        // Without the premium pass a reached milestone shows its premium side as locked and offers
        // only the free claim.
        Assert.True(first.premiumLockedState[0].ActiveSelf);
        Assert.False(view.Milestones[6].claimFreeButton!.Owner.ActiveSelf);

        first.claimFreeButton.OnClick.Invoke();
        StepFrames(5);

        Assert.IsType<RewardAnounceWindow>(Root.Main.Windows.GetTopWindow());
        Assert.True(Root.Main.SeasonPass!.IsMilestoneRewardClaimed(0, false));
        Assert.False(first.claimFreeButton.Owner.ActiveSelf);
        Assert.All(first.freeFewards!.GetActiveElements<SeasonPassMilestoneRewardView>(), r => Assert.True(r.claimedState!.ActiveSelf));
        // Two more claims follow the first so that repeated refreshes of the rows would show up as
        // a growing count. After three claims the view still holds 2 subscriptions, and unloading
        // the stage must bring that to 0.
        view.Milestones[1].claimFreeButton!.OnClick.Invoke();
        view.Milestones[2].claimFreeButton!.OnClick.Invoke();
        StepFrames(5);
        Assert.Equal(2, view.Subscriptions);

        view.UnloadStage(stages);
        Assert.Equal(0, view.Subscriptions);
    }

    [Fact]
    public void The_premium_offer_opens_the_season_offer_window_and_buying_it_there_unlocks_the_premium_rewards()
    {
        Boot(TimeSpan.FromDays(-1), TimeSpan.FromDays(5));
        // The funds are added before the offer opens, so that the purchase further down can be
        // paid for.
        Plinth.Core.Link.Create<FundsSourceLink>("Funds/Gems").Value!.Add(new BigNumber(2_000));
        var stages = new StageManager(App.Core!);
        SeasonPassView.Stages = stages;
        SeasonPassView? view = null;
        stages.Load<SeasonPassView>(Plinth.Core.Link.Create<ViewLink>(SeasonPassTemplates.StageAddress)).Done(v => view = v);
        RunUntil(() => view != null);
        StepFrames(40);

        view!.OnPremiumPassOfferClick();
        StepFrames(40);
        var offer = Assert.IsType<SeasonOfferWindow>(Root.Main.Windows!.GetTopWindow());
        Assert.StartsWith("Ends in", offer.seasonDateText!.Text, StringComparison.Ordinal);
        Assert.Equal(DevelopmentSeason.PremiumPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.buyButton!.priceView!.priceText.Value!.Text);

        // Buying takes two steps: the price button opens a confirmation window, and only
        // confirming there completes the purchase. The offer window is then expected to have
        // closed without a further click.
        offer.buyButton.OnPointerClick(new PointerEventData());
        StepFrames(40);
        Assert.IsType<ConfirmShopItemPurchaseWindow>(Root.Main.Windows.GetTopWindow()).OnConfirmClick();
        StepFrames(40);

        Assert.False(offer.IsShown);
        Assert.True(Root.Main.SeasonPass!.PremiumPassPurchased.Value);
        // This test adds no points, so the first milestone's premium reward becomes claimable
        // through the purchase alone.
        Assert.True(view.Milestones[0].claimPremiumButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reward_of_a_milestone_ahead_opens_the_tooltip_locked_and_one_reached_without_the_lock()
    {
        Boot(TimeSpan.FromDays(-1), TimeSpan.FromDays(5));
        Root.Main.SeasonPass!.AddPoints(150);
        var stages = new StageManager(App.Core!);
        SeasonPassView? view = null;
        stages.Load<SeasonPassView>(Plinth.Core.Link.Create<ViewLink>(SeasonPassTemplates.StageAddress)).Done(v => view = v);
        RunUntil(() => view != null);
        StepFrames(10);
        var tooltip = view!.rewardTooltip!;
        Assert.False(tooltip.Owner.ActiveSelf);

        // The handler is called directly and without event data. At 150 points the milestone at
        // index 5 lies ahead, so the tooltip shows the lock, and its number counts from 1: index 5
        // reads "6".
        view.Milestones[5].freeFewards!.GetActiveElements<SeasonPassMilestoneRewardView>().First().OnPointerClick(null!);
        StepFrames(40);
        Assert.True(tooltip.Owner.ActiveSelf);
        Assert.True(tooltip.lockedState!.ActiveSelf);
        Assert.Equal("6", tooltip.milestoneText!.Text);

        // The tooltip is still open from the first reward, so this also checks that a second click
        // replaces the number and removes the lock.
        view.Milestones[0].freeFewards!.GetActiveElements<SeasonPassMilestoneRewardView>().First().OnPointerClick(null!);
        StepFrames(2);
        Assert.False(tooltip.lockedState.ActiveSelf);
        Assert.Equal("1", tooltip.milestoneText.Text);
    }

    /// <summary>
    /// A null toast means that no message is expected. An ended season is decided by the points:
    /// from day -10 to -2 with 0 points the button answers with "The event has ended", but with 250
    /// points there are rewards left and it opens the pass. A season still to come stays shut, and
    /// a running one opens even at 0 points.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0, "Coming soon", false)]
    [InlineData(-10, -2, 0, "The event has ended", false)]
    [InlineData(-10, -2, 250, null, true)]
    [InlineData(-1, 5, 0, null, true)]
    public void The_button_opens_the_pass_only_while_the_season_runs_or_rewards_are_left(int startDays, int endDays, int points, string? toast, bool opens)
    {
        Boot(TimeSpan.FromDays(startDays), TimeSpan.FromDays(endDays));
        Root.Main.SeasonPass!.AddPoints(points);
        var rt = SceneObject.CreateRect("Button").RectTransform!;
        var status = WindowLook.Text(WindowLook.Rect(rt, "Status", default, default, new System.Numerics.Vector2(300f, 60f)), string.Empty, 30f, Color.White);
        // The object is inactive while the component is added, so statusText is already set when
        // the button is first activated.
        rt.Owner.SetActive(false);
        var button = rt.Owner.AddComponent<OpenSeasonPassButton>();
        button.statusText = status;
        rt.Owner.SetActive(true);
        var opened = 0;
        button.OnOpenSeasonViewClick += () => opened++;
        StepFrames(2);

        button.OnOpenClick();
        StepFrames(2);

        Assert.Equal(opens ? 1 : 0, opened);
        // The cast gives null when the top window is something other than a message, or when there
        // is none, which is what a null toast is compared with.
        var top = Root.Main.Windows!.GetTopWindow() as PopUpMessage;
        Assert.Equal(toast, top?.messageText?.Text);
        // Only the fixed start of the status is compared, since the remaining time after it
        // changes: 9 characters for "Starts in", 12 for "Season ended", 7 for "Ends in". The
        // status says "Season ended" even when leftover rewards still let the button open.
        Assert.Equal(startDays > 0 ? "Starts in" : endDays < 0 ? "Season ended" : "Ends in", status.Text[..Math.Min(status.Text.Length, startDays > 0 ? 9 : endDays < 0 ? 12 : 7)]);
    }

    /// <summary>
    /// The game over a copy of the shipped content whose development season starts and ends <paramref name="start"/>
    /// and <paramref name="end"/> from now.
    /// </summary>
    private void Boot(TimeSpan start, TimeSpan end)
    {
        // The clock is read once, so that start and end are offsets from the same moment.
        var now = DateTimeOffset.UtcNow;
        // The random part gives each boot its own season address, so the check below cannot be met
        // by another season.
        var address = "Seasons/Test" + Guid.NewGuid().ToString("N");
        var root = DevelopmentSeason.Write(AssetStoreOptions.ShippedContent().ContentRoot!, Path.Combine(Folder, "content"), now + start, now + end, address);
        GameContent.Install(Host, new AssetStore(new AssetStoreOptions { ContentRoot = root }));
        RunUntil(() => App.Core != null && App.Initialized);
        // The season counts as current even before its start and after its end; the theory's rows
        // for an upcoming and an ended season depend on that.
        Assert.True(Root.Main.SeasonPass!.TryGetCurrentSeason(out var running));
        Assert.Equal(address, running!.GetPath());
        ClaimStartGift();
    }
}
