/*
 * Keeps an entry button in step with the running game's season event and decides what a tap on it
 * opens. Start, enable, resume and the clearing of the event lead to Refresh, which reads the
 * event, moves the subscription to it, fills name and icon, and lets the clock redraw the status
 * line. Refresh does nothing until the application's modules are initialized. A tap ignores the
 * cached fields: the static opener reads the running event afresh, so other buttons can share it.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The way into the season event from outside it: the event's name, icon and status line (time to its start or end,
/// "event ended" while rewards wait), or a coming-soon state without an event. It reads the event again at every
/// enable, resume and clearing of the event.
/// </summary>
public class OpenSeasonEventButton : Behaviour
{
    public const string ComingSoonKey = "coming_soon";

    /// <summary>Seconds of real time after the event reports it was cleared before the button reads it again.</summary>
    public const float ClearedDelay = 1f;

    public SceneObject? comingSoonState;

    public SceneObject? validState;

    public Button? goToEventButton;

    public RichText? statusText;

    public RichText? nameText;

    public Image? icon;

    private SeasonEvent? _eventConfig;
    /// <summary>
    /// The event whose OnEventCleared is subscribed; only FollowEvent assigns it, which keeps
    /// subscribing and unsubscribing paired.
    /// </summary>
    private ISeasonEvent? _currentEvent;
    private ClockTicks? _ticks;
    private IBoot? _boot;
    private bool _started;

    public SeasonEvent? EventConfig => _eventConfig;

    /// <summary>The running game's season event; none without a game or an event.</summary>
    public static ISeasonEvent? RunningEvent(IIdleGameModule? game) => game?.GetGameController<IGame>()?.SeasonEvent;

    /// <summary>Opens the event's window while it runs or its rewards wait; otherwise says it has ended or is coming.</summary>
    public static void TryOpenSeasonEventWindow()
    {
        var app = AppAccess.Current();
        var running = RunningEvent(app?.GetModule<IIdleGameModule>());
        if (running == null)
        {
            PopUpMessage.ShowLocalized(SeasonEventInfoWindow.EventEndedKey);
            return;
        }

        // With start 0 and end 3600 the window opens. With both at 0 it opens only while a reward
        // waits, otherwise the ended message shows. With start 600 and no reward the coming-soon
        // message shows.
        var isRunning = running.TimeTillStart == 0 && running.TimeTillEnd > 0;
        if (isRunning || running.IsRewardAvailable())
        {
            app?.GetModule<IWindowsManager>()?.Show<SeasonEventInfoWindow, ISeasonEvent>(running);
            return;
        }

        PopUpMessage.ShowLocalized(running.TimeTillStart == 0 && running.TimeTillEnd == 0 ? SeasonEventInfoWindow.EventEndedKey : ComingSoonKey);
    }

    public void OnGoToEventClick() => TryOpenSeasonEventWindow();

    public void SetComingSoon(bool comingSoon)
    {
        validState?.SetActive(!comingSoon);
        comingSoonState?.SetActive(comingSoon);
    }

    /// <summary>
    /// The button may be disabled or destroyed during the wait, hence the check when it is over; a
    /// disabled one reads the event again at its next enable.
    /// </summary>
    public void OnEventCleared() => AppAccess.Current()?.Timer?.WaitForUnscaled(ClearedDelay).Done(() =>
    {
        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    });

    protected override void OnStart()
    {
        base.OnStart();
        _started = true;
        goToEventButton?.OnClick.AddListener(OnGoToEventClick);
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            // The callback can arrive after the button is destroyed, and a boot already held means
            // OnResumed is subscribed, so a second pass must not add it twice.
            if (!IsAlive || _boot != null)
            {
                return;
            }

            _boot = AppAccess.Current()?.Boot;
            if (_boot != null)
            {
                _boot.OnResumed += OnResumed;
            }

            if (IsActiveAndEnabled)
            {
                Refresh();
            }
        });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Until OnStart has run, the first refresh is left to its callback.
        if (_started)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        _ticks?.Leave();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_boot != null)
        {
            _boot.OnResumed -= OnResumed;
        }

        // Following nothing drops the subscription, so the event no longer holds on to this
        // button.
        FollowEvent(null);
        _ticks?.Leave();
        base.OnDestroy();
    }

    private void OnResumed()
    {
        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (App.State < AppState.ModulesInitialized)
        {
            return;
        }

        ReadEvent();
        // One clock follower is created and reused across refreshes. The direct update after it
        // fills the status without waiting for a tick.
        _ticks ??= new ClockTicks(_ => UpdateStatus());
        _ticks.Follow();
        UpdateStatus();
    }

    private void ReadEvent()
    {
        FollowEvent(RunningEvent(AppAccess.Current()?.GetModule<IIdleGameModule>()));
        _eventConfig = null;
        // No event, a link without a value and a link whose value is null all end in the
        // coming-soon state. The config was cleared just before, so UpdateStatus picks the
        // coming-soon text too.
        if (_currentEvent?.CurrentEventLink is not { HasValue: true } link || link.Value is not { } config)
        {
            SetComingSoon(true);
            return;
        }

        _eventConfig = config;
        if (nameText != null)
        {
            nameText.Text = AppLocalization.Current.GetText(config.nameKey);
        }

        SetComingSoon(false);
        icon.SetSpriteAsync(config.icon);
    }

    private void FollowEvent(ISeasonEvent? seasonEvent)
    {
        // Refresh passes the same event again and again; returning here keeps it at a single
        // subscription.
        if (ReferenceEquals(seasonEvent, _currentEvent))
        {
            return;
        }

        if (_currentEvent != null)
        {
            _currentEvent.OnEventCleared -= OnEventCleared;
        }

        _currentEvent = seasonEvent;
        if (_currentEvent != null)
        {
            _currentEvent.OnEventCleared += OnEventCleared;
        }
    }

    private void UpdateStatus()
    {
        if (statusText == null)
        {
            return;
        }

        var localization = AppLocalization.Current;
        // Waiting rewards come before the config's own description, so the line reads as ended for
        // as long as they are unclaimed.
        statusText.Text = _eventConfig == null || _currentEvent == null
            ? localization.GetText(ComingSoonKey)
            : _currentEvent.IsRewardAvailable() ? localization.GetText(SeasonEventInfoWindow.EventEndedKey) : _eventConfig.GetDescription();
    }
}
