/*
 * Supplies what the boot tests run against: a manifest of seven modules, a loading screen and a
 * scene boot that record the calls they get, and a temporary content folder served by an asset
 * store. BootContent writes the assets and their catalog, opens the store on them and makes it the
 * current one, so it has to exist before a boot starts. Tests may still change its Config
 * afterwards, and they read the recorded lists to check order.
 */
using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;
using Plinth.Tests.Modules;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.App;

/// <summary>The manifest of the boot tests: the five real core modules last, two scripted modules first.</summary>
public sealed class BootManifest : BaseModuleManifest
{
    [LinkFilter(typeof(IAlpha))]
    private ModuleLink alpha = Links.Of<Alpha, IAlpha>();

    [LinkFilter(typeof(IGamma))]
    private ModuleLink gamma = Links.Of<Gamma, IGamma>();

    [LinkFilter(typeof(IClock))]
    private ModuleLink clock = Links.Clock;

    [LinkFilter(typeof(ICoroutineManager))]
    private ModuleLink coroutine = Links.Coroutines;

    [LinkFilter(typeof(ISaveStorage))]
    private ModuleLink storage = Links.Storage;

    [LinkFilter(typeof(IViewFactory))]
    private ModuleLink views = Links.Views;

    [LinkFilter(typeof(ITimer))]
    private ModuleLink timer = Links.Timer;
}

/// <summary>A loading screen that records what the boot asked of it.</summary>
public sealed class RecordingLoadingScreen : Behaviour, ILoadingScreen
{
    public List<string> Calls { get; } = new();

    public List<float> Progress { get; } = new();

    public IPromise Show()
    {
        // Show and Hide return promises that are already resolved, so the screen itself adds no
        // delay to the boot. They also switch the owner on and off, which lets tests check the
        // visible state as well as the calls.
        Calls.Add("Show");
        Owner.SetActive(true);
        return Promise.Resolved();
    }

    public IPromise Hide()
    {
        Calls.Add("Hide");
        Owner.SetActive(false);
        return Promise.Resolved();
    }

    public void SetLoadProgress(float progress) => Progress.Add(progress);

    public void SetVersion(string version) => Calls.Add("Version " + version);
}

/// <summary>The scene boot of the tests, recording its hooks.</summary>
public sealed class TestBoot : AppSceneBoot<TestApp>
{
    public List<string> Hooks { get; } = new();

    public bool HoldRestart { get; set; }

    public override void OnAppInitialized()
    {
        // Recorded before the base call, so a listener that runs during that call already finds
        // the entry in Hooks.
        Hooks.Add("OnAppInitialized");
        base.OnAppInitialized();
    }

    public override void OnAppPaused() => Hooks.Add("OnAppPaused");

    public override void OnAppResumed() => Hooks.Add("OnAppResumed");

    public override void OnAppFocusChanged(bool focused) => Hooks.Add("OnAppFocusChanged " + focused);

    public override void OnMainSceneLoaded() => Hooks.Add("OnMainSceneLoaded");

    /// <summary>
    /// HoldRestart can only delay a restart: while it is false, the base class still decides.
    /// </summary>
    public override bool IsReadyToRestart() => !HoldRestart && base.IsReadyToRestart();
}

/// <summary>A content folder with the boot tests' manifest, global config and initialised event, as the current store.</summary>
internal sealed class BootContent : IDisposable
{
    public const string MainScene = "Scenes/Main";
    public const string ReadyEvent = "Events/AppReady";

    /// <summary>
    /// The new Guid gives each instance its own folder, so tests never share or overwrite content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "plinth-boot-" + Guid.NewGuid().ToString("N"));
    private readonly JsonArray _entries = new();

    public BootContent()
    {
        Directory.CreateDirectory(_root);
        Asset("Configs/ModuleManifest", new BootManifest());
        var global = DataAsset.CreateInstance<GlobalConfig>();
        global.bundleId = "com.example.brannock";
        Asset("Configs/GlobalConfig", global);
        Asset(ReadyEvent, DataAsset.CreateInstance<GlobalEvent>(), PrewarmAssetAttribute.Label);
        // The catalog is written after the Asset calls, because each of them adds its entry to
        // _entries, and before the store is opened on the folder.
        File.WriteAllText(Path.Combine(_root, "catalog.json"), new JsonObject { ["id"] = "content", ["version"] = "1", ["entries"] = _entries }.ToJsonString());
        Store = new AssetStore(new AssetStoreOptions { ContentRoot = _root });
        AssetStore.Current = Store;
        Store.RegisterScene(MainScene, scene => new SceneObject("MainSceneRoot"));
        Config = DataAsset.CreateInstance<BootConfig>();
        // The factory hands out the Config instance itself, so links that a test changes before
        // the boot reads them take effect.
        Store.RegisterBuiltIn(BootConfig.ResourceName, () => Config);
    }

    public AssetStore Store { get; }

    public BootConfig Config { get; }

    public void Dispose()
    {
        // An IOException during the delete, such as from a file still in use, leaves the temporary
        // folder behind instead of failing the test.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Asset(string address, DataAsset asset, params string[] labels)
    {
        var entry = TestContent.WriteAssetFile(_root, address, asset);
        if (labels.Length > 0)
        {
            entry["labels"] = new JsonArray(labels.Select(static l => (JsonNode)l!).ToArray());
        }

        _entries.Add(entry);
    }
}
