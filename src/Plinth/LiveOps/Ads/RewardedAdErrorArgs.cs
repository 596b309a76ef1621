namespace Plinth.Core;

/// <summary>A failed load or show of a rewarded ad: the placement in progress (or of the last request), "failed_to_load" or "failed_showing", and the network's message.</summary>
public struct RewardedAdErrorArgs
{
    public const string FailedToLoad = "failed_to_load";
    public const string FailedShowing = "failed_showing";

    public string placementId;
    public string errorType;
    public string errorMessage;

    public RewardedAdErrorArgs(string placementId, string errorType, string errorMessage)
    {
        this.placementId = placementId;
        this.errorType = errorType;
        this.errorMessage = errorMessage;
    }
}
