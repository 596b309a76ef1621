/*
 * Builds the surroundings of the asset tests: a temporary content folder, an engine host, a log
 * capture and a store. A test adds files and catalog entries with Asset or Entry and then calls
 * OpenStore, which writes the catalog and creates the store; entries added later are missing from
 * that catalog until OpenStore runs again. Frames and Settle then move the host on so that pending
 * loads can end. OpenStandardContent performs the first steps for the content that many tests
 * share.
 */
using System.Text.Json.Nodes;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.Foundation.Assets;

/// <summary>
/// A host, a captured log, a content folder of this test's own and a store over it as the current store, with the
/// asset cache emptied before and after.
/// </summary>
public abstract class AssetTest : IDisposable
{
    /// <summary>
    /// Filled by Asset and Entry, and copied into the catalog by OpenStore.
    /// </summary>
    private readonly JsonArray _entries = new();
    private readonly TestHost _test;

    protected AssetTest()
    {
        // A content file may name only registered types, so a test that uses another data asset
        // registers it before loading.
        AssetTypeRegistry.Register<WarmConfig>();
        AssetTypeRegistry.Register<ColdConfig>();
        AssetTypeRegistry.Register<PriceConfig>();
        // The fresh GUID keeps the folders of different tests and runs apart.
        Root = Path.Combine(Path.GetTempPath(), "plinth-assets-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "Content");
        RemoteRoot = Path.Combine(Root, "Remote");
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(RemoteRoot);
        _test = new TestHost();
        Log = new LogCapture(_test.Log);
    }

    protected EngineHost Host => _test.Host;

    internal LogCapture Log { get; }

    protected string Root { get; }

    protected string ContentRoot { get; }

    protected string RemoteRoot { get; }

    protected AssetStore Store { get; private set; } = null!;

    /// <summary>
    /// Reaches the catalog only if it is set before OpenStore; while it is null, the remote member
    /// is left out.
    /// </summary>
    protected JsonObject? Remote { get; set; }

    /// <summary>
    /// The host is shut down before its folder is deleted. An I/O error in the delete is swallowed,
    /// so a file still held open leaves a folder behind without failing the test.
    /// </summary>
    public virtual void Dispose()
    {
        _test.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    protected void Asset(string address, Type type, JsonObject? fields = null, params string[] labels)
    {
        var file = fields ?? new JsonObject();
        // Inserted as the first member of the caller's own object, so each call needs a fresh
        // fields object without a $type; inserting the name twice throws.
        file.Insert(0, "$type", type.FullName);
        WriteFile(ContentRoot, address + ".json", file.ToJsonString());
        Entry(address, type.FullName!, labels);
    }

    /// <summary>
    /// Lists an address without writing its file, for a test whose entry and file must name
    /// different types.
    /// </summary>
    protected void Entry(string address, string type, params string[] labels)
    {
        var entry = new JsonObject { ["address"] = address, ["type"] = type };
        if (labels.Length > 0)
        {
            entry["labels"] = new JsonArray(labels.Select(static l => (JsonNode)l!).ToArray());
        }

        _entries.Add(entry);
    }

    protected static void WriteFile(string root, string relative, string text)
    {
        // Slashes in an address become folders: Configs/Prices/Gold is written to
        // Configs/Prices/Gold.json, so its folder has to exist first.
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes the catalog and makes the store over the folder the current one.</summary>
    protected AssetStore OpenStore(long bytesPerFrame = 0, long maxRemoteBytes = 16L * 1024 * 1024)
    {
        // A JSON node can have only one parent, so the entries are cloned to stay usable for
        // another call; Remote is cloned below for the same reason.
        var catalog = new JsonObject { ["id"] = "content", ["version"] = "v1", ["entries"] = _entries.DeepClone() };
        if (Remote != null)
        {
            catalog["remote"] = Remote.DeepClone();
        }

        File.WriteAllText(Path.Combine(ContentRoot, "catalog.json"), catalog.ToJsonString());
        Store = new AssetStore(new AssetStoreOptions { ContentRoot = ContentRoot, RemoteRoot = RemoteRoot, DownloadBytesPerFrame = bytesPerFrame, MaxRemoteBytes = maxRemoteBytes });
        // The cache and the links take no store argument, so they depend on this assignment.
        AssetStore.Current = Store;
        return Store;
    }

    protected void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    /// <summary>Steps until the promise settles (at most 20 frames).</summary>
    protected void Settle(IBasePromise promise)
    {
        // A promise that is already settled costs no frame. Rejection counts as settled, so
        // callers check the outcome themselves; only one still pending after the loop fails here.
        for (var i = 0; i < 20 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Frames();
        }

        Assert.NotEqual(PromiseState.Pending, promise.CurrentState);
    }

    protected bool Logged(LogLevel level, string part) => Log.At(level).Any(e => e.Text.Contains(part, StringComparison.Ordinal));

    protected static JsonObject Fields(params (string Name, JsonNode? Value)[] fields)
    {
        var node = new JsonObject();
        // A repeated name keeps its last value.
        foreach (var (name, value) in fields)
        {
            node[name] = value;
        }

        return node;
    }

    /// <summary>The usual folder: three warm assets (one through an interface marker), one cold one, and a window template.</summary>
    protected AssetStore OpenStandardContent()
    {
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "global")));
        Asset("Configs/Zone", typeof(WarmConfig), Fields(("title", "zone")));
        Asset("Configs/Prices/Gold", typeof(PriceConfig), Fields(("amount", 5)));
        Asset("Configs/Cold", typeof(ColdConfig), Fields(("value", "cold")));
        var store = OpenStore();
        // Templates are registered on the store object, so this has to follow OpenStore. The label
        // makes the window the fourth prewarmed asset, a number the cache tests rely on.
        store.RegisterTemplate(typeof(ShopWindow).ToAddress(), () =>
        {
            var root = new SceneObject("ShopWindow");
            root.AddComponent<ShopWindow>();
            return root;
        }, typeof(ShopWindow), PrewarmAssetAttribute.Label);
        store.RegisterTemplate("Views/Plain", () =>
        {
            var root = new SceneObject("Plain");
            root.AddComponent<PlainView>();
            return root;
        });
        return store;
    }
}
