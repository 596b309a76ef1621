/*
 * Presents the season event passed in as the argument and lets the player enter its zone or claim
 * its rewards. Init wires the buttons, each showing replaces the held event and fills the texts,
 * rows and button states, and hiding stops the clock. Between those two points the ticks rewrite
 * only the time left. Both button handlers finish by closing the window, entering only once the
 * zone has loaded.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// A season event: its title, its time status, its tasks, the button into the event's zone while it runs and the
/// claim of the completed tasks' rewards once it has ended. The remaining time follows the clock while shown.
/// </summary>
public class SeasonEventInfoWindow : WindowWithArgs<ISeasonEvent>
{
    public const string EventEndedKey = "event_ended";
    public const string NoTasksCompletedKey = "no_tasks_completed";

    public RichText? eventTitle;

    public RichText? eventDescription;

    public RichText? timeTillEnd;

    public Button? claimRewardsButton;

    public Button? enterEventButton;

    public ElementSet? tasks;

    public SceneObject[] activeState = [];

    private ISeasonEvent? _event;
    private ClockTicks? _ticks;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        claimRewardsButton?.OnClick.AddListener(OnClaimRewardsClick);
        enterEventButton?.OnClick.AddListener(OnEnterEventClick);
    }

    public override void OnStartShowing(ISeasonEvent arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        // Kept because the ticks and the claim button need the event after this call has returned.
        _event = arguments;
        if (eventTitle != null)
        {
            eventTitle.Text = arguments.GetTitle();
        }

        if (eventDescription != null)
        {
            eventDescription.Text = arguments.GetDescription();
        }

        // The claim button responds only at 0 seconds left; with 90 left it is visible but
        // inactive. The enter button is the reverse: it shows with start 0 and end 90, and is
        // hidden before the start and after the end.
        var ended = arguments.TimeTillEnd == 0;
        if (claimRewardsButton != null)
        {
            claimRewardsButton.Interactable = ended;
        }

        tasks?.SetUp<EventTaskView, (bool, Plinth.Gravelmoor.Configs.EventTask)>(arguments.GetTasks().Select(t => (t.Completed, t.Task)).ToList());
        enterEventButton?.Owner.SetActive(arguments.TimeTillStart == 0 && arguments.TimeTillEnd > 0);
        _ticks ??= new ClockTicks(_ => UpdateTimers());
        _ticks.Follow();
        foreach (var state in activeState ?? [])
        {
            state.SetActive(arguments.TimeTillStart == 0);
        }

        UpdateTimers();
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        _ticks?.Leave();
    }

    public void UpdateTimers()
    {
        if (timeTillEnd == null || _event == null)
        {
            return;
        }

        // The time left is in seconds, and 0 stands for an ended event, so the text switches from
        // a duration to the ended message.
        timeTillEnd.Text = _event.TimeTillEnd == 0
            ? AppLocalization.Current.GetText(EventEndedKey)
            : TimeSpan.FromSeconds(_event.TimeTillEnd).ToDurationString(AppLocalization.Current);
    }

    public void OnEnterEventClick()
    {
        var game = AppAccess.Current()?.GetModule<IIdleGameModule>();
        // Comparing with true treats a missing game module like a refused switch: there is no load
        // to wait for, so the window just closes.
        if (game?.TrySetSeasonEventActive() != true)
        {
            Hide();
            return;
        }

        // The zone switch takes over; until the event's zone is on screen the button takes no second tap, and then
        // this window, opened over the zone that was left, goes too.
        if (enterEventButton != null)
        {
            enterEventButton.Interactable = false;
        }

        var loading = game.StageManager.IsLoading;
        // A named local function, so that it can remove itself from the event. It ignores reports
        // that loading is still on and acts on the first one that it is over.
        void Settled(bool stillLoading)
        {
            if (stillLoading)
            {
                return;
            }

            // Unsubscribing first keeps later zone loads from closing this window when it has been
            // opened again.
            loading.OnValueChanged -= Settled;
            if (enterEventButton != null)
            {
                enterEventButton.Interactable = true;
            }

            // The player may have closed the window, or it may have been destroyed, while the zone
            // was loading.
            if (IsAlive && IsShown)
            {
                Hide();
            }
        }

        loading.OnValueChanged += Settled;
    }

    public void OnClaimRewardsClick()
    {
        if (_event == null)
        {
            return;
        }

        // Success hands the rewards to the announcement window, a rejection shows the no-tasks
        // message, and either way this window closes.
        _event.ClaimRewards().Then(
            rewards =>
            {
                AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<RewardAnounceWindow, IEnumerable<RewardLink>>(rewards);
                Hide();
            },
            _ =>
            {
                PopUpMessage.ShowLocalized(NoTasksCompletedKey);
                Hide();
            });
    }
}
