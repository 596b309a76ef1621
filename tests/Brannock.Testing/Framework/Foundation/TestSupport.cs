using System.Globalization;
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation;

/// <summary>Sets the current thread's culture for the life of the scope.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

/// <summary>Captures the engine log for one test.</summary>
public sealed class LogScope : IDisposable
{
    public LogScope() => EngineLog.AddSink(Sink);

    public CaptureLogSink Sink { get; } = new();

    public void Dispose() => EngineLog.RemoveSink(Sink);
}

/// <summary>
/// Writes each lookup as its key and arguments, so tests see which text was asked for with what; with marks, the
/// key stands between them ("«#free»"), so a test also sees that a text was localized at all.
/// </summary>
public sealed class FakeLocalization(string open = "", string close = "") : ILocalizationManager
{
    public string GetText(string key) => open + key + close;

    public string GetText(string key, params object[] args) => GetText(key) + ":" + string.Join("|", args);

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

    public IEnumerable<PlatformLanguage> GetAvailableLanguages() => [];

    public void SetLanguage(PlatformLanguage language)
    {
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
