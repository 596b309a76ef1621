namespace Plinth.Core;

/// <summary>
/// Texts by key in the current language. Only the lookups that value and time texts need are declared here;
/// the localization module adds the rest.
/// </summary>
public interface ILocalizationManager
{
    /// <summary>The text of the key in the current language; a missing key gives the key itself.</summary>
    string GetText(string key);

    /// <summary>The text of the key used as a composite format with <paramref name="args"/>.</summary>
    string GetText(string key, params object[] args);
}
