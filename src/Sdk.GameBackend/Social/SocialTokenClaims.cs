namespace Sdk.Social;

/// <summary>What an access token says: whose it is, for which app, until when, what was granted, and the user's friends.</summary>
public sealed class SocialTokenClaims
{
    public string UserId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string AppId { get; set; } = string.Empty;

    /// <summary>Unix seconds after which the token is no longer taken.</summary>
    public long ExpiresAt { get; set; }

    public List<string> Permissions { get; set; } = new();

    /// <summary>The user's friends when the token was issued, if "user_friends" was granted.</summary>
    public List<string> Friends { get; set; } = new();

    /// <summary>Random, so two tokens issued in the same second differ.</summary>
    public string Nonce { get; set; } = string.Empty;
}
