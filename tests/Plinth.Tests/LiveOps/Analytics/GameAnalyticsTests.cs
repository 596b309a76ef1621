/*
 * Checks the lines GravelmoorAnalytics writes when modules and games raise their events. The
 * constructor binds one component to fakes of the idle-game module, the shop and the tutorial,
 * with AnalyticsJournal writing into _journal. Create swaps _game and raises OnGameCreated, upon
 * which the component listens to the new game; a test then raises events on the fakes that
 * TestGame and TestFactory expose and compares the journal. Answers given as functions are
 * evaluated on each request, so a level, a progress or the time must be set before the event that
 * reports it is raised.
 */
using System.Globalization;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Tests.App;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>
/// The game's analytics events over scripted modules and games: each game the idle-game module creates is a zone
/// with two factories, a transporter and a workplace whose events the test raises.
/// </summary>
[Collection("Host")]
public sealed class GameAnalyticsTests : AppTest
{
    private readonly List<string> _journal = new();
    private readonly IIdleGameModule _module;
    private readonly Fake _moduleFake;
    private readonly Fake _shop;
    /// <summary>
    /// Starts without a step, so binding to it has no completed step to report.
    /// </summary>
    private readonly StatefulEvent<TutorialStepLink?> _step = new(null);
    private readonly GravelmoorAnalytics _analytics;
    /// <summary>
    /// 5400 seconds are 1.5 hours, which is why most expected lines end in hours_spent=1.5.
    /// </summary>
    private long _seconds = 5400;
    private TestGame? _game;

    /// <summary>
    /// Binds while _game is still null, so the component has to accept a module that has no game
    /// yet and pick up the game when it is announced.
    /// </summary>
    public GameAnalyticsTests()
    {
        _module = Fake.Of<IIdleGameModule>(out _moduleFake);
        // A function and not a fixed value, so that a test can change _seconds after binding and
        // the next event shows the new time.
        _moduleFake.Answers[nameof(IIdleGameModule.SecondsSpentInGame)] = (Func<object?>)(() => _seconds);
        _moduleFake.Answers[nameof(IIdleGameModule.GetGameController)] = (Func<object?>)(() => _game?.Game);
        var analytics = AnalyticsJournal.Into(_journal);
        var shop = Fake.Of<IShopManager>(out _shop);
        var tutorial = Fake.Of<ITutorialController>((nameof(ITutorialController.CurrentStep), _step));
        _analytics = new SceneObject("Analytics").AddComponent<GravelmoorAnalytics>();
        _analytics.Bind(_module, analytics, shop, () => tutorial);
    }

    /// <summary>
    /// The rows sit at the edges of rounding: 1620 s is exactly 0.45 h and goes up to 0.5, where
    /// rounding half to even would give 0.4; 179 s is just under 0.05 h and falls to 0; 1799 s is
    /// 0.4997 h and gives 0.5. The last row shows that 10000 hours still come out exact.
    /// </summary>
    [Theory]
    [InlineData(5400L, 1.5f)]
    [InlineData(1799L, 0.5f)]
    [InlineData(179L, 0.0f)]
    [InlineData(0L, 0.0f)]
    [InlineData(1620L, 0.5f)]
    [InlineData(36_000_000L, 10000f)]
    public void Hours_spent_are_rounded_half_up_to_a_tenth(long seconds, float hours)
    {
        Assert.Equal(hours, GravelmoorAnalytics.HoursOf(seconds));

        // The same seconds go through a real event as well, so the rounding is checked both by
        // itself and as the parameter that is sent, a Single in invariant format.
        _seconds = seconds;
        _moduleFake.Raise(nameof(IIdleGameModule.OnZoneUnlocked), Link("Zones/Moon"));
        Assert.Equal($"zone_unlocked link=Zones/Moon:String hours_spent={hours.ToString(CultureInfo.InvariantCulture)}:Single", Assert.Single(_journal));
    }

