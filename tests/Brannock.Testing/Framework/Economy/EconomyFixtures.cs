using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.SharedData.Inventory;
using Plinth.Core.SharedData.Upgrades;
using Plinth.AdsManager;
using Plinth.Tests.Foundation;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Economy;

/// <summary>A host with a save storage on the application object and this test's own content.</summary>
public abstract class EconomyTest : HostTest
{
    protected EconomyTest() => Storage = NewStorage();

    protected SaveStorageManager Storage { get; private set; }

    public override void Dispose()
    {
        AppLocalization.Provider = null;
        Storage.Unload();
        base.Dispose();
    }

    /// <summary>A new storage reading what the last write left in the preferences, as after a restart.</summary>
    protected void Restart()
    {
        Storage.Unload();
        Storage = NewStorage();
    }

    /// <summary>A preloaded currency and the link to it.</summary>
    protected FundsSourceLink Currency(string address, int initial = 0, string descriptionKey = "#gold_reward")
    {
        var asset = DataAsset.CreateInstance<FundsSource>();
        asset.initialAmount = initial;
        asset.descirptionKey = descriptionKey;
        return Content.Asset<FundsSourceLink>(address, asset);
    }

    protected TLink Asset<TLink>(string address, DataAsset asset)
        where TLink : Link, new() => Content.Asset<TLink>(address, asset);

    /// <summary>An item made and bound by hand, as a link's first read would bind it.</summary>
    protected static InventoryItem Bound(string path, int initial = 0)
    {
        var item = DataAsset.CreateInstance<InventoryItem>();
        item.initialAmount = initial;
        item.SetLink(Link.Create<InventoryItemLink>(path));
        return item;
    }

    /// <summary>The result of a payment, after the frames a load needs.</summary>
    protected bool Result(IPromise<bool> promise)
    {
        for (var i = 0; i < 10 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Step(1, 1f / 60f);
        }

        var result = (bool?)null;
        promise.Done(r => result = r);
        Assert.NotNull(result);
        return result.Value;
    }

    protected PromiseState Settled(IPromise promise)
    {
        for (var i = 0; i < 10 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Step(1, 1f / 60f);
        }

        return promise.CurrentState;
    }

    /// <summary>Texts as their keys and arguments ("key:arg|arg"), as the localization module would hand them.</summary>
    protected static void UseFakeLocalization()
    {
        var local = new FakeLocalization();
        AppLocalization.Provider = () => local;
    }

    protected void AddModule(IModule module) => App.ReadyModules[ModuleLink.Create(module.GetType())] = module;

    private SaveStorageManager NewStorage()
    {
        var storage = new SaveStorageManager();
        storage.SetUp(App);
        storage.Init();
        App.Storage = storage;
        return storage;
    }
}

/// <summary>An ads module whose readiness and show result the test sets.</summary>
public sealed class FakeAds : AdsManagerBase
{
    private readonly StatefulEvent<bool> _banner = new(false);

    public bool Ready { get; set; }

    public List<string> Placements { get; } = new();

    public Promise<bool> Show { get; } = Promise<bool>.Create();

    public override IStatefulEvent<bool> BannerShown => _banner;

    public override bool IsBannerEnabled => false;

    public override long LastRewardedFinishTime => RewardedFinishedAt;

    public long RewardedFinishedAt { get; set; }

    public override bool IsRewardedReady() => Ready;

    public override bool IsInterstitialReady() => false;

    public override void SetBannerShown(bool shown)
    {
    }

    public override IPromise<RewardedShowResult> ShowRewarded(string placementId) => throw new NotSupportedException();

    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        Placements.Add(placementId);
        return Show;
    }

    public override IPromise ShowInterstitial(string placementId) => throw new NotSupportedException();
}

/// <summary>A station record: only its level.</summary>
public sealed class Station : IUpgradableState, IDeepCopy<Station>
{
    public long level;

    public long Level => level;

    public Station DeepCopy() => new() { level = level };
}

/// <summary>Levels add to the record; every applied level-up and base-cost read is counted.</summary>
public sealed class StationUpgrades : UpgradeController<Station, UpgradeSettings>
{
    public StationUpgrades(UpgradeSettings settings, Station state, Func<float> discount)
        : base(settings, state, discount)
    {
    }

    public List<(long Count, bool IsCopy)> Applied { get; } = new();

    public int BaseCostReads { get; private set; }

    public Station Record => state;

    public BigNumber Cost(long level) => GetCertainLevelCost(new Station { level = level }, 0);

    protected override void OnLevelUp(Station upgradable, long count, bool isCopy)
    {
        upgradable.level += count;
        Applied.Add((count, isCopy));
    }

    protected override IEnumerable<ValueDelta> GetUpgradedValues(Station upgradable, Station upgradedCopy, long count)
    {
        yield return new ValueDelta { baseValue = (int)upgradable.level, upgradeValue = (int)upgradedCopy.level, name = "#level", reachedMaxLevel = IsMaxLevel() };
    }

    protected override BigNumber GetBaseUpgradeCost()
    {
        BaseCostReads++;
        return base.GetBaseUpgradeCost();
    }
}
