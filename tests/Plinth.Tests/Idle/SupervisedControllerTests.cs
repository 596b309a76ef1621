/*
 * Checks what a supervised station gets from its base class: the upgrade discount, the hubs,
 * activation, boosts and start-up. Each test puts a SharedSupervisorsManager over the roster field
 * and a TestStation over a Factory record, so ability states planted in the roster reach the
 * station through the manager. The config is filled in the constructor, and a test that swaps a
 * hub does so before it builds the station. TestStation logs its production hooks in Calls, while
 * TestUpgrades performs the level-ups that the station has to follow.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Economy;

namespace Plinth.Tests.Idle;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because App.SetState is a static call that affects them all.
/// </summary>
[Collection("Host")]
public sealed class SupervisedControllerTests : SupervisorTest
{
    /// <summary>
    /// Tests keep this reference so they can edit the ability list directly, behind the manager
    /// that wraps it.
    /// </summary>
    private readonly SharedSupervisorsManagerState _roster = new();
    private readonly FactoryConfig _config;
    private readonly AbilityLink _thirty;
    private readonly AbilityLink _fifty;

    public SupervisedControllerTests()
    {
        // Stations built after this can compute their discount at once; the test about waiting
        // moves the state back first.
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        _thirty = Asset<AbilityLink>("Abilities/Thirty", MakeAbility(10, 10, 30));
        _fifty = Asset<AbilityLink>("Abilities/Fifty", MakeAbility(10, 10, 50));
        var hub = DataAsset.CreateInstance<FactoryAbilitiesHub>();
        hub.upgradeDiscountAbility = [_thirty, _fifty];
        hub.upgradeDiscountPerk = Lucky;
        _config = DataAsset.CreateInstance<FactoryConfig>();
        _config.supervisor = FactoryTemplate;
        _config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/FactoryAbilities", hub);
        _config.boostersHub = Asset<BoostersHubLink>("Hubs/FactoryBoosters", DataAsset.CreateInstance<FactoryBoostersHub>());
    }

    [Fact]
    public void Without_a_supervisor_the_slot_is_empty_the_discount_0_and_the_hubs_are_read()
    {
        using var shared = new SharedSupervisorsManager(_roster, Time);
        using var station = Station(shared, new Factory());

        Assert.False(station.ReadyToWork);
        Assert.Equal(0f, station.Discount);
        Assert.Same(FactoryTemplate, station.GetSupervisorTemplate());
        Assert.NotNull(station.Abilities);
        Assert.NotNull(station.Boosters);
        Assert.Equal("#factory_supervisors", station.Supervisors.Title);
    }

    [Fact]
    public void A_hub_of_another_class_gives_no_hub()
    {
        _config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/Transporter", DataAsset.CreateInstance<TransporterAbilitiesHub>());
        using var shared = new SharedSupervisorsManager(_roster, Time);
        using var station = Station(shared, new Factory());

        Assert.Null(station.Abilities);
        Assert.Equal(0f, station.Discount);
    }

    /// <summary>
    /// The powers are percentages, so 30 and 50 give 0.3 + 0.5 = 0.8. With Ace, the perk's 0.3
    /// takes the result past 1 and the cap brings it down to exactly 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 1f)]
    public void Active_discount_abilities_add_their_power_in_percent_and_the_perk_its_multiplier_capped_at_1(bool withPerk, float expected)
    {
        Lucky.Value!.multiplier = 0.3f;
        var supervisor = withPerk ? Ace : Duke;
        using var shared = new SharedSupervisorsManager(_roster, Time);
        shared.Acquire(supervisor);
        // Clearing has to follow Acquire, so that nothing acquiring may have listed is counted
        // beside the two planted abilities.
        _roster.abilities.abilities.Clear();
        _roster.abilities.abilities.Add(Running(_thirty, 30, supervisor));
        _roster.abilities.abilities.Add(Running(_fifty, 50, supervisor));
        using var station = Station(shared, new Factory());

        Assert.True(Value(station.Supervisors.Assign(supervisor)));

        Assert.True(station.ReadyToWork);
        Assert.Equal(expected, station.Discount, 5);
        // The upgrade controller must see the same figure as the station, since it is handed the
        // station's discount method.
        Assert.Equal(expected, station.Upgrades.GetDiscount(), 5);
    }

    [Fact]
    public void The_discount_follows_the_end_of_an_ability_without_polling()
    {
        using var shared = new SharedSupervisorsManager(_roster, Time);
        shared.Acquire(Duke);
        _roster.abilities.abilities.Clear();
        _roster.abilities.abilities.Add(Running(_fifty, 50, owner: Duke, endTime: 1005));
        using var station = Station(shared, new Factory());
        Value(station.Supervisors.Assign(Duke));
        Assert.Equal(0.5f, station.Discount);

        // The clock goes one second past the end time of 1005, and the station's Update is not
        // called, so the drop to 0 has to come from the time change itself.
        MoveTo(1006);

        Assert.Equal(0f, station.Discount);
    }

    [Fact]
    public void Activate_and_Boost_raise_their_events_once_even_when_the_station_does_nothing()
    {
        using var shared = new SharedSupervisorsManager(_roster, Time);
        using var station = Station(shared, new Factory());
        station.OnActivated += () => station.Calls.Add("activated");
        station.OnBoosted += () => station.Calls.Add("boosted");

        station.Activate();
        station.Boost();

        // Each protected hook runs before its public event, so a subscriber sees the station after
        // the hook has done its work.
        Assert.Equal(["on-activate", "activated", "on-boost", "boosted"], station.Calls);
    }

    [Fact]
    public void Init_resolves_at_once_with_the_speed_computed_before_level_ups_are_followed()
    {
        using var shared = new SharedSupervisorsManager(_roster, Time);
        var record = new Factory();
        using var station = Station(shared, record);

        var init = station.Init();

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        // A single entry proves that Init computes the speed once, from the record's starting
        // level; the second entry appears only after the level-up, with the level already raised
        // to 2.
        Assert.Equal(["speed at level 0"], station.Calls);
        Assert.True(station.Upgrades.LevelUp(2));
        Assert.Equal(["speed at level 0", "speed at level 2"], station.Calls);
        Assert.Same(record, station.UpgradeState);
    }

    [Fact]
    public void Before_the_modules_are_ready_the_slot_waits_and_computes_the_discount_when_they_are()
    {
        // This undoes the state set in the constructor and must come before the station is built,
        // or the discount would be ready immediately.
        Plinth.Core.App.SetState(AppState.AssetsPreloaded);
        using var shared = new SharedSupervisorsManager(_roster, Time);
        shared.Acquire(Duke);
        _roster.abilities.abilities.Clear();
        _roster.abilities.abilities.Add(Running(_fifty, 50, owner: Duke));
        shared.Assign(Duke, ZoneA);
        // The assignment is made on both sides, in the manager for ZoneA and in the record's
        // subordinate state, so the station starts as one restored with its supervisor.
        using var station = Station(shared, new Factory { subordinate = new SubordinateState { assignedSupervisor = Duke } });
        Assert.Equal(0f, station.Discount);

        Plinth.Core.App.SetState(AppState.ModulesInitialized);

        Assert.Equal(0.5f, station.Discount);
    }

    /// <summary>
    /// Without other arguments the ability belongs to Ace and runs from 1000 to 2000; power is in
    /// percent, so 50 means a discount of 0.5.
    /// </summary>
    private AbilityState Running(AbilityLink ability, long power, SupervisorLink? owner = null, long endTime = 2000) =>
        new() { owner = owner ?? Ace, ability = ability, active = true, activationTime = 1000, endTime = endTime, power = power };

    private TestStation Station(SharedSupervisorsManager shared, Factory record) =>
        new(Gold.Value!, shared, record, _config, new TestZone(ZoneA, Time, Gold.Value!, new FakeBoosters()), Gold);
}

/// <summary>A factory-kind station whose production only records what it is asked.</summary>
internal sealed class TestStation : SupervisedController<Factory, FactoryConfig, FactoryBoostersHub, FactoryAbilitiesHub>
{
    private readonly TestUpgrades _upgrades;

    public TestStation(IFundsSource funds, SharedSupervisorsManager shared, Factory record, FactoryConfig config, IZone zone, FundsSourceLink currency)
        : base(funds, shared, record.subordinate, zone.State.supervisorsPool, record, config, zone)
    {
        // The controller is created in the body because a base constructor argument cannot refer
        // to an instance method, so UpgradeController is still null while the base constructor
        // runs. Passing GetUpgradeDiscount as a delegate lets the discount be read when it is
        // needed instead of being fixed here.
        _upgrades = new TestUpgrades(new UpgradeSettings { fundsSource = currency, upgradeCostMultiplier = 1.1f, boostLevels = [new UpgradeSettings.LevelBoost { level = 100 }] }, record, GetUpgradeDiscount);
    }

    public List<string> Calls { get; } = [];

    public float Discount => upgradeDiscount;

    public FactoryAbilitiesHub? Abilities => abilities;

    public FactoryBoostersHub? Boosters => boosters;

    public TestUpgrades Upgrades => _upgrades;

    public override ViewLink View => new();

    public override string Title => "#factory";

    public override IUpgradeController UpgradeController => _upgrades;

    public override string SupervisorsTitle => "#factory_supervisors";

    public override void SyncState()
    {
    }

    public override void Update(float delta)
    {
    }

    /// <summary>
    /// Logging the level as well as the call shows whether the speed was recomputed before or after
    /// the record changed.
    /// </summary>
    public override void UpdateProductionSpeed() => Calls.Add("speed at level " + State.level);

    /// <summary>
    /// Ignores the state it is given and returns the current speed, so it is no use for testing
    /// estimates.
    /// </summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state) => ProductionSpeed;

    /// <summary>
    /// The base is disposed first, while the upgrade controller it can reach through
    /// UpgradeController is still undisposed.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _upgrades.Dispose();
    }

    protected override void OnActivate() => Calls.Add("on-activate");

    protected override void OnBoost() => Calls.Add("on-boost");
}

internal sealed class TestUpgrades(UpgradeSettings settings, Factory state, Func<float> discount)
    : UpgradeController<Factory, UpgradeSettings>(settings, state, discount)
{
    /// <summary>
    /// Only the level changes, and a preview copy is treated like the real record.
    /// </summary>
    protected override void OnLevelUp(Factory upgradable, long count, bool isCopy) => upgradable.level += count;

    protected override IEnumerable<ValueDelta> GetUpgradedValues(Factory upgradable, Factory upgradedCopy, long count) => [];
}
