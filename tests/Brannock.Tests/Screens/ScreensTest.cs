using Brannock.Desktop.Hosting.Demo;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Tests.Screens;

/// <summary>
/// The game's supervisor and booster windows over a real windows module on a 1080 x 1920 screen, with a stand-in
/// application (clock, timer, windows, the modules a test adds), records held in memory under generated links, and a
/// localization that writes each text as its key with its arguments: "#level(3)".
/// </summary>
[Collection("Host")]
public abstract class ScreensTest : IDisposable
{
    protected const float Frame = 0.1f;

    private readonly TestHost _test;
    private readonly AppState _previousState;

    protected ScreensTest()
    {
        ArtGenerators.PixelsEnabled = false;
        _test = new TestHost(kernelLoadHooks: true);
        _previousState = Plinth.Core.App.State;
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Host.Device.Screen.SetSize(1080, 1920);
        AppLocalization.Provider = static () => ArgsLocalization.Instance;
        Records = DemoRecords.Install();
        var store = new AssetStore(AssetStoreOptions.ShippedContent());
        AssetStore.Current = store;
        WindowsContent.Register(store);
        SupervisorWindowsTemplate.Register(store);
        BoosterWindowsTemplate.Register(store);
        var preload = AddrCache.PreloadAll(PrewarmAssetAttribute.Label);
        for (var i = 0; i < 50 && preload.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(Frame);
        }

        App = new ScreensApp { Clock = Clock };
        var timer = new SceneObject("Timer").AddComponent<Plinth.CoroutineTimer.CoroutineTimer>();
        timer.SetUp(App);
        timer.Init();
        App.Timer = timer;
        var windows = WindowsContent.BuildManager().GetComponent<WindowsManager>()!;
        windows.SetUp(App);
        windows.Init();
        App.Windows = windows;
        Windows = windows;
        ScreenModules.Current = () => App;
    }

    protected EngineHost Host => _test.Host;

    protected CaptureLogSink Log => _test.Log;

    protected ScreensApp App { get; }

    protected ManualClock Clock { get; } = new(1_000_000);

    protected WindowsManager Windows { get; }

    protected DemoRecords Records { get; }

    public virtual void Dispose()
    {
        ScreenModules.Reset();
        Plinth.Core.App.SetState(_previousState);
        _test.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Shows the window through the windows module and steps until its show has finished.</summary>
    protected W Show<W, A>(A args)
        where W : WindowWithArgs<A>
    {
        var shown = default(W);
        Windows.Show<W, A>(args).Done(w => shown = w);
        Settle();
        Assert.NotNull(shown);
        Assert.True(shown!.IsShown);
        return shown;
    }

    protected void Settle()
    {
        for (var i = 0; i < 100 && (Windows.IsShowingAnimation() || Windows.QueuedActionCount > 0); i++)
        {
            Host.Step(Frame);
        }

        Host.Step(Frame);
    }

    protected void Frames(int count, float delta = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(delta);
        }
    }

    protected static string Text(Engine.UI.RichText? label) => label?.Text ?? string.Empty;

    /// <summary>Writes a text as its key, and a formatted one as the key with its arguments in brackets.</summary>
    protected sealed class ArgsLocalization : DummyModule, ILocalizationManager
    {
        public static readonly ArgsLocalization Instance = new();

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

        public string GetText(string key, params object[] args) => key + "(" + string.Join(",", args) + ")";

        public IEnumerable<PlatformLanguage> GetAvailableLanguages() => [];

        public void SetLanguage(PlatformLanguage language)
        {
        }

        public IPromise<string> Download(INetworkManager networkManager) => Promise<string>.Resolved(string.Empty);

        public Sprite? GetLanguageIcon(PlatformLanguage language) => null;
    }
}
