namespace Sdk.Ads;

/// <summary>A full-screen ad that pays the player for watching it to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId)
        : base(network, unitId, AdFormat.Rewarded)
    {
    }

    /// <summary>The player has watched enough to earn the reward; reported before the close.</summary>
    public event Action? OnUserEarnedReward;

    internal override double ShowSeconds => Network.Options.RewardedSeconds;

    private protected override void RaiseReward() => Raise(OnUserEarnedReward);
}
