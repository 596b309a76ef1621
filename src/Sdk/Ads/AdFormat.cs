/*
 * Tells ad kinds apart; AdScript keys its load queues and standing answers by it.
 */
namespace Sdk.Ads;

public enum AdFormat
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
}
