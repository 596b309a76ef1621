using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>
/// Shows a station's assigned supervisor in the world: places the supervisor's own pooled view at
/// <see cref="viewPosition"/>, removes it when the supervisor leaves, tells it when the ability runs, and fires the
/// ability on a tap (through its timer). The station's world view binds it and disposes it.
/// </summary>
public class SupervisorButton : Behaviour
{
    public AbilityTimer? abilityTimer;

    public Transform? viewPosition;

    private readonly ValueHanlder<bool> _onAssignmentChanged;
    private readonly Action _checkAbility;
    private readonly Action _setUpTimer;
    private ISubordinate? _subordinate;
    private ISupervisorView? _view;
    private SupervisorLink? _currentSupervisor;
    private bool _timerFollowsAbilities;

    // Counts placements and removals, so that a view that arrives after a newer change is handed back, not shown.
    private int _change;

    public SupervisorButton()
    {
        _onAssignmentChanged = OnAssignmentChanged;
        _checkAbility = CheckAbility;
        _setUpTimer = SetUpTimer;
    }

    public ISupervisorView? View => _view;

    public SupervisorLink? CurrentSupervisor => _currentSupervisor;

    private ISupervisorsManager? Slot => _subordinate?.Supervisors;

    public virtual void Init(ISubordinate subordinate)
    {
        ArgumentNullException.ThrowIfNull(subordinate);
        Unsubscribe();
        _subordinate = subordinate;
        var slot = subordinate.Supervisors;
        slot.IsAssigned.OnValueChanged += _onAssignmentChanged;
        slot.OnAbilitiesChanged += _checkAbility;
        if (slot.Current is { } current)
        {
            PlaceSupervisor(current);
        }
        else
        {
            RemoveCurrentSupervisor();
        }
    }

    /// <summary>Forgets the view (without returning it: its world view is going back to its pool) and the station.</summary>
    public void Dispose()
    {
        _change++;
        _view = null;
        _currentSupervisor = null;
        Unsubscribe();
        _subordinate = null;
    }

    /// <summary>The tap: fires the current supervisor's ability, unless a change of supervisor is still being shown.</summary>
    public virtual void OnAbilityClick()
    {
        if (_currentSupervisor is not { } shown || Slot is not { } slot || slot.Current != shown)
        {
            return;
        }

        slot.ActivateCurrentAbility().Done(activated =>
        {
            if (activated && _view != null)
            {
                _view.OnAbilityActivated();
            }
        });
    }

    /// <summary>Loads the supervisor, its skin and the skin's view, then places the view and shows the timer.</summary>
    public virtual IPromise PlaceSupervisor(SupervisorLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var result = Promise.Create();
        var change = ++_change;
        link.Load().Then(
            supervisor =>
            {
                if (supervisor is null)
                {
                    EngineLog.LogError("Cannot show supervisor " + link + ": it has no record.");
                    return;
                }

                supervisor.skin.Load().Then(
                    skin => CreateView(link, supervisor, skin, change, result),
                    e => EngineLog.LogError("Cannot show supervisor " + link + ": its skin does not load: " + e.Message));
            },
            e => EngineLog.LogError("Cannot show supervisor " + link + ": " + e.Message));
        return result;
    }

    protected virtual void OnSupervisorPlaced(SupervisorLink supervisor, IView view)
    {
        ShowTimer(true);
        if (!_timerFollowsAbilities && Slot is { } slot)
        {
            slot.OnAbilitiesChanged += _setUpTimer;
            _timerFollowsAbilities = true;
        }

        SetUpTimer();
    }

    protected virtual void OnSupervisorRemoved(SupervisorLink supervisor, IView? view) => ShowTimer(false);

    private void CreateView(SupervisorLink link, Supervisor supervisor, SupervisorSkin skin, int change, Promise result)
    {
        if (AppAccess.Current()?.Views is not { } views)
        {
            EngineLog.LogError("Cannot show supervisor " + link + ": there is no view factory.");
            return;
        }

        views.CreateAsync<ISupervisorView>(skin.view).Then(
            view =>
            {
                if (change != _change)
                {
                    // The slot changed while the view loaded: the newer change decides what is shown.
                    view.ReturnToPool();
                    result.Resolve();
                    return;
                }

                if (_view != null)
                {
                    _view.ReturnToPool();
                }

                _view = view;
                if (viewPosition != null)
                {
                    view.GetRoot().Transform.Position = viewPosition.Position;
                }

                view.Init(supervisor);
                ShowTimer(true);
                _currentSupervisor = link;
                CheckAbility();
                OnSupervisorPlaced(link, view);
                result.Resolve();
            },
            e => EngineLog.LogError("Cannot show supervisor " + link + ": its view does not load: " + e.Message));
    }

    private void OnAssignmentChanged(bool assigned)
    {
        if (assigned && Slot?.Current is { } current)
        {
            PlaceSupervisor(current);
        }
        else
        {
            RemoveCurrentSupervisor();
        }
    }

    private void RemoveCurrentSupervisor()
    {
        _change++;
        ShowTimer(false);
        if (_currentSupervisor is { } removed)
        {
            OnSupervisorRemoved(removed, _view);
            _currentSupervisor = null;
        }

        if (_view != null)
        {
            _view.ReturnToPool();
            _view = null;
        }
    }

    private void SetUpTimer()
    {
        if (abilityTimer == null)
        {
            return;
        }

        if (_currentSupervisor is { } current && Slot is { } slot && slot.TryGetAbility(current, out var state))
        {
            abilityTimer.Init(state, OnAbilityClick);
        }
        else
        {
            abilityTimer.Clear();
        }
    }

    private void CheckAbility()
    {
        if (_currentSupervisor is not { } current || Slot is not { } slot || _view == null || !slot.TryGetAbility(current, out var state))
        {
            return;
        }

        if (state.active)
        {
            _view.OnAbilityActivated();
        }
        else
        {
            _view.OnAbilityDeactivated();
        }
    }

    private void ShowTimer(bool shown)
    {
        if (abilityTimer != null)
        {
            abilityTimer.Owner.SetActive(shown);
        }
    }

    private void Unsubscribe()
    {
        if (Slot is not { } slot)
        {
            return;
        }

        slot.IsAssigned.OnValueChanged -= _onAssignmentChanged;
        slot.OnAbilitiesChanged -= _checkAbility;
        slot.OnAbilitiesChanged -= _setUpTimer;
        _timerFollowsAbilities = false;
    }
}
