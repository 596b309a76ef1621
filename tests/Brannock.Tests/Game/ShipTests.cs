/*
 * Drives a simulated mining game tick by tick and checks what the ship reports through its events
 * and state. Each test builds a world with Timed durations and a Stocks list, starts the game,
 * subscribes its handlers, and only then activates the ship, so that no early event is missed.
 * FollowShip turns status changes into a timeline stamped with Now, which the test must set before
 * each update. Where the planet's switch matters, Step has to advance the host's time alongside
 * game.Update, as Run does.
 */
using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests.Game;

/// <summary>The transport ship's ten phases, its loading attempts, its waits before the planet and its speed estimate.</summary>
[Collection("Host")]
public sealed class ShipTests : MiningTest
{
    /// <summary>
    /// At an eighth of a second per tick, the gaps in the first row are the phase lengths: 1 s to
    /// the factory is 8 ticks (1 to 9), and loading 30 at speed 40 takes 0.25 + 0.75 = 1 s, again 8
    /// ticks. Turning takes 0.25 s, or 2 ticks, and the way to the planet 0.75 s, or 6 ticks (31 to
    /// 37).
    /// </summary>
    [Theory]
    // Eighth-second ticks: every phase takes its time; whole-second ticks: every phase at least one tick, the rest dropped.
    [InlineData(0.125f, new[] { 0, 1, 9, 17, 19, 27, 31, 37, 45, 49, 51 })]
    [InlineData(1f, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_tapped_ship_runs_its_ten_phases_in_order_and_delivers_the_load_to_the_planet(float delta, int[] ticks)
    {
        World(factories: 3, ship: Timed, factory: Stocks(30, 0, 0));
        var game = Start();
        var entered = FollowShip(game);

        game.Ship.Activate();
        for (var tick = 1; tick <= 60; tick++)
        {
            // Set before the update, because FollowShip reads it while the update raises status
            // changes.
            Now = tick;
            game.Update(delta);
        }

        Assert.Equal(
            [BrannockTransporterStatus.Idle, BrannockTransporterStatus.MovingToFactory, BrannockTransporterStatus.Loading, BrannockTransporterStatus.TurningAround,
                BrannockTransporterStatus.ReturningToStartPoint, BrannockTransporterStatus.EnteringThePortal, BrannockTransporterStatus.GoingToPlanet,
                BrannockTransporterStatus.Unloading, BrannockTransporterStatus.ReturingFromPlanet, BrannockTransporterStatus.GoingOutOfPortal, BrannockTransporterStatus.Idle],
            entered.Select(e => e.Status));
        Assert.Equal(ticks, entered.Select(e => e.Tick));
        Assert.Equal(30, game.Planet.WorkForce.Value.Value);
        Assert.True(game.Ship.LoadedAmount.Value.Value.IsZero);
        Assert.True(game.Zone.GetFactory(0)!.WorkForce.Value.Value.IsZero);
    }

    /// <summary>
    /// The loaded amounts are running totals. The first load takes 30 while 10 more arrive, and
    /// each of the two repeats takes those 10 and leaves 10 new ones: 30, 40, 50. With
    /// maximumLoadingAttempts at 2 the ship then moves on, adds the second factory's 20 to reach
    /// 70, and the last 10 stay behind at the first factory.
    /// </summary>
    [Fact]
    public void A_factory_that_keeps_producing_is_loaded_again_up_to_the_attempt_limit_then_the_ship_moves_on()
    {
        World(factories: 3, ship: Timed, factory: Stocks(30, 20, 0));
        var game = Start();
        var first = game.Zone.GetFactory(0)!;
        var record = game.Zone.State.factories[0];
        game.Ship.OnLoadStarted += () =>
        {
            // Production during loading: ten more at the first factory each time loading starts there.
            if (game.Ship.TargetFactoryIndex == 0)
            {
                // The stock is written to the saved record, so SyncState has to follow for the
                // running factory to show it.
                record.accumulatedWorkForce = first.WorkForce.Value + 10;
                first.SyncState();
            }
        };
        var loads = new List<(int Target, long Loaded, int Attempts)>();
        game.Ship.OnLoaded += amount => loads.Add((game.Ship.TargetFactoryIndex, (long)amount.Value, game.Ship.LoadingAttempts));
        var home = 0L;
        game.Ship.OnMoveToStart += () => home = (long)game.Ship.LastLoadedAmount.Value;

        game.Ship.Activate();
        for (var tick = 0; tick < 200 && home == 0; tick++)
        {
            game.Update(0.125f);
        }

        Assert.Equal([(0, 30L, 0), (0, 40L, 1), (0, 50L, 2), (1, 70L, 0)], loads);
        Assert.Equal(70, home);
        Assert.Equal(10, first.WorkForce.Value.Value);
    }

    /// <summary>
    /// With the first factory empty the ship makes no stop there: two steps of 0.5 s are 8 ticks,
    /// and coming home takes twice the 1 s travelTime, 16 ticks.
    /// </summary>
    [Fact]
    public void Only_the_second_factory_stocked_the_ship_flies_there_twice_the_step_and_comes_home_in_twice_the_travel_time()
    {
        World(factories: 3, ship: Timed, factory: Stocks(0, 30, 0));
        var game = Start();
        var entered = FollowShip(game);

        game.Ship.Activate();
        for (var tick = 1; tick <= 60; tick++)
        {
            Now = tick;
            game.Update(0.125f);
        }

        int Lasting(BrannockTransporterStatus status)
        {
            // Needs the status to have been entered and left again, because its length is the
            // distance to the next entry.
            var i = entered.FindIndex(e => e.Status == status);
            return entered[i + 1].Tick - entered[i].Tick;
        }

        Assert.Equal(8, Lasting(BrannockTransporterStatus.MovingToFactory));
        Assert.Equal(16, Lasting(BrannockTransporterStatus.ReturningToStartPoint));
        Assert.Equal(30, game.Planet.WorkForce.Value.Value);
    }

    /// <summary>
    /// The stock of 500 exceeds the capacity of 100, so one load fills the ship. Neither a repeat
    /// nor the second factory's 50 follows, and the counter stays at 0.
    /// </summary>
    [Fact]
    public void A_ship_filled_at_the_first_factory_turns_around_at_once_and_keeps_its_attempt_count()
    {
        World(factories: 3, ship: Timed, factory: Stocks(500, 50, 0));
        var game = Start();
        var loads = new List<int>();
        game.Ship.OnLoaded += _ => loads.Add(game.Ship.TargetFactoryIndex);
        var turned = false;
        game.Ship.OnStatusChanged += s => turned |= s == (int)BrannockTransporterStatus.TurningAround;

        game.Ship.Activate();
        for (var tick = 0; tick < 40 && !turned; tick++)
        {
            game.Update(0.125f);
        }

        Assert.True(turned);
        Assert.Equal([0], loads);
        Assert.Equal(100, game.Ship.LoadedAmount.Value.Value);
        Assert.Equal(0, game.Ship.LoadingAttempts);
    }

    /// <summary>
    /// Without the hold, 60 ticks would cover the whole trip of about 51. TimeNormalized at 0 shows
    /// that the ship waits before the phase's clock starts, not at its end.
    /// </summary>
    [Fact]
    public void The_ship_waits_before_an_empty_planet_until_it_is_reloaded_and_its_switch_is_over()
    {
        World(factories: 1, ship: Timed, factory: Stocks(30));
        var game = Start();
        game.Planet.TakeResources(10_000, false);
        game.Ship.Activate();
        Run(game, 60);
        Assert.Equal(BrannockTransporterStatus.GoingToPlanet, game.Ship.GetStatus<BrannockTransporterStatus>());
        Assert.Equal(0f, game.Ship.TimeNormalized);

        game.Planet.Reload();
        // The switch takes 2.1 s, or 17 ticks, so after 16 the ship must still wait. Ten more make
        // 26, enough for the rest of the switch and the 6 ticks of the flight itself.
        Run(game, 16);
        Assert.Equal(BrannockTransporterStatus.GoingToPlanet, game.Ship.GetStatus<BrannockTransporterStatus>());
        Run(game, 10);
        Assert.NotEqual(BrannockTransporterStatus.GoingToPlanet, game.Ship.GetStatus<BrannockTransporterStatus>());
    }

    [Fact]
    public void A_planet_switch_during_unloading_holds_the_unloading_until_the_switch_is_over()
    {
        World(factories: 1, ship: Timed, factory: Stocks(30));
        var game = Start();
        game.Ship.OnStatusChanged += s =>
        {
            if (s == (int)BrannockTransporterStatus.Unloading)
            {
                game.Planet.Reload();
            }
        };
        var unloadedAt = -1;
        // Declared outside the loop because the OnUnloaded handler captures it and must read the
        // tick being simulated.
        var tick = 0;
        game.Ship.OnUnloaded += _ => unloadedAt = tick;

        game.Ship.Activate();
        for (tick = 1; tick <= 80 && unloadedAt < 0; tick++)
        {
            Step(1, 0.125f);
            game.Update(0.125f);
        }

        // Unloading is entered at tick 37 and lasts 8 ticks once the 2.1 s switch (17 ticks) is over.
        Assert.InRange(unloadedAt, 37 + 17 + 8, 37 + 17 + 8 + 1);
        Assert.Equal(30, game.Planet.WorkForce.Value.Value);
    }

    /// <summary>
    /// The expected times fit unloadingTime plus load over loading speed, held between 0.5 and 2 s,
    /// then divided by the booster. A load of 30 gives 0.25 + 30/40 = 1 s; 200 gives 5.25, cut to
    /// 2; 1 gives 0.275, raised to 0.5. With booster 2 it is (0.25 + 30/80) / 2 = 0.3125, which may
    /// fall below the minimum because the division comes last.
    /// </summary>
    [Theory]
    // load, loading booster total, expected unloading time
    [InlineData(30, 1, 1f)]
    [InlineData(30, 2, 0.3125f)]
    [InlineData(200, 1, 2f)]
    [InlineData(1, 1, 0.5f)]
    public void The_unloading_time_grows_with_the_load_within_its_bounds_and_shrinks_with_the_loading_booster(int load, int loadingBooster, float time)
    {
        World(factories: 1, ship: c =>
        {
            Timed(c);
            // Raised after Timed, which sets 100; otherwise the load of 200 would not fit in one
            // trip.
            c.defaultState.capacity = 1000;
        }, factory: Stocks(load));
        var game = Start();
        Boosters.Set(TransporterBoosters.loadingSpeedBooster, loadingBooster);
        var unloading = -1f;
        game.Ship.OnUnloadStarted += u => unloading = u.Time;

        game.Ship.Activate();
        Run(game, 200);

        Assert.Equal(time, unloading, 4);
    }

    /// <summary>
    /// The estimate is the capacity of 100 over the round trip's seconds: 10 s give 10, 8 s give
    /// 12.5 and 7.5 s give 13.33. The big part is rounded down, while the float part keeps the
    /// fraction.
    /// </summary>
    [Theory]
    // loading booster total, move booster total, expected big part, float part
    [InlineData(1, 1, 10, 10f)]
    [InlineData(2, 1, 12, 12.5f)]
    [InlineData(1, 2, 13, 100f / 7.5f)]
    public void The_ship_estimates_its_round_trip_over_every_bought_factory(int loading, int move, int big, float fraction)
    {
        World(factories: 3, ship: Timed, factory: Stocks(0, 0, 0));
        var game = Start();
        Boosters.Set(TransporterBoosters.loadingSpeedBooster, loading);
        Boosters.Set(TransporterBoosters.moveSpeedBooster, move);

        var speed = game.Ship.CalculateProductionSpeed(game.Ship.UpgradeState);

        Assert.Equal(big, speed.Value.Value.Value);
        Assert.Equal(fraction, speed.FloatValue.Value, 3);
        // The estimate is only returned; the ship's own ProductionSpeed stays untouched.
        Assert.True(game.Ship.ProductionSpeed.IsZero);
    }

    private int Now { get; set; }

    private static void Timed(BrannTransporterConfig c)
    {
        c.useCommonTravelTime = false;
        c.travelTimeToFirstFactory = 1f;
        c.travelTimeBetweenFactories = 0.5f;
        c.travelTime = 1f;
        c.travelToWorkplaceTime = 0.5f;
        c.loadTime = 0.25f;
        c.minLoadTime = 0.5f;
        c.maxLoadTime = 2f;
        c.unloadingTime = 0.25f;
        c.turnAroundTime = 0.25f;
        c.goToPlanetTime = 0.75f;
        c.leaveThePlanetTime = 0.5f;
        c.goingOutOfPortalTime = 0.25f;
        c.maximumLoadingAttempts = 2;
        c.defaultState.capacity = 100;
        c.defaultState.loadingSpeed = 40;
        c.defaultState.moveSpeed = 1f;
    }

    /// <summary>
    /// Marks each factory level as bought, whatever its stock; levels beyond the given list start
    /// empty.
    /// </summary>
    private static Action<FactoryConfig> Stocks(params int[] stocks) => c =>
    {
        for (var i = 0; i < c.levels.Length; i++)
        {
            c.levels[i].defaultState.purchased = true;
            c.levels[i].defaultState.accumulatedWorkForce = i < stocks.Length ? stocks[i] : 0;
        }
    };

    /// <summary>The simulation and the host's game time (the planet's switch waits on the timer) side by side.</summary>
    private void Run(MiningGame game, int ticks)
    {
        for (var i = 0; i < ticks; i++)
        {
            Step(1, 0.125f);
            game.Update(0.125f);
        }
    }

    private List<(BrannockTransporterStatus Status, int Tick)> FollowShip(MiningGame game)
    {
        // Seeded with the current status, since the event reports only what comes later. Repeats
        // of the same status are dropped below, so each entry marks a real change.
        var entered = new List<(BrannockTransporterStatus, int)> { (game.Ship.GetStatus<BrannockTransporterStatus>(), 0) };
        game.Ship.OnStatusChanged += s =>
        {
            var status = (BrannockTransporterStatus)s;
            if (entered[^1].Item1 != status)
            {
                entered.Add((status, Now));
            }
        };
        return entered;
    }
}
