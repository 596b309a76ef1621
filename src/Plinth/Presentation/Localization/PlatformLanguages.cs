/*
 * Picks the language for a first start: when no choice is saved and the application runs outside
 * the editor, LocalizationManager passes the system language code to FromIsoCode and hands the
 * result to SetLanguage, which also saves it. A code missing from the table, or null, therefore
 * does not throw but is saved as Unknown, and GetText then uses the fallback language wherever the
 * sheet has no Unknown column.
 */
using Plinth.Core;

namespace Plinth.Localization;

/// <summary>The device's language code as a <see cref="PlatformLanguage"/>.</summary>
public static class PlatformLanguages
{
    /// <summary>
    /// Keys match whole and without regard to case, so "EN" finds English while "en-US" finds
    /// nothing. Several codes may share one value, as nb, nn and no do for Norwegian, so the table
    /// cannot be reversed into one code per language. The index initialiser lets a repeated key
    /// silently overwrite the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, PlatformLanguage> _byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = PlatformLanguage.Afrikaans, ["ar"] = PlatformLanguage.Arabic, ["eu"] = PlatformLanguage.Basque,
        ["be"] = PlatformLanguage.Belarusian, ["bg"] = PlatformLanguage.Bulgarian, ["ca"] = PlatformLanguage.Catalan,
        ["zh"] = PlatformLanguage.Chinese, ["cs"] = PlatformLanguage.Czech, ["da"] = PlatformLanguage.Danish,
        ["nl"] = PlatformLanguage.Dutch, ["en"] = PlatformLanguage.English, ["et"] = PlatformLanguage.Estonian,
        ["fo"] = PlatformLanguage.Faroese, ["fi"] = PlatformLanguage.Finnish, ["fr"] = PlatformLanguage.French,
        ["de"] = PlatformLanguage.German, ["el"] = PlatformLanguage.Greek, ["he"] = PlatformLanguage.Hebrew,
        ["hu"] = PlatformLanguage.Hungarian, ["is"] = PlatformLanguage.Icelandic, ["id"] = PlatformLanguage.Indonesian,
        ["it"] = PlatformLanguage.Italian, ["ja"] = PlatformLanguage.Japanese, ["ko"] = PlatformLanguage.Korean,
        ["lv"] = PlatformLanguage.Latvian, ["lt"] = PlatformLanguage.Lithuanian, ["nb"] = PlatformLanguage.Norwegian,
        ["nn"] = PlatformLanguage.Norwegian, ["no"] = PlatformLanguage.Norwegian, ["pl"] = PlatformLanguage.Polish,
        ["pt"] = PlatformLanguage.Portuguese, ["ro"] = PlatformLanguage.Romanian, ["ru"] = PlatformLanguage.Russian,
        ["sh"] = PlatformLanguage.SerboCroatian, ["hr"] = PlatformLanguage.SerboCroatian, ["sr"] = PlatformLanguage.SerboCroatian,
        ["sk"] = PlatformLanguage.Slovak, ["sl"] = PlatformLanguage.Slovenian, ["es"] = PlatformLanguage.Spanish,
        ["sv"] = PlatformLanguage.Swedish, ["th"] = PlatformLanguage.Thai, ["tr"] = PlatformLanguage.Turkish,
        ["uk"] = PlatformLanguage.Ukrainian, ["vi"] = PlatformLanguage.Vietnamese,

        // The C locale names no language; its messages are English.
        ["iv"] = PlatformLanguage.English,
    };

    /// <summary>The language of a two-letter code; <see cref="PlatformLanguage.Unknown"/> for any other.</summary>
    public static PlatformLanguage FromIsoCode(string? code) =>
        code != null && _byIsoCode.TryGetValue(code, out var language) ? language : PlatformLanguage.Unknown;
}
