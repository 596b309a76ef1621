/*
 * Checks the save records of the idle game: their exact JSON form, how missing and unknown keys
 * are read, how zones are found by link, and that DeepCopy and config defaults give records which
 * can be changed alone. Sample builds a filled state whose serialized text must equal PinnedJson.
 * The format test compares the two directly, and the copy test uses the same text to show that
 * changes to the copy did not reach the source. The other tests build small states or configs of
 * their own.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

/// <summary>
/// No test depends on another having run: the fields are constants and one readonly link, and the
/// records are made anew inside each test.
/// </summary>
public sealed class GameStateTests
{
    // The save format: every key, its order and its form. A change here breaks the players' saves.
    private const string PinnedJson =
        "{\"boosters\":{\"boosters\":[],\"boostersInventory\":[],\"randomBoosters\":[],\"randomBoosterExpireTimestamp\":0}," +
        "\"lastSessionTimestamp\":1700000100,\"firstSessionTimestamp\":1700000000,\"secondsSpentInGame\":42," +
        "\"zones\":[{\"link\":{\"Path\":\"Zones/Quarry\"}," +
        "\"prestige\":{\"zonesCleared\":3,\"level\":2,\"notifiedAboutAvailablePresitge\":true}," +
        "\"workplace\":{\"id\":0,\"skinIndex\":1,\"progressCounter\":4,\"resources\":{\"stringValue\":\"900\"}," +
        "\"currentCapacity\":{\"stringValue\":\"5063\"},\"workForceBandwidth\":{\"stringValue\":\"0\"}," +
        "\"workForce\":{\"stringValue\":\"12\"},\"visibleWorkersAmount\":3,\"level\":7,\"productionSpeed\":{\"stringValue\":\"5\"}," +
        "\"idleProductionSpeed\":{\"stringValue\":\"0\"},\"idleProductionSpeedFloat\":0.0,\"workerMoveSpeed\":1.5," +
        "\"subordinate\":{},\"supervisorsPool\":" + EmptyPool + "}," +
        "\"transporter\":{\"level\":2,\"capacity\":{\"stringValue\":\"150\"},\"loadingSpeed\":{\"stringValue\":\"40\"}," +
        "\"moveSpeed\":1.25,\"subordinate\":{},\"supervisorsPool\":" + EmptyPool + "}," +
        "\"factories\":[{\"id\":0,\"level\":9,\"incomePerWorker\":{\"stringValue\":\"123456789012345678901234567890\"}," +
        "\"batchSize\":8,\"accumulatedWorkForce\":{\"stringValue\":\"77\"},\"unlockTimestamp\":0,\"productionTime\":1.0," +
        "\"purchased\":true,\"workerTransportTime\":0.5,\"subordinate\":{}}]," +
        "\"supervisorsPool\":" + EmptyPool + ",\"lastRevenueEarnTimestamp\":1700000050," +
        "\"idleProductionSpeed\":{\"stringValue\":\"25\"},\"idleProductionSpeedFloat\":0.5}]," +
        "\"activeZone\":{\"Path\":\"Zones/Quarry\"},\"activeWorld\":{\"Path\":\"Worlds/Main\"}," +
        "\"sharedSupervisors\":{\"supervisors\":[],\"abilities\":" + EmptyAbilities + "}}";

    /// <summary>
    /// PinnedJson uses this constant before its declaration, which works because constants are
    /// joined at compile time, whatever their order in the class.
    /// </summary>
    private const string EmptyAbilities = "{\"abilities\":[]}";

    /// <summary>
    /// Stands for the untouched pools of the workplace, the transporter and the zone in PinnedJson.
    /// A new pool key is added here once and shows in all three places.
    /// </summary>
    private const string EmptyPool = "{\"supervisors\":[],\"abilityState\":" + EmptyAbilities + ",\"supervisorsPurchased\":0}";

    /// <summary>
    /// The path is also written out in PinnedJson, as the zone's link and as activeZone, so the two
    /// must change together.
    /// </summary>
    private static readonly ZoneConfigLink _quarry = Link.Create<ZoneConfigLink>("Zones/Quarry");

    [Fact]
    public void A_game_state_is_written_with_the_exact_keys_and_reads_back_equal()
    {
        var state = Sample();

        var json = Json.Serialize(state);
        Assert.Equal(PinnedJson, json);

        var read = Json.Deserialize<GameState>(json)!;
        // Writing the read state again compares every saved value at once, without needing
        // equality on the record types. The asserts below then look at single values by name.
        Assert.Equal(json, Json.Serialize(read));
        var zone = Assert.Single(read.zones);
        Assert.Equal(_quarry, zone.link);
        // Thirty digits fit neither a long nor an exact double. The pinned text shows them all
        // written out, and this line shows that the text parses to the same number as the
        // constructor makes.
        Assert.Equal(new BigNumber("123456789012345678901234567890"), zone.factories[0].incomePerWorker);
        Assert.Equal(2, zone.prestige!.level);
        Assert.Equal(3, zone.prestige.zonesCleared);
        // activeZone is saved as a path only, so the record has to be found again by its link.
        // Same shows that the entry of zones itself is returned, so a change made through it
        // reaches the next save.
        Assert.Same(zone, read.FindActiveZone());
    }

    [Fact]
    public void A_zone_record_without_the_fractional_speed_reads_0_and_unknown_keys_are_ignored()
    {
        // The record also lacks workplace and factories. The asserts below hold only if keys that
        // are absent leave the values a new Zone starts with: 0 for the speed, a workplace that is
        // not null and an empty factory list.
        var json = "{\"zones\":[{\"link\":{\"Path\":\"Zones/Quarry\"},\"idleProductionSpeed\":{\"stringValue\":\"9\"},\"somethingNew\":5}]}";

        var read = Json.Deserialize<GameState>(json)!;

        var zone = Assert.Single(read.zones);
        Assert.Equal(0f, zone.idleProductionSpeedFloat);
        Assert.Equal(new BigNumber(9), zone.idleProductionSpeed);
        Assert.NotNull(zone.workplace);
        Assert.Empty(zone.factories);
    }

    [Fact]
    public void A_bare_state_has_no_boosters_no_zones_an_empty_roster_and_zero_times()
    {
        var state = new GameState();

        Assert.Null(state.boosters);
        Assert.Empty(state.zones);
        Assert.Empty(state.sharedSupervisors.supervisors);
        Assert.Equal(0, state.lastSessionTimestamp + state.firstSessionTimestamp + state.secondsSpentInGame);
        // With no active link set and no zone to match, the lookup answers null instead of
        // throwing.
        Assert.Null(state.FindActiveZone());
    }

    [Fact]
    public void AddZone_drops_a_second_record_of_the_same_zone_and_GetZone_matches_by_link()
    {
        var state = new GameState();
        var first = new Zone { link = _quarry };
        state.AddZone(first);
        // A different Zone object with an equal link, so the duplicate is judged by link. Three
        // adds leave two records, the first Quarry record is the one kept, and Reef lands at index
        // 1.
        state.AddZone(new Zone { link = Link.Create<ZoneConfigLink>("Zones/Quarry") });
        state.AddZone(new Zone { link = Link.Create<ZoneConfigLink>("Zones/Reef") });

        Assert.Equal(2, state.zones.Count);
        Assert.Same(first, state.GetZone(Link.Create<ZoneConfigLink>("Zones/Quarry")));
        Assert.Null(state.GetZone(Link.Create<ZoneConfigLink>("Zones/Elsewhere")));
        // A null link is allowed and matches nothing, just like an unknown path.
        Assert.Null(state.GetZone(null));

        // Only the link is passed; FindActiveZone then has to resolve it to the second record of
        // the list.
        state.SetActiveZone(Link.Create<ZoneConfigLink>("Zones/Reef"));
        Assert.Same(state.zones[1], state.FindActiveZone());
    }

    [Fact]
    public void A_deep_copy_shares_links_but_no_record()
    {
        var source = Sample();
        var copy = source.DeepCopy();
        var zone = source.zones[0];
        var zoneCopy = copy.zones[0];

        // DeepCopy hands over the same link object, while the records around it are new.
        Assert.Same(zone.link, zoneCopy.link);
        Assert.Equal(zone.idleProductionSpeed, zoneCopy.idleProductionSpeed);
        Assert.Equal(zone.idleProductionSpeedFloat, zoneCopy.idleProductionSpeedFloat);
        Assert.Equal(zone.lastRevenueEarnTimestamp, zoneCopy.lastRevenueEarnTimestamp);
        Assert.Equal(Json.Serialize(source), Json.Serialize(copy));

        // The changes touch each depth of the copy: a value in a list element, the list itself,
        // nested records and a record inside the element. Anything still shared would carry its
        // change into the source. Were the factory shared, for example, the final comparison would
        // find level 99 where PinnedJson has 9.
        zoneCopy.factories[0].level = 99;
        zoneCopy.factories.Add(new Factory());
        zoneCopy.workplace.resources = 1;
        zoneCopy.transporter.capacity = 1;
        zoneCopy.supervisorsPool.supervisorsPurchased = 5;
        zoneCopy.prestige!.level = 0;
        zoneCopy.factories[0].subordinate.assignedSupervisor = Link.Create<SupervisorLink>("Supervisors/X");
        copy.zones.Clear();

        Assert.Equal(PinnedJson, Json.Serialize(source));
    }

    [Fact]
    public void A_record_made_from_config_defaults_is_independent_of_the_config()
    {
        var zoneConfig = DataAsset.CreateInstance<ZoneConfig>();
        zoneConfig.defaultPrestige.level = 2;
        zoneConfig.defaultPrestige.zonesCleared = 1;
        var transporterConfig = DataAsset.CreateInstance<TransporterConfig>();
        transporterConfig.defaultState.capacity = 100;

        // The default in a config is an ordinary record that can be changed, so it is copied
        // before use. Writing to it in place would alter the starting values of each record made
        // from that config later.
        var prestige = zoneConfig.defaultPrestige.DeepCopy();
        var transporter = transporterConfig.defaultState.DeepCopy();
        prestige.level = 5;
        transporter.capacity = 7;
        transporter.subordinate.assignedSupervisor = Link.Create<SupervisorLink>("Supervisors/X");

        Assert.Equal(2, zoneConfig.defaultPrestige.level);
        Assert.Equal(1, zoneConfig.defaultPrestige.DeepCopy().zonesCleared);
        Assert.Equal(new BigNumber(100), transporterConfig.defaultState.capacity);
        // subordinate is a record inside the default state. A shallow copy would share it, and the
        // link set on the copy would then show up here.
        Assert.Null(transporterConfig.defaultState.subordinate.assignedSupervisor);
    }

    [Fact]
    public void New_configs_start_with_their_authored_defaults()
    {
        var transporter = DataAsset.CreateInstance<TransporterConfig>();
        // The tuples are compared by position, so a value must stand at the same place in the
        // expected and the actual one.
        Assert.Equal(
            (2.0f, 0.5f, 0.25f, 1.0f, 3.0f, 3.0f, true, 0f, 0f),
            (transporter.travelTimeBetweenFactories, transporter.travelTimeToFirstFactory, transporter.loadTime, transporter.minLoadTime,
                transporter.maxLoadTime, transporter.travelTime, transporter.useCommonTravelTime, transporter.travelToWorkplaceTime, transporter.unloadingTime));

        var factory = DataAsset.CreateInstance<FactoryConfig>();
        Assert.Equal("#factory", factory.factoryName);
        Assert.Equal((1f, 1f, 1f, 1), (factory.upgradeConfig.productionTimeMultiplier, factory.upgradeConfig.workerTransportationTimeMultiplier,
            factory.upgradeConfig.workerForceMultiplier, factory.upgradeConfig.batchSizeIncrement));
        // ConfigPerLevel is created with new and not through DataAsset, so its defaults must come
        // from the class itself.
        var level = new FactoryConfig.ConfigPerLevel();
        Assert.True(level.canBeBoughtForHardCurrency);
        Assert.Equal(1f, level.productionTimeFactor);

        var zone = DataAsset.CreateInstance<ZoneConfig>();
        Assert.Equal((86400f, 0.5f), (zone.offlineRevenueTimeMax, zone.offlineRevenueTimeMin));
        Assert.False(zone.parentZone.HasValue);

        var game = DataAsset.CreateInstance<GameConfig>();
        Assert.Equal((60f, 60f), (game.cloudSaveFrequency, game.saveFrequency));
        Assert.Empty(game.worlds);

        var workplace = DataAsset.CreateInstance<WorkplaceConfig>();
        Assert.Equal((3f, 1.5f, 1.5f, 0f), (workplace.batchProcessTime, workplace.minWorkTime, workplace.maxWorkTime, workplace.resourcesProgressMultiplier));
    }

    /// <summary>
    /// Builds the state that must serialize to PinnedJson character for character, so a value
    /// changed here must be changed there too. Members not set here are still written with their
    /// defaults, such as workForceBandwidth as "0" and unlockTimestamp as 0. Each call returns a
    /// new state, so a test may change the one it gets.
    /// </summary>
    private static GameState Sample()
    {
        var state = new GameState
        {
            boosters = new BoostersState(),
            lastSessionTimestamp = 1_700_000_100,
            firstSessionTimestamp = 1_700_000_000,
            secondsSpentInGame = 42,
            activeZone = _quarry,
            activeWorld = Link.Create<WorldConfigLink>("Worlds/Main"),
        };
        state.AddZone(new Zone
        {
            link = _quarry,
            prestige = new ZonePrestigeState { level = 2, notifiedAboutAvailablePresitge = true, zonesCleared = 3 },
            workplace = new Workplace
            {
                skinIndex = 1,
                progressCounter = 4,
                resources = 900,
                currentCapacity = 5063,
                workForce = 12,
                visibleWorkersAmount = 3,
                level = 7,
                productionSpeed = 5,
                workerMoveSpeed = 1.5f,
            },
            transporter = new Transporter { level = 2, capacity = 150, loadingSpeed = 40, moveSpeed = 1.25f },
            factories =
            [
                new Factory
                {
                    level = 9,
                    incomePerWorker = new BigNumber("123456789012345678901234567890"),
                    batchSize = 8,
                    accumulatedWorkForce = 77,
                    productionTime = 1f,
                    purchased = true,
                    workerTransportTime = 0.5f,
                },
            ],
            lastRevenueEarnTimestamp = 1_700_000_050,
            idleProductionSpeed = 25,
            idleProductionSpeedFloat = 0.5f,
        });
        return state;
    }
}
