using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>Tells the unlock views to read their unlockers again whenever shared supervisors are assigned or let go.</summary>
public class SupervisorUnlockerUpdater : Behaviour, IUnlockerUpdater
{
    private readonly Action _raise;
    private readonly Action _onGameCreated;
    private IIdleGameModule? _game;

    public SupervisorUnlockerUpdater()
    {
        _raise = () => OnUnlockedShouldUpdate();
        _onGameCreated = OnGameCreated;
    }

    public event Action OnUnlockedShouldUpdate = delegate { };

    protected override void OnCreate() => App.WaitForState(AppState.ModulesInitialized, Subscribe);

    protected override void OnDestroy()
    {
        if (_game != null)
        {
            _game.OnGameCreated -= _onGameCreated;
            _game.SharedSupervisors.OnAssignenmentsChange -= _raise;
        }
    }

    private void Subscribe()
    {
        if (!IsAlive || App.Core?.GetModule<IIdleGameModule>() is not { } game)
        {
            return;
        }

        _game = game;
        game.OnGameCreated += _onGameCreated;

        // The views of a zone are made while its game is created, so the first game is in place already by now.
        if (game.GetGameController<IGame>() != null)
        {
            OnGameCreated();
        }
    }

    // Each game brings its own shared supervisors: the handler moves with it and is held once.
    private void OnGameCreated()
    {
        if (_game?.SharedSupervisors is { } shared)
        {
            shared.OnAssignenmentsChange -= _raise;
            shared.OnAssignenmentsChange += _raise;
        }
    }
}
