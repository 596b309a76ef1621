using Engine;
using Plinth.Core;
using Plinth.Core.Views;

namespace Plinth.Tutorials;

/// <summary>
/// Marks where one step's hint belongs (in a window, the heads-up display or the world) and shows the step's hint
/// view there, filling this object's rectangle, while that step is current.
/// </summary>
[ListedByHost]
public class TutorialStepView : Behaviour
{
    public TutorialStepLink tutorialStepLink = new();

    private readonly ValueHanlder<TutorialStepLink?> _onStepChanged;
    private readonly Action _onInitialized;
    private ITutorialController? _tutorialController;
    private View? _view;

    // Set while the hint view is being made; a failed creation leaves it set, so no further attempt is made this run.
    private bool _locker;
    private bool _failed;

    public TutorialStepView()
    {
        _onStepChanged = OnStepChanged;
        _onInitialized = OnInitialized;
    }

    /// <summary>Whether this step's hint is on screen: made, switched on and in an active part of the scene.</summary>
    public bool IsShowing => _view is { IsAlive: true } view && view.Owner.ActiveInHierarchy;

    /// <summary>False once the hint view could not be made: this marker will show nothing in this run.</summary>
    public bool CanShow => !_failed;

    protected override void OnCreate() => App.WaitForState(AppState.ModulesInitialized, Bind);

    protected override void OnDestroy()
    {
        if (_tutorialController is { } tutorial)
        {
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
        tutorial.OnTutorialInitialized += _onInitialized;
        tutorial.CurrentStep.OnValueChanged += _onStepChanged;

        // A marker made after the tutorial took its position shows the current step at once.
        if (tutorial.CurrentStep.Value != null)
        {
            OnInitialized();
        }
    }

    private void OnInitialized() => OnStepChanged(_tutorialController?.CurrentStep.Value);

    private void OnStepChanged(TutorialStepLink? step)
    {
        if (!IsAlive)
        {
            return;
        }

        if (step == null || step != tutorialStepLink)
        {
            if (_view is { IsAlive: true } shown)
            {
                shown.Owner.SetActive(false);
            }

            return;
        }

        if (_view is { IsAlive: true } view)
        {
            view.Owner.SetActive(true);
            Place(view);
        }
        else if (!_locker)
        {
            Create();
        }
    }

    private void Create()
    {
        if (tutorialStepLink.Value?.view is not { HasValue: true } hint)
        {
            return;
        }

        if (AppAccess.Current()?.Views is not { } views)
        {
            EngineLog.LogError("Cannot show the hint of tutorial step " + tutorialStepLink.GetPath() + ": there is no view factory.");
            return;
        }

        _locker = true;
        views.CreateAsync<View>(hint, OnCreated, e =>
        {
            _failed = true;
            EngineLog.LogError("The hint of tutorial step " + tutorialStepLink.GetPath() + " could not be made: " + e.Message);
        });
    }

    private void OnCreated(View view)
    {
        if (!IsAlive)
        {
            view.ReturnToPool();
            return;
        }

        Place(view);
        _locker = false;
        _view = view;

        // The step may have moved on while the view was being made: a hint for a step no longer current would point
        // the player at the wrong thing until the next change.
        view.Owner.SetActive(_tutorialController?.IsStepActive(tutorialStepLink) == true);
    }

    private void Place(View view)
    {
        var transform = view.Transform;
        transform.SetParent(Transform, false);
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        transform.LocalScale = System.Numerics.Vector3.One;
        if (transform is RectTransform rect)
        {
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
    }
}
