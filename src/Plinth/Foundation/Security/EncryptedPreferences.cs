using Engine;

namespace Plinth.Core;

/// <summary>
/// Preferences with enciphered values over the device's preferences, sharing their key space with every other user
/// of them. The cipher keeps casual eyes off the values; it is no protection (see <see cref="PreferenceCipher"/>).
/// A complete module, ready as soon as it is initialised; it needs no other module and no config.
/// </summary>
public sealed class EncryptedPreferences : Module, ISecurePrefs
{
    /// <summary>The secrets to use; none: those of <see cref="SecurityUtil.Settings"/>.</summary>
    public SecuritySettings? Settings { get; set; }

    private SecuritySettings CurrentSettings => Settings ?? SecurityUtil.Settings;

    /// <summary>
    /// Text under the key that is not an enciphered value (stored in plain text by someone else, or damaged) fails with
    /// the decoding or deciphering error; the stored text stays as it is.
    /// </summary>
    public string? GetValue(string key)
    {
        var stored = Preferences.GetString(key);
        return stored is null ? null : PreferenceCipher.Decrypt(stored, CurrentSettings);
    }

    public void SetValue(string key, string value) => Preferences.SetString(key, PreferenceCipher.Encrypt(value, CurrentSettings));

    public bool Exists(string key) => Preferences.HasKey(key);

    public void Save() => Preferences.Save();

    public void Delete(string key) => Preferences.DeleteKey(key);
}
