namespace Plinth.Core;

/// <summary>The daily gift: one per UTC calendar day from a fixed cycle, offered in its window at start-up.</summary>
public interface IDailyRewardManager : IModule
{
    /// <summary>False until the start-up daily-reward step is over, then true for the rest of the run.</summary>
    IStatefulEvent<bool> Processed { get; }

    /// <summary>True once the window was shown and has closed; false when no gift was due.</summary>
    IPromise<bool> TryShowRewardWindow();

    /// <summary>
    /// Grants the current gift and then moves the cycle on; resolves once both are done. Rejected, with nothing
    /// granted or moved, when no gift is due or the gift does not load.
    /// </summary>
    IPromise ClaimReward();

    /// <summary>Ends the start-up step without showing anything.</summary>
    void Disable();
}
