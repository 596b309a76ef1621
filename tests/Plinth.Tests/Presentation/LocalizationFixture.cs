using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Localization;
using Plinth.Tests.Kernel;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Presentation;

/// <summary>
/// A host whose data folder is this test's own (the sheet cache lives there), a save storage on it, this test's
/// content with a localization config, and the built-in sheet the test gives.
/// </summary>
public abstract class LocalizationFixture : IDisposable
{
    /// <summary>The built-in sheet of most tests: English and German, one key only in English.</summary>
    protected const string BuiltInSheet =
        "Key\tEnglish\tGerman\n"
        + "#nogold\tNot enough gold\tNicht genug Gold\n"
        + "#days\t{0}d\t{0} T\n"
        + "#only_en\tOnly English\t\n"
        + "#broken\tBroken {0\tKaputt {0\n"
        + "#hello\tHello\tHallo\n";

    private readonly TestHost _test;

    protected LocalizationFixture()
    {
        Folder = Directory.CreateTempSubdirectory("brannock-local-").FullName;
        Info = new ApplicationInfo(Folder) { SystemLanguage = "de" };
        _test = new TestHost(new EngineHostOptions { Device = new DeviceServices(application: Info) });
        Log = new LogCapture(_test.Log);
        Content = new TestContent(Host);
        Storage = new SaveStorageManager();
        App = new FakeApp { Storage = Storage };
        AppAccess.Current = () => App;
        Storage.SetUp(App);
        Storage.Init();
    }

    protected string Folder { get; }

    protected ApplicationInfo Info { get; }

    protected EngineHost Host => _test.Host;

    internal LogCapture Log { get; }

    internal TestContent Content { get; }

    protected SaveStorageManager Storage { get; }

    protected FakeApp App { get; }

    protected string CachePath => Path.Combine(Folder, LocalizationManager.CacheFileName);

    public virtual void Dispose()
    {
        Content.Dispose();
        _test.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A config asset with the given settings and the built-in sheet; call before <see cref="Start"/>.</summary>
    protected ModuleConfigLink Configure(string? builtIn = BuiltInSheet, Extention extention = Extention.TSV, string url = "", bool debugLog = true)
    {
        var link = Content.Config("Configs/LocalizationConfig", new LocalizationConfig
        {
            publishedGoogleSheetUrl = url,
            extention = extention,
            enableDebugLog = debugLog,
            availableLanguages =
            [
                new LocalizationConfig.Language { language = PlatformLanguage.English },
                new LocalizationConfig.Language { language = PlatformLanguage.German },
            ],
        });
        if (builtIn != null)
        {
            AssetStore.Current.RegisterBuiltIn(LocalizationManager.fileName, () => new TextAsset(LocalizationManager.fileName, builtIn));
        }

        return link;
    }

    /// <summary>A new module (a new start) over the same save and data folder, set up and initialised.</summary>
    protected LocalizationManager Start(ModuleConfigLink config)
    {
        var module = new LocalizationManager(config);
        module.SetUp(App);
        module.Init();
        return module;
    }

    protected bool Logged(LogLevel level, string part) => Log.At(level).Any(e => e.Text.Contains(part, StringComparison.Ordinal));

    protected int Count(LogLevel level, string part) => Log.At(level).Count(e => e.Text.Contains(part, StringComparison.Ordinal));
}
