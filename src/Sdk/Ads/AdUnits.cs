namespace Sdk.Ads;

/// <summary>
/// The network's published test units: they always serve the network's test creatives, marked as test ads, and
/// are safe to ship in a development build. No unit id is a secret.
/// </summary>
public static class AdUnits
{
    public const string AndroidRewarded = "test-android/rewarded";
    public const string AndroidInterstitial = "test-android/interstitial";
    public const string AndroidBanner = "test-android/banner";
    public const string IosRewarded = "test-ios/rewarded";
    public const string IosInterstitial = "test-ios/interstitial";
    public const string IosBanner = "test-ios/banner";

    public static bool IsTestUnit(string? unitId) =>
        unitId != null && (unitId.StartsWith("test-android/", StringComparison.Ordinal) || unitId.StartsWith("test-ios/", StringComparison.Ordinal));
}
