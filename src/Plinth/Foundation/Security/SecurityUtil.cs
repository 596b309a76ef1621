using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Plinth.Core;

/// <summary>
/// A reversible string cipher for short texts that travel in URLs (the player's id in the link of the backend's web
/// interface) and an MD5 fingerprint. AES-256-CBC under a PBKDF2 key and vector that the web side derives alike; it
/// obfuscates, it does not protect: there is no authentication, and the secrets ship with the application.
/// </summary>
public static class SecurityUtil
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int VectorBytes = 16;

    private static readonly SecuritySettings _defaults = new();
    private static SecuritySettings? _chosen;

    /// <summary>
    /// The secrets in use: those set here, else the settings asset when it is in the asset cache, else the built-in
    /// defaults. Main thread, like the asset cache.
    /// </summary>
    [AllowNull]
    public static SecuritySettings Settings
    {
        get
        {
            if (_chosen is not null)
            {
                return _chosen;
            }

            return AddrCache.TryGetAsset<SecuritySettings>(typeof(SecuritySettings).ToAddress(), out var asset) && asset is not null
                ? asset
                : _defaults;
        }

        set => _chosen = value;
    }

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="input"/> followed by <paramref name="key"/>, as 32 lowercase hex digits.</summary>
    public static string EncryptMD5(string input, string key)
    {
        // A fingerprint the other side recomputes, not a password hash: MD5 is what that side expects.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(input + key));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Base64 of the enciphered UTF-16 text, URL-encoded so that it stands in a query as it is.</summary>
    public static string Encrypt(string clearText) => Encrypt(clearText, Settings);

    public static string Encrypt(string clearText, SecuritySettings settings)
    {
        ArgumentNullException.ThrowIfNull(clearText);
        using var aes = Create(settings, out var vector);
        var cipher = aes.EncryptCbc(Encoding.Unicode.GetBytes(clearText), vector, PaddingMode.PKCS7);

        // Base64 has only letters, digits, '+', '/' and '=', which this escapes as %2B, %2F and %3D.
        return Uri.EscapeDataString(Convert.ToBase64String(cipher));
    }

    /// <summary>
    /// The inverse of <see cref="Encrypt(string)"/>. Also takes text that was URL-decoded once already: the blanks
    /// that decoding made of '+' are turned back. Other text fails with the decoding or deciphering error.
    /// </summary>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, Settings);

    public static string Decrypt(string cipherText, SecuritySettings settings)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        var base64 = WebUtility.UrlDecode(cipherText).Replace(' ', '+');
        var cipher = Convert.FromBase64String(base64);
        using var aes = Create(settings, out var vector);
        return Encoding.Unicode.GetString(aes.DecryptCbc(cipher, vector, PaddingMode.PKCS7));
    }

    private static Aes Create(SecuritySettings settings, out byte[] vector)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        // One derivation stream: the key, then the vector.
        var material = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(settings.key), settings.salt, Iterations, HashAlgorithmName.SHA1, KeyBytes + VectorBytes);
        var aes = Aes.Create();
        aes.Key = material[..KeyBytes];
        vector = material[KeyBytes..];
        return aes;
    }
}
