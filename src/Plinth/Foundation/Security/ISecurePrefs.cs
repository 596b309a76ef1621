namespace Plinth.Core;

/// <summary>Key-value preferences whose values are stored enciphered; keys are stored as they are.</summary>
public interface ISecurePrefs : IModule
{
    /// <summary>The deciphered value under <paramref name="key"/>; none when the preferences lack the key.</summary>
    string? GetValue(string key);

    /// <summary>Stores the enciphered value, replacing any earlier one.</summary>
    void SetValue(string key, string value);

    /// <summary>Whether the preferences hold the key, whatever its value and whoever stored it.</summary>
    bool Exists(string key);

    /// <summary>Writes the device preferences to storage now.</summary>
    void Save();

    void Delete(string key);
}
