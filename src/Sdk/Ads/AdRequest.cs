namespace Sdk.Ads;

/// <summary>What a load asks for. The network has no targeting, so a request carries nothing yet.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty { get; } = new();
}
