namespace Sdk.GameBackend;

public sealed class LinkFacebookAccountResult
{
    /// <summary>The linked social user, as the service now holds it.</summary>
    public UserFacebookInfo? FacebookInfo;
}
