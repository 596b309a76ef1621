using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>
/// The checksum of a player's quest and achievement records, computed alike by the game and by the service: the
/// compact JSON of the records (their fields in declared order, the wire's naming), as UTF-8, through MD5, as
/// standard Base64. Both ends must call this one method, or a byte of difference makes every sync look changed.
/// </summary>
public static class ProgressDigest
{
    public static string Compute<T>(T records)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(records, BackendJson.Options);
        return Convert.ToBase64String(MD5.HashData(bytes));
    }

    /// <summary>The compact JSON the checksum is taken over, for logs and tests.</summary>
    public static string Text<T>(T records) => Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(records, BackendJson.Options));
}
