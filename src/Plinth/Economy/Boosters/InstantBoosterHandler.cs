using Engine;

namespace Plinth.Core.Boosters;

/// <summary>What an instant booster does when it is activated.</summary>
[PrewarmAsset]
public abstract class InstantBoosterHandler : DataAsset
{
    public abstract void HandleActivation();
}