    [Fact]
    public void Every_game_event_goes_out_with_its_parameters_in_order_and_the_time_spent_last()
    {
        var game = Create("Zones/Asteroid");
        // The second factory is used because its index 1 can't be mistaken for a default of 0.
        var factory = game.Factories[1];

        // The type is written in full because the helper method Link of this class hides the class
        // of the same name.
        _shop.Raise(nameof(IShopManager.OnTransactionCompleted), Plinth.Core.Link.Create<ShopItemLink>("Shop/Gems10"), TransactionResult.Success);
        game.Boosters.Raise(nameof(IBoosterManager.OnBoosterActivated), new Booster(Plinth.Core.Link.Create<BoosterConfigLink>("Boosters/Speed"), 0L, null));
        // Progress is set ahead of the reload event, which carries no value itself; the component
        // reads the counter while handling it.
        game.WorkplaceProgress = 4;
        game.Workplace.Raise(nameof(IWorkplace.OnReloaded));
        factory.Unlocker.Raise(nameof(IUnlocker.OnUnlockWaitTimeSkipped));
        factory.Unlocker.Raise(nameof(IUnlocker.OnUnlockWaitTimeReduced));
        factory.Supervisors.Raise(nameof(ISupervisorsManager.OnPurchased));
        // The amounts passed with the two sales, 0.5 and 0, appear in neither expected line; a
        // sale is reported by family and zone only.
        game.TransporterSupervisors.Raise(nameof(ISupervisorsManager.OnSold), 0.5f);
        game.WorkplaceSupervisors.Raise(nameof(ISupervisorsManager.OnSold), 0f);
        _moduleFake.Raise(nameof(IIdleGameModule.OnPrestigeChanged), ((ILink)Link("Zones/Asteroid"), 3L));
        // Moving from no step to OpenShop logs OpenShop, the last segment of the step's path.
        _step.SetValue(Plinth.Core.Link.Create<TutorialStepLink>("Tutorial/Steps/OpenShop"));
        // As the level-up events carry no level, each level is set first and read back when the
        // event arrives. Three different numbers show that no station reports another's level.
        game.WorkplaceLevel = 12;
        game.WorkplaceUpgrade.Raise(nameof(IUpgradeController.OnLeveledUp));
        game.TransporterLevel = 8;
        game.TransporterUpgrade.Raise(nameof(IUpgradeController.OnLeveledUp));
        factory.Level = 21;
        factory.Upgrade.Raise(nameof(IUpgradeController.OnLeveledUp));
        game.Zone.Raise(nameof(IZone.OnFactoryUnlocked), factory.Factory);
        game.Zone.Raise(nameof(IZone.OnFactoryPurchased), factory.Factory);
        _moduleFake.Raise(nameof(IIdleGameModule.OnZoneUnlocked), Link("Zones/Comet"));

        const string Hours = " hours_spent=1.5:Single";
        // Lines stand in the order of the raises above. Items, boosters and zones appear with
        // their full path, while unlockers and tutorial steps appear by the last segment alone.
        // The transporter is called lift and the workplace battle in the sent names. The type
        // after each value is checked too: indexes and levels are Int64, progress is Int32.
        Assert.Equal(
        [
            "item_purchased_in_shop item=Shop/Gems10:String" + Hours,
            "booster_activated booster=Boosters/Speed:String zone=Zones/Asteroid:String" + Hours,
            "boss_defeated progress=4:Int32 zone=Zones/Asteroid:String" + Hours,
            "factory_unlock_time_skipped index=1:Int64 unlocker=Factory1Unlocker:String" + Hours,
            "factory_unlock_time_reduced index=1:Int64 unlocker=Factory1Unlocker:String" + Hours,
            "manager_purchased family=factory:String zone=Zones/Asteroid:String" + Hours,
            "manager_sold family=lift:String zone=Zones/Asteroid:String" + Hours,
            "manager_sold family=battle:String zone=Zones/Asteroid:String" + Hours,
            "prestige_upgraded level=3:Int64 zone=Zones/Asteroid:String" + Hours,
            "tutorial_step_completed step=OpenShop:String" + Hours,
            "battle_upgraded zone=Zones/Asteroid:String level=12:Int64" + Hours,
            "lift_upgraded zone=Zones/Asteroid:String level=8:Int64" + Hours,
            "factory_upgraded index=1:Int64 zone=Zones/Asteroid:String level=21:Int64" + Hours,
            "factory_unlocked index=1:Int64 zone=Zones/Asteroid:String" + Hours,
            "factory_purchased index=1:Int64 zone=Zones/Asteroid:String" + Hours,
            "zone_unlocked link=Zones/Comet:String" + Hours,
        ], _journal);
    }

