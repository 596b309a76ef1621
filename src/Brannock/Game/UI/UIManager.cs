using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The game's UI module. It opens the game's screens for the heads-up display, the top bar and the world views, and
/// starts play: once every module is ready it shows the heads-up display, then word of a saved game that could not be
/// read (when one was found), then the daily reward, then the current zone's offline revenue, then a toast when that
/// revenue was doubled. A step that fails is logged and the next one still runs, so a broken daily reward never costs
/// the player the offline revenue. While running it keeps the top bar's close button in step with the shop and asks to
/// confirm an instant booster as soon as one lands.
/// </summary>
[RegisteredModule]
[Configurable(typeof(UIConfig))]
[DependsOnModules(typeof(IWindowsManager), typeof(IIdleGameModule), typeof(IRateUsManager))]
public class UIManager : BehaviourModule, IUIManager
{
    public const string RewardDoubledKey = "#reward_doubled";
    public const string ThanksKey = "#thanks";

    private readonly Action<IWindow> _onWindowShown;
    private readonly Action<IWindow> _onWindowWillBeHidden;
    private readonly Action<BoosterConfigLink> _onBoosterAdded;
    private IBoosterManager? _boosterManager;
    private bool _started;

    public UIManager()
    {
        _onWindowShown = WindowsManagerOnWindowShown;
        _onWindowWillBeHidden = WindowsManagerOnWindowWillBeHidden;
        _onBoosterAdded = OnBoosterAdded;
    }

    public UIConfig Config { get; private set; } = new();

    protected IWindowsManager? windowsManager { get; private set; }

    protected IIdleGameModule? game { get; private set; }

    protected IRateUsManager? rateUsManager { get; private set; }

    protected IDailyRewardManager? dailyReward { get; private set; }

    protected CustomTopBar? topBar { get; private set; }

    /// <summary>Settles when the start sequence has run its last step (or met a step that never settles).</summary>
    public IPromise StartSequence { get; private set; } = Promise.Create();

    public void ShowBoostersInventory()
    {
        if (CurrentBoosters() is not { } manager)
        {
            return;
        }

        windowsManager?.Show<BoostersInventoryWindow, BoostersInventoryWindow.Args>(
            new BoostersInventoryWindow.Args(manager, () => ShowShop(Config.boostersShopSection), ShowBoostersInfo));
    }

    public void ShowBoostersInfo()
    {
        if (CurrentBoosters() is { } manager)
        {
            windowsManager?.Show<BoostersInfoWindow, IBoosterManager>(manager);
        }
    }

    public void ShowShop(ShopSectionLink? section) => windowsManager?.Show<ShopWindow, ShopSectionLink>(section!);

    public void ShowSupervisorsSelection(ISupervisorsManager manager) =>
        windowsManager?.Show<SupervisorsSelectionWindow, ISupervisorsManager>(manager);

    public void ShowBoosterForAdsWindow()
    {
        if (CurrentBoosters() is { } manager)
        {
            windowsManager?.Show<BoostersForAdsWindow, BoosterManagerConfig>(manager.Config);
        }
    }

    public void ShowMessagePopup(string message)
    {
        var text = App.Local?.GetText(message) ?? AppLocalization.Current.GetText(message);
        windowsManager?.Show<PopUpMessage, string>(text);
    }

    public void ShowRateUs() => rateUsManager?.TryToRateUs().Done(rated =>
    {
        if (rated)
        {
            ShowMessagePopup(ThanksKey);
        }
    });

    public void ShowProductionOverview()
    {
        if (game?.GetGameController<IGame>()?.World?.ActiveZone is { } zone)
        {
            windowsManager?.Show<ProductionOverviewWindow, Plinth.Gravelmoor.IZone>(zone);
        }
        else
        {
            EngineLog.LogWarning("The production overview needs a running zone");
        }
    }

    public void ShowSettingsWindow() => windowsManager?.Show<SettingsWindow>();

    public void OpenSeasonPassView() => game?.OpenSeasonPass().Catch(e => EngineLog.LogWarning("The season pass did not open: " + e.Message));

    public void SuggestHardCurrencyPurchase(BigNumber amountToSpent) =>
        windowsManager?.Show<HardCurrencyPurchaseSuggestionWindow, BigNumber>(amountToSpent);

    public void OpenSeasonEventInfoWindow()
    {
        if (game?.GetGameController<IGame>()?.SeasonEvent is { } seasonEvent)
        {
            windowsManager?.Show<SeasonEventInfoWindow, ISeasonEvent>(seasonEvent);
        }
    }

    /// <summary>The prestige window for the active zone; a prestige taken and paid reloads the zone behind a transition.</summary>
    public void ShowPrestigeForCurrentZone()
    {
        if (game == null || windowsManager == null)
        {
            return;
        }

        if (game.GetGameController<IGame>()?.GetZonePrestige(game.GetActiveZone()) is not { } prestige)
        {
            EngineLog.LogWarning("The active zone has no prestige to show");
            return;
        }

        windowsManager.Show<PrestigeWindow, IPrestigeController, bool>(prestige).Done(take =>
        {
            if (!take)
            {
                return;
            }

            prestige.UpgradePrestige().Done(upgraded =>
            {
                if (upgraded && game != null)
                {
                    App.MakeTransition(game.ReloadActiveZone(), static () => { });
                }
            });
        });
    }

