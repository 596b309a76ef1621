namespace Plinth.Core;

/// <summary>
/// Where value texts find the application's localization module. The module sets
/// <see cref="Provider"/>; until it does (and in tests that set nothing) keys stand for their texts.
/// </summary>
public static class AppLocalization
{
    public static Func<ILocalizationManager?>? Provider { get; set; }

    public static ILocalizationManager Current => Provider?.Invoke() ?? KeysAsTexts.Instance;

    private sealed class KeysAsTexts : ILocalizationManager
    {
        public static readonly KeysAsTexts Instance = new();

        event Action ILocalizationManager.OnLanguageChanged
        {
            add
            {
            }

            remove
            {
            }
        }

        public PlatformLanguage CurrentLanguage => PlatformLanguage.English;

        public string GetText(string key) => key;

        public string GetText(string key, params object[] args) => key;

        public IEnumerable<PlatformLanguage> GetAvailableLanguages() => [];

        public void SetLanguage(PlatformLanguage language)
        {
        }

        public IPromise<string> Download(INetworkManager networkManager) =>
            Promise<string>.Rejected(new NotSupportedException("There is no localization module."));

        public Engine.Sprite? GetLanguageIcon(PlatformLanguage language) => null;

        public IPromise Init() => Promise.Resolved();

        public void Unload()
        {
        }

        public IEnumerable<ModuleLink?> GetDependencies() => [];

        public void SetUp(IApp app)
        {
        }
    }
}
