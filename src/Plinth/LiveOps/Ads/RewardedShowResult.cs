namespace Plinth.Core;

/// <summary>The outcome of one rewarded show.</summary>
public enum RewardedShowResult
{
    /// <summary>The ad was shown and the player earned the reward.</summary>
    Success = 0,

    /// <summary>No ad could be shown.</summary>
    NotReady = 1,

    /// <summary>The ad was shown and closed without the reward.</summary>
    Canceled = 2,

    /// <summary>Showing failed.</summary>
    Error = 3,
}
