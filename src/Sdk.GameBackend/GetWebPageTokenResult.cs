namespace Sdk.GameBackend;

/// <summary>A token that opens the player's web page once, for a short while.</summary>
public sealed class GetWebPageTokenResult
{
    public string Token = string.Empty;

    public long ExpiresInSeconds;
}
