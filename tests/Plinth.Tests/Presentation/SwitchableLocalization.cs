/*
 * Serves texts from a small table, so a test can change the language while widgets are alive and
 * see whether they redraw and unsubscribe. SetLanguage stores the language before it raises the
 * event, so handlers already read the new texts. Nothing is loaded, and a download is rejected.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Presentation;

/// <summary>A localization module of two hand-written languages whose switch raises the change event.</summary>
internal sealed class SwitchableLocalization : ILocalizationManager
{
    private readonly Dictionary<PlatformLanguage, Dictionary<string, string>> _texts = new()
    {
        [PlatformLanguage.English] = new() { ["#greeting"] = "Hello {0}", ["#max"] = "MAX", ["#speed"] = "Speed", ["#sec"] = "{0} sec" },
        [PlatformLanguage.German] = new() { ["#greeting"] = "Hallo {0}", ["#max"] = "MAXIMUM", ["#speed"] = "Tempo", ["#sec"] = "{0} Sek." },
    };

    /// <summary>
    /// Starts with an empty handler, so the event can be raised without a null check.
    /// </summary>
    public event Action OnLanguageChanged = static () => { };

    public PlatformLanguage CurrentLanguage { get; private set; } = PlatformLanguage.English;

    /// <summary>
    /// Leaves out the empty handler the event starts with.
    /// </summary>
    public int Subscribers => OnLanguageChanged.GetInvocationList().Length - 1;

    /// <summary>
    /// An unknown key comes back as its own text.
    /// </summary>
    public string GetText(string key) => _texts[CurrentLanguage].GetValueOrDefault(key, key);

    public string GetText(string key, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, GetText(key), args);

    public IEnumerable<PlatformLanguage> GetAvailableLanguages() => _texts.Keys;

    public void SetLanguage(PlatformLanguage language)
    {
        CurrentLanguage = language;
        OnLanguageChanged();
    }

    public IPromise<string> Download(INetworkManager networkManager) => Promise<string>.Rejected(new NotSupportedException());

    public Sprite? GetLanguageIcon(PlatformLanguage language) => null;

    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
