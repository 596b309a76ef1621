using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Sdk.Social;

/// <summary>
/// The access token format: the claims as JSON and a keyed hash of them with the directory's signing secret, both
/// base64url, joined by a dot. Whoever holds the secret (the directory that issues tokens and the game backend that
/// verifies them) can tell a genuine token from a made-up one; nobody else can make one.
/// </summary>
public static class SocialToken
{
    public const int MaxLength = 16 * 1024;

    public static string Sign(SocialTokenClaims claims, string secret)
    {
        ArgumentNullException.ThrowIfNull(claims);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var body = JsonSerializer.SerializeToUtf8Bytes(claims);
        return Base64Url(body) + "." + Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), body));
    }

    /// <summary>The token's claims when its signature is the secret's and it has not expired at <paramref name="now"/>; otherwise none.</summary>
    public static SocialTokenClaims? Verify(string? token, string secret, long now)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        if (string.IsNullOrEmpty(token) || token.Length > MaxLength)
        {
            return null;
        }

        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == token.Length - 1)
        {
            return null;
        }

        var body = FromBase64Url(token[..dot]);
        var signature = FromBase64Url(token[(dot + 1)..]);
        if (body == null || signature == null)
        {
            return null;
        }

        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), body);
        if (!CryptographicOperations.FixedTimeEquals(expected, signature))
        {
            return null;
        }

        try
        {
            var claims = JsonSerializer.Deserialize<SocialTokenClaims>(body);
            return claims is { UserId.Length: > 0 } && claims.ExpiresAt >= now ? claims : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
