using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>
/// The idle-game module: owns the saved game and the one live game of the active zone, writes the save and uploads it
/// on their timers, follows pause, focus and resume, advances the simulation on the fixed step while the game stage
/// is open, and pays offline revenue. The concrete game loads the config and fills the hooks.
/// </summary>
/// <remarks>
/// The account module is a declared dependency: the start-up reads the cloud copy of a device without a game before
/// it reads the state, and the uploads need the account, so the module must be ready before this one starts.
/// </remarks>
/// <typeparam name="T">The game's controller.</typeparam>
[DependsOnModules(typeof(IEventManager), typeof(ILocalizationManager), typeof(IDailyRewardManager), typeof(ISeasonPass), typeof(ICloudAuthentication))]
public abstract partial class BaseIdleGame<T> : BehaviourModule, IIdleGameModule, ICloudStartUpCheck
    where T : GameController, new()
{
    private const long RewardedAdGraceSeconds = 5;

    private ISeasonPass? _seasonPass;
    private bool _creatingGame;
    private CloudSaveSync? _cloud;
    private bool _cloudCheckFailed;
    private readonly HashSet<string> _unlocksInFlight = new(StringComparer.Ordinal);
    private IPromise<long>? _presentation;

    protected GameController? game { get; private set; }

    protected GameConfig config { get; private set; } = null!;

    protected GameState state { get; private set; } = null!;

    public event Action OnZoneChanged = static () => { };

    public event Action<ILink> OnZoneUnlocked = static _ => { };

    public event Action OnGameCreated = static () => { };

    public event Action OnSeasonEventFinished = static () => { };

    public event Action OnSessionStarted = static () => { };

    public event Action OnMapOpened = static () => { };

    public event Action<(ILink Zone, long Multiplier)> OnOfflineRevenueClaimed = static _ => { };

    public event Action<(ILink Zone, long Level)> OnPrestigeChanged = static _ => { };

    public ISharedSupervisorsManager SharedSupervisors { get; private set; } = null!;

    public IStageManager StageManager { get; private set; } = null!;

    protected IGameView? gameView { get; private set; }

    protected bool offlineRevenueDoubled { get; set; }

    /// <summary>Whether the first offline revenue has been presented.</summary>
    public bool OfflineRevenueProcessed => firstOfflineRevenueShown;

    public long FirstSessionTimestamp => state?.firstSessionTimestamp ?? 0;

    public long SecondsSpentInGame => state?.secondsSpentInGame ?? 0;

    public IFundsSource SoftFunds => game?.World.Funds ?? throw new InvalidOperationException("No game is running");

    public IFundsSource HardFunds => config.hardFunds.Value ?? throw new InvalidOperationException("Hard funds not available");

    public virtual FracturedBigNumber ProductionSpeed => game?.ProductionSpeed ?? new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);

    public bool RanOutOfWorkplaceResources => game?.World?.ActiveZone?.Workplace is { } w && w.Resources.Value.Value.IsZero;

    /// <inheritdoc/>
    public CloudSaveSync? Cloud => _cloud;

    /// <inheritdoc/>
    public bool CloudCheckWaiting => _cloud != null && (_cloud.CheckPending || _cloudCheckFailed);

    /// <summary>
    /// The season pass module, looked up when first needed: the manifest makes it after this module, so at this
    /// module's start it is not ready yet.
    /// </summary>
    protected ISeasonPass? seasonPass => _seasonPass ??= App.GetModule<ISeasonPass>();

    protected IShopManager? shop { get; private set; }

    protected ICloudAuthentication? auth { get; private set; }

    protected bool firstOfflineRevenueShown { get; private set; }

    protected bool offlineRevenueWindowShown { get; private set; }

    /// <summary>Whether the application's start-up has finished; the fixed step waits for it.</summary>
    protected virtual bool AppInitialized => Plinth.Core.App.Initialized;

    private ISaveStorage Storage => App.Storage ?? throw new InvalidOperationException("No save storage");

    private long Now => App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public T1? GetState<T1>()
        where T1 : class => state as T1;

    public T1? GetGameController<T1>()
        where T1 : class => game as T1;

    public IBoosterManager GetCurrentBoosterManager() => game?.Boosters ?? throw new InvalidOperationException("No game is running");

    public ILink GetActiveZone() => state.activeZone!;

    public WorldConfigLink GetMainWorld() => config.startWorld;

    public void SkipTutorial()
    {
        if (App.GetModule<ITutorialController>() is { } tutorial)
        {
            tutorial.ForceComplete();
        }
        else
        {
            EngineLog.LogWarning("The tutorial cannot be skipped: there is no tutorial module.");
        }
    }

    protected abstract IPromise<GameConfig> LoadConfig();

    protected virtual void OnGameStageOpened()
    {
    }

    /// <summary>The stage manager the module switches its stages with; made once at start-up.</summary>
    protected virtual IStageManager CreateStageManager() => new StageManager(App);

    protected override IPromise GetInitPromise()
    {
        StageManager = CreateStageManager();
        StageManager.OnStageLoaded += StageManager_OnStageLoaded;
        var startUp = Promise.Create();
        OnZoneChanged += BaseIdleGame_OnZoneChanged;
        auth = App.GetModule<ICloudAuthentication>();
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, OnModulesInitialized);
        LoadConfig().Then(
            loaded =>
            {
                Engine.StartupTrace.Mark("game config loaded");
                config = loaded;
                if (auth != null)
                {
                    _cloud = new CloudSaveSync(auth, Storage, App.Timer!, config.cloudSaveFrequency) { WriteForUpload = Storage.WriteSaveForUpload };
                }

                TryLoadCloudSave().Then(() => ContinueStartUp(startUp), e =>
                {
                    EngineLog.LogWarning("The cloud save could not be looked at; uploads wait until it can be: " + e.Message);
                    _cloudCheckFailed = true;
                    ContinueStartUp(startUp);
                });
            },
            e =>
            {
                EngineLog.LogError("The game config could not be loaded: " + e.Message);
                startUp.Reject(e);
            });
        return startUp;
    }

    private void OnModulesInitialized()
    {
        auth = App.GetModule<ICloudAuthentication>();
        shop = App.GetModule<IShopManager>();
        if (shop != null)
        {
            shop.OnTransactionCompleted += Shop_OnTransactionCompleted;
            if (config is { offlineRevenueOffer.HasValue: true })
            {
                offlineRevenueDoubled = shop.IsPurchased(config.offlineRevenueOffer);
            }
        }
    }

    private IPromise TryLoadCloudSave() => _cloud?.RunStartUpCheck(Storage.Exists<GameState>()) ?? Promise.Resolved();

    private void ContinueStartUp(Promise startUp)
    {
        var storage = Storage;
        state = storage.LoadOrCreateNew(GetDefaultState);
        state.zones.RemoveAll(z => z.link == null || !z.link.HasValue);
        storage.RegisterState(() => state);
        storage.OnAfterLoad += StorageOnOnAfterLoad;
        App.Boot.OnFocused += OnFocused;
        storage.OnBeforeSaveOnPause += StampSession;
        App.Boot.OnResumed += BootOnOnResumed;
        if (App.Clock != null)
        {
            App.Clock.Now.OnValueChanged += NowOnOnValueChanged;
        }

        ArmSaveTimer();
        StartCloudUploads();
        if (state.activeZone is not { HasValue: true })
        {
            state.activeZone = config.startWorld.Value?.startZone;
        }

        SetActiveZone(state.activeZone!).Then(
            () =>
            {
                startUp.Resolve();
                OnSessionStarted();
            },
            e =>
            {
                EngineLog.LogError("The first zone could not be started: " + e.Message);
                startUp.Reject(e);
            });
    }

    private void StartCloudUploads()
    {
        if (_cloud == null)
        {
            return;
        }

        if (!_cloudCheckFailed)
        {
            _cloud.StartUploads();
            return;
        }

        // The copy could not be read: a fresh game must not go up over it before it has been looked at.
        void Retry(bool connected)
        {
            if (!connected || auth is not { LoggedIn: true })
            {
                return;
            }

            auth.Connected.OnValueChanged -= Retry;
            _cloud.RunStartUpCheck(hasLocalGame: false).Then(
                () =>
                {
                    _cloudCheckFailed = false;
                    _cloud.StartUploads();
                },
                e =>
                {
                    EngineLog.LogWarning("The cloud save could not be read: " + e.Message);
                    auth.Connected.OnValueChanged += Retry;
                });
        }

        auth!.Connected.OnValueChanged += Retry;
    }

    private GameState GetDefaultState() => new()
    {
        boosters = new BoostersState(),
        lastSessionTimestamp = Now,
        activeWorld = config.startWorld,
        activeZone = config.startWorld.Value?.startZone,
        firstSessionTimestamp = Now,
    };

    private void ArmSaveTimer()
    {
        var run = _saveTimerRun;
        App.Timer!.WaitForUnscaled(config.saveFrequency).Done(() =>
        {
            if (run == _saveTimerRun)
            {
                WriteSave();
            }
        });
    }

    private void WriteSave()
    {
        // The saved stamp follows the saved credits: after a crash only the time since the last save is owed again.
        StampSession();

        // The file goes to disk off the frame; the closing host waits for it.
        Storage.WriteSaveInBackground();
        ArmSaveTimer();
    }

    /// <summary>
    /// The session's stamp and, while the zone is being played on the game stage, the active zone's revenue stamp move
    /// on to now (never back). Not while the offline window is open, whose amount is the one claimed, nor before the
    /// start's first presentation (a daily gift comes first), whose time away is still owed. Behind another stage the
    /// zone is earning offline already, and that is paid when the game stage comes back.
    /// </summary>
    private void StampSession()
    {
        if (offlineRevenueWindowShown || !firstOfflineRevenueShown)
        {
            return;
        }

        var now = Now;
        if (now > state.lastSessionTimestamp)
        {
            state.lastSessionTimestamp = now;
        }

        if (state.activeZone != null && IsGameOpened())
        {
            state.GetZone(state.activeZone)?.StampRevenue(now);
        }
    }

    private void OnFocused(bool focused)
    {
        if (!focused)
        {
            StampSession();
            return;
        }

        App.Timer!.WaitForNextFrame().Done(FocusReturned);
    }

    private void FocusReturned()
    {
        if (App.GetModule<IAdsManager>() is { } ads && Now - ads.LastRewardedFinishTime < RewardedAdGraceSeconds)
        {
            return;
        }

        if (!firstOfflineRevenueShown || state.activeZone?.Value is not { } zoneConfig)
        {
            return;
        }

        if ((float)(Now - state.lastSessionTimestamp) >= zoneConfig.offlineRevenueTimeMin * 60f && IsGameOpened())
        {
            TryShowCurrentZoneOfflineRevenue();
        }
    }

    private void BootOnOnResumed()
    {
        if (firstOfflineRevenueShown)
        {
            TryShowCurrentZoneOfflineRevenue();
        }
    }

    private void NowOnOnValueChanged(long value) => state.secondsSpentInGame += 1;

    private void StorageOnOnAfterLoad()
    {
        state = Storage.LoadOrCreateNew(GetDefaultState);
        ReloadActiveZone().Catch(e => EngineLog.LogError("The loaded save's zone could not be started: " + e.Message));
    }

    private void Shop_OnTransactionCompleted(ShopItemLink item, TransactionResult result)
    {
        if (result == TransactionResult.Success && config != null && item == config.offlineRevenueOffer)
        {
            offlineRevenueDoubled = true;
        }
    }

    private void StageManager_OnStageLoaded(ViewLink stage)
    {
        if (config != null && stage == config.gameView)
        {
            OnGameStageOpened();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (game == null || _creatingGame || !AppInitialized || !IsGameOpened())
        {
            return;
        }

        game.Update(Time.FixedDeltaTime);
        if (firstOfflineRevenueShown && !StageManager.IsLoading.Value && IsSeasonEventZoneActive())
        {
            TryLeaveEndedEvent();
        }
    }
}
