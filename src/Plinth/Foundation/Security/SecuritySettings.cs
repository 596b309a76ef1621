using System.Text;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The secrets both ciphers derive their keys from. They only obfuscate: whoever has the application has these
/// values. Enciphered texts read back only with the values they were written with, and the web side that reads the
/// player ids of <see cref="SecurityUtil"/> must hold the same <see cref="key"/> and <see cref="salt"/>; so change
/// them only together with everything that reads them. Never log them. The application's settings asset lives at
/// the singleton address of this type; without one, the values here serve.
/// </summary>
[PrewarmAsset]
public class SecuritySettings : DataAsset
{
    public const int PasswordLength = 17;
    public const int PreferenceSaltLength = 16;
    public const int VectorLength = 16;
    public const int KeyLength = 16;
    public const int SaltLength = 13;

    /// <summary>Key-derivation password of the encrypted preferences.</summary>
    public string password = "o4I7KDoKPEBnVSAtJ";

    /// <summary>Key-derivation salt of the encrypted preferences.</summary>
    public string SaltKey = "7gRoeAxjg2p5xBlY";

    /// <summary>The one initialisation vector of every enciphered preference value.</summary>
    public string VIKey = "YGudelzvBtZAJrM6";

    /// <summary>Key-derivation password of <see cref="SecurityUtil"/>.</summary>
    public string key = "GdFc2zM2R45eP696";

    /// <summary>Key-derivation salt of <see cref="SecurityUtil"/>.</summary>
    public byte[] salt = [0x06, 0x31, 0x5D, 0x5C, 0x78, 0xFF, 0xEA, 0x8F, 0xCF, 0xD9, 0x0B, 0x05, 0x98];

    /// <summary>Fails, naming the setting but never its value, when a setting does not have its fixed form.</summary>
    public void Validate()
    {
        Require(nameof(password), password, PasswordLength);
        Require(nameof(SaltKey), SaltKey, PreferenceSaltLength);
        Require(nameof(VIKey), VIKey, VectorLength);
        Require(nameof(key), key, KeyLength);
        if (salt is null || salt.Length != SaltLength)
        {
            throw new InvalidOperationException($"Security setting '{nameof(salt)}' must be {SaltLength} bytes long.");
        }
    }

    private static void Require(string name, string? value, int length)
    {
        // The key-derivation inputs are the UTF-8 bytes, so the fixed lengths are byte counts.
        if (value is null || value.Length != length || Encoding.UTF8.GetByteCount(value) != length)
        {
            throw new InvalidOperationException($"Security setting '{name}' must be {length} single-byte characters long.");
        }
    }
}
