namespace Sdk.Social;

/// <summary>The access token of a login: the user id, the token text (a credential: never log it), its end and what it grants.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, DateTimeOffset ExpirationTime, IReadOnlyList<string> Permissions)
{
    public override string ToString() => "SocialAccessToken(" + UserId + ", (hidden))";
}
