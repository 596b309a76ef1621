namespace Sdk.GameBackend;

public sealed class LinkFacebookAccountRequest
{
    /// <summary>The social access token; a credential, never logged.</summary>
    public string AccessToken = string.Empty;

    /// <summary>Take the social account over from another player who has it linked.</summary>
    public bool ForceLink;
}
