using Engine;
using Plinth.Core;

namespace Plinth.Tutorials;

/// <summary>
/// Keeps its own object (a button, a panel) switched off until the tutorial has reached <see cref="tutorialStepLink"/>.
/// With <see cref="checkNatively"/> off it leaves the object to its owner, who asks <see cref="CanBeEnabled"/>.
/// </summary>
public class TutorialContentRestrictor : Behaviour
{
    public TutorialStepLink tutorialStepLink = new();

    public bool checkNatively = true;

    private readonly Action _onForceCompleted;
    private readonly ValueHanlder<TutorialStepLink?> _onStepChanged;
    private readonly Action _onInitialized;
    private ITutorialController? _tutorialController;

    public TutorialContentRestrictor()
    {
        _onForceCompleted = OnForceCompleted;
        _onStepChanged = OnStepChanged;
        _onInitialized = OnInitialized;
    }

    /// <summary>The highest step reached is at least this one's; false before the tutorial module is found.</summary>
    public bool CanBeEnabled() => _tutorialController?.IsStepCompleted(tutorialStepLink, true) ?? false;

    protected override void OnCreate() => App.WaitForState(AppState.ModulesInitialized, Bind);

    protected override void OnDestroy()
    {
        if (_tutorialController is { } tutorial)
        {
            tutorial.OnForceCompleted -= _onForceCompleted;
            tutorial.CurrentStep.OnValueChanged -= _onStepChanged;
            tutorial.OnTutorialInitialized -= _onInitialized;
        }
    }

    private void Bind()
    {
        if (!IsAlive || _tutorialController != null || AppAccess.Current()?.GetModule<ITutorialController>() is not { } tutorial)
        {
            return;
        }

        _tutorialController = tutorial;
        tutorial.OnForceCompleted += _onForceCompleted;
        tutorial.CurrentStep.OnValueChanged += _onStepChanged;
        tutorial.OnTutorialInitialized += _onInitialized;

        // Content made after the tutorial took its position (a window opened later, a view rebuilt after a zone
        // change) would otherwise wait for the next step change with whatever state its template gave it.
        if (tutorial.CurrentStep.Value != null)
        {
            OnInitialized();
        }
    }

    private void OnForceCompleted()
    {
        if (IsAlive)
        {
            Owner.SetActive(true);
        }
    }

    private void OnStepChanged(TutorialStepLink? step)
    {
        if (checkNatively && IsAlive)
        {
            Owner.SetActive(CanBeEnabled());
        }
    }

    private void OnInitialized() => OnStepChanged(_tutorialController?.CurrentStep.Value);
}
