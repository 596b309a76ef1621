using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.ShopManager;
using Plinth.Tests.App;
using Plinth.Tests.Modules;
using Plinth.WalletManager;
using Sdk.Ads;
using Sdk.Store;

namespace Plinth.Tests.Economy.Shop;

/// <summary>
/// The application with the core modules and the modules a test lists, over this test's own content, the local store
/// on a scheduler the frames move, and a boot the test can resume. Content is declared before the start.
/// </summary>
public abstract class ShopTest : AppTest
{
    private readonly LocalStore _previousStore;
    private TestContent? _content;

    static ShopTest() => ModuleRegistry.Register(typeof(Plinth.ShopManager.ShopManager), typeof(Plinth.WalletManager.WalletManager), typeof(FakeCloudScript));

    protected ShopTest()
    {
        _previousStore = LocalStore.Current;
        StoreScheduler = new ManualAdScheduler();
        RealMoneyStore = new LocalStore(new StoreOptions { Scheduler = StoreScheduler, Clock = DeviceClock, StartSeconds = 0.1d, PurchaseSeconds = 0.5d });
        LocalStore.Current = RealMoneyStore;
        FakeCloudScript.Replies.Clear();
        FakeCloudScript.Calls.Clear();
    }

    protected ManualAdScheduler StoreScheduler { get; }

    protected LocalStore RealMoneyStore { get; }

    protected ScriptedBoot Boot { get; } = new();

    internal TestContent Content => _content ??= new TestContent(Host);

    protected Plinth.ShopManager.ShopManager Shop => (Plinth.ShopManager.ShopManager)Plinth.Core.App.Core!.GetModule<IShopManager>()!;

    protected ISaveStorage Storage => Plinth.Core.App.Core!.Storage!;

    public override void Dispose()
    {
        base.Dispose();
        _content?.Dispose();
        RealMoneyStore.Dispose();
        LocalStore.Current = _previousStore;
        FakeCloudScript.Replies.Clear();
        GC.SuppressFinalize(this);
    }

    protected static ModuleLink WalletLink => ModuleLink.Create(typeof(Plinth.WalletManager.WalletManager), typeof(IWalletManager), null, null);

    protected static ModuleLink CloudScriptLink => ModuleLink.Create(typeof(FakeCloudScript), typeof(ICloudScriptManager), null, null);

    protected ModuleLink ShopLink(ShopConfig config) =>
        ModuleLink.Create(typeof(Plinth.ShopManager.ShopManager), typeof(IShopManager), null, Content.Config("Configs/Shop", config));

    /// <summary>The core modules and the given ones, started; frames run until start-up is over.</summary>
    protected void StartWith(params ModuleLink[] modules)
    {
        TestApp.Create(Boot, new EngineLogger(), new ListManifest([.. Links.Core, .. modules]), debugMode: false);
        for (var i = 0; i < 20 && Plinth.Core.App.State != AppState.ModulesInitialized; i++)
        {
            Frames();
        }

        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);

        // The store's start takes its own latency.
        Frames(2);
    }

    /// <summary>The application as at the next start: the save written, everything unloaded, then started again.</summary>
    protected void Restart(params ModuleLink[] modules)
    {
        Storage.WriteSaveToDisk();
        TestApp.Main.Unload();
        StartWith(modules);
    }

    /// <summary>Frames of real time; the store's clock moves with them, before each frame.</summary>
    protected void Frames(int count = 1, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            StoreScheduler.Advance(delta);
            Host.Step(delta, delta);
        }
    }

    /// <summary>Moves the device clock on and runs a frame, so the application clock ticks once with the new time.</summary>
    protected void Later(long seconds)
    {
        DeviceClock.Advance(TimeSpan.FromSeconds(seconds));
        Frames();
    }

    protected FundsSourceLink Currency(string address, int initial)
    {
        var asset = DataAsset.CreateInstance<FundsSource>();
        asset.initialAmount = initial;
        return Content.Asset<FundsSourceLink>(address, asset);
    }

    protected PriceLink FundsPriceOf(FundsSourceLink source, int amount, string address = "Prices/Funds")
    {
        var asset = DataAsset.CreateInstance<FundsPrice>();
        asset.source = source;
        var link = Content.Asset<PriceLink>(address, asset);
        link.amount = new BigNumber(amount);
        return link;
    }

    protected PriceLink RealMoneyPrice<TPrice>(string address, string productId)
        where TPrice : IAPPrice
    {
        var asset = DataAsset.CreateInstance<TPrice>();
        asset.productId = productId;
        return Content.Asset<PriceLink>(address, asset);
    }

    protected RewardLink FundsRewardOf(FundsSourceLink source, int amount, string address)
    {
        var asset = DataAsset.CreateInstance<FundsReward>();
        asset.source = source;
        asset.amount = new BigNumber(amount);
        return Content.Asset<RewardLink>(address, asset);
    }

    protected ShopItemLink Item(string address, PriceLink price, params RewardLink[] rewards) => Item<ShopItem>(address, price, rewards);

    protected ShopItemLink Item<TItem>(string address, PriceLink price, RewardLink[] rewards, Action<TItem>? fill = null)
        where TItem : ShopItem
    {
        var asset = DataAsset.CreateInstance<TItem>();
        asset.price = price;
        asset.rewards = rewards;
        fill?.Invoke(asset);
        return Content.Asset<ShopItemLink>(address, asset);
    }

    /// <summary>The outcome of a purchase, after the frames it needs; none when it rejected.</summary>
    protected TransactionResult? Outcome(IPromise<TransactionResult> purchase, int frames = 20)
    {
        for (var i = 0; i < frames && purchase.CurrentState == PromiseState.Pending; i++)
        {
            Frames();
        }

        Assert.NotEqual(PromiseState.Pending, purchase.CurrentState);
        TransactionResult? outcome = null;
        purchase.Done(r => outcome = r);
        return outcome;
    }
}

/// <summary>
/// The server-function module of the tests: each call takes the next scripted reply (a code, and for OK the function
/// result's JSON text, read into the asked type as the real module reads it); a text that does not read gives 501.
/// </summary>
public sealed class FakeCloudScript : Module, ICloudScriptManager
{
    public static Queue<(CloudScriptResponseCode Code, string Json)> Replies { get; } = new();

    public static List<string> Calls { get; } = new();

    public IPromise<(T Result, CloudScriptResponseCode Code)> ExecuteCloudScript<T>(string function, object args, bool logStreamEvent, bool executeLatestRevision)
    {
        Calls.Add(function);
        var (code, json) = Replies.Count > 0 ? Replies.Dequeue() : (CloudScriptResponseCode.NoInternet, string.Empty);
        if (code != CloudScriptResponseCode.OK)
        {
            return Promise<(T, CloudScriptResponseCode)>.Resolved((default!, code));
        }

        var value = Json.Deserialize<T>(json);
        return Promise<(T, CloudScriptResponseCode)>.Resolved(value is null ? (default!, CloudScriptResponseCode.InvalidJson) : (value, CloudScriptResponseCode.OK));
    }
}

/// <summary>A reward that cannot be granted now, as an instant soft-currency reward at production speed 0.</summary>
public sealed class UnavailableReward : DataAsset, IReward
{
    public SpriteLink Icon => new();

    public bool IsAvailable() => false;

    public string GetDescription() => string.Empty;

    public BigNumber GetAmount() => new(0);

    public IPromise AddReward() => throw new InvalidOperationException("An unavailable reward must never be granted.");
}
