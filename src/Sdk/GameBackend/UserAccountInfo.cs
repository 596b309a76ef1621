namespace Sdk.GameBackend;

public sealed class UserAccountInfo
{
    public string PlayFabId { get; set; } = string.Empty;

    public long Created { get; set; }

    /// <summary>The linked social account; none while unlinked.</summary>
    public UserFacebookInfo? FacebookInfo { get; set; }
}
