using System.Security.Cryptography;
using System.Text;

namespace Plinth.Core;

/// <summary>
/// The value cipher of the encrypted preferences: AES-128-CBC under a PBKDF2 key, one fixed initialisation vector
/// and zero fill, so equal values give equal texts. This is the stored format, kept as it is so that values written
/// earlier stay readable; it hides values from a casual look only and proves nothing about who wrote them.
/// </summary>
internal static class PreferenceCipher
{
    private const int Iterations = 1000;
    private const int KeyBytes = 128 / 8;

    /// <summary>Base64 of the enciphered bytes; an empty value gives the empty text.</summary>
    public static string Encrypt(byte[] value, SecuritySettings settings)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var aes = Create(settings, out var vector);
        return Convert.ToBase64String(aes.EncryptCbc(value, vector, PaddingMode.Zeros));
    }

    public static string Encrypt(string value, SecuritySettings settings) => Encrypt(Encoding.UTF8.GetBytes(value), settings);

    /// <summary>
    /// The text of a value enciphered by <see cref="Encrypt(byte[], SecuritySettings)"/>, with the zero fill removed.
    /// Text that is not Base64 of whole blocks fails with the decoding or deciphering error.
    /// </summary>
    public static string Decrypt(string value, SecuritySettings settings)
    {
        ArgumentNullException.ThrowIfNull(value);
        var cipher = Convert.FromBase64String(value);
        using var aes = Create(settings, out var vector);
        var plain = aes.DecryptCbc(cipher, vector, PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    private static Aes Create(SecuritySettings settings, out byte[] vector)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var aes = Aes.Create();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(settings.password),
            Encoding.UTF8.GetBytes(settings.SaltKey),
            Iterations,
            HashAlgorithmName.SHA1,
            KeyBytes);
        vector = Encoding.UTF8.GetBytes(settings.VIKey);
        return aes;
    }
}
