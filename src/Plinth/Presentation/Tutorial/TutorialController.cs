using Engine;
using Plinth.Core;

namespace Plinth.Tutorials;

/// <summary>
/// Keeps the player's place in a tutorial of ordered steps and its saved record. A game derives from it and moves it
/// on its own events; the framework form only tracks the current and the highest step.
/// </summary>
[Configurable(typeof(TutorialConfig))]
[RegisteredModule]
public class TutorialController : Module, ITutorialController
{
    private static readonly Action _nothing = static () => { };

    public TutorialController(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action OnForceCompleted = _nothing;

    public virtual event Action OnTutorialInitialized
    {
        add => _onTutorialInitialized += value;
        remove => _onTutorialInitialized = (_onTutorialInitialized - value) ?? _nothing;
    }

    public IStatefulEvent<TutorialStepLink?> CurrentStep => currentStep;

    /// <summary>The saved highest step; none in a new record.</summary>
    public TutorialStepLink? HighestStep => state.highestStep;

    /// <summary>The highest step order reached in this run; not saved, the game takes it from the record at its start.</summary>
    protected int highestStepReached { get; set; }

    protected Tutorial state { get; private set; } = new();

    protected TutorialConfig config { get; private set; } = null!;

    protected StatefulEvent<TutorialStepLink?> currentStep { get; } = new(null);

    private Action _onTutorialInitialized = _nothing;

    private ISaveStorage Storage => App.Storage ?? throw new InvalidOperationException("The tutorial needs the save storage.");

    public virtual void GoToStep(TutorialStepLink step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (state.isCompleted)
        {
            return;
        }

        if (step == config.complete)
        {
            state.isCompleted = true;
            currentStep.SetValue(config.complete);
            return;
        }

        MoveTo(step);
    }

    public bool IsStepActive(TutorialStepLink step) => step != null && step == currentStep.Value;

    public bool IsStepCompleted(TutorialStepLink step, bool includeStep)
    {
        if (OrderOf(step) is not { } order)
        {
            return false;
        }

        return includeStep ? highestStepReached >= order : order < highestStepReached;
    }

    public bool IsTutorialCompleted() => state.isCompleted;

    public void ForceComplete()
    {
        currentStep.SetValue(config.complete);
        state.isCompleted = true;
        state.highestStep = config.complete;
        OnForceCompleted();
    }

    protected override IPromise GetInitPromise()
    {
        config = GetModuleConfig<TutorialConfig>()
            ?? throw new InvalidOperationException("The tutorial module has no TutorialConfig: its manifest entry must name one.");
        var storage = Storage;
        storage.OnAfterLoad -= LoadState;
        storage.OnAfterLoad += LoadState;
        storage.RegisterState(() => state);
        LoadState();
        return base.GetInitPromise();
    }

    /// <summary>Raises the initialised notification; the class that binds the tutorial to a game decides when.</summary>
    protected void RaiseTutorialInitialized() => _onTutorialInitialized();

    /// <summary>
    /// The current step becomes <paramref name="step"/> and only then does the highest order rise, so a listener asking
    /// <see cref="IsStepCompleted"/> from the change event still hears the previous highest order.
    /// </summary>
    protected void MoveTo(TutorialStepLink step)
    {
        if (OrderOf(step) is not { } order)
        {
            return;
        }

        currentStep.SetValue(step);
        if (order > highestStepReached)
        {
            highestStepReached = order;
            state.highestStep = step;
        }
    }

    /// <summary>The step's order; none, with an error logged, when its asset is not loaded (a broken link in the content).</summary>
    protected static int? OrderOf(TutorialStepLink? step)
    {
        if (step is not { HasValue: true })
        {
            return null;
        }

        if (step.Value is { } asset)
        {
            return asset.order;
        }

        EngineLog.LogError("Tutorial step " + step.GetPath() + " is not loaded; the tutorial ignores it.");
        return null;
    }

    // A cloud save that replaces the local one brings its own record; the current step stays as it is.
    private void LoadState() => state = Storage.LoadOrCreateNew<Tutorial>();
}