    public void OpenMap() => game?.OpenMap().Catch(e => EngineLog.LogError("The map did not open: " + e.Message));

    protected override IPromise GetInitPromise()
    {
        var init = Promise.Create();
        GetModuleConfigAsync<UIConfig>().Then(
            config =>
            {
                if (config == null)
                {
                    EngineLog.LogError("The UI config is missing; the shop buttons open the shop at its top");
                }

                Store(config ?? new UIConfig());
                init.Resolve();
                Plinth.Core.App.WaitForState(AppState.ModulesInitialized, OnModulesInitialized);
            },
            e =>
            {
                EngineLog.LogError("The UI config could not be loaded (" + e.Message + "); the shop buttons open the shop at its top");
                Store(new UIConfig());
                init.Resolve();
                Plinth.Core.App.WaitForState(AppState.ModulesInitialized, OnModulesInitialized);
            });

        // Registered once the modules are stored, so the start of play never runs ahead of them.
        return init;
    }

    private void Store(UIConfig config)
    {
        Config = config;
        FindModules();
    }

    /// <summary>
    /// The daily reward is looked up, not awaited: a module not ready when the config loaded is looked for again when
    /// play starts, and one still absent then skips its step.
    /// </summary>
    private void FindModules()
    {
        rateUsManager ??= App.GetModule<IRateUsManager>();
        windowsManager ??= App.GetModule<IWindowsManager>();
        dailyReward ??= App.GetModule<IDailyRewardManager>();
        game ??= App.GetModule<IIdleGameModule>();
        topBar ??= windowsManager?.GetTopBar() as CustomTopBar;
    }

    private void OnModulesInitialized()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        FindModules();
        if (windowsManager == null)
        {
            EngineLog.LogError("The UI module has no windows module: play starts without the heads-up display");
            ((Promise)StartSequence).Resolve();
            return;
        }

        windowsManager.OnWindowShown += _onWindowShown;
        windowsManager.OnWindowWillBeHidden += _onWindowWillBeHidden;
        if (game != null)
        {
            game.OnGameCreated += OnGameCreated;

            // The first game may be made before the last module settles (when what it reads was loaded ahead): its
            // boosters are followed from here, as those of every game made later are from its creation.
            if (game.GetGameController<IGame>() != null)
            {
                OnGameCreated();
            }
        }

        var end = (Promise)StartSequence;
        Step("heads-up display", () => windowsManager.Show<GameHud>(), _ =>
            Step("damaged save", () => DamagedSaveNotice.TryShow(App, windowsManager), _ =>
                Step("daily reward", () => dailyReward?.TryShowRewardWindow(), _ =>
                    Step("offline revenue", () => game?.TryShowCurrentZoneOfflineRevenue(), multiplier =>
                    {
                        if (multiplier > 1)
                        {
                            ShowMessagePopup(RewardDoubledKey);
                        }

                        end.Resolve();
                    }))));
    }

    /// <summary>
    /// Runs one step of the start sequence and then the next. An absent module skips its step; a step that throws or
    /// rejects is logged and the sequence goes on with the default result.
    /// </summary>
    private static void Step<T>(string name, Func<IPromise<T>?> start, Action<T> next)
    {
        IPromise<T>? promise;
        try
        {
            promise = start();
        }
        catch (Exception e)
        {
            EngineLog.LogError("The start of play could not run its " + name + " step: " + e.Message);
            next(default!);
            return;
        }

        if (promise == null)
        {
            next(default!);
            return;
        }

        promise.Then(v => next(v), e =>
        {
            EngineLog.LogError("The start of play's " + name + " step failed: " + e.Message);
            next(default!);
        });
    }

    private void WindowsManagerOnWindowShown(IWindow window)
    {
        if (topBar == null || window == null)
        {
            return;
        }

        if (window is ShopWindow)
        {
            topBar.SetCloseButtonVisible(true);
        }
        else if (window.IsFullScreen)
        {
            // Another full-screen window on top: the close button belonged to the shop, whichever way it went.
            topBar.SetCloseButtonVisible(false);
        }
    }

    private void WindowsManagerOnWindowWillBeHidden(IWindow window)
    {
        if (topBar != null && window is ShopWindow)
        {
            topBar.SetCloseButtonVisible(false);
        }
    }

    private void OnGameCreated()
    {
        if (_boosterManager != null)
        {
            _boosterManager.OnBoosterAddedToInventory -= _onBoosterAdded;
        }

        _boosterManager = CurrentBoosters();
        if (_boosterManager != null)
        {
            _boosterManager.OnBoosterAddedToInventory -= _onBoosterAdded;
            _boosterManager.OnBoosterAddedToInventory += _onBoosterAdded;
        }
    }

    private void OnBoosterAdded(BoosterConfigLink link)
    {
        if (link?.Value is { type: BoosterType.Instant })
        {
            windowsManager?.Show<InstantGoldConfirmationWindow, BoosterConfigLink>(link);
        }
    }

    private IBoosterManager? CurrentBoosters()
    {
        try
        {
            return game?.GetCurrentBoosterManager();
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogWarning("No booster manager: " + e.Message);
            return null;
        }
    }
}
