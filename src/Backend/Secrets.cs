using System.Security.Cryptography;
using System.Text;

namespace Backend;

/// <summary>
/// How credentials are kept: custom ids as a keyed hash (the key is the deployment's own random secret, so a stored
/// hash says nothing outside this deployment; the game's ids are 128-bit random values, which no one guesses), tickets
/// and tokens as a plain hash of their random value. None is ever kept in clear.
/// </summary>
internal static class Secrets
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string HashCustomId(byte[] key, string titleId, string customId) =>
        Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(titleId + "\n" + customId)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
