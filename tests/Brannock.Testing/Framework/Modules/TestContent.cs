using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Modules;

/// <summary>
/// A content folder of one test, served by a store that is the current one. Every declaration preloads the whole
/// folder again, as start-up does, so what was declared is in the asset cache when the call returns. Declare content
/// before making anything from it: a new preload replaces the templates of the one before.
/// </summary>
public sealed class TestContent : IDisposable
{
    private const int MaxPreloadFrames = 20;

    private readonly EngineHost _host;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "plinth-content-" + Guid.NewGuid().ToString("N"));
    private readonly JsonArray _entries = new();
    private readonly List<(string Address, Func<SceneObject> Builder, bool Preloaded)> _templates = new();
    private int _deferred;

    public TestContent(EngineHost host)
    {
        _host = host;
        Directory.CreateDirectory(_root);
        AddrCache.Dispose();
    }

    /// <summary>
    /// Writes <paramref name="asset"/> as the content file at <paramref name="address"/> under <paramref name="root"/>,
    /// its type named first as the store reads it, and answers its catalog entry.
    /// </summary>
    public static JsonObject WriteAssetFile(string root, string address, DataAsset asset)
    {
        var type = asset.GetType();
        AssetTypeRegistry.Register(type);
        var file = JsonNode.Parse(EngineJson.Write(asset))!.AsObject();
        file.Remove(EngineJson.TypeMember);
        file.Insert(0, EngineJson.TypeMember, type.FullName);
        var path = Path.Combine(root, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, file.ToJsonString());
        return new JsonObject { ["address"] = address, ["type"] = type.FullName };
    }

    /// <summary>
    /// Declarations inside the scope preload the folder once, when the scope ends, instead of once each: for fixtures
    /// that declare many assets before reading any of them.
    /// </summary>
    public IDisposable Deferred()
    {
        _deferred++;
        return new DeferredScope(this);
    }

    /// <summary>Where the store reads remote catalogs and bundles from, for content updates; none without.</summary>
    public string? RemoteRoot { get; set; }

    /// <summary>The catalog's remote section (catalog, hash, providers); none without.</summary>
    public JsonObject? Remote { get; set; }

    /// <summary>Bytes a download advances per frame; 0 for all at once.</summary>
    public long DownloadBytesPerFrame { get; set; }

    /// <summary>Writes the config as its content file and preloads it; the link reaches it synchronously.</summary>
    public ModuleConfigLink Config(string address, ModuleConfig config) => Asset<ModuleConfigLink>(address, config);

    /// <summary>Writes the data asset as its content file and preloads the folder (when its type is marked for it).</summary>
    public TLink Asset<TLink>(string address, DataAsset asset)
        where TLink : Link, new()
    {
        _entries.Add(WriteAssetFile(_root, address, asset));
        PreloadUnlessDeferred();
        return Link.Create<TLink>(address);
    }

    /// <summary>A synthesised sound at the address, preloaded; the link reaches the clip synchronously.</summary>
    public TLink Sound<TLink>(string address, float length = 0.1f)
        where TLink : Link, new()
    {
        var recipe = new JsonObject { ["generator"] = "synth", ["length"] = length, ["sampleRate"] = 8000 };
        var path = Path.Combine(_root, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, recipe.ToJsonString());
        _entries.Add(new JsonObject { ["address"] = address, ["type"] = "Engine.AudioClip", ["labels"] = new JsonArray(PrewarmAssetAttribute.Label) });
        Preload();
        return Link.Create<TLink>(address);
    }

    /// <summary>An object template at the address: preloaded like a marked template, or only loadable when not.</summary>
    public TLink Template<TLink>(string address, Func<SceneObject> builder, bool preload = true)
        where TLink : Link, new()
    {
        _templates.RemoveAll(t => t.Address == address);
        _templates.Add((address, builder, preload));
        if (preload)
        {
            Preload();
        }
        else
        {
            AssetStore.Current.RegisterTemplate(address, builder);
        }

        return Link.Create<TLink>(address);
    }

    public void Dispose()
    {
        AddrCache.Dispose();
        AssetStore.Current = new AssetStore(new AssetStoreOptions());
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void PreloadUnlessDeferred()
    {
        if (_deferred == 0)
        {
            Preload();
        }
    }

    private void Preload()
    {
        AddrCache.Dispose();
        var catalog = new JsonObject { ["id"] = "content", ["version"] = "test", ["entries"] = _entries.DeepClone() };
        if (Remote != null)
        {
            catalog["remote"] = Remote.DeepClone();
        }

        File.WriteAllText(Path.Combine(_root, "catalog.json"), catalog.ToJsonString());
        var store = new AssetStore(new AssetStoreOptions { ContentRoot = _root, RemoteRoot = RemoteRoot, DownloadBytesPerFrame = DownloadBytesPerFrame });
        foreach (var (address, builder, preloaded) in _templates)
        {
            store.RegisterTemplate(address, builder, null, preloaded ? [PrewarmAssetAttribute.Label] : []);
        }

        AssetStore.Current = store;
        var preload = AddrCache.PreloadAll(PrewarmAssetAttribute.Label);
        for (var i = 0; i < MaxPreloadFrames && preload.CurrentState == PromiseState.Pending; i++)
        {
            _host.Step(1f / 60f);
        }

        if (preload.CurrentState != PromiseState.Resolved)
        {
            throw new InvalidOperationException("The test content did not preload.");
        }
    }

    private sealed class DeferredScope(TestContent content) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            if (--content._deferred == 0)
            {
                content.Preload();
            }
        }
    }
}
