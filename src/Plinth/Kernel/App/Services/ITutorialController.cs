namespace Plinth.Core;

/// <summary>The tutorial module.</summary>
public interface ITutorialController : IModule
{
    /// <summary>The current step; set at every step change, also to the step it already holds.</summary>
    IStatefulEvent<TutorialStepLink?> CurrentStep { get; }
}
