/*
 * Shows the production overview window over a test zone and checks its rows, its live speed texts
 * and its button for activating supervisors. The constructor registers the window's template, then
 * builds, starts and registers a windows manager. ZoneWithShip makes a zone with three factories
 * and a transporter, Open shows the window for it, and tests then change the zone's speeds and
 * read the texts again. CountingZone wraps such a zone to count activations.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Idle;
using Brannock.Testing;

namespace Brannock.Tests.Screens;

/// <summary>The overview over the framework's test zone (real factory and transporter controllers) in a real windows manager.</summary>
[Collection("Host")]
public sealed class ProductionOverviewTests : IdleTest
{
    private readonly WindowsManager _windows;

    public ProductionOverviewTests()
    {
        Host.Device.Screen.SetSize(1080, 1920);
        Content.Template<WindowLink>(typeof(ProductionOverviewWindow).ToAddress(), () =>
        {
            // The framework's stand-in stations have no supervisors; the shipped game's rows are checked with theirs.
            var root = ProductionOverviewTemplate.Build();
            // Inactive objects are searched too, so the window is found even if the template is
            // built switched off.
            var window = root.GetComponentInChildren<ProductionOverviewWindow>(includeInactive: true)!;
            // The set's own element is included with the two station panels because the factory
            // rows are made from it. Clearing it here, inside the builder, takes effect before any
            // row exists.
            foreach (var panel in new[] { window.workplacePanel!, window.transporterPanel!, (ControllerOverviewPanel)window.factoriesPanelSet!.element! })
            {
                panel.supervisorInfo = null;
            }

            return root;
        });
        _windows = WindowsContent.BuildManager(null).GetComponent<WindowsManager>()!;
        _windows.SetUp(App);
        _windows.Init();
        // The manager is registered under its interface once it is set up and started, so code
        // that looks up the module gets a working one.
        App.ReadyModules[ModuleLink.Create<IWindowsManager>()] = _windows;
        Step(1, 0.1f);
    }

    private ProductionOverviewWindow Open(IZone zone)
    {
        var shown = _windows.Show<ProductionOverviewWindow, IZone>(zone);
        Settle();
        var window = (ProductionOverviewWindow?)null;
        // The callback is attached after settling and is expected to run at once on the finished
        // promise. If the showing did not complete, window stays null and the test fails at its
        // first use of it.
        shown.Done(w => window = w);
        return window!;
    }

    /// <summary>
    /// Steps of 0.1 seconds, at most 100 of them, give the windows up to ten simulated seconds to
    /// come to rest.
    /// </summary>
    private void Settle() => _windows.Settle(() => Step(1, 0.1f), most: 100);

    /// <summary>
    /// Builds a zone whose three factories are all purchased or all not, and adds a started
    /// transporter to it.
    /// </summary>
    private TestZone ZoneWithShip(bool purchased)
    {
        var zone = Zone(FactoryConfig(3), purchased);
        var config = TransporterConfig();
        // The copy keeps changes made during a test out of the config's default state. The zone's
        // state and the ship then share this one record, so both see the same values.
        var record = config.defaultState.DeepCopy();
        zone.State.transporter = record;
        var ship = new TestShip(Roster, record, config, zone);
        // The ship must have finished starting before the zone hands it out, otherwise the window
        // could read a half-built transporter.
        Assert.Equal(PromiseState.Resolved, Settled(ship.Init()));
        zone.Transporter = ship;
        return zone;
    }

    /// <summary>
    /// Reads the active rows at the moment of the call, as a copy, so it has to be called again
    /// after the list changes.
    /// </summary>
    private static List<ControllerOverviewPanel> Rows(ProductionOverviewWindow window) =>
        window.factoriesPanelSet!.GetActiveElements<ControllerOverviewPanel>().ToList();

    [Fact]
    public void The_list_holds_the_purchased_factories_in_order_with_their_live_speeds()
    {
        var zone = ZoneWithShip(purchased: true);
        var window = Open(zone);

        Assert.Equal(zone.Factories.Cast<IController>(), Rows(window).Select(r => r.Value.Controller));
        var first = Rows(window)[0];
        // The row was taken before this change, so its text can match only if it follows the speed
        // while shown.
        zone.Factories[0].ProductionSpeed.Set(new BigNumber(2_500), 0f);
        Assert.Equal(zone.Factories[0].ProductionSpeed.ToString(), first.productionSpeedText!.Text);
        Assert.Same(zone.Transporter, window.transporterPanel!.Value.Controller);
        Assert.Same(zone.Workplace, window.workplacePanel!.Value.Controller);
    }

    [Fact]
    public void Without_a_purchased_factory_the_list_is_empty_but_the_stations_and_the_total_show()
    {
        var zone = ZoneWithShip(purchased: false);
        // The whole part is 0 and the fraction 12.345, which is shown rounded to two decimals as
        // 12,35. The later 4,000 is shortened to 4K.
        zone.TotalFactoryProductionSpeed.Set(new BigNumber(0), 12.345f);
        var window = Open(zone);

        Assert.Empty(Rows(window));
        Assert.Equal("production_speed:12,35", window.totalFactoryProductionText!.Text);
        zone.TotalFactoryProductionSpeed.Set(new BigNumber(4_000), 0f);
        Assert.Equal("production_speed:4K", window.totalFactoryProductionText.Text);

        window.Hide();
        Settle();
        // The window is hidden by now, so the text must keep its last value of 4K. A change to 9K
        // would mean it still listens to the zone.
        zone.TotalFactoryProductionSpeed.Set(new BigNumber(9_000), 0f);
        Assert.Equal("production_speed:4K", window.totalFactoryProductionText.Text);
    }

    [Fact]
    public void The_button_activates_every_supervisor_of_the_shown_zone()
    {
        // The wrapper is what the window receives, so the button's call lands in the counter while
        // everything the window displays still comes from the real test zone.
        var zone = new CountingZone(ZoneWithShip(purchased: true));
        var window = Open(zone);

        window.activateAllManagersButton!.OnClick.Invoke();
        Assert.Equal(1, zone.Activations);
    }

    /// <summary>The test zone, counting the calls that start every supervisor.</summary>
    private sealed class CountingZone(TestZone zone) : IZone
    {
        /// <summary>
        /// Subscribing goes straight through to the wrapped zone, which is the one that raises the
        /// event. An event stored here would never fire. The events below do the same.
        /// </summary>
        public event Action OnZoneCreated { add => zone.OnZoneCreated += value; remove => zone.OnZoneCreated -= value; }

        public event Action OnStateSync { add => zone.OnStateSync += value; remove => zone.OnStateSync -= value; }

        public event Action<BigNumber> OnCreditsProduced { add => zone.OnCreditsProduced += value; remove => zone.OnCreditsProduced -= value; }

        public event Action<IFactory> OnFactoryUnlocked { add => zone.OnFactoryUnlocked += value; remove => zone.OnFactoryUnlocked -= value; }

        public event Action<IFactory> OnFactoryPurchased { add => zone.OnFactoryPurchased += value; remove => zone.OnFactoryPurchased -= value; }

        public int Activations { get; private set; }

        public ZoneConfig Config => zone.Config;

        public ViewLink View => zone.View;

        public Zone State => zone.State;

        public IClock Clock => zone.Clock;

        public IWorld World => zone.World;

        public FracturedBigNumber ProductionSpeed => zone.ProductionSpeed;

        public int FactoryCount => zone.FactoryCount;

        public int ActiveFactoriesAmount => zone.ActiveFactoriesAmount;

        public float PrestigeMultiplier => zone.PrestigeMultiplier;

        public IWorkplace Workplace => zone.Workplace;

        public ITransporter Transporter => zone.Transporter;

        public IBoosterManager Boosters => zone.Boosters;

        public ILink Link => zone.Link;

        public FracturedBigNumber TotalFactoryProductionSpeed => zone.TotalFactoryProductionSpeed;

        public IFactory? GetFactory(int index) => zone.GetFactory(index);

        public IEnumerable<IFactory> GetFactories() => zone.GetFactories();

        public void SyncState(object state) => zone.SyncState(state);

        public void Update(float delta) => zone.Update(delta);

        public IPromise CreateProductionLoop() => zone.CreateProductionLoop();

        /// <summary>
        /// Counts the call instead of passing it on, so no supervisor of the wrapped zone is
        /// started and the test sees exactly how often the button asked.
        /// </summary>
        public void ActivateAllSupervisors() => Activations++;

        public void Dispose() => zone.Dispose();
    }
}
