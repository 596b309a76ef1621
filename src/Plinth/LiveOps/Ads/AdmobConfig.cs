using Plinth.Core;

namespace Plinth.AdmobAdsManager;

/// <summary>The ad network manager's settings: cache sizes, retry delay, test ads, the banner and the ad units.</summary>
public class AdmobConfig : ModuleConfig
{
    /// <summary>Loads stop while this many rewarded ads are ready.</summary>
    public int rewardedCacheSize = 3;

    /// <summary>A load is skipped while this many interstitials are loaded.</summary>
    public int interstitialCacheSize = 3;

    /// <summary>Not read by the manager.</summary>
    public int interstitialShowFrequency = 2;

    /// <summary>Seconds of real time before a new load after a failed one.</summary>
    public float loadDelayAfterLoadingFailure = 5f;

    /// <summary>Use the network's test units instead of <see cref="androidConfig"/>.</summary>
    public bool useTestAds = true;

    public bool showBanner;

    /// <summary>Not read by the manager.</summary>
    public float rewardedLoadingTimeout = 5f;

    public AdsConfig androidConfig = new();

    /// <summary>Not read by this build.</summary>
    public AdsConfig iOSConfig = new();

    /// <summary>The ad units of one platform. No unit id is a secret.</summary>
    public class AdsConfig
    {
        /// <summary>The ad platform's application id; not read by the manager.</summary>
        public string appId = string.Empty;

        public string rewardedAdUnitId = string.Empty;

        public string interstitialUnitId = string.Empty;

        public string bannerUnitId = string.Empty;

        public AdBannerPosition bannerPosition = AdBannerPosition.Top;
    }
}
