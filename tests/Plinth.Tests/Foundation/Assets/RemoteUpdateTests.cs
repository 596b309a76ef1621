/*
 * Runs the remote content update as a caller sees it: AddrCache checks the remote catalog, answers
 * with the keys and byte count to fetch, downloads them, and the new content is read after a
 * restart. The tests lay out a shipped folder and a remote folder, by hand or through
 * ContentPacker, with the Remote node set before the store opens. A restart is played by disposing
 * AddrCache and preloading again. The title of Configs/GlobalConfig then tells which content won:
 * "shipped" for the build's own, another text for the update. Injected faults and edited files
 * cover the failing paths.
 */
using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class RemoteUpdateTests : AssetTest
{
    /// <summary>
    /// Writes the remote side by hand. Its bundle carries no hash, so tests built on this exercise
    /// size, progress and faults but no content comparison.
    /// </summary>
    private AssetStore Publish()
    {
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "shipped")));
        Remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        WriteFile(RemoteRoot, "catalog.hash", "v2");
        // The size of 800 is what the catalog declares, not the length of the much shorter bundle
        // file below. Both the reported download size and the progress steps follow this declared
        // number.
        WriteFile(RemoteRoot, "catalog.json", """
            { "id": "content", "version": "v2",
              "entries": [ { "address": "Configs/GlobalConfig", "type": "Plinth.Tests.Foundation.Assets.WarmConfig", "bundle": "configs" } ],
              "bundles": [ { "name": "configs", "id": "bundles/configs.json", "size": 800 } ] }
            """);
        WriteFile(RemoteRoot, "bundles/configs.json", """
            { "assets": { "Configs/GlobalConfig": { "$type": "Plinth.Tests.Foundation.Assets.WarmConfig", "title": "updated" } } }
            """);
        // At 200 bytes a frame the declared 800 bytes take four steps, which fixes the progress
        // list that the first test expects.
        return OpenStore(bytesPerFrame: 200);
    }

    [Fact]
    public void AnUpdateGoesThroughCheckSizeDownloadWithProgressAndAdoption()
    {
        Publish();
        Settle(AddrCache.PreloadAll("Prewarm"));
        Assert.Equal("shipped", Link.Create<ConfigLink>("Configs/GlobalConfig").Value!.title);

        var check = AddrCache.CheckForUpdates();
        Settle(check);
        (IList<object> Keys, long Size) found = (new List<object>(), 0);
        // Done on a promise that has settled runs its callback at once, so found can be read on
        // the next line.
        check.Done(r => found = r);
        Assert.Equal(800, found.Size);
        Assert.Contains("Configs/GlobalConfig", found.Keys);
        Assert.True(Logged(LogLevel.Info, "Received catalog to update: content"));

        var progress = new List<(long, long)>();
        var download = AddrCache.DownloadUpdates(found.Keys, found.Size, (done, total) => progress.Add((done, total)));
        Settle(download);
        Frames();
        Assert.Equal(PromiseState.Resolved, download.CurrentState);
        // The whole list is compared, so a repeated or missing report fails the test: one report
        // at zero, then 200 more bytes each time up to the total.
        Assert.Equal(new (long, long)[] { (0, 800), (200, 800), (400, 800), (600, 800), (800, 800) }, progress);

        // The restart: the cache is disposed and start-up preloads again from the adopted catalog.
        AddrCache.Dispose();
        Settle(AddrCache.PreloadAll("Prewarm"));
        Assert.Equal("updated", Link.Create<ConfigLink>("Configs/GlobalConfig").Value!.title);

        var recheck = AddrCache.CheckForUpdates();
        Settle(recheck);
        // found still holds the 800 bytes of the first check, so the zero below can come only from
        // this second result.
        recheck.Done(r => found = r);
        Assert.Equal(0, found.Size);
        Assert.True(Logged(LogLevel.Info, "No content to update"));
    }

    /// <summary>
    /// A failure at any of these three steps ends as an empty result, not as a rejection. A failed
    /// catalog check is logged like the ordinary case of no update, at Info; the two later steps
    /// log an Error that carries the reason.
    /// </summary>
    [Theory]
    [InlineData(StoreOperation.CheckCatalogUpdates, "No content to update", LogLevel.Info)]
    [InlineData(StoreOperation.UpdateCatalogs, "Cannot update the content catalogs: offline", LogLevel.Error)]
    [InlineData(StoreOperation.GetDownloadSize, "Cannot get the download size of the content update: offline", LogLevel.Error)]
    public void AFailedStepSettlesTheCheckAsNoUpdate(StoreOperation failing, string message, LogLevel level)
    {
        var store = Publish();
        store.Faults.FailOperation(failing, "offline");
        var check = AddrCache.CheckForUpdates();
        Settle(check);

        (IList<object> Keys, long Size) found = (new List<object> { "x" }, -1);
        // found starts with a key and a size of -1, so the empty list and the zero below prove
        // that the callback ran.
        check.Done(r => found = r);
        Assert.Empty(found.Keys);
        Assert.Equal(0, found.Size);
        Assert.True(Logged(level, message));

        // With nothing to fetch the promise must resolve without progress being reported; the
        // callback throws to expose a report.
        var ifNeeded = AddrCache.DownloadUpdatesIfNeeded((_, _) => throw new InvalidOperationException("nothing to download"));
        Settle(ifNeeded);
        Assert.Equal(PromiseState.Resolved, ifNeeded.CurrentState);
    }

    [Fact]
    public void AFailedDownloadIsRejectedAndStillEndsItsProgressWithTheTotal()
    {
        var store = Publish();
        var found = Check();
        store.Faults.FailOperation(StoreOperation.DownloadDependencies, "disk full");

        var progress = new List<(long, long)>();
        var download = AddrCache.DownloadUpdates(found.Keys, found.Size, (done, total) => progress.Add((done, total)));
        Settle(download);
        Frames();
        Assert.Equal(PromiseState.Rejected, download.CurrentState);
        // The last report is the full total even though the download failed, so a progress display
        // can close. Success has to be read from the promise, not from the progress.
        Assert.Equal((800, 800), progress[^1]);
    }

    /// <summary>
    /// The shipped catalog names a remote; the update is packed from a changed copy of the content folder, so only
    /// the changed asset travels, in a bundle named by its hash.
    /// </summary>
    private PackedContent PublishPacked(string title, Action<string>? tamper = null)
    {
        // Two assets are shipped and one is changed later, so the packed result can show that
        // Configs/Zone is left out of the bundle.
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "shipped")));
        Asset("Configs/Zone", typeof(WarmConfig), Fields(("title", "zone")));
        Remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        OpenStore();
        // The change is made in a copy, because ContentRoot must keep the "shipped" title: it is
        // both the content of the running build and the base that the packer compares with.
        var changed = Path.Combine(Root, "Changed");
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(changed, Path.GetRelativePath(ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // In this raw string single braces are JSON and double braces insert values. The title
        // doubles as the catalog version below, so "v2" names both.
        WriteFile(changed, "Configs/GlobalConfig.json", $$"""{ "$type": "{{typeof(WarmConfig).FullName}}", "title": "{{title}}" }""");
        var packed = ContentPacker.Pack(changed, new ContentPackOptions { Version = title, KeyPrefix = string.Empty, BaseFolder = ContentRoot });
        packed.WriteTo(RemoteRoot);
        // Runs after the files are written, so tamper edits the remote copy while the catalog
        // keeps the hash of the untouched bundle. Single also demands that the pack made exactly
        // one bundle.
        tamper?.Invoke(packed.Catalog.Bundles.Single().Id);
        return packed;
    }

    private (IList<object> Keys, long Size) Check()
    {
        var check = AddrCache.CheckForUpdates();
        Settle(check);
        (IList<object> Keys, long Size) found = (new List<object>(), 0);
        check.Done(r => found = r);
        return found;
    }

    /// <summary>
    /// Gives back the settled promise whether it resolved or was rejected; the caller asserts which
    /// one it expects.
    /// </summary>
    private IPromise Download((IList<object> Keys, long Size) found)
    {
        var download = AddrCache.DownloadUpdates(found.Keys, found.Size, (_, _) => { });
        Settle(download);
        return download;
    }

    /// <summary>
    /// Restarts the cache but keeps the current AssetStore, so whatever the store has adopted in
    /// memory is still there. NewProcess replaces the store as well.
    /// </summary>
    private string Restarted()
    {
        AddrCache.Dispose();
        Settle(AddrCache.PreloadAll("Prewarm"));
        return Link.Create<ConfigLink>("Configs/GlobalConfig").Value!.title;
    }

    [Fact]
    public void APackedUpdateCarriesOnlyWhatChangedAndIsInUseAfterTheRestart()
    {
        var packed = PublishPacked("v2");
        var bundle = packed.Catalog.Bundles.Single();
        Assert.Equal(64, bundle.Hash!.Length);
        // Only entries with a Bundle are fetched from the remote. Configs/Zone has none, yet it
        // must still load after the restart at the end of this test.
        Assert.Equal(["Configs/GlobalConfig"], packed.Catalog.Entries.Where(e => e.Bundle != null).Select(e => e.Address));

        var found = Check();
        Assert.Equal(bundle.Size, found.Size);
        Assert.Equal(PromiseState.Resolved, Download(found).CurrentState);
        // The finished download is enough for the next check to find nothing, even before the
        // restart.
        Assert.Equal(0, Check().Size);
        Assert.Equal("v2", Restarted());
        Assert.Equal("zone", Link.Create<ConfigLink>("Configs/Zone").Value!.title);
    }

    [Fact]
    public void ABundleThatDoesNotMatchItsHashIsRefusedTheOldContentStaysAndTheUpdateIsOfferedAgain()
    {
        // "v2" becomes "v9", which has the same length, so the file size gives nothing away and
        // the hash is what exposes the change.
        PublishPacked("v2", tamper: id => File.WriteAllText(Path.Combine(RemoteRoot, id), File.ReadAllText(Path.Combine(RemoteRoot, id)).Replace("v2", "v9", StringComparison.Ordinal)));
        Settle(AddrCache.PreloadAll("Prewarm"));

        var found = Check();
        Assert.True(found.Size > 0);
        Assert.Equal(PromiseState.Rejected, Download(found).CurrentState);
        Assert.True(Logged(LogLevel.Error, "does not match the hash its catalog gives"));

        // Not adopted: the restart starts from the shipped content, and the next check offers the update again.
        Assert.Equal("shipped", Restarted());
        Assert.True(Logged(LogLevel.Warning, "is not fully downloaded"));
        // The same size as before means that the refused bundle was not counted as downloaded.
        Assert.Equal(found.Size, Check().Size);
    }

    [Fact]
    public void TheDownloadCacheKeepsAnUpdateForTheNextProcessButNotAChangedBundleOrANewShippedBuild()
    {
        var cache = Path.Combine(Root, "Cache");
        var packed = PublishPacked("v2");
        // Replaces the store that PublishPacked opened with one that has a cache folder. This has
        // to happen before the check, so that the download is written to that folder.
        AssetStore.Current = new AssetStore(new AssetStoreOptions { ContentRoot = ContentRoot, RemoteRoot = RemoteRoot, DownloadCacheRoot = cache });
        Assert.Equal(PromiseState.Resolved, Download(Check()).CurrentState);
        Assert.Equal("v2", Restarted());

        // A new process, and nothing left to fetch: the update comes from the cache alone.
        File.Delete(Path.Combine(RemoteRoot, packed.Catalog.Bundles.Single().Id));
        Assert.Equal("v2", NewProcess(cache));
        Assert.Equal(0, Check().Size);

        var cachedBundle = Directory.GetFiles(Path.Combine(cache, "bundles")).Single();
        // Again an edit of equal length, now in the cached copy. The cached update is dropped with
        // a warning and the shipped title comes back, although the remote bundle is gone.
        File.WriteAllText(cachedBundle, File.ReadAllText(cachedBundle).Replace("v2", "v3", StringComparison.Ordinal));
        Assert.Equal("shipped", NewProcess(cache));
        Assert.True(Logged(LogLevel.Warning, "has a changed bundle"));

        // A newer shipped build starts from its own content, whatever an older build had downloaded.
        File.WriteAllText(cachedBundle, File.ReadAllText(cachedBundle).Replace("v3", "v2", StringComparison.Ordinal));
        // The cached bundle has its "v2" text back by now, so the version change in the shipped
        // catalog is the one remaining reason for the cache to be passed over.
        var catalog = Path.Combine(ContentRoot, "catalog.json");
        File.WriteAllText(catalog, File.ReadAllText(catalog).Replace("\"v1\"", "\"v1.1\"", StringComparison.Ordinal));
        Assert.Equal("shipped", NewProcess(cache));
    }

    /// <summary>
    /// Builds a new store over the same folders, so that an update can survive only through the
    /// files in the cache folder.
    /// </summary>
    private string NewProcess(string cache)
    {
        AddrCache.Dispose();
        AssetStore.Current = new AssetStore(new AssetStoreOptions { ContentRoot = ContentRoot, RemoteRoot = RemoteRoot, DownloadCacheRoot = cache });
        Settle(AddrCache.PreloadAll("Prewarm"));
        return Link.Create<ConfigLink>("Configs/GlobalConfig").Value!.title;
    }

    /// <summary>
    /// One refusal per case: a plain http address to another host, an https bundle without a hash,
    /// and a local bundle above the byte cap.
    /// </summary>
    [Theory]
    [InlineData("http://content.example.com/configs.json", "plain http is only allowed to this machine")]
    [InlineData("https://content.example.com/configs.json", "gives no hash for it")]
    [InlineData("configs.json", "larger than the allowed 900 bytes")]
    public void RemoteBundlesMustComeSafelyAndFitTheSizeCap(string id, string refusal)
    {
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "shipped")));
        Remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        // The title alone has 1000 characters, so the bundle exceeds the cap of 900 bytes although
        // the catalog declares a size of 100. The limit must therefore hold for the real content.
        var bundle = $$"""{ "assets": { "Configs/GlobalConfig": { "$type": "Plinth.Tests.Foundation.Assets.WarmConfig", "title": "{{new string('x', 1000)}}" } } }""";
        WriteFile(RemoteRoot, "configs.json", bundle);
        // Only the https case goes without a hash. The other two get the correct one, so a hash
        // problem cannot be the cause of their refusal.
        var hash = id.StartsWith("https:", StringComparison.Ordinal) ? string.Empty
            : $", \"hash\": \"{BundleProvider.HashOf(System.Text.Encoding.UTF8.GetBytes(bundle))}\"";
        WriteFile(RemoteRoot, "catalog.hash", "v2");
        WriteFile(RemoteRoot, "catalog.json", $$"""
            { "id": "content", "version": "v2",
              "entries": [ { "address": "Configs/GlobalConfig", "type": "Plinth.Tests.Foundation.Assets.WarmConfig", "bundle": "configs" } ],
              "bundles": [ { "name": "configs", "id": "{{id}}", "size": 100{{hash}} } ] }
            """);
        OpenStore(maxRemoteBytes: 900);

        Assert.Equal(PromiseState.Rejected, Download(Check()).CurrentState);
        Assert.True(Logged(LogLevel.Exception, refusal) || Logged(LogLevel.Error, refusal), "expected a refusal naming: " + refusal);
    }

    [Fact]
    public void DownloadSizeOfTheRemoteLabel()
    {
        Asset("Configs/Far", typeof(ColdConfig), null, "Remote");
        var store = OpenStore();
        // Asked before the store is initialized, the size promise is resolved on return and the
        // problem appears only in the log. After Initialize the same call gives zero for this
        // asset, which is labelled Remote but has no bundle.
        var none = AddrCache.GetDownloadSize();
        Assert.Equal(PromiseState.Resolved, none.CurrentState);
        Assert.True(Logged(LogLevel.Error, "Error trying to get download size"));

        Settle(store.Initialize().GetPromise());
        var size = AddrCache.GetDownloadSize();
        Settle(size);
        size.Done(bytes => Assert.Equal(0, bytes));
    }
}
