using System.Numerics;
using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>The season event's banner, timer button and entry buttons over a stand-in game and event.</summary>
[Collection("Host")]
public sealed class SeasonEventHudTests : SupervisorBoosterTest
{
    private readonly StandInIdleGame _game = new();
    private readonly ScreensSeasonEvent _event = new();

    public SeasonEventHudTests()
    {
        AddModule<IIdleGameModule>(_game);
        Content.Template<WindowLink>(typeof(SeasonEventInfoWindow).ToAddress(), SeasonEventTemplates.BuildInfoWindow);
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        // Tests start with a running event, and those that need none or another one replace it
        // before building their screen.
        _game.SeasonEvent = _event;
    }

    [Fact]
    public void Two_tasks_completed_in_one_frame_show_one_banner_after_the_other_and_wait_for_the_display()
    {
        var hud = new SceneObject("HUD").AddComponent<DisplayStandIn>();
        var banner = SeasonEventTemplates.BuildTaskNotification().GetComponent<SeasonEventTaskNotification>()!;
        // The banner is placed under the display whose shown state it waits for; that display
        // counts as hidden until the test sets Shown.
        banner.Transform.SetParent(hud.Transform, worldPositionStays: false);
        Frames(1);
        Assert.False(banner.taskView!.Owner.ActiveSelf);

        _event.Complete(Task(EventTaskType.PurchaseFactory, 1));
        _event.Complete(Task(EventTaskType.UpdateAllFactories, 0));
        // While the display is hidden both tasks stay queued. IsShowing is already true at this
        // point although nothing is visible yet, so it covers waiting as well as displaying.
        Frames(3);
        Assert.False(banner.taskView.Owner.ActiveSelf);
        Assert.True(banner.IsShowing);
        Assert.Equal(2, banner.Queued);

        hud.Shown = true;
        // A banner leaves the queue when it appears, which takes Queued from 2 to 1. The task's
        // index 1 reads as 2, since the index counts from zero and the message from one.
        Frames(8);
        Assert.True(banner.taskView.Owner.ActiveSelf);
        Assert.Equal("#purchase_factory_short_message:2", Text(banner.taskView.title));
        Assert.Equal(1, banner.Queued);

        // The tap dismisses the current banner, and 15 frames are enough for it to leave and for
        // the next one to come in.
        Tap();
        Frames(15);
        // Compares just the first 39 characters, the length of the key, so any arguments after it
        // are ignored.
        Assert.Equal("#upgrade_zone_to_max_task_short_message", Text(banner.taskView.title)[..39]);
        Assert.Equal(0, banner.Queued);

        Tap();
        Frames(15);
        Assert.False(banner.taskView.Owner.ActiveSelf);
        Assert.False(banner.IsShowing);
    }

    [Fact]
    public void The_timer_button_shows_only_inside_the_event_zone_with_the_time_left_and_opens_the_event()
    {
        var button = SeasonEventTemplates.BuildTimerButton().GetComponent<SeasonEventTimerButton>()!;
        Frames(1);
        Assert.False(button.Owner.ActiveSelf);

        // The button reacts to the zone change itself: no frame runs before the check.
        _game.SetInSeasonEventZone(true);
        Assert.True(button.Owner.ActiveSelf);
        // The default 7,200 seconds read as 2 hours. Below an hour the unit changes, so 1,800
        // seconds read as 30 minutes, and the new value is picked up once the clock has moved on a
        // second.
        Assert.Equal("#hours:2", Text(button.timeTillEnd));
        _event.TimeTillEnd = 1800;
        Time.Advance(1);
        Assert.Equal("#minutes:30", Text(button.timeTillEnd));

        button.openTasksButton!.OnClick.Invoke();
        Settle();
        Assert.Same(_event, Windows.GetWindowStack().OfType<SeasonEventInfoWindow>().Single(w => w.IsShown).Arguments);

        _game.SetInSeasonEventZone(false);
        Assert.False(button.Owner.ActiveSelf);
    }

    /// <summary>
    /// A start still ahead decides first: 600 seconds to go gives "coming_soon" even with 3,600
    /// till the end. With both times at 0 the reward flag decides, opening the window when rewards
    /// wait and giving "event_ended" when none do. A null toast means that no message may appear.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3600, false, true, null)]
    [InlineData(true, 0, 3600, false, true, null)]
    [InlineData(true, 0, 0, true, true, null)]
    [InlineData(true, 0, 0, false, false, "event_ended")]
    [InlineData(true, 600, 3600, false, false, "coming_soon")]
    [InlineData(false, 0, 0, false, false, "event_ended")]
    public void The_entry_opens_the_event_while_it_runs_or_its_rewards_wait_and_says_why_not_otherwise(bool withEvent, long tillStart, long tillEnd, bool rewards, bool opens, string? toast)
    {
        // Time left implies an event, so a row with false and 3,600 still gets one; only false
        // together with 0 runs without.
        _game.SeasonEvent = withEvent || tillEnd > 0 ? _event : null;
        _event.TimeTillStart = tillStart;
        _event.TimeTillEnd = tillEnd;
        _event.RewardAvailable = rewards;
        var simple = new SceneObject("Simple").AddComponent<OpenSeasonEventSimpleButton>();

        simple.OnGoToEventClick();
        Settle();

        Assert.Equal(opens, Windows.GetWindowStack().OfType<SeasonEventInfoWindow>().Any(w => w.IsShown));
        Assert.Equal(toast, Windows.GetWindowStack().OfType<PopUpMessage>().FirstOrDefault(w => w.IsShown)?.messageText?.Text);
    }

