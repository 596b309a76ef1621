/*
 * Keeps one button in step with the game's zone. Once the modules are initialized it fetches the
 * game module, subscribes to its zone changes and runs OnZoneChanged once for the zone already
 * entered. That method picks the running event and switches the whole object on or off. While the
 * object is enabled, ClockTicks drives UpdateTimer, which rewrites the remaining time from the
 * stored event.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Screens;

/// <summary>The heads-up display's event button: shown only inside an event's zone, with the event's time left; a tap opens the event's window.</summary>
public class SeasonEventTimerButton : Behaviour
{
    public RichText? timeTillEnd;

    public Button? openTasksButton;

    private ISeasonEvent? _seasonEvent;
    private IIdleGameModule? _game;
    private ClockTicks? _ticks;

    public ISeasonEvent? SeasonEvent => _seasonEvent;

    public void OnZoneChanged()
    {
        if (_game == null || !IsAlive)
        {
            return;
        }

        var inEvent = _game.IsSeasonEventZoneActive();
        _seasonEvent = inEvent ? OpenSeasonEventButton.RunningEvent(_game) : null;
        Owner.SetActive(inEvent);
        UpdateTimer();
    }

    public void UpdateTimer()
    {
        if (_seasonEvent != null && timeTillEnd != null)
        {
            timeTillEnd.Text = _seasonEvent.TimeTillEnd.ToDurationString(AppLocalization.Current);
        }
    }

    public void OnOpenTasksClick()
    {
        // Asks for the running event afresh instead of using _seasonEvent, which dates from the
        // last zone change; with none running the tap does nothing.
        if (_game != null && OpenSeasonEventButton.RunningEvent(_game) is { } running)
        {
            AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<SeasonEventInfoWindow, ISeasonEvent>(running);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        openTasksButton?.OnClick.AddListener(OnOpenTasksClick);
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            if (!IsAlive || _game != null)
            {
                return;
            }

            _game = AppAccess.Current()?.GetModule<IIdleGameModule>();
            if (_game != null)
            {
                _game.OnZoneChanged += OnZoneChanged;
                OnZoneChanged();
            }
        });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _ticks ??= new ClockTicks(_ => UpdateTimer());
        _ticks.Follow();
        UpdateTimer();
    }

    protected override void OnDisable()
    {
        _ticks?.Leave();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_game != null)
        {
            // Dropped here and not in OnDisable: OnZoneChanged disables the button itself, and
            // must still be called then to show it again.
            _game.OnZoneChanged -= OnZoneChanged;
        }

        base.OnDestroy();
    }
}
