namespace Sdk.Social;

/// <summary>
/// The secret the social platform signs its access tokens with and the game backend verifies them with, and the app
/// whose tokens the backend takes: both ends read the same configuration.
/// </summary>
public static class SocialSigning
{
    /// <summary>The development secret both ends use unless their configuration names another.</summary>
    public const string DefaultSigningSecret = "brannock-social-development-secret";

    /// <summary>The environment variable that names the signing secret of a deployment.</summary>
    public const string SecretVariable = "SOCIAL_SIGNING_SECRET";

    public const string DefaultAppId = "brannock";

    /// <summary>The secret from the environment when it names one, else the development default.</summary>
    public static string ConfiguredSecret() =>
        Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } secret ? secret : DefaultSigningSecret;
}
