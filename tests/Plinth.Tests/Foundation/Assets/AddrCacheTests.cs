/*
 * Checks the asset cache's preloading by label, its synchronous lookups, its prefab loads, its
 * release and its disposal against a store built in a temporary folder. A typical test lists
 * content, opens a store, starts a load and calls Settle, which steps host frames until the
 * promise ends; only then are results read. The cache is reached through static members, so one
 * test's state would reach the next unless it is emptied in between. Store reference counts are
 * read beside the cache's answers to show whether an asset is still held.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class AddrCacheTests : AssetTest
{
    /// <summary>
    /// Compared whole with the logged text, so a change of wording, type name or address in the
    /// cache's message breaks the test.
    /// </summary>
    private const string NotPreloaded =
        "Cannot get preloaded asset of type 'WarmConfig' at address 'Configs/GlobalConfig'. Before accessing synchronous link property 'Value', you need to call async method AddrCache.Preload(addressable label) or mark asset type with [PrewardAsset]";

    [Fact]
    public void PrewarmIsPreloadedInOneStoreOperationAndServedSynchronously()
    {
        var store = OpenStandardContent();
        // Read after the store is opened, so the later comparison counts just what the preload
        // starts.
        var started = store.OperationsStarted;

        var preload = AddrCache.PreloadAll("Prewarm");
        // Asking again while the first preload is pending has to give back the same promise; a
        // second load would push the operation count past started + 2.
        Assert.Same(preload, AddrCache.PreloadAll("Prewarm"));
        Settle(preload);

        // One initialisation and one load for the whole label.
        Assert.Equal(started + 2, store.OperationsStarted);
        Assert.Equal(PromiseState.Resolved, preload.CurrentState);
        IEnumerable<object>? assets = null;
        preload.Done(a => assets = a);
        // The four are GlobalConfig, Zone, Gold and the ShopWindow template. The config entries
        // carry no labels in the catalog, so those three come in through the marker on their class
        // or interface.
        Assert.Equal(4, assets!.Count());
        Assert.Equal(1, store.GetReferenceCount("Configs/GlobalConfig"));

        Assert.True(AddrCache.Loaded("Configs/Prices/Gold"));
        Assert.False(AddrCache.Loaded("Configs/Cold"));
        Assert.Equal("global", AddrCache.GetAsset<WarmConfig>("Configs/GlobalConfig")!.title);
        // The address is cached but holds a WarmConfig, so this typed lookup gives null, and the
        // last assertion shows that the mismatch logs no error.
        Assert.Null(AddrCache.GetAsset<ColdConfig>("Configs/GlobalConfig"));
        Assert.True(AddrCache.TryGetAsset<IWarmPrice>("Configs/Prices/Gold", out var gold));
        Assert.Equal(5, gold!.Amount);
        Assert.Equal(new[] { "global", "zone" }, AddrCache.GetAssets<WarmConfig>().Select(c => c.title));
        Assert.Equal(4, AddrCache.GetPrewarmedAssets().Count());
        Assert.NotNull(AddrCache.GetPrefab<ShopWindow>());
        Assert.True(AddrCache.IsPrewarmed<ShopWindow>());
        Assert.Empty(Log.At(LogLevel.Error));
    }

    [Fact]
    public void AnAddressNotPreloadedLogsItsErrorWhileEmptyAddressesStayQuiet()
    {
        OpenStandardContent();
        Assert.Null(AddrCache.GetAsset<WarmConfig>("Configs/GlobalConfig"));
        Assert.Null(AddrCache.GetAsset<WarmConfig>("null"));
        Assert.Null(AddrCache.GetAsset<WarmConfig>(string.Empty));
        Assert.False(AddrCache.TryGetAsset<WarmConfig>("Configs/GlobalConfig", out _));

        // Four lookups missed but one logged: the text "null" and the empty string count as no
        // address, and TryGetAsset reports a miss through its return value alone.
        var error = Assert.Single(Log.At(LogLevel.Error));
        Assert.Equal(NotPreloaded, error.Text);
    }

    [Fact]
    public void AnAssetWithTwoLabelsBelongsToTheFirstLabelPreloaded()
    {
        Asset("Configs/Shared", typeof(ColdConfig), null, "A", "B");
        Asset("Configs/OnlyB", typeof(ColdConfig), null, "B");
        OpenStore();
        // The order of these two preloads decides ownership. Shared carries both labels and goes
        // to A, so releasing A drops it although B was preloaded too, while OnlyB stays until B is
        // released.
        Settle(AddrCache.PreloadAll("A"));
        Settle(AddrCache.PreloadAll("B"));

        // False for a label that was never preloaded, as it is below for one already released.
        Assert.False(AddrCache.ReleaseAll("C"));
        Assert.True(AddrCache.ReleaseAll("A"));
        Assert.False(AddrCache.Loaded("Configs/Shared"));
        Assert.True(AddrCache.Loaded("Configs/OnlyB"));
        Assert.True(AddrCache.ReleaseAll("B"));
        Assert.False(AddrCache.ReleaseAll("B"));
        Assert.Empty(AddrCache.GetPrewarmedAssets());
    }

    [Fact]
    public void LoadPrefabKeepsTheTemplateAndACachedLiveTemplateWins()
    {
        var store = OpenStandardContent();
        var window = AddrCache.LoadSignletonPrefab<ShopWindow>();
        Settle(window);
        ShopWindow? first = null;
        window.Done(w => first = w);
        Assert.True(AddrCache.Loaded("Plinth-Tests-Foundation-Assets-ShopWindow"));

        var again = AddrCache.LoadPrefab<ShopWindow>("Plinth-Tests-Foundation-Assets-ShopWindow");
        Settle(again);
        // The promise has settled, so the callback and its assertion run inside this call.
        again.Done(w => Assert.Same(first, w));
        // Each load took its own store reference, 1 + 1 = 2, although the second returned the
        // template the first had cached.
        Assert.Equal(2, store.GetReferenceCount("Plinth-Tests-Foundation-Assets-ShopWindow"));

        // A destroyed template stays listed, is skipped by the walks, and is replaced by the next load.
        SceneObject.Destroy(first!.Owner);
        Assert.True(AddrCache.Loaded("Plinth-Tests-Foundation-Assets-ShopWindow"));
        Assert.Empty(AddrCache.GetPrefabs<ShopWindow>());
        Assert.Null(AddrCache.GetPrefab<ShopWindow>());
    }

    [Fact]
    public void LoadPrefabRejectsATemplateWithoutTheComponentOrAStoreFailure()
    {
        var store = OpenStandardContent();
        // Views/Plain holds a PlainView and no ShopWindow, so the promise is rejected and the
        // address is not listed in the cache.
        var wrong = AddrCache.LoadPrefab<ShopWindow>("Views/Plain");
        Settle(wrong);
        Exception? failure = null;
        wrong.Catch(e => failure = e);
        Assert.IsType<InvalidOperationException>(failure);
        Assert.False(AddrCache.Loaded("Views/Plain"));

        Settle(AddrCache.PreloadAll("Prewarm"));
        // The fault is set after the preload has cached the window, so the rejection shows that a
        // prefab load still asks the store when a template is at hand.
        store.Faults.FailAddress("Plinth-Tests-Foundation-Assets-ShopWindow");
        var failed = AddrCache.LoadSignletonPrefab<ShopWindow>();
        Settle(failed);
        Assert.Equal(PromiseState.Rejected, failed.CurrentState);
    }

    [Fact]
    public void SingletonAssetsComeFromTheCacheOrFromTheStoreWithoutEnteringIt()
    {
        // The singleton load takes no address and derives it from the type, so the content must be
        // listed under that same derived address.
        Asset(typeof(ColdConfig).ToAddress(), typeof(ColdConfig), Fields(("value", "single")));
        OpenStore();
        var asset = AddrCache.LoadSingletonAsset<ColdConfig>();
        Settle(asset);
        asset.Done(c => Assert.Equal("single", c.value));
        // The loaded value reaches the caller without being listed in the cache.
        Assert.False(AddrCache.IsPrewarmed<ColdConfig>());
        Assert.Null(AddrCache.GetSingletonAsset<WarmConfig>());
    }

    [Fact]
    public void DisposeEmptiesTheCacheAndTheNextPreloadInitialisesTheStoreAgain()
    {
        var store = OpenStandardContent();
        Settle(AddrCache.PreloadAll("Prewarm"));
        var before = AddrCache.GetAsset<WarmConfig>("Configs/GlobalConfig");
        Settle(AddrCache.LoadPrefab<PlainView>("Views/Plain"));

        AddrCache.Dispose();
        // Disposal clears the store's locators along with the cached assets, so the next preload
        // must initialise the store before loading; the single locator below shows that it did.
        Assert.Empty(store.ResourceLocators);
        Assert.False(AddrCache.Loaded("Configs/GlobalConfig"));
        Assert.False(AddrCache.Loaded("Views/Plain"));
        Assert.Equal(0, store.GetReferenceCount("Configs/GlobalConfig"));

        var again = AddrCache.PreloadAll("Prewarm");
        Settle(again);
        Assert.Equal(PromiseState.Resolved, again.CurrentState);
        Assert.Single(store.ResourceLocators);
        var after = AddrCache.GetAsset<WarmConfig>("Configs/GlobalConfig");
        Assert.NotNull(after);
        // A different object proves that the asset was read anew and not kept across the disposal.
        Assert.NotSame(before, after);
    }

    [Fact]
    public void AFailedStoreInitialisationRejectsTheWaitingLabelsWithALoggedError()
    {
        var store = OpenStandardContent();
        store.Faults.FailOperation(StoreOperation.Initialize, "no catalog");
        var warm = AddrCache.PreloadAll("Prewarm");
        // No content carries the label Other, yet it is rejected too, because both labels wait for
        // the same initialisation.
        var other = AddrCache.PreloadAll("Other");
        Settle(warm);

        Assert.Equal(PromiseState.Rejected, warm.CurrentState);
        Assert.Equal(PromiseState.Rejected, other.CurrentState);
        Assert.True(Logged(LogLevel.Error, "The asset store could not be initialised, so the label 'Prewarm' cannot be preloaded: no catalog"));
        // The rejected promise is kept, so asking again does not start another attempt.
        Assert.Same(warm, AddrCache.PreloadAll("Prewarm"));

        // Tried again after a dispose.
        store.Faults.ClearFailures();
        AddrCache.Dispose();
        var retry = AddrCache.PreloadAll("Prewarm");
        Settle(retry);
        Assert.Equal(PromiseState.Resolved, retry.CurrentState);
    }

    [Fact]
    public void AFailedLabelLoadRejectsAndStaysFailedUntilDispose()
    {
        var store = OpenStandardContent();
        // One failing member fails the whole label: GlobalConfig has no fault of its own, yet it
        // ends up unlisted with a reference count of 0.
        store.Faults.FailAddress("Configs/Zone", "zone file lost");
        var preload = AddrCache.PreloadAll("Prewarm");
        Settle(preload);

        Exception? failure = null;
        preload.Catch(e => failure = e);
        Assert.Equal("zone file lost", failure!.Message);
        Assert.False(AddrCache.Loaded("Configs/GlobalConfig"));
        // A label whose load failed holds nothing that could be released, so the answer is false.
        Assert.False(AddrCache.ReleaseAll("Prewarm"));
        Assert.Same(preload, AddrCache.PreloadAll("Prewarm"));
        Assert.Equal(0, store.GetReferenceCount("Configs/GlobalConfig"));
    }
}
