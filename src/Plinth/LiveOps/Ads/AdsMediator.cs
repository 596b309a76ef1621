using Engine;
using Plinth.Core;

namespace Plinth.AdsManager;

/// <summary>
/// Creates the configured ads managers one after another, mirrors their events and banner state, and hands each
/// request to the first manager that is ready now. Its managers become ready before it does, so a lookup of the
/// ads interface by type finds the earliest-ready manager; the mediator serves code that holds it by its own type.
/// </summary>
[Configurable(typeof(AdsMediatorConfig))]
[RegisteredModule]
public class AdsMediator : AdsManagerBase
{
    private readonly List<IAdsManager> _managers = new();
    private readonly StatefulEvent<bool> _bannerShown = new(false);
    private AdsMediatorConfig _config = new();

    public AdsMediator()
    {
    }

    public AdsMediator(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    /// <summary>The managers in creation order.</summary>
    public IReadOnlyList<IAdsManager> Managers => _managers;

    public override IStatefulEvent<bool> BannerShown => _bannerShown;

    public override bool IsBannerEnabled => _managers.Any(m => m.IsBannerEnabled);

    /// <summary>The latest finish time of its managers, so that a holder of the mediator sees when an ad last closed.</summary>
    public override long LastRewardedFinishTime => _managers.Count == 0 ? 0L : _managers.Max(m => m.LastRewardedFinishTime);

    public override bool IsRewardedReady() => _managers.Any(m => m.IsRewardedReady());

    public override bool IsInterstitialReady() => _managers.Any(m => m.IsInterstitialReady());

    public override void SetBannerShown(bool shown)
    {
        if (_managers.Count > 0)
        {
            _managers[0].SetBannerShown(shown);
        }
    }

    public override IPromise<RewardedShowResult> ShowRewarded(string placementId) =>
        FirstRewardedReady()?.ShowRewarded(placementId) ?? Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);

    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        var manager = FirstRewardedReady() ?? _managers.FirstOrDefault();
        return manager?.ShowRewardedWithLoadingWindow(placementId) ?? Promise<bool>.Resolved(false);
    }

    public override IPromise ShowInterstitial(string placementId) =>
        _managers.FirstOrDefault(m => m.IsInterstitialReady())?.ShowInterstitial(placementId) ?? Promise.Rejected(new InvalidOperationException(string.Empty));

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        var config = GetModuleConfig<AdsMediatorConfig>();
        if (config == null)
        {
            EngineLog.LogWarning("The ads mediator has no config: it runs without ads managers.");
        }

        _config = config ?? new AdsMediatorConfig();
        CreateNextManager(0, promise);
        return promise;
    }

    private IAdsManager? FirstRewardedReady() => _managers.FirstOrDefault(m => m.IsRewardedReady());

    private void CreateNextManager(int index, Promise promise)
    {
        var links = _config.adManagers ?? [];
        if (index >= links.Count)
        {
            promise.Resolve();
            return;
        }

        var creation = App.CreateModule(links[index]);
        creation.Done(module =>
        {
            if (module is IAdsManager manager && !ReferenceEquals(manager, this))
            {
                Wire(manager);
                _managers.Add(manager);
            }
            else
            {
                EngineLog.LogError("The ads mediator's entry " + links[index] + " is not an ads manager; it is left out.");
            }

            CreateNextManager(index + 1, promise);
        });
        creation.Catch(_ => CreateNextManager(index + 1, promise));
    }

    private void Wire(IAdsManager manager)
    {
        manager.BannerShown.OnValueChanged += _bannerShown.SetValue;
        manager.OnRewardedAdLoaded += RaiseRewardedAdLoaded;
        manager.OnRewardedAttemptToShow += RaiseRewardedAttemptToShow;
        manager.OnRewardedClosed += RaiseRewardedClosed;
        manager.OnRewardedError += RaiseRewardedError;
        manager.OnRewardedShowStarted += RaiseRewardedShowStarted;
        manager.OnRewardedSuccessfully += RaiseRewardedSuccessfully;
        manager.OnInterstitialWatched += RaiseInterstitialWatched;
    }
}