    [Fact]
    public void After_zone_switches_the_new_game_reports_once_with_its_zone_and_long_lived_events_still_log_once()
    {
        // Four games are announced to the same component, with Zones/A coming back as a new
        // object. If the handlers for module or tutorial events were added again with each game,
        // the lines below would appear several times.
        Create("Zones/A");
        Create("Zones/B");
        Create("Zones/A");
        var last = Create("Zones/C");

        last.Factories[0].Level = 2;
        last.Factories[0].Upgrade.Raise(nameof(IUpgradeController.OnLeveledUp));
        last.WorkplaceSupervisors.Raise(nameof(ISupervisorsManager.OnPurchased));
        _moduleFake.Raise(nameof(IIdleGameModule.OnPrestigeChanged), ((ILink)Link("Zones/C"), 1L));
        var step = Plinth.Core.Link.Create<TutorialStepLink>("Tutorial/Steps/Upgrade");
        _step.SetValue(step);
        // Setting the same step again counts as another completion: two lines are expected for it.
        _step.SetValue(step);

        Assert.Equal(
        [
            "factory_upgraded index=0:Int64 zone=Zones/C:String level=2:Int64 hours_spent=1.5:Single",
            "manager_purchased family=battle:String zone=Zones/C:String hours_spent=1.5:Single",
            "prestige_upgraded level=1:Int64 zone=Zones/C:String hours_spent=1.5:Single",
            "tutorial_step_completed step=Upgrade:String hours_spent=1.5:Single",
            "tutorial_step_completed step=Upgrade:String hours_spent=1.5:Single",
        ], _journal);
    }

    [Fact]
    public void A_game_made_before_the_component_bound_reports_its_events_once_even_when_announced_afterwards()
    {
        var journal = new List<string>();
        // The game is put in place without raising OnGameCreated, so the component can only find
        // it by asking the module while it binds.
        _game = new TestGame(Link("Zones/First"));
        var late = new SceneObject("Late").AddComponent<GravelmoorAnalytics>();
        // A journal of its own is needed because the component from the constructor listens to the
        // same module and writes into _journal. The missing shop and tutorial must not stop the
        // binding.
        late.Bind(_module, AnalyticsJournal.Into(journal), null, () => null);
        // Announces the game that binding has already found. A second subscription to it would
        // double the line expected below.
        _moduleFake.Raise(nameof(IIdleGameModule.OnGameCreated));

        _game.Zone.Raise(nameof(IZone.OnFactoryPurchased), _game.Factories[0].Factory);

        Assert.Equal(["factory_purchased index=0:Int64 zone=Zones/First:String hours_spent=1.5:Single"], journal);
    }

    [Theory]
    [InlineData(TransactionResult.InsufficientFunds)]
    [InlineData(TransactionResult.Error)]
    public void A_purchase_that_did_not_succeed_logs_nothing(TransactionResult result)
    {
        _shop.Raise(nameof(IShopManager.OnTransactionCompleted), Plinth.Core.Link.Create<ShopItemLink>("Shop/Gems10"), result);

        Assert.Empty(_journal);
    }

    [Fact]
    public void Without_the_idle_game_module_the_component_stays_inert_and_says_why()
    {
        var lone = new SceneObject("Lone").AddComponent<GravelmoorAnalytics>();
        // A missing module is accepted without an exception and leaves only the warning as a
        // trace.
        lone.Bind(null, Fake.Of<IAnalyticsManager>(), null, () => null);

        Assert.Contains(Log.At(LogLevel.Warning), e => e.Text == "The game's analytics events are off: no idle-game module.");
    }

    private static ILink Link(string path) => Fake.Of<ILink>((nameof(ILink.GetPath), path), (nameof(ILink.HasValue), true));

    /// <summary>
    /// Sets _game before raising the event, since the component fetches the game through
    /// GetGameController when it hears of the new one.
    /// </summary>
    private TestGame Create(string zone)
    {
        _game = new TestGame(Link(zone));
        _moduleFake.Raise(nameof(IIdleGameModule.OnGameCreated));
        return _game;
    }

