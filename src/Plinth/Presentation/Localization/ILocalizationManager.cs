using Engine;

namespace Plinth.Core;

/// <summary>
/// Texts by key in the player's language, the language choice (saved) and the languages offered. A key missing in
/// the current language falls back to the configured fallback language, then to the trimmed key itself.
/// </summary>
/// <remarks>Declared with the localization module; the value and duration texts of the foundation name it too.</remarks>
[ModuleGroup("Core Modules")]
public interface ILocalizationManager : IModule
{
    /// <summary>The languages offered to the player, in config order, read as the sequence is walked.</summary>
    IEnumerable<PlatformLanguage> GetAvailableLanguages();

    PlatformLanguage CurrentLanguage { get; }

    /// <summary>The text of the key in the current language; a missing key gives the fallback text or the key itself.</summary>
    string GetText(string key);

    /// <summary>The text of the key used as a composite format with <paramref name="args"/>; unformatted when that fails.</summary>
    string GetText(string key, params object[] args);

    event Action OnLanguageChanged;

    /// <summary>Makes the language current, raises <see cref="OnLanguageChanged"/> and saves the choice.</summary>
    void SetLanguage(PlatformLanguage language);

    /// <summary>The published sheet's text, asked for with a time-out of 5 seconds.</summary>
    IPromise<string> Download(INetworkManager networkManager);

    /// <summary>The icon of the first offered entry with that language; none when there is none.</summary>
    Sprite? GetLanguageIcon(PlatformLanguage language);
}
