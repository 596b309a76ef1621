/*
 * Builds a throwaway content folder on disk and the AssetStore that reads it. The builder methods
 * write asset files at once but only collect their catalog entries in memory; WriteCatalog puts
 * those entries into catalog.json, and CreateStore calls it before making the store. Entries, the
 * version and WithRemote therefore have to be set before CreateStore. Dispose deletes the whole
 * folder, remote side included.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Tests.Assets;

/// <summary>A content folder written for one test (and a remote folder beside it), deleted afterwards.</summary>
internal sealed class TestContent : IDisposable
{
    private readonly JsonArray _entries = new();
    private JsonObject? _remote;

    public TestContent()
    {
        // A new GUID for each instance keeps tests from sharing a folder.
        Root = Path.Combine(Path.GetTempPath(), "brannock-content-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "Content");
        Remote = Path.Combine(Root, "Remote");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Remote);
    }

    public string Root { get; }

    public string Content { get; }

    public string Remote { get; }

    public string Version { get; set; } = "v1";

    /// <summary>A data-asset file and its catalog entry.</summary>
    public TestContent Data(string address, Type type, object? fields = null, params string[] labels) =>
        DataNamed(address, type.FullName!, type.FullName!, fields, labels);

    /// <summary>A data-asset file whose "$type" and catalog type are given as text.</summary>
    public TestContent DataNamed(string address, string fileType, string catalogType, object? fields = null, params string[] labels)
    {
        // The default JSON options write public properties and leave out public fields, so pass an
        // anonymous object such as new { value = "old" }. A value that does not serialise to a
        // JSON object, such as a list, throws in AsObject.
        var node = fields == null ? new JsonObject() : JsonSerializer.SerializeToNode(fields)!.AsObject();
        // The type name goes in front of the fields. Insert throws if the fields already hold a
        // "$type".
        node.Insert(0, "$type", fileType);
        File(address + ".json", node.ToJsonString());
        return Entry(address, catalogType, labels);
    }

    /// <summary>
    /// The color goes inside "parameters", which is written even when it is empty; Material puts
    /// its color at the top level instead.
    /// </summary>
    public TestContent Sprite(string address, string generator, int width, int height, string? color = null, params string[] labels)
    {
        var parameters = new JsonObject();
        if (color != null)
        {
            parameters["color"] = color;
        }

        File(address + ".json", new JsonObject { ["generator"] = generator, ["width"] = width, ["height"] = height, ["parameters"] = parameters }.ToJsonString());
        return Entry(address, "Engine.Sprite", labels);
    }

    public TestContent Material(string address, string generator, string color, bool repeat)
    {
        File(address + ".json", new JsonObject { ["generator"] = generator, ["width"] = 16, ["height"] = 16, ["color"] = color, ["repeat"] = repeat }.ToJsonString());
        return Entry(address, "Engine.Material");
    }

    public TestContent Sound(string address, string generator, float length)
    {
        File(address + ".json", new JsonObject { ["generator"] = generator, ["length"] = length }.ToJsonString());
        return Entry(address, "Engine.AudioClip");
    }

    /// <summary>
    /// Adds a catalog entry only and writes no file, so it also serves for bundled content or for a
    /// file written by hand. Optional keys are left out when not given. Nothing checks for a
    /// repeated address.
    /// </summary>
    public TestContent Entry(string address, string type, string[]? labels = null, string? provider = null, string? id = null, string? bundle = null)
    {
        var entry = new JsonObject { ["address"] = address, ["type"] = type };
        if (labels is { Length: > 0 })
        {
            entry["labels"] = new JsonArray(labels.Select(static l => (JsonNode)l!).ToArray());
        }

        if (provider != null)
        {
            entry["provider"] = provider;
        }

        if (id != null)
        {
            entry["id"] = id;
        }

        if (bundle != null)
        {
            entry["bundle"] = bundle;
        }

        _entries.Add(entry);
        return this;
    }

    public TestContent WithRemote()
    {
        // Both names are relative to the Remote folder. This only makes the catalog point there;
        // the files themselves come from RemoteFile.
        _remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        return this;
    }

    public TestContent File(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The full name is needed because the method File hides the System.IO class inside this
        // type.
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    public void RemoteFile(string relative, string text)
    {
        var path = Path.Combine(Remote, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
    }

    public void WriteCatalog()
    {
        // A JsonNode can have only one parent, so the entries are cloned. Without that, a second
        // call would throw when a test makes two stores from the same content.
        var catalog = new JsonObject { ["id"] = "content", ["version"] = Version, ["entries"] = _entries.DeepClone() };
        if (_remote != null)
        {
            catalog["remote"] = _remote.DeepClone();
        }

        System.IO.File.WriteAllText(Path.Combine(Content, "catalog.json"), catalog.ToJsonString());
    }

    /// <summary>
    /// Passing a sound factory also turns headless mode off; without one the store is headless.
    /// </summary>
    public AssetStore CreateStore(int latency = 1, long bytesPerFrame = 0, ISpriteFactory? sprites = null, TimeSpan? frameBudget = null, ISoundFactory? sounds = null)
    {
        WriteCatalog();
        return new AssetStore(new AssetStoreOptions
        {
            ContentRoot = Content,
            RemoteRoot = Remote,
            LatencyFrames = latency,
            DownloadBytesPerFrame = bytesPerFrame,
            SpriteFactory = sprites ?? new PlainSpriteFactory(),
            FrameBudget = frameBudget,
            Headless = sounds == null,
            SoundFactory = sounds ?? new SynthSoundFactory(),
        });
    }

    public void Dispose()
    {
        try
        {
            // StoreFixture disposes the host before this runs. A file still in use raises an
            // IOException, which is swallowed so that a left-over temp folder does not fail the
            // test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
