using Engine;

namespace Plinth.Core;

/// <summary>A step of the tutorial; its asset name identifies it.</summary>
[PrewarmAsset]
public class TutorialStep : DataAsset
{
    /// <summary>The step's place in the tutorial.</summary>
    public int order;

    /// <summary>The marker view shown while the step is current.</summary>
    public ViewLink view = new();
}
