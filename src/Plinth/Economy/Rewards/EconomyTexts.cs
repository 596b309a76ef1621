namespace Plinth.Core;

/// <summary>
/// The texts of the economy: through the application's localization module when one is ready, else the keys stand
/// for themselves. Asked without the application's core accessor, so an absent module is not logged on every text.
/// </summary>
internal static class EconomyTexts
{
    public static ILocalizationManager Local => AppAccess.Current()?.GetModule<ILocalizationManager>() ?? AppLocalization.Current;

    public static string Get(string key) => Local.GetText(key);

    public static string Get(string key, params object[] args) => Local.GetText(key, args);
}
