namespace Sdk.Ads;

/// <summary>How a shown full-screen ad ends, as the network's script says.</summary>
public enum ShowOutcome
{
    /// <summary>The ad goes on screen; the player waits out the countdown (the reward comes at its end) and closes it.</summary>
    Player = 0,

    /// <summary>Opening, the reward (rewarded ads) and the close are reported at once, without drawing anything.</summary>
    Watched = 1,

    /// <summary>Opening and the close, without the reward.</summary>
    ClosedEarly = 2,

    /// <summary>The ad cannot be put on screen: a failure to show.</summary>
    FailsToShow = 3,

    /// <summary>The reward is reported, then a failure to show (the network's order is its own).</summary>
    RewardThenFailsToShow = 4,

    /// <summary>The show call itself throws.</summary>
    Throws = 5,
}
