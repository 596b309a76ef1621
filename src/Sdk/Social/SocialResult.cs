using Engine;

namespace Sdk.Social;

/// <summary>The answer to a login, a token refresh or a graph request.</summary>
public sealed class SocialResult
{
    public bool Cancelled { get; init; }

    /// <summary>What went wrong; empty on success.</summary>
    public string Error { get; init; } = string.Empty;

    /// <summary>The answer as the platform sent it (JSON); empty when there was none.</summary>
    public string RawResult { get; init; } = string.Empty;

    public IReadOnlyDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>(StringComparer.Ordinal);

    /// <summary>The picture of a picture request.</summary>
    public Texture? Texture { get; init; }

    /// <summary>The token of a login or refresh.</summary>
    public SocialAccessToken? AccessToken { get; init; }

    public static SocialResult Failed(string error) => new() { Error = error };

    public static SocialResult WasCancelled() => new() { Cancelled = true, RawResult = "{\"cancelled\":true}" };
}
