using Engine;
using Plinth.AdsManager;
using Plinth.Core;
using Sdk.Ads;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.AdmobAdsManager;

/// <summary>
/// Real ads through the ads network: small caches of loaded rewarded and interstitial ads so that a request is served
/// at once, refilled after every show, failed loads retried after a delay, and an optional banner. The network calls
/// back on a thread of its own; every callback is posted to the main thread first, so the caches, the flags, the
/// finish time and every event are touched there only and the manager needs no lock.
/// </summary>
[Configurable(typeof(AdmobConfig))]
[DependsOnModules(typeof(ITimer))]
[RegisteredModule]
public class AdmobAdsManager : AdsManagerBase
{
    public const float BannerRetrySeconds = 3f;

    /// <summary>The network's test units of the Android build, used while the config asks for test ads.</summary>
    public static readonly AdmobConfig.AdsConfig AndroidTestAds = new()
    {
        rewardedAdUnitId = AdUnits.AndroidRewarded,
        interstitialUnitId = AdUnits.AndroidInterstitial,
        bannerUnitId = AdUnits.AndroidBanner,
        bannerPosition = AdBannerPosition.Bottom,
    };

    public static readonly AdmobConfig.AdsConfig IosTestAds = new()
    {
        rewardedAdUnitId = AdUnits.IosRewarded,
        interstitialUnitId = AdUnits.IosInterstitial,
        bannerUnitId = AdUnits.IosBanner,
        bannerPosition = AdBannerPosition.Bottom,
    };

    private readonly List<RewardedAd> _readyRewardedAds = new();
    private readonly List<InterstitialAd> _loadedInterstitialAds = new();
    private readonly StatefulEvent<bool> _bannerShown = new(false);
    private AdmobConfig _config = new();
    private AdNetwork _network = null!;
    private RewardedAd? _loadingRewardedAd;
    private InterstitialAd? _loadingInterstitialAd;
    private Promise<RewardedShowResult>? _rewardedShowPromise;
    private Promise? _interstitialPromise;
    private string _currentPlacementId = string.Empty;
    private bool _rewardEarned;
    private BannerAd? _banner;
    private long _lastRewardedFinishTime;
    private bool _unloaded;

    public AdmobAdsManager()
    {
    }

    public AdmobAdsManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action? OnBannerStateChanged;

    public override IStatefulEvent<bool> BannerShown => _bannerShown;

    public override bool IsBannerEnabled => _config.showBanner;

    public override long LastRewardedFinishTime => _lastRewardedFinishTime;

    /// <summary>Rewarded ads loaded and waiting, oldest first.</summary>
    public int ReadyRewardedCount => _readyRewardedAds.Count;

    public int LoadedInterstitialCount => _loadedInterstitialAds.Count;

    /// <summary>The banner of the moment; none before the first <see cref="SetBannerShown"/> with true.</summary>
    public BannerAd? Banner => _banner;

    /// <summary>The units in use: the test units while the config asks for test ads, else the Android units.</summary>
    public AdmobConfig.AdsConfig ActiveUnits => _config.useTestAds ? AndroidTestAds : _config.androidConfig ?? new AdmobConfig.AdsConfig();

    protected override bool EnableDebugLog => _config.enableDebugLog;

    public override bool IsRewardedReady() => _readyRewardedAds.Count > 0;

