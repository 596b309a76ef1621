using Plinth.Core.SharedData;

namespace Plinth.Core;

/// <summary>
/// A cycle of timed phases driven by its owner's tick. Its state is observable so that owners and views follow the
/// cycle through one value; hooks and conditions run inside the call that reached them and may call back in.
/// </summary>
public class PhaseLoop<S>
{
    private readonly List<Phase<S>> _phases = [];
    private readonly StatefulEvent<S> _state = new(default!);
    private float _timer;
    private float _targetTime;
    private int _currentPhaseIndex;
    private Func<bool>? _autoActivate;

    public bool Activated { get; private set; }

    /// <summary>Completions of the current phase since it was entered.</summary>
    public int CurrentIteration { get; private set; }

    public IStatefulEvent<S> State => _state;

    public bool Finished => _timer >= _targetTime;

    public float TimeNormalized => _targetTime == 0f ? 0f : _timer / _targetTime;

    public float Time => _timer;

    /// <summary>Installs the very phase objects given (not copies); an empty sequence leaves the loop as it was.</summary>
    public void SetLoop(IEnumerable<Phase<S>> phases, Func<bool> autoActivate)
    {
        ArgumentNullException.ThrowIfNull(phases);
        _phases.Clear();
        _phases.AddRange(phases);
        if (_phases.Count == 0)
        {
            return;
        }

        _autoActivate = autoActivate;
        if (autoActivate())
        {
            Activate();
        }
    }

    /// <summary>Starts the cycle at phase 0, whatever phase the loop rests in, unless it is already running.</summary>
    public void Activate()
    {
        if (Activated)
        {
            return;
        }

        Activated = true;
        SetPhase(0);
    }

    /// <summary>Stops the updates without resetting anything; the next activation starts at phase 0.</summary>
    public void Deactivate() => Activated = false;

    /// <summary>Enters the first phase carrying the state; activity stays as it is. An unknown state does nothing.</summary>
    public void ForceState(S newState)
    {
        var comparer = EqualityComparer<S>.Default;
        for (var i = 0; i < _phases.Count; i++)
        {
            if (comparer.Equals(_phases[i].state, newState))
            {
                SetPhase(i);
                return;
            }
        }
    }

    public void Update(float delta)
    {
        if (!Activated || _phases.Count == 0)
        {
            return;
        }

        var phase = _phases[_currentPhaseIndex];
        if (phase.startCondition is not null && !phase.startCondition())
        {
            return;
        }

        _timer += phase.speed * delta;
        // Written as a negation so that a duration that is not a number never completes.
        if (!(_timer >= _targetTime))
        {
            return;
        }

        // Time beyond the target is dropped: at most one completion per update.
        _timer = 0f;
        CurrentIteration++;
        phase.onComplete?.Invoke();
        if (CurrentIteration < phase.iterations)
        {
            return;
        }

        // The loop moves on from wherever a hook may have forced it meanwhile.
        if (phase.completeCondition is null || phase.completeCondition())
        {
            MoveToNextPhase();
        }
    }

    /// <summary>
    /// Copies speed and duration of the given phases onto the installed ones, by position. The running phase keeps its
    /// duration until it is entered again.
    /// </summary>
    public void UpdatePhases(IEnumerable<Phase<S>> newPhases)
    {
        ArgumentNullException.ThrowIfNull(newPhases);
        var i = 0;
        foreach (var phase in newPhases)
        {
            if (i >= _phases.Count)
            {
                break;
            }

            _phases[i].speed = phase.speed;
            _phases[i].time = phase.time;
            i++;
        }
    }

    private void SetPhase(int index)
    {
        if (index < 0 || index >= _phases.Count)
        {
            return;
        }

        _timer = 0f;
        _currentPhaseIndex = index;
        var phase = _phases[index];
        _targetTime = phase.time();
        _state.SetValue(phase.state);
        phase.onStart?.Invoke();
        CurrentIteration = 0;
    }

    private void MoveToNextPhase()
    {
        _currentPhaseIndex++;
        CurrentIteration = 0;
        if (_currentPhaseIndex >= _phases.Count)
        {
            StartFromFirstPhase();
            return;
        }

        Enter(_phases[_currentPhaseIndex]);
    }

    private void StartFromFirstPhase()
    {
        _currentPhaseIndex = 0;
        Activated = false;
        if (_autoActivate is not null && _autoActivate())
        {
            Activate();
            return;
        }

        Enter(_phases[0]);
    }

    private void Enter(Phase<S> phase)
    {
        _timer = 0f;
        _targetTime = phase.time();
        _state.SetValue(phase.state);
        phase.onStart?.Invoke();
    }
}
