/*
 * Builds a mining controller for tests out of configs made in code. The constructor registers the
 * clock, timer and recording sound module and creates the booster targets and hubs. A test then
 * calls World to create the configs, and Start to create a controller on them and run it; the
 * config properties are null until World has run. The fake boosters reach the controller through a
 * static property that the constructor sets and Dispose clears.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Idle;

namespace Brannock.Tests.Game;

/// <summary>
/// The mining game's controller over preloaded content: one world with one zone (a few factories, the ship and the
/// planet), booster totals the test sets, a real timer on the host's game time and a sound module that records.
/// </summary>
public abstract class MiningTest : IdleTest
{
    protected MiningTest()
    {
        AddModule(Time);
        App.Clock = Time;
        App.Timer = MakeModule<Plinth.CoroutineTimer.CoroutineTimer>();
        AddModule(Sounds);
        PlanetMove = Link.Create<BoosterTargetLink>("Targets/PlanetMove");
        PlanetWork = Link.Create<BoosterTargetLink>("Targets/PlanetWork");
        PlanetRevenue = Link.Create<BoosterTargetLink>("Targets/PlanetRevenue");
        AutoReload = Link.Create<BoosterTargetLink>("Targets/AutoReload");
        GlobalRevenue = Link.Create<BoosterTargetLink>("Targets/GlobalRevenue");
        PlanetAbilities = DataAsset.CreateInstance<WorkplaceAbilitiesHub>();
        PlanetBoosters = DataAsset.CreateInstance<BattlefieldBoostersHub>();
        // The hub holds the same links the tests pass to Boosters, so a total set for PlanetWork,
        // for example, is the one the planet finds as its workSpeedBooster.
        PlanetBoosters.moveSpeedBooster = PlanetMove;
        PlanetBoosters.workSpeedBooster = PlanetWork;
        PlanetBoosters.revenueMultiplier = PlanetRevenue;
        PlanetBoosters.autoReload = AutoReload;
        // GameController.Create builds the controller itself, so the fake cannot be passed in; it
        // waits in this static, which must be set before Start.
        MiningGame.NextBoosters = Boosters;
    }

    protected FakeSounds Sounds { get; } = new();

    protected BoosterTargetLink PlanetMove { get; }

    protected BoosterTargetLink PlanetWork { get; }

    protected BoosterTargetLink PlanetRevenue { get; }

    protected BoosterTargetLink AutoReload { get; }

    protected BoosterTargetLink GlobalRevenue { get; }

    protected WorkplaceAbilitiesHub PlanetAbilities { get; }

    protected BattlefieldBoostersHub PlanetBoosters { get; }

    protected MinerConfig PlanetConfig { get; private set; } = null!;

    protected BrannTransporterConfig ShipConfig { get; private set; } = null!;

    protected BrannSoundConfig SoundConfig { get; private set; } = null!;

    protected ZoneConfigLink Quarry { get; private set; } = null!;

    protected WorldConfigLink Main { get; private set; } = null!;

    protected GameConfig Game { get; private set; } = null!;

    public override void Dispose()
    {
        // The static outlives the test instance. Left set, it would hand this test's booster
        // totals to a controller created by a later test.
        MiningGame.NextBoosters = null;
        base.Dispose();
    }

    /// <summary>The content; call once per test, after the edits the configs should carry.</summary>
    protected void World(int factories = 3, Action<MinerConfig>? planet = null, Action<BrannTransporterConfig>? ship = null, Action<FactoryConfig>? factory = null, Action<BrannSoundConfig>? sounds = null)
    {
        using var batch = Content.Deferred();
        var factoryLink = Asset<FactoryConfigLink>("Configs/Factories", FactoryConfig(factories, factory));
        ShipConfig = Ship(ship);
        var shipLink = Asset<TransporterConfigLink>("Configs/Ship", ShipConfig);
        PlanetConfig = Planet(planet);
        var planetLink = Asset<WorkplaceConfigLink>("Configs/Planet", PlanetConfig);
        var zone = DataAsset.CreateInstance<ZoneConfig>();
        zone.factory = factoryLink;
        zone.transporter = shipLink;
        zone.workplace = planetLink;
        Quarry = Asset<ZoneConfigLink>("Zones/Quarry", zone);
        var world = DataAsset.CreateInstance<WorldConfig>();
        world.softCurrency = Gold;
        world.startZone = Quarry;
        world.zones = [Quarry];
        Main = Asset<WorldConfigLink>("Worlds/Main", world);
        SoundConfig = DataAsset.CreateInstance<BrannSoundConfig>();
        // Reflection gives each public clip link field a path made from its own name, so
        // FakeSounds reports the field name as the clip. A field added to the config later is
        // covered without a change here.
        foreach (var field in typeof(BrannSoundConfig).GetFields().Where(f => f.FieldType == typeof(AudioClipLink)))
        {
            field.SetValue(SoundConfig, Link.Create<AudioClipLink>("Sounds/" + field.Name));
        }

        // The music is loaded before it plays, so it is a sound the store has.
        SoundConfig.backgroundMusic = Content.Sound<AudioClipLink>("Sounds/backgroundMusic");
        SoundConfig.musicVolume = 0.4f;
        // The edit comes after the generated links and the volume, so a test can replace any of
        // them.
        sounds?.Invoke(SoundConfig);
        Game = DataAsset.CreateInstance<GameConfig>();
        Game.boostersConfig = Asset<BoosterManagerConfigLink>("Configs/Boosters", DataAsset.CreateInstance<BoosterManagerConfig>());
        Game.soundConfig = Asset<SoundsConfigLink>("Configs/Sounds", SoundConfig);
        Game.startWorld = Main;
        Game.worlds = [Main];
        Game.globalRevenueBooster = GlobalRevenue;
    }

    /// <summary>
    /// Each call makes a fresh state, so two controllers in one test do not share progress. It
    /// points at the zone and world that World created.
    /// </summary>
    protected GameState NewState() => new()
    {
        boosters = new BoostersState(),
        activeZone = Quarry,
        activeWorld = Main,
        firstSessionTimestamp = Time.Now.Value,
    };

    protected MiningGame Start(GameState? state = null, bool run = true)
    {
        // Value unwraps the creation promise. With run set to false the controller comes back
        // created but not yet run, for a test that has to look at it or subscribe before Run.
        var game = Value(GameController.Create<MiningGame>(Game, state ?? NewState(), Time, null, Main));
        if (run)
        {
            game.Run();
        }

        return game;
    }

    /// <summary>Hires a supervisor for the station and assigns it.</summary>
    protected void Supervise(ISubordinate station)
    {
        // Buying does not assign, so both steps are needed. The asserts make a failed setup show
        // here and not as a station that mysteriously stands still.
        var hired = Value(station.Supervisors.BuyNew());
        Assert.True(Value(station.Supervisors.Assign(hired)));
        Assert.True(station.Supervisors.IsAssigned.Value);
    }

    protected static void Tick(IGame game, int ticks, float delta = H)
    {
        for (var i = 0; i < ticks; i++)
        {
            game.Update(delta);
        }
    }

    private BrannTransporterConfig Ship(Action<BrannTransporterConfig>? edit) => TransporterConfig<BrannTransporterConfig>(config =>
    {
        config.upgradeSettings.boostLevels = [new() { level = 10 }];
        config.useCommonTravelTime = false;
        config.travelTimeToFirstFactory = 1f;
        config.travelTimeBetweenFactories = 0.5f;
        config.travelTime = 1f;
        config.travelToWorkplaceTime = 0.5f;
        config.loadTime = 0.2f;
        config.minLoadTime = 0.4f;
        config.maxLoadTime = 2f;
        config.unloadingTime = 0.3f;
        config.turnAroundTime = 0.2f;
        config.goToPlanetTime = 0.6f;
        config.leaveThePlanetTime = 0.4f;
        config.goingOutOfPortalTime = 0.2f;
        config.maximumLoadingAttempts = 2;
        // The ship's times are in seconds and differ for most legs; a test's edit is applied last
        // and wins over them.
        edit?.Invoke(config);
    });

    private MinerConfig Planet(Action<MinerConfig>? edit)
    {
        var config = DataAsset.CreateInstance<MinerConfig>();
        config.supervisor = FactoryTemplate;
        config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/PlanetAbilities", PlanetAbilities);
        config.boostersHub = Asset<BoostersHubLink>("Hubs/PlanetBoosters", PlanetBoosters);
        config.upgradeSettings.fundsSource = Gold;
        config.upgradeSettings.upgradeCostMultiplier = 1.1f;
        config.upgradeSettings.moveSpeedMultiplier = 1.1f;
        config.upgradeSettings.productionSpeedMultiplier = 2f;
        config.upgradeSettings.boostLevels = [new() { level = 10 }, new() { level = 25 }, new() { level = 50 }];
        // The planet starts full, with stock equal to capacity. No bots or work force are set
        // here, so a test that needs trips or earnings sets them through the edit.
        config.defaultState = new Workplace { resources = 10_000, currentCapacity = 10_000, productionSpeed = 1, workerMoveSpeed = 1f };
        // Each next planet holds 1.5 times the one before: 100, then 150, then 225.
        config.resourcesProgressMultiplier = 1.5f;
        config.skins = [Skin("Skins/Rock"), Skin("Skins/Ice"), Skin("Skins/Lava")];
        config.planetSwitchDuration = 2f;
        config.botTimeToReachMine = 2f;
        config.botDiggingTime = 1f;
        config.turnAroundTime = 0.5f;
        config.botReturnToStorageTime = 2f;
        config.botUnloadingTime = 0.5f;
        // Range of the random wait before a supervised bot first leaves; the first bot skips it
        // and starts at once.
        config.minBotStartDelay = 0.2f;
        config.maxBotStartDelay = 0.8f;
        config.maximumMiningBotsAmount = 5;
        config.amountOfSpeedIncrementOnTap = 3f;
        config.durationOfIncreasedSpeedOnTap = 5f;
        // Runs last, so a test's values replace the defaults above, those in defaultState
        // included.
        edit?.Invoke(config);
        return config;
    }

    private WorkplaceSkinLink Skin(string address)
    {
        var skin = DataAsset.CreateInstance<PlanetSkin>();
        skin.workPlaceNameKey = "#" + address;
        return Asset<WorkplaceSkinLink>(address, skin);
    }
}

/// <summary>The game's controller with the test's booster totals.</summary>
public sealed class MiningGame : BrannockController
{
    /// <summary>
    /// Shared by all tests in the process, so it is only valid between a MiningTest's constructor
    /// and its Dispose.
    /// </summary>
    public static FakeBoosters? NextBoosters { get; set; }

    /// <summary>
    /// The casts here and below expect the station kinds that World configures; content with
    /// another kind would throw an InvalidCastException.
    /// </summary>
    public ZoneController Zone => (ZoneController)World.ActiveZone;

    public MinerController Planet => (MinerController)World.ActiveZone.Workplace;

    public BrannockTransporter Ship => (BrannockTransporter)World.ActiveZone.Transporter;

    public SharedSupervisorsManager Roster => sharedSupervisors;

    /// <summary>
    /// With a fake set, the saved boosters and the settings passed in are ignored; without one the
    /// game's real manager is built from them.
    /// </summary>
    protected override IBoosterManager CreateBoosterManager(BoostersState boosters, BoosterManagerConfig settings) =>
        NextBoosters ?? base.CreateBoosterManager(boosters, settings);
}

/// <summary>A sound module that only writes down what it was asked to play.</summary>
public sealed class FakeSounds : DummyModule, ISoundManager
{
    /// <summary>
    /// The full history in call order, repeats included. Stopping a loop does not take its entry
    /// out.
    /// </summary>
    public List<(string Clip, SoundType Type, float Volume, bool Loop)> Played { get; } = [];

    public IEnumerable<string> OneShots => Played.Where(p => !p.Loop).Select(p => p.Clip);

    public void PlayOnce(AudioClipLink clipLink, SoundType type, float volumeScale) => Played.Add((Name(clipLink), type, volumeScale, false));

    public void PlayLoop(AudioClipLink clip, SoundType type, float volumeScale)
    {
        // A loop is noted twice: Played keeps that it was asked for, Looping only that it is on
        // now. Asking twice for one clip gives two Played entries but one in Looping.
        Played.Add((Name(clip), type, volumeScale, true));
        Looping.Add(Name(clip));
    }

    public HashSet<string> Looping { get; } = [];

    public List<string> Stopped { get; } = [];

    public void StopLoop(AudioClipLink clip, SoundType type)
    {
        Stopped.Add(Name(clip));
        Looping.Remove(Name(clip));
    }

    /// <summary>
    /// Loops are tracked by clip name alone, so the answer is the same for every sound type.
    /// </summary>
    public bool IsLooping(AudioClipLink clip, SoundType type) => Looping.Contains(Name(clip));

    public void SetMuted(bool muted, SoundType type)
    {
    }

    public void SetMutedAll(bool muted)
    {
    }

    public bool IsMuted(SoundType type) => false;

    /// <summary>
    /// Expects a path under "Sounds/", as World makes them, and cuts that prefix by length:
    /// "Sounds/backgroundMusic" becomes "backgroundMusic".
    /// </summary>
    private static string Name(AudioClipLink link) => link.GetPath()["Sounds/".Length..];
}