    public override bool IsInterstitialReady() => _loadedInterstitialAds.Count > 0;

    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId) =>
        ShowWithLoadingWindow(placementId, 5f, 5, "Cannot show rewarded with loading window. IWindowsManager or AdLoadingWindow not found");

    public override IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        // One pending result at a time: a second show would take the first caller's promise away and leave it
        // waiting for ever, so it is refused at once instead.
        if (_rewardedShowPromise != null)
        {
            EngineLog.LogWarning("A rewarded ad is already on screen; the request for " + placementId + " is refused.");
            return Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);
        }

        RaiseRewardedAttemptToShow(placementId);
        if (_readyRewardedAds.Count == 0)
        {
            TryAddRewardedToCache();
            return Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);
        }

        _currentPlacementId = placementId;
        var promise = Promise<RewardedShowResult>.Create();
        promise.Done(r => Log("Rewarded ad resolved. Reward earned: " + r));
        _rewardedShowPromise = promise;
        _rewardEarned = false;
        RaiseRewardedShowStarted(placementId);

        var ad = _readyRewardedAds[0];
        _readyRewardedAds.RemoveAt(0);
        if (!ad.IsLoaded())
        {
            ScheduleResult(RewardedShowResult.NotReady);
            return promise;
        }

        try
        {
            App.Boot.IgnoreNextPauseEvent();
            ad.Show();
            Log("Admob Ads Manager: Showing rewarded from cache. Remaining ready ads amount: " + _readyRewardedAds.Count);
        }
        catch (Exception e)
        {
            Log("Error while trying to show rewarded ad. " + e.Message);
            ScheduleResult(RewardedShowResult.Error);
        }

        TryAddRewardedToCache();
        return promise;
    }

    public override IPromise ShowInterstitial(string placementId)
    {
        if (_loadedInterstitialAds.Count == 0)
        {
            return Promise.Rejected(new InvalidOperationException("Interstitial not ready"));
        }

        App.Boot.IgnoreNextPauseEvent();
        var ad = _loadedInterstitialAds[0];
        _loadedInterstitialAds.RemoveAt(0);
        if (!ad.IsLoaded())
        {
            EngineLog.Log("interstitial not yet loaded!");
            TryAddInterstitialToCache();
            return Promise.Rejected(new InvalidOperationException("Interstitial not ready"));
        }

        try
        {
            ad.Show();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            TryAddInterstitialToCache();
            return Promise.Rejected(e);
        }

        var promise = Promise.Create();
        _interstitialPromise = promise;
        TryAddInterstitialToCache();
        return promise;
    }

    public override void SetBannerShown(bool shown)
    {
        _bannerShown.SetValue(shown);
        if (!shown)
        {
            _banner?.Hide();
        }
        else if (_banner != null)
        {
            _banner.Show();
        }
        else
        {
            TryInitBanner();
        }
    }

    protected override IPromise GetInitPromise()
    {
        _config = GetModuleConfig<AdmobConfig>() ?? new AdmobConfig();
        _network = AdNetwork.Current;
        _network.Initialize(_ => Log("Admob adapters fully initialized"));
        TryAddRewardedToCache();
        TryAddInterstitialToCache();
        return Promise.Resolved();
    }

    /// <summary>Stops answering the network: callbacks still on their way find the manager gone and do nothing.</summary>
    public override void Unload()
    {
        _unloaded = true;
        _banner?.Destroy();
        _banner = null;
    }

    // The network calls back on its own thread; the dispatcher's queue is the one hand-over that is safe from any
    // thread. (A timer wait made there would need its handler attached off the main thread, while the main thread
    // may already be settling it.)
    private void OnMainThread(Action action) => Dispatcher.RunOnMainThread(() =>
    {
        if (!_unloaded)
        {
            action();
        }
    });

    private void TryAddRewardedToCache()
    {
        if (_readyRewardedAds.Count >= _config.rewardedCacheSize)
        {
            return;
        }

        var ad = _network.CreateRewarded(ActiveUnits.rewardedAdUnitId);
        _loadingRewardedAd = ad;
        ad.OnAdLoaded += () => OnMainThread(OnRewardedLoaded);
        ad.OnAdFailedToLoad += message => OnMainThread(() => OnRewardedFailedToLoad(message));
        ad.OnAdOpening += () => OnMainThread(() => Log("Rewarded ad is opening..."));
        ad.OnAdFailedToShow += message => OnMainThread(() => OnRewardedFailedToShow(message));
        ad.OnUserEarnedReward += () => OnMainThread(OnRewardEarned);
        ad.OnAdClosed += () => OnMainThread(OnRewardedAdClosed);
        ad.LoadAd(AdRequest.Empty);
        Log("Adding rewarded ad to the cache... Current ready ads amount: " + _readyRewardedAds.Count);
    }

    private void OnRewardedLoaded()
    {
        if (_loadingRewardedAd != null)
        {
            _readyRewardedAds.Add(_loadingRewardedAd);
            _loadingRewardedAd = null;
        }

        TryAddRewardedToCache();
        RaiseRewardedAdLoaded();
    }

    private void OnRewardedFailedToLoad(string message)
    {
        App.Timer!.WaitForUnscaled(_config.loadDelayAfterLoadingFailure).Done(TryAddRewardedToCache);
        Log("Admob Ads Manager: Rewarded ad failed to load: " + message);
        _loadingRewardedAd = null;
        RaiseRewardedError(new RewardedAdErrorArgs(_currentPlacementId, RewardedAdErrorArgs.FailedToLoad, message));
    }

    private void OnRewardedFailedToShow(string message)
    {
        Log("Rewarded ad failed to show! " + message);
        ScheduleResult(RewardedShowResult.Error);
        RaiseRewardedError(new RewardedAdErrorArgs(_currentPlacementId, RewardedAdErrorArgs.FailedShowing, message));
    }

    private void OnRewardEarned()
    {
        Log("Reward earned...");
        _rewardEarned = true;
    }

    private void OnRewardedAdClosed()
    {
        _lastRewardedFinishTime = App.Clock?.Now.Value ?? 0L;
        Log("Reward ad closed. Reward earned: " + _rewardEarned);
        App.Timer!.WaitForNextFrame().Done(() =>
        {
            if (_rewardedShowPromise == null)
            {
                Log("Reward ad closed, but promise is null!");
            }

            ScheduleResult(_rewardEarned ? RewardedShowResult.Success : RewardedShowResult.Canceled);
        });
    }

    /// <summary>One frame later the pending show settles; the reward, once reported, wins over any other result.</summary>
    private void ScheduleResult(RewardedShowResult result) => App.Timer!.WaitForNextFrame().Done(() =>
    {
        var promise = _rewardedShowPromise;
        if (promise == null)
        {
            return;
        }

        var earned = _rewardEarned;
        promise.Resolve(earned ? RewardedShowResult.Success : result);
        RaiseRewardedClosed(_currentPlacementId);
        _rewardedShowPromise = null;
        TryAddRewardedToCache();
        if (earned)
        {
            RaiseRewardedSuccessfully(_currentPlacementId);
        }
    });

    private void TryAddInterstitialToCache()
    {
        var unit = ActiveUnits.interstitialUnitId;
        if (string.IsNullOrEmpty(unit) || _loadedInterstitialAds.Count >= _config.interstitialCacheSize)
        {
            return;
        }

        var ad = _network.CreateInterstitial(unit);
        _loadingInterstitialAd = ad;
        ad.OnAdLoaded += () => OnMainThread(OnInterstitialLoaded);
        ad.OnAdFailedToLoad += message => OnMainThread(() => OnInterstitialFailedToLoad(message));
        ad.OnAdClosed += () => OnMainThread(OnInterstitialClosed);
        ad.LoadAd(AdRequest.Empty);
        Log("Admob Ads Manager: Adding interstitial ad to the cache... Current cache size: " + _loadedInterstitialAds.Count);
    }

    private void OnInterstitialLoaded()
    {
        if (_loadingInterstitialAd != null)
        {
            _loadedInterstitialAds.Add(_loadingInterstitialAd);
            _loadingInterstitialAd = null;
        }

        Log("Admob Ads Manager: Loaded interstitial. Cache size: " + _loadedInterstitialAds.Count);
    }

    private void OnInterstitialFailedToLoad(string message)
    {
        Log("Admob Ads Manager: Failed to load interstitial ad: " + message);
        App.Timer!.WaitForUnscaled(_config.loadDelayAfterLoadingFailure).Done(TryAddInterstitialToCache);
    }

    private void OnInterstitialClosed() => App.Timer!.WaitForNextFrame().Done(() =>
    {
        var promise = _interstitialPromise;
        _interstitialPromise = null;
        promise?.Resolve();
        RaiseInterstitialWatched();
        TryAddInterstitialToCache();
    });

    private void TryInitBanner()
    {
        if (!_config.showBanner)
        {
            return;
        }

        _banner?.Destroy();
        var units = ActiveUnits;
        var position = units.bannerPosition == AdBannerPosition.Top ? AdPosition.Top : AdPosition.Bottom;
        var banner = _network.CreateBanner(units.bannerUnitId, AdSize.SmartBanner, position);
        _banner = banner;
        banner.LoadAd(AdRequest.Empty);
        banner.OnAdFailedToLoad += _ => OnMainThread(() => OnBannerFailedToLoad(banner));
        banner.OnAdOpening += () => OnMainThread(OnBannerOpening);
        Handlers.Raise(OnBannerStateChanged);
    }

    private void OnBannerFailedToLoad(BannerAd banner) => App.Timer!.WaitForUnscaled(BannerRetrySeconds).Done(() =>
    {
        // A banner replaced meanwhile has its own retries.
        if (ReferenceEquals(banner, _banner))
        {
            TryInitBanner();
        }
    });

    private void OnBannerOpening()
    {
        Handlers.Raise(OnBannerStateChanged);
        if (_bannerShown.Value)
        {
            SetBannerShown(true);
        }
    }
}
