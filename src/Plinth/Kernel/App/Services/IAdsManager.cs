namespace Plinth.Core;

/// <summary>Rewarded, interstitial and banner ads with their events and results.</summary>
public interface IAdsManager : IModule
{
    /// <summary>Whether a rewarded ad can be shown now.</summary>
    bool IsRewardedReady();

    /// <summary>Shows a rewarded ad for the placement behind the ad loading window; true only when the reward was earned.</summary>
    IPromise<bool> ShowRewardedWithLoadingWindow(string placementId);

    /// <summary>The application time (Unix seconds) at which the last rewarded ad closed; 0 when none has.</summary>
    long LastRewardedFinishTime { get; }
}
