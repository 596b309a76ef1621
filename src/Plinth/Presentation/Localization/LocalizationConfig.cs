using Plinth.Core;

namespace Plinth.Localization;

/// <summary>The localization module's settings: where the published sheet is, the fallback and the offered languages.</summary>
public class LocalizationConfig : ModuleConfig
{
    /// <summary>Address of the published export of the sheet; empty means no download.</summary>
    public string publishedGoogleSheetUrl = string.Empty;

    public PlatformLanguage fallbackLanguage = PlatformLanguage.English;

    /// <summary>The cell separator of the built-in sheet, the cache and the download alike.</summary>
    public Extention extention = Extention.TSV;

    /// <summary>The languages offered to the player, in display order.</summary>
    public Language[] availableLanguages = [];

    [Serializable]
    public sealed class Language
    {
        public PlatformLanguage language;

        public SpriteLink? icon;
    }
}
