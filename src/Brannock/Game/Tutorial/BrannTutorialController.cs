using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;
using Plinth.Tutorials;

namespace Brannock.Core;

/// <summary>
/// The game's tutorial: moves the tutorial from step to step on events of the live zone, the funds, the idle-game
/// module and the windows. It follows every game the module creates (a zone change or reload builds a new one), so
/// the steps after entering the second zone, and the prestige that ends the tutorial, are heard there too.
/// </summary>
[Configurable(typeof(BrannTutorialConfig))]
[RegisteredModule]
public partial class BrannTutorialController : TutorialController
{
    private bool factorySupervisorBought;
    private BigNumber factorySupervisorPrice;
    private IFactory? firstFactory;
    private IGame? game;
    private BrannTutorialConfig? brannConfig;
    private bool transporterSupervisorBought;
    private BigNumber transporterSupervisorPrice;
    private bool workplaceSupervisorBought;
    private BigNumber workplaceSupervisorPrice;
    private IZone? zone;

    private IIdleGameModule? _module;
    private bool _initialized;

    public BrannTutorialController(ModuleConfigLink? configLink)
        : base(configLink)
    {
        _onGameCreated = OnGameCreated;
        _onZoneUnlocked = OnZoneUnlocked;
        _onZoneChanged = OnZoneChanged;
        _onPrestigeChanged = OnPrestigeChanged;
        _onWindowShown = OnWindowShown;
        _onWindowHidden = OnWindowHidden;
        _onStageLoaded = OnStageLoaded;
        _onZonesVisible = OnZonesVisible;
        BindHandlers();
    }

    /// <summary>The game's steps (the module config); the dev scenes move the tutorial with them.</summary>
    public BrannTutorialConfig Steps => brannConfig ?? throw new InvalidOperationException("The game's tutorial needs a BrannTutorialConfig.");

    /// <summary>Whether the tutorial follows a game yet; before that no step moves (force completion still works).</summary>
    public bool IsBound => game != null;

    /// <summary>Whether <paramref name="item"/> is the shop item the tutorial has the player take for free.</summary>
    public bool IsFreeShopItem(ShopItemLink? item) =>
        item != null && brannConfig?.freeShopItem is { } free && !string.IsNullOrEmpty(free.GetPath()) && item.GetPath() == free.GetPath();

    /// <summary>A new zone is within reach: the world has a zone at that index, only one zone is unlocked and its price is affordable.</summary>
    public bool CanAffordNewZone(int zoneIndex)
    {
        if (zone?.World is not { } world || world.Link.Value is not { } worldConfig || zoneIndex < 0 || zoneIndex >= worldConfig.zones.Count)
        {
            return false;
        }

        if (worldConfig.zones[zoneIndex]?.Value is not { } zoneConfig)
        {
            return false;
        }

        return zoneConfig.unlockPrice.CanAfford(0f) && world.GetZones().Count() == 1;
    }

    /// <summary>
    /// The first prestige is within reach in the zone the player is in, which is the one the prestige window takes,
    /// once the tutorial has led the player into another zone.
    /// </summary>
    public bool CanLearnPrestige()
    {
        var current = _module?.GetGameController<IGame>() ?? game;
        if (current?.World?.ActiveZone is not { } active || current.GetZonePrestige(active.Link) is not { } prestige || prestige.GetMaxLevel() == 0)
        {
            return false;
        }

        return prestige.GetNextPrestige().price.CanAfford(0f)
            && prestige.GetCurrentPrestige().level == 0
            && IsStepCompleted(Steps.enterTheZone, true);
    }

    /// <summary>A station's supervisor offer holds: affordable, none assigned, none waiting unassigned, and still early in the tutorial.</summary>
    public bool IsSupervisorBuyStepIsAvailable(ISubordinate subordinate, BigNumber price)
    {
        ArgumentNullException.ThrowIfNull(subordinate);
        if (game?.World?.Funds is not { } funds)
        {
            return false;
        }

        var supervisors = subordinate.Supervisors;
        return price <= funds.Amount.Value
            && !supervisors.IsAssigned.Value
            && !supervisors.GetUnassigned().Any()
            && !IsStepCompleted(Steps.openBoostersWindow, true);
    }

