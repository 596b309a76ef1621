using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class RemoteUpdateTests : AssetTest
{
    private AssetStore Publish()
    {
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "shipped")));
        Remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        WriteFile(RemoteRoot, "catalog.hash", "v2");
        WriteFile(RemoteRoot, "catalog.json", """
            { "id": "content", "version": "v2",
              "entries": [ { "address": "Configs/GlobalConfig", "type": "Plinth.Tests.Foundation.Assets.WarmConfig", "bundle": "configs" } ],
              "bundles": [ { "name": "configs", "id": "bundles/configs.json", "size": 800 } ] }
            """);
        WriteFile(RemoteRoot, "bundles/configs.json", """
            { "assets": { "Configs/GlobalConfig": { "$type": "Plinth.Tests.Foundation.Assets.WarmConfig", "title": "updated" } } }
            """);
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
        check.Done(r => found = r);
        Assert.Equal(800, found.Size);
        Assert.Contains("Configs/GlobalConfig", found.Keys);
        Assert.True(Logged(LogLevel.Info, "Received catalog to update: content"));

        var progress = new List<(long, long)>();
        var download = AddrCache.DownloadUpdates(found.Keys, found.Size, (done, total) => progress.Add((done, total)));
        Settle(download);
        Frames();
        Assert.Equal(PromiseState.Resolved, download.CurrentState);
        Assert.Equal(new (long, long)[] { (0, 800), (200, 800), (400, 800), (600, 800), (800, 800) }, progress);

        // The restart: the cache is disposed and start-up preloads again from the adopted catalog.
        AddrCache.Dispose();
        Settle(AddrCache.PreloadAll("Prewarm"));
        Assert.Equal("updated", Link.Create<ConfigLink>("Configs/GlobalConfig").Value!.title);

        var recheck = AddrCache.CheckForUpdates();
        Settle(recheck);
        recheck.Done(r => found = r);
        Assert.Equal(0, found.Size);
        Assert.True(Logged(LogLevel.Info, "No content to update"));
    }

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
        check.Done(r => found = r);
        Assert.Empty(found.Keys);
        Assert.Equal(0, found.Size);
        Assert.True(Logged(level, message));

        var ifNeeded = AddrCache.DownloadUpdatesIfNeeded((_, _) => throw new InvalidOperationException("nothing to download"));
        Settle(ifNeeded);
        Assert.Equal(PromiseState.Resolved, ifNeeded.CurrentState);
    }

    [Fact]
    public void AFailedDownloadStillResolvesAndEndsWithTheTotal()
    {
        var store = Publish();
        var check = AddrCache.CheckForUpdates();
        Settle(check);
        (IList<object> Keys, long Size) found = (new List<object>(), 0);
        check.Done(r => found = r);
        store.Faults.FailOperation(StoreOperation.DownloadDependencies, "disk full");

        var progress = new List<(long, long)>();
        var download = AddrCache.DownloadUpdates(found.Keys, found.Size, (done, total) => progress.Add((done, total)));
        Settle(download);
        Frames();
        Assert.Equal(PromiseState.Resolved, download.CurrentState);
        Assert.Equal((800, 800), progress[^1]);
    }

    [Fact]
    public void DownloadSizeOfTheRemoteLabel()
    {
        Asset("Configs/Far", typeof(ColdConfig), null, "Remote");
        var store = OpenStore();
        var none = AddrCache.GetDownloadSize();
        Assert.Equal(PromiseState.Resolved, none.CurrentState);
        Assert.True(Logged(LogLevel.Error, "Error trying to get download size"));

        Settle(store.Initialize().GetPromise());
        var size = AddrCache.GetDownloadSize();
        Settle(size);
        size.Done(bytes => Assert.Equal(0, bytes));
    }
}
