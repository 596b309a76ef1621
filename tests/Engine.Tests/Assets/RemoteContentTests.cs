/*
 * Checks how an AssetStore finds, sizes, downloads and adopts content from a remote folder.
 * PublishUpdate lays out a local catalog at v1 and a remote one at v2, and the tests then run
 * store operations to their end by stepping frames. The usual order is check, update the catalogs,
 * ask for the size, download, load; a load may also fetch its bundle by itself. Remote files are
 * written straight to disk, so a test can change them after the store is initialised.
 */
namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class RemoteContentTests : StoreFixture
{
    /// <summary>
    /// Gives an initialised store that still uses the local v1 catalog. Configs/A exists on both
    /// sides with different values, and Configs/B only in the remote bundle b1. The local entries
    /// must be added before CreateStore, which writes the local catalog file.
    /// </summary>
    private AssetStore PublishUpdate(long bytesPerFrame = 0)
    {
        Content.WithRemote().Data("Configs/A", typeof(OtherConfig), new { value = "old" });
        // The line break must not count as part of the version: once v2 is adopted, a new check
        // against this same text has to find no update.
        Content.RemoteFile("catalog.hash", "v2\n");
        Content.RemoteFile("catalog.json", """
            {
              "id": "content", "version": "v2",
              "entries": [
                { "address": "Configs/A", "type": "Engine.Tests.Assets.OtherConfig", "bundle": "b1", "labels": ["Remote"] },
                { "address": "Configs/B", "type": "Engine.Tests.Assets.OtherConfig", "bundle": "b1" }
              ],
              "bundles": [ { "name": "b1", "id": "bundles/b1.json", "size": 800 } ]
            }
            """);
        Content.RemoteFile("bundles/b1.json", """
            { "assets": {
                "Configs/A": { "$type": "Engine.Tests.Assets.OtherConfig", "value": "new" },
                "Configs/B": { "$type": "Engine.Tests.Assets.OtherConfig", "value": "added" } } }
            """);
        var store = Content.CreateStore(bytesPerFrame: bytesPerFrame);
        Complete(store.Initialize());
        return store;
    }

    [Fact]
    public void AnUpdateIsFoundSizedDownloadedWithProgressAndAdopted()
    {
        var store = PublishUpdate(bytesPerFrame: 200);
        var before = store.LoadAsset<OtherConfig>("Configs/A");
        Complete(before);
        Assert.Equal("old", before.Result.value);

        var check = store.CheckForCatalogUpdates();
        Complete(check);
        Assert.Equal(new[] { "content" }, check.Result);
        // A finished check has already given up its handle, though its result can still be read.
        // The download further down stays valid until it is released by hand.
        Assert.False(check.IsValid());

        var update = store.UpdateCatalogs(check.Result);
        Complete(update);
        var locator = Assert.Single(update.Result);
        Assert.Equal("v2", locator.Version);
        Assert.Same(locator, store.ResourceLocators[0]);

        var size = store.GetDownloadSize(locator.Keys);
        Complete(size);
        Assert.Equal(800, size.Result);

        var download = store.DownloadDependencies(locator.Keys, MergeMode.Union);
        var progress = new List<float>();
        while (!download.IsDone)
        {
            Frames();
            progress.Add(download.PercentComplete);
        }

        // The bundle is 800 bytes and the store takes 200 a frame, so four frames give 200/800,
        // 400/800, 600/800 and 800/800.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, progress);
        Assert.Equal(AssetOperationStatus.Succeeded, download.Status);
        Assert.True(download.IsValid());
        store.Release(download);

        var sizeAfter = store.GetDownloadSize(locator.Keys);
        Complete(sizeAfter);
        // The bundle is now held locally, so nothing is left to fetch even though the download
        // handle was released.
        Assert.Equal(0, sizeAfter.Result);

        // The asset already held stays; a fresh load reads the new content.
        var after = store.LoadAsset<OtherConfig>("Configs/A");
        Complete(after);
        Assert.Equal("new", after.Result.value);
        Assert.Equal("old", before.Result.value);

        // A new start (locators cleared, store initialised again) keeps the adopted catalog: no update left.
        store.ClearResourceLocators();
        Complete(store.Initialize());
        Assert.Equal("v2", store.ResourceLocators[0].Version);
        var recheck = store.CheckForCatalogUpdates();
        Complete(recheck);
        Assert.Empty(recheck.Result);
    }

    [Fact]
    public void ABundleIsFetchedOnDemandWhenNotDownloaded()
    {
        var store = PublishUpdate();
        Complete(store.UpdateCatalogs());
        var b = store.LoadAsset<OtherConfig>("Configs/B");
        Complete(b);
        Assert.Equal("added", b.Result.value);
        // The loaded asset holds one reference on its bundle, and releasing the asset gives it
        // back.
        Assert.Equal(1, store.GetReferenceCount("b1"));
        store.Release(b);
        Assert.Equal(0, store.GetReferenceCount("b1"));
    }

    [Fact]
    public void TheSameVersionOrNoRemoteMeansNoUpdate()
    {
        var store = PublishUpdate();
        // The local catalog is at v1, the default of TestContent, so an equal hash means no update
        // although the remote catalog.json still says v2.
        Content.RemoteFile("catalog.hash", "v1");
        var check = store.CheckForCatalogUpdates();
        Complete(check);
        Assert.Empty(check.Result);

        // A store with no remote folder set gives an empty list and does not fail.
        var plain = new AssetStore(new AssetStoreOptions());
        var none = plain.CheckForCatalogUpdates();
        Complete(none);
        Assert.Empty(none.Result);
    }

    [Theory]
    [InlineData(StoreOperation.CheckCatalogUpdates)]
    [InlineData(StoreOperation.UpdateCatalogs)]
    [InlineData(StoreOperation.GetDownloadSize)]
    [InlineData(StoreOperation.DownloadDependencies)]
    public void RemoteOperationsFailWhenTold(StoreOperation operation)
    {
        var store = PublishUpdate();
        store.Faults.FailOperation(operation, "offline");
        AssetOperation op = operation switch
        {
            StoreOperation.CheckCatalogUpdates => store.CheckForCatalogUpdates(),
            StoreOperation.UpdateCatalogs => store.UpdateCatalogs(),
            StoreOperation.GetDownloadSize => store.GetDownloadSize(new object[] { "Remote" }),
            _ => store.DownloadDependencies(new object[] { "Remote" }),
        };
        Complete(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Equal("offline", op.OperationException!.Message);
    }

    [Fact]
    public void ARemoteIdLeavingItsFolderOrAMissingRemoteFileFails()
    {
        var store = PublishUpdate();
        // The bundle id climbs out of the remote folder to a file that does exist, the local
        // catalog. The failure must therefore come from the path being refused, not from a missing
        // file.
        Content.RemoteFile("catalog.json", """
            { "id": "content", "version": "v3",
              "entries": [ { "address": "Configs/A", "type": "Engine.Tests.Assets.OtherConfig", "bundle": "x" } ],
              "bundles": [ { "name": "x", "id": "../Content/catalog.json", "size": 1 } ] }
            """);
        Complete(store.UpdateCatalogs());
        var download = store.DownloadDependencies(new object[] { "Configs/A" });
        Complete(download);
        Assert.Contains("refused", download.OperationException!.Message, StringComparison.Ordinal);

        // Without the hash file the check fails with the file error; it does not report "no
        // update".
        System.IO.File.Delete(Path.Combine(Content.Remote, "catalog.hash"));
        var check = store.CheckForCatalogUpdates();
        Complete(check);
        Assert.IsType<FileNotFoundException>(check.OperationException);
    }
}
