namespace Plinth.Core;

/// <summary>
/// Where the player stands in the linear tutorial. It knows nothing of what a step asks: the game moves it with
/// <see cref="GoToStep"/>, hints and restricted content follow <see cref="CurrentStep"/>.
/// </summary>
public interface ITutorialController : IModule
{
    /// <summary>Raised by <see cref="ForceComplete"/>, after the record is marked complete.</summary>
    event Action OnForceCompleted;

    /// <summary>Raised once the tutorial has taken its position at the first game; the framework never raises it.</summary>
    event Action OnTutorialInitialized;

    /// <summary>The current step; set at every step change, also to the step it already holds.</summary>
    IStatefulEvent<TutorialStepLink?> CurrentStep { get; }

    void GoToStep(TutorialStepLink step);

    bool IsStepActive(TutorialStepLink step);

    /// <summary>
    /// Looks only at step orders, never at completion: with <paramref name="includeStep"/> the highest order reached is
    /// at least the step's, without it strictly above.
    /// </summary>
    bool IsStepCompleted(TutorialStepLink step, bool includeStep);

    bool IsTutorialCompleted();

    /// <summary>Ends the tutorial at once; nothing moves it afterwards.</summary>
    void ForceComplete();
}
