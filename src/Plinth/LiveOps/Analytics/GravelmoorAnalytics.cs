using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>
/// Turns the idle game's events into analytics events: zone unlocks and shop purchases from the start, and for each
/// game the idle-game module creates, that game's factories, stations, supervisors, unlockers, workplace and
/// boosters. Every event ends with the time spent in the game ("hours_spent"). It lives in the game scene and waits
/// for the modules; without the idle-game module or an analytics module it stays inert.
/// </summary>
public class GravelmoorAnalytics : AppListener
{
    private const string HoursSpent = "hours_spent";
    private const string Zone = "zone";
    private const string Index = "index";
    private const string Level = "level";
    private const string Family = "family";

    private IAnalyticsManager? _analyticsManager;
    private IIdleGameModule? _gameModule;
    private IGame? _currentGame;
    private bool _longLivedSubscribed;
    private Func<ITutorialController?> _tutorial = static () => null;

    /// <summary>
    /// Hours rounded half up to one decimal: the quotient in single precision, the half added in double precision,
    /// as the events have always been reported.
    /// </summary>
    public static float HoursOf(long seconds)
    {
        var tenths = seconds / 3600f * 10f;
        return (int)(tenths + 0.5d) / 10f;
    }

    public override void OnAppInitialized()
    {
        var app = App.Core;
        Bind(app?.GetModule<IIdleGameModule>(), app?.GetModule<IAnalyticsManager>(), app?.GetModule<IShopManager>(), () => App.Core?.GetModule<ITutorialController>());
    }

    /// <summary>Subscribes to the modules; the tutorial is looked up at the first game, when it has surely started.</summary>
    internal void Bind(IIdleGameModule? gameModule, IAnalyticsManager? analyticsManager, IShopManager? shop, Func<ITutorialController?> tutorial)
    {
        _gameModule = gameModule;
        _analyticsManager = analyticsManager;
        _tutorial = tutorial;
        if (gameModule == null || analyticsManager == null)
        {
            // The game's manifest has both; a scene run without them has nothing to report or nowhere to report it.
            EngineLog.LogWarning("The game's analytics events are off: " + (gameModule == null ? "no idle-game module." : "no analytics module."));
            return;
        }

        gameModule.OnZoneUnlocked += OnZoneUnlocked;
        gameModule.OnGameCreated += OnGameCreated;
        if (shop != null)
        {
            shop.OnTransactionCompleted += OnTransactionCompleted;
        }

        // The first game is made while the idle-game module starts, before this component hears of anything: its
        // events would go unreported until the first zone switch.
        if (gameModule.GetGameController<IGame>() != null)
        {
            OnGameCreated();
        }
    }

    private (string Key, object? Value) TimeSpent() => (HoursSpent, HoursOf(_gameModule!.SecondsSpentInGame));

    private void Log(string eventName, params (string Key, object? Value)[] parameters) =>
        _analyticsManager!.LogEvent(eventName, [.. parameters, TimeSpent()]);

    // A planet's flight can end after its zone was left (a zone entered or prestiged during the flight): the world
    // has no active zone then.
    private string ActiveZonePath() => _currentGame?.World?.ActiveZone?.Link?.GetPath() ?? string.Empty;

    private void OnZoneUnlocked(ILink zone) => Log("zone_unlocked", ("link", zone.GetPath()));

    private void OnTransactionCompleted(ShopItemLink item, TransactionResult result)
    {
        if (result == TransactionResult.Success)
        {
            Log("item_purchased_in_shop", ("item", item.GetPath()));
        }
    }

    private void OnGameCreated()
    {
        var created = _gameModule!.GetGameController<IGame>();
        if (created != null && ReferenceEquals(created, _currentGame))
        {
            // Already followed: the game was made before the bind and announced after it.
            return;
        }

        _currentGame = created;
        if (_currentGame == null)
        {
            EngineLog.LogWarning("The idle-game module created a game it does not give out: its events are not reported.");
            return;
        }

        // A replaced game's objects go with it; their subscriptions are not undone.
        var zone = _currentGame.World.ActiveZone;
        zone.OnFactoryPurchased += f => Log("factory_purchased", (Index, f.OrderIndex), (Zone, f.Zone.Link.GetPath()));
        zone.OnFactoryUnlocked += f => Log("factory_unlocked", (Index, f.OrderIndex), (Zone, f.Zone.Link.GetPath()));
        foreach (var factory in zone.GetFactories())
        {
            var f = factory;
            f.UpgradeController.OnLeveledUp += () =>
                Log("factory_upgraded", (Index, f.OrderIndex), (Zone, f.Zone.Link.GetPath()), (Level, f.UpgradeState.Level));
            SubscribeSold(f.Supervisors, "factory");
            SubscribePurchased(f.Supervisors, "factory");
            f.Unlocker.OnUnlockWaitTimeReduced += () => Log("factory_unlock_time_reduced", (Index, f.OrderIndex), ("unlocker", UnlockerName(f)));
            f.Unlocker.OnUnlockWaitTimeSkipped += () => Log("factory_unlock_time_skipped", (Index, f.OrderIndex), ("unlocker", UnlockerName(f)));
        }

        var transporter = zone.Transporter;
        var workplace = zone.Workplace;
        transporter.UpgradeController.OnLeveledUp += () => Log("lift_upgraded", (Zone, ActiveZonePath()), (Level, transporter.UpgradeState.Level));
        workplace.UpgradeController.OnLeveledUp += () => Log("battle_upgraded", (Zone, ActiveZonePath()), (Level, workplace.UpgradeState.Level));

        if (!_longLivedSubscribed)
        {
            // The tutorial and the idle-game module outlive every game: one subscription for all of them.
            _longLivedSubscribed = true;
            if (_tutorial() is { } tutorial)
            {
                tutorial.CurrentStep.OnValueChanged += OnTutorialStep;
            }

            _gameModule.OnPrestigeChanged += OnPrestigeChanged;
        }

        SubscribeSold(workplace.Supervisors, "battle");
        SubscribeSold(transporter.Supervisors, "lift");
        SubscribePurchased(workplace.Supervisors, "battle");
        SubscribePurchased(transporter.Supervisors, "lift");

        workplace.OnReloaded += () => Log("boss_defeated", ("progress", workplace.ProgressCounter), (Zone, ActiveZonePath()));
        zone.Boosters.OnBoosterActivated += b => Log("booster_activated", ("booster", b.link.GetPath()), (Zone, ActiveZonePath()));
    }

    // The amount a sale credits is not reported.
    private void SubscribeSold(ISupervisorsManager supervisors, string family) =>
        supervisors.OnSold += _ => Log("manager_sold", (Family, family), (Zone, ActiveZonePath()));

    private void SubscribePurchased(ISupervisorsManager supervisors, string family) =>
        supervisors.OnPurchased += () => Log("manager_purchased", (Family, family), (Zone, ActiveZonePath()));

    private void OnTutorialStep(TutorialStepLink? step) => Log("tutorial_step_completed", ("step", StepName(step)));

    private void OnPrestigeChanged((ILink Zone, long Level) change) => Log("prestige_upgraded", (Level, change.Level), (Zone, change.Zone.GetPath()));

    private static string UnlockerName(IFactory factory) => FileName(factory.Unlocker.Link.GetPath());

    // A loaded asset's name is the last segment of its address.
    private static string StepName(TutorialStepLink? step) => step is { HasValue: true } ? FileName(step.GetPath()) : string.Empty;

    private static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..];
}
