using Plinth.Core;

namespace Plinth.Tutorials;

/// <summary>The tutorial's saved position: whether it is over and the highest step reached.</summary>
[SavedRecord]
public class Tutorial : IDeepCopy<Tutorial>
{
    public bool isCompleted;

    public TutorialStepLink? highestStep;

    /// <summary>The step link itself is shared: links are values named by their address.</summary>
    public Tutorial DeepCopy() => new() { isCompleted = isCompleted, highestStep = highestStep };
}
