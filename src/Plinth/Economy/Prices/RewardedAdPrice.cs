using Engine;

namespace Plinth.Core.SharedData.Funds;

/// <summary>Paid by watching a rewarded ad whose placement is the asset's name; needs an ads module.</summary>
public class RewardedAdPrice : BasePrice, IPrice
{
    // Never raised: readiness of an ad is asked when needed.
    public event Action OnAvailabilityChanged
    {
        add { }
        remove { }
    }

    private static IAdsManager? Ads => AppAccess.Current()?.GetModule<IAdsManager>();

    public bool CanAfford(BigNumber amount, float discount) => Ads?.IsRewardedReady() ?? false;

    /// <summary>The key itself: the screens localize it.</summary>
    public string GetPriceString(BigNumber amount, float discount) => "#watch_video";

    /// <summary>True when the ad was watched to its reward; false, with an error logged, when there is no ads module.</summary>
    public IPromise<bool> Pay(BigNumber amount, float discount)
    {
        if (Ads is not { } ads)
        {
            EngineLog.LogError("Cannot pay " + Name + " with a rewarded ad: the application has no ads module.");
            return Promise<bool>.Resolved(false);
        }

        return ads.ShowRewardedWithLoadingWindow(Name);
    }

    public IPromise<bool> Refund(BigNumber amount, float penalty) => Promise<bool>.Resolved(false);
}