    public override void GoToStep(TutorialStepLink step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (state.isCompleted)
        {
            return;
        }

        if (step == config.complete)
        {
            base.GoToStep(step);
            return;
        }

        // Once the checkpoint is reached the tutorial never goes back before it, not even to the waiting step.
        if (brannConfig != null && IsStepCompleted(brannConfig.gameCheckPoint, true) && OrderOf(step) < OrderOf(brannConfig.gameCheckPoint))
        {
            return;
        }

        // On it already: its hint has been watched since it was entered, and watching again would restart the wait
        // for the hint's place each time a handler asks for the step (some ask at every change of the funds).
        if (HasTimedOut(step) || IsCurrent(step))
        {
            return;
        }

        MoveTo(step);
        WatchHint(step);
    }

    protected override IPromise GetInitPromise()
    {
        brannConfig = GetModuleConfig<BrannTutorialConfig>();
        if (brannConfig == null)
        {
            EngineLog.LogError("The game's tutorial has no BrannTutorialConfig: it never moves.");
        }

        // The record and the config first: when the modules are already initialised the wait runs at once.
        var init = base.GetInitPromise();
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, ListenToGame);
        return init;
    }

    public override void Unload()
    {
        Unbind();
        if (_module != null)
        {
            _module.OnGameCreated -= _onGameCreated;
            _module.OnZoneUnlocked -= _onZoneUnlocked;
            _module.OnZoneChanged -= _onZoneChanged;
            _module.OnPrestigeChanged -= _onPrestigeChanged;
            _module.StageManager.OnStageLoaded -= _onStageLoaded;
        }

        if (_windows != null)
        {
            _windows.OnWindowShown -= _onWindowShown;
            _windows.OnWindowHidden -= _onWindowHidden;
        }

        base.Unload();
    }

    private void ListenToGame()
    {
        _module = App.GetModule<IIdleGameModule>();
        if (_module == null)
        {
            EngineLog.LogError("The game's tutorial found no idle-game module: it never moves.");
            return;
        }

        _module.OnGameCreated -= _onGameCreated;
        _module.OnGameCreated += _onGameCreated;

        // A game made before this point (the module settled first) is followed at once rather than at the next one.
        if (_module.GetGameController<IGame>() != null)
        {
            OnGameCreated();
        }
    }

    private void OnGameCreated()
    {
        if (brannConfig == null || _module?.GetGameController<IGame>() is not { } created || ReferenceEquals(created, game))
        {
            return;
        }

        Unbind();
        Bind(created);
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _module.OnZoneUnlocked += _onZoneUnlocked;
        _module.OnZoneChanged += _onZoneChanged;
        _module.OnPrestigeChanged += _onPrestigeChanged;
        _module.StageManager.OnStageLoaded += _onStageLoaded;
        _windows = App.GetModule<IWindowsManager>();
        if (_windows != null)
        {
            _windows.OnWindowShown += _onWindowShown;
            _windows.OnWindowHidden += _onWindowHidden;
        }

        Resume();
        RaiseTutorialInitialized();
    }

    /// <summary>Takes the position saved by the last run at the first game.</summary>
    private void Resume()
    {
        var steps = Steps;
        if (state.highestStep is not { HasValue: true })
        {
            state.highestStep = steps.buyFactory;
        }

        highestStepReached = OrderOf(state.highestStep) ?? 0;
        if (state.isCompleted)
        {
            currentStep.SetValue(config.complete);
            return;
        }

        var highest = state.highestStep;
        if (highest == steps.upgradeFactoryUI)
        {
            if (firstFactory?.Level >= 1)
            {
                GoToStep(steps.wait);
            }
        }
        else if (highest == steps.buySupervisor || highest == steps.buySupervisorTransporter || highest == steps.buySupervisorWorkforce)
        {
            var (station, price) = highest == steps.buySupervisor ? (firstFactory as ISubordinate, factorySupervisorPrice)
                : highest == steps.buySupervisorTransporter ? (zone?.Transporter, transporterSupervisorPrice)
                : (zone?.Workplace, workplaceSupervisorPrice);
            if (station != null && OfferHolds(station, price))
            {
                GoToStep(highest);
            }
        }
        else if (highest == steps.useSupervisorAbilityFactory || highest == steps.useSupervisorAbilityTransporter || highest == steps.useSupervisorAbilityWorkplace)
        {
            GoToStep(steps.wait);
        }
        else
        {
            GoToStep(highest);
        }
    }

    private bool IsCurrent(TutorialStepLink step) => IsStepActive(step);

    private bool IsAttained(TutorialStepLink step) => IsStepCompleted(step, true);
}
