using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Core.Views;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>
/// Base of the station views of the active zone: binds one controller and wires the station's world buttons (upgrade,
/// supervisor, supervisor selection and the tap on the station). A pooled view bound again holds each click handler
/// once, and whatever a subclass follows is let go when the view is unbound or returned to its pool.
/// </summary>
public abstract class ControllerView<T> : View, IControllerView<T>
    where T : class, IController, ISubordinate, IUpgradable
{
    public UpgradeButton? upgradeButton;

    public SupervisorButton? supervisorButton;

    public Physics2DButton? assignSupervisorsButton;

    public Physics2DButton? activationButton;

    protected IGameView? gameView;

    protected T? controller;

    private readonly Action _showSupervisorsSelection;
    private readonly Action _activate;

    protected ControllerView()
    {
        _showSupervisorsSelection = ShowSupervisorsSelection;
        _activate = OnActivate;
    }

    public T? Controller => controller;

    public IPromise Init(T controller, IGameView gameView)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(gameView);

        // A view bound again without passing through its pool lets go of its last station first.
        if (this.controller != null)
        {
            Unbind();
            this.controller = null;
        }

        this.gameView = gameView;
        this.controller = controller;
        var result = Promise.Create();
        GetInitPromise(controller, gameView).Then(
            () =>
            {
                BindButtons(controller);
                result.Resolve();
            },
            e => result.Reject(e));
        return result;
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        if (controller != null)
        {
            Unbind();
            controller = null;
        }

        supervisorButton?.Dispose();
    }

    protected virtual IPromise GetInitPromise(T controller, IGameView gameView) => Promise.Resolved();

    protected virtual void OnActivate()
    {
    }

    /// <summary>Stops following the bound station; a subclass removes here what its binding added.</summary>
    protected virtual void Unbind()
    {
    }

    private void BindButtons(T bound)
    {
        upgradeButton?.Init(bound);
        if (assignSupervisorsButton != null)
        {
            assignSupervisorsButton.RemoveListener(_showSupervisorsSelection);
            assignSupervisorsButton.AddListener(_showSupervisorsSelection);
        }

        supervisorButton?.Init(bound);
        if (activationButton != null)
        {
            activationButton.RemoveListener(_activate);
            activationButton.AddListener(_activate);
        }
    }

    private void ShowSupervisorsSelection()
    {
        if (controller == null)
        {
            return;
        }

        if (App.Core?.Windows is not { } windows)
        {
            EngineLog.LogError("Cannot open the supervisor selection: there is no windows manager.");
            return;
        }

        windows.Show<SupervisorsSelectionWindow, ISupervisorsManager>(controller.Supervisors);
    }
}
