namespace Plinth.Core;

/// <summary>The application's global configuration, read synchronously through its link, so it is preloaded.</summary>
[PrewarmAsset]
public class GlobalConfig : LinkedDataAsset
{
    /// <summary>The application's package id; the backend login compares it with the production one.</summary>
    public string bundleId = string.Empty;

    /// <summary>The app store's web address (https); the store page of this build is its details page for <see cref="bundleId"/>.</summary>
    public string storeAddress = "https://play.google.com";
}
