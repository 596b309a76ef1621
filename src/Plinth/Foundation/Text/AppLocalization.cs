namespace Plinth.Core;

/// <summary>
/// Where value texts find the application's localization module. The application object sets
/// <see cref="Provider"/>; until it does (and in tests that set nothing) keys stand for their texts.
/// </summary>
public static class AppLocalization
{
    public static Func<ILocalizationManager?>? Provider { get; set; }

    public static ILocalizationManager Current => Provider?.Invoke() ?? KeysAsTexts.Instance;

    private sealed class KeysAsTexts : ILocalizationManager
    {
        public static readonly KeysAsTexts Instance = new();

        public string GetText(string key) => key;

        public string GetText(string key, params object[] args) => key;
    }
}
