namespace Sdk.GameBackend;

public sealed class UserAccountInfo
{
    public string PlayFabId = string.Empty;

    public long Created;

    /// <summary>The linked social account; none while unlinked.</summary>
    public UserFacebookInfo? FacebookInfo;
}