    [Fact]
    public void The_entry_reads_coming_soon_without_an_event_and_the_event_ended_while_rewards_wait()
    {
        _game.SeasonEvent = null;
        var entry = SeasonEventTemplates.BuildEntryButton().GetComponent<OpenSeasonEventButton>()!;
        Frames(1);
        Assert.True(entry.comingSoonState!.ActiveSelf);
        Assert.False(entry.validState!.ActiveSelf);
        Assert.Equal("coming_soon", Text(entry.statusText));

        var config = new SeasonEvent { nameKey = "#frozen_moon", startTime = new UnixTimestamp { timestampSeconds = 0 }, endTime = new UnixTimestamp { timestampSeconds = 0 } };
        _event.CurrentEventLink = Records.Hold<SeasonEventLink>(config);
        _event.TimeTillEnd = 0;
        _event.RewardAvailable = true;
        _game.SeasonEvent = _event;
        // Switching the object off and on makes the entry read the current event again, and the
        // checks follow without a frame in between.
        entry.Owner.SetActive(false);
        entry.Owner.SetActive(true);
        Assert.False(entry.comingSoonState.ActiveSelf);
        Assert.Equal("#frozen_moon", Text(entry.nameText));
        Assert.Equal("event_ended", Text(entry.statusText));

        // Once cleared, the entry reads the event again a second later.
        _event.RewardAvailable = false;
        _game.SeasonEvent = null;
        _event.Clear();
        // Five frames of 0.1 seconds make 0.5, still short of the second, so the old state must
        // stand. The eight frames after the check bring the total to 1.3 and the change must show.
        Frames(5, unscaled: 0.1f);
        Assert.False(entry.comingSoonState.ActiveSelf);
        Frames(8, unscaled: 0.1f);
        Assert.True(entry.comingSoonState.ActiveSelf);
    }

    [Fact]
    public void The_running_games_event_once_over_opens_with_its_claim_announces_the_rewards_and_a_second_claim_is_refused()
    {
        Content.Template<WindowLink>(typeof(RewardAnounceWindow).ToAddress(), RewardAnounceTemplate.Build);
        var gems = Records.Hold<RewardLink>(new Plinth.Core.SharedData.Funds.FundsReward { amount = 10, source = Records.Hold<FundsSourceLink>(new Brannock.Scenes.DemoFunds(0, new SpriteLink())) });
        var config = new SeasonEvent
        {
            nameKey = "#frozen_moon",
            startTime = new UnixTimestamp { timestampSeconds = Time.Now.Value - 7200 },
            endTime = new UnixTimestamp { timestampSeconds = Time.Now.Value - 60 },
            tasks = [new EventTask { type = EventTaskType.PurchaseFactory, index = 1, rewards = [gems] }, new EventTask { type = EventTaskType.UpdateAllFactories }],
        };
        // The event began two hours ago and ended one minute ago, so it is over but claimable.
        // Only task 0 is marked complete, and only that task carries a reward, which gives the row
        // states true and false checked below.
        var controller = new SeasonEventController(Records.Hold<SeasonEventLink>(config), null);
        controller.State.completedTasks.Add(0);
        _game.SeasonEvent = controller;

        OpenSeasonEventButton.TryOpenSeasonEventWindow();
        Settle();
        var window = Windows.GetWindowStack().OfType<SeasonEventInfoWindow>().Single(w => w.IsShown);
        Assert.True(window.claimRewardsButton!.Interactable);
        Assert.False(window.enterEventButton!.Owner.ActiveSelf);
        Assert.Equal([true, false], window.tasks!.GetActiveElements<EventTaskView>().Select(r => r.completedState[0].ActiveSelf));

        window.OnClaimRewardsClick();
        Settle();
        Assert.Contains(Windows.GetWindowStack(), w => w is RewardAnounceWindow { IsShown: true });
        // The first claim uses up the rewards at once, before the announcing window is closed.
        Assert.False(controller.IsRewardAvailable());
        Windows.Hide<RewardAnounceWindow>();
        Settle();

        var toasts = new List<string?>();
        // Records each window as it is shown, with null for those that are not toasts, so the
        // message can still be found if its toast has already gone. It has to be attached before
        // the second claim.
        Windows.OnWindowShown += w => toasts.Add((w as PopUpMessage)?.messageText?.Text);
        Windows.Show<SeasonEventInfoWindow, ISeasonEvent>(controller);
        Settle();
        window.OnClaimRewardsClick();
        Settle();
        Assert.Contains(SeasonEventInfoWindow.NoTasksCompletedKey, toasts);
        controller.Dispose();
    }

    private static EventTask Task(EventTaskType type, int index) => new() { type = type, index = index, seasonPassPoints = 10 };

    /// <summary>
    /// Goes through the host's scripted input, unlike a direct handler call, and needs the frame to
    /// be delivered. The spot near the corner shows that the tap need not hit the banner.
    /// </summary>
    private void Tap()
    {
        Host.Script!.Tap(new Vector2(10f, 10f));
        Frames(1);
    }

    /// <summary>A heads-up display window whose shown state the test sets.</summary>
    private sealed class DisplayStandIn : Window
    {
        public bool Shown { get; set; }

        public override bool IsShown => Shown;
    }
}