    /// <summary>A station's scripted parts: its upgrade controller, its supervisors and the level it reports.</summary>
    private sealed class TestFactory
    {
        /// <summary>
        /// The zone is passed in because a factory's events are reported with its zone. The fakes
        /// behind the controllers are kept as properties, since events are raised on the fake and
        /// not on the interface it stands behind.
        /// </summary>
        public TestFactory(long index, IZone zone)
        {
            Factory = Fake.Of<IFactory>(
                (nameof(IFactory.OrderIndex), index),
                (nameof(IFactory.Zone), zone),
                (nameof(IFactory.UpgradeController), Fake.Of<IUpgradeController>(out var upgrade)),
                (nameof(IFactory.UpgradeState), Fake.Of<IUpgradableState>((nameof(IUpgradableState.Level), (Func<object?>)(() => Level)))),
                (nameof(IFactory.Supervisors), Fake.Of<ISupervisorsManager>(out var supervisors)),
                (nameof(IFactory.Unlocker), Fake.Of<IUnlocker>(out var unlocker)));
            // Gives the unlocker a nested path, of which only the last segment, such as
            // Factory1Unlocker, is expected in the events.
            unlocker.Answers[nameof(IUnlocker.Link)] = Link($"Configs/Unlockers/Factory{index}Unlocker");
            Upgrade = upgrade;
            Supervisors = supervisors;
            Unlocker = unlocker;
        }

        public IFactory Factory { get; }

        public Fake Upgrade { get; }

        public Fake Supervisors { get; }

        public Fake Unlocker { get; }

        public long Level { get; set; }
    }

    /// <summary>
    /// One game with its single active zone, reached from the outside by Game, then World, then
    /// ActiveZone. The levels and the progress are plain properties that the fakes read on each
    /// request.
    /// </summary>
    private sealed class TestGame
    {
        public TestGame(ILink zoneLink)
        {
            // Zone and factories refer to each other, so the zone's fake is made first and handed
            // to the factories, and its own answers are filled in afterwards.
            var zone = Fake.Of<IZone>(out var zoneFake);
            Zone = zoneFake;
            // Each order index equals the position in the array, so Factories[1] reports index=1.
            Factories = [new TestFactory(0, zone), new TestFactory(1, zone)];
            var transporter = Fake.Of<ITransporter>(
                (nameof(ITransporter.UpgradeController), Fake.Of<IUpgradeController>(out var transporterUpgrade)),
                (nameof(ITransporter.UpgradeState), Fake.Of<IUpgradableState>((nameof(IUpgradableState.Level), (Func<object?>)(() => TransporterLevel)))),
                (nameof(ITransporter.Supervisors), Fake.Of<ISupervisorsManager>(out var transporterSupervisors)));
            var workplace = Fake.Of<IWorkplace>(out var workplaceFake);
            workplaceFake.Answers[nameof(IWorkplace.UpgradeController)] = Fake.Of<IUpgradeController>(out var workplaceUpgrade);
            workplaceFake.Answers[nameof(IWorkplace.UpgradeState)] = Fake.Of<IUpgradableState>((nameof(IUpgradableState.Level), (Func<object?>)(() => WorkplaceLevel)));
            workplaceFake.Answers[nameof(IWorkplace.Supervisors)] = Fake.Of<ISupervisorsManager>(out var workplaceSupervisors);
            workplaceFake.Answers[nameof(IWorkplace.ProgressCounter)] = (Func<object?>)(() => WorkplaceProgress);
            zoneFake.Answers[nameof(IZone.Link)] = zoneLink;
            zoneFake.Answers[nameof(IZone.GetFactories)] = Factories.Select(f => f.Factory).ToArray();
            zoneFake.Answers[nameof(IZone.Transporter)] = transporter;
            zoneFake.Answers[nameof(IZone.Workplace)] = workplace;
            zoneFake.Answers[nameof(IZone.Boosters)] = Fake.Of<IBoosterManager>(out var boosters);
            var world = Fake.Of<IWorld>((nameof(IWorld.ActiveZone), zone));
            Game = Fake.Of<IGame>((nameof(IGame.World), world));
            (TransporterUpgrade, TransporterSupervisors, Workplace, WorkplaceUpgrade, WorkplaceSupervisors, Boosters) =
                (transporterUpgrade, transporterSupervisors, workplaceFake, workplaceUpgrade, workplaceSupervisors, boosters);
        }

        public IGame Game { get; }

        public Fake Zone { get; }

        public TestFactory[] Factories { get; }

        public Fake TransporterUpgrade { get; }

        public Fake TransporterSupervisors { get; }

        public Fake Workplace { get; }

        public Fake WorkplaceUpgrade { get; }

        public Fake WorkplaceSupervisors { get; }

        public Fake Boosters { get; }

        public long TransporterLevel { get; set; }

        public long WorkplaceLevel { get; set; }

        /// <summary>
        /// An int, unlike the levels, which is why boss_defeated is expected with an Int32.
        /// </summary>
        public int WorkplaceProgress { get; set; }
    }
}
