namespace Sdk.Ads;

/// <summary>Where one ad object is in its life. A full-screen ad is shown at most once.</summary>
public enum AdState
{
    Created = 0,
    Loading = 1,
    Loaded = 2,
    FailedToLoad = 3,
    Showing = 4,
    Used = 5,
    Destroyed = 6,
}
