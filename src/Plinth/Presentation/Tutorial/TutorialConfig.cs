using Plinth.Core;

namespace Plinth.Tutorials;

/// <summary>The tutorial module's config: the step standing for the finished tutorial and a neutral waiting step.</summary>
public class TutorialConfig : ModuleConfig
{
    public TutorialStepLink complete = new();

    /// <summary>Used while the player has nothing to do; the framework gives it no meaning of its own.</summary>
    public TutorialStepLink wait = new();
}
