namespace Sdk.Ads;

/// <summary>A full-screen ad between two moments of play, with no reward.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId)
        : base(network, unitId, AdFormat.Interstitial)
    {
    }

    internal override double ShowSeconds => Network.Options.InterstitialSeconds;
}
