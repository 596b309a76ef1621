/*
 * Checks the planet's rules on small numbers that can be worked out by hand. Each test shapes the
 * planet's default state through World, starts a game and then drives the planet alone, single
 * bots or the whole controller. Earnings are read as the change in Gold, and results are often
 * checked both on the live planet and in its saved Workplace state. Whether an emptied planet
 * stays empty or moves on depends on the active AutoReload boosters. Offline catch-up is tested by
 * passing an amount and the seconds away directly.
 */
using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.Game;

/// <summary>The planet: bots, revenue per trip, emptying, the switch to the next planet, the bot cap and offline catch-up.</summary>
[Collection("Host")]
public sealed class PlanetTests : MiningTest
{
    [Fact]
    public void Saved_bots_come_back_at_rest_and_a_supervisor_starts_the_first_at_once_and_each_other_after_its_own_wait()
    {
        World(planet: c => c.defaultState.visibleWorkersAmount = 4);
        var game = Start();
        Assert.Equal(4, game.Planet.Bots.Count);
        Assert.All(game.Planet.Bots, b => Assert.Equal(BotStatus.Idle, b.CurrentState.Value));

        Supervise(game.Planet);

        Assert.Equal(0f, game.Planet.Bots[0].StartDelay);
        Assert.All(game.Planet.Bots.Skip(1), b => Assert.InRange(b.StartDelay, 0.2f, 0.8f));
        // A tick of 0.02 s is shorter than the smallest wait of 0.2 s, so only the first bot, with
        // no wait, can have left.
        game.Planet.Update(0.02f);
        Assert.Equal(BotStatus.GoingToMine, game.Planet.Bots[0].CurrentState.Value);
        Assert.All(game.Planet.Bots.Skip(1), b => Assert.Equal(BotStatus.Idle, b.CurrentState.Value));
    }

    [Fact]
    public void A_tap_on_an_emptied_planet_starts_nothing()
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 2;
            // An empty stock is the only thing that stops the tap here: bots are present, and zero
            // start delays and idle states show that none was scheduled.
            c.defaultState.resources = 0;
        });
        var game = Start();

        game.Planet.Activate();
        game.Planet.Update(0.5f);

        Assert.All(game.Planet.Bots, b => Assert.Equal(0f, b.StartDelay));
        Assert.All(game.Planet.Bots, b => Assert.Equal(BotStatus.Idle, b.CurrentState.Value));
    }

    /// <summary>
    /// The columns are work force, bots, digging amount and pay per trip. 60 / 3 × 2 gives 40; 10 /
    /// 3 is cut down to 3; with no bots the share is 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(60, 3, 2, 40)]
    [InlineData(10, 3, 1, 3)]
    [InlineData(60, 0, 1, 0)]
    public void Each_trip_of_a_bot_pays_its_share_of_the_work_force_times_the_digging_amount(int workForce, int bots, int digging, int perBot)
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = bots;
            c.defaultState.workForce = workForce;
            c.defaultState.productionSpeed = digging;
        });
        var game = Start();
        Assert.Equal(perBot, game.Planet.GetRevenuePerBot().Value);
        Supervise(game.Planet);
        var before = Gold.Value!.Amount.Value.Value;
        // 400 ticks of 0.02 s make 8 s. That covers the longest wait plus one trip, 0.8 + 6.5 =
        // 7.3 s, and stays well short of a second trip at 13 s.
        for (var i = 0; i < 400; i++)
        {
            game.Planet.Update(0.02f);
        }

        // One trip takes 6.5 s: in 8 s every bot has paid once, whatever its start wait.
        Assert.Equal(perBot * bots, Gold.Value!.Amount.Value.Value - before);
        // Paying out does not use up the work force.
        Assert.Equal(workForce, game.Planet.WorkForce.Value.Value);
    }

    [Fact]
    public void A_planet_without_a_supervisor_reports_no_speed_while_tapped_bots_dig_and_with_one_its_trip_rate()
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 2;
            c.defaultState.workForce = 60;
            c.defaultState.productionSpeed = 2;
        });
        var game = Start();
        game.Planet.Activate();
        game.Planet.Update(0.5f);
        Assert.True(game.Planet.ProductionSpeed.IsZero);

        Supervise(game.Planet);

        // 120 credits a trip of all bots; a trip is 0.5 + 2 + 2 + 1 = 5.5 s.
        Assert.Equal(21, game.Planet.ProductionSpeed.Value.Value.Value);
        Assert.Equal(120f / 5.5f, game.Planet.ProductionSpeed.FloatValue.Value, 3);
        // Doubling the work speed halves only the 1 s of digging in this rate, so the trip drops
        // from 5.5 to 5 s and the rate becomes 24 a second.
        Boosters.Set(PlanetWork, 2);
        Assert.Equal(120f / 5f, game.Planet.ProductionSpeed.FloatValue.Value, 3);
    }

    [Fact]
    public void A_planet_dug_out_drops_its_bots_and_work_force_and_stays_empty_without_an_auto_reload_booster()
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 2;
            c.defaultState.workForce = 100;
            c.defaultState.resources = 120;
            c.defaultState.currentCapacity = 120;
        });
        var game = Start();
        var emptied = 0;
        // The planet keeps being updated long after it is empty, so the counter also shows that
        // the event is not raised again.
        game.Planet.OnRanOutOfResources += () => emptied++;
        Supervise(game.Planet);
        var before = Gold.Value!.Amount.Value.Value;
        for (var i = 0; i < 1000; i++)
        {
            game.Planet.Update(0.02f);
        }

        Assert.Equal(1, emptied);
        // Two bots share a work force of 100, so a trip is worth 50. They bring 50, 50 and then
        // just the 20 that is left: the gold earned stops at the stock of 120.
        Assert.Equal(120, Gold.Value!.Amount.Value.Value - before);
        Assert.Empty(game.Planet.Bots);
        // The saved count is cleared along with the live bots; otherwise loading the state would
        // bring them back.
        Assert.Equal(0, ((Workplace)game.Planet.UpgradeState).visibleWorkersAmount);
        Assert.True(game.Planet.WorkForce.Value.Value.IsZero);
        Assert.False(game.Planet.HasResources);
        Assert.False(game.Planet.IsReloading);
    }

    [Fact]
    public void Each_emptying_uses_one_auto_reload_booster_and_moves_on_to_the_next_larger_planet_after_the_switch_time()
    {
        World(planet: c =>
        {
            c.defaultState.resources = 100;
            c.defaultState.currentCapacity = 100;
        });
        var game = Start();
        // One booster for each of the two emptyings below, so the second one leaves none.
        Boosters.SetActive(AutoReload, 2);

        game.Planet.TakeResources(100, true);
        Assert.True(game.Planet.IsReloading);
        Assert.Equal(1, game.Planet.ProgressCounter);
        // The next planet's stock, 100 × 1.5 = 150, is in place at once, while the switch is still
        // running.
        Assert.Equal(150, game.Planet.Resources.Value.Value);
        Assert.Equal(1, ((Workplace)game.Planet.UpgradeState).skinIndex);
        Assert.Equal(1, Boosters.GetActiveBoostersAmount(AutoReload));

        // The switch lasts its 2 s and a tenth of a second of game time.
        Step(40, 0.05f);
        Assert.True(game.Planet.IsReloading);
        // 40 steps of 0.05 s make 2 s, just short of the 2.1 s needed; three more reach 2.15 s.
        Step(3, 0.05f);
        Assert.False(game.Planet.IsReloading);

        game.Planet.TakeResources(150, true);
        Assert.Equal(2, game.Planet.ProgressCounter);
        Assert.Equal(225, game.Planet.Resources.Value.Value);
        Assert.Equal(0, Boosters.GetActiveBoostersAmount(AutoReload));
        Assert.Equal([("Targets/AutoReload", 1L), ("Targets/AutoReload", 1L)], Boosters.Expired);
    }

    [Fact]
    public void Every_return_of_the_ship_from_the_planet_adds_one_bot_up_to_three_more_than_the_progress()
    {
        World(factories: 1, planet: c => c.maximumMiningBotsAmount = 5);
        var game = Start();
        var factory = game.Zone.GetFactory(0)!;
        Assert.True(Value(factory.Purchase(payWithSoft: true)));
        Supervise(factory);
        Supervise(game.Ship);
        var trips = 0;
        var botsAfterTrip = new List<int>();
        // The bots are counted inside the status handler, so a new bot must already be there when
        // the return is announced.
        game.Ship.OnStatusChanged += s =>
        {
            if (s == (int)BrannockTransporterStatus.ReturingFromPlanet)
            {
                trips++;
                botsAfterTrip.Add(game.Planet.Bots.Count);
            }
        };

        // The limit of 20,000 ticks, 400 s of game time, lets a stuck ship fail on the trip count
        // instead of looping forever.
        for (var i = 0; i < 20_000 && trips < 10; i++)
        {
            game.Update(0.02f);
        }

        Assert.Equal(10, trips);
        Assert.Equal([1, 2, 3, 3, 3, 3, 3, 3, 3, 3], botsAfterTrip);
        // The progress is 0, so 0 + 3 = 3 applies before the configured maximum of 5.
        Assert.Equal(3, game.Planet.GetMaxVisualyDisplayedBotsAmount());
    }

    [Fact]
    public void An_emptied_planet_turns_a_digging_bot_back_and_pays_neither_the_digger_nor_the_unloader()
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 2;
            c.defaultState.workForce = 10;
        });
        var game = Start();
        var (digger, unloader) = (game.Planet.Bots[0], game.Planet.Bots[1]);
        // The bots are started and updated directly, not through the planet, so each one's phase
        // is under the test's control.
        digger.Activate();
        unloader.Activate();
        for (var i = 0; i < 26; i++)
        {
            // 0.25 s ticks: the digger reaches Digging at tick 9; the unloader, started 14 ticks earlier by hand, unloads.
            if (i == 0)
            {
                for (var k = 0; k < 14; k++)
                {
                    unloader.Update(0.25f);
                }
            }

            // Checked before the updates, so the loop stops with the digger just arrived and the
            // unloader not yet paid. By then they have had 9 and 14 + 9 = 23 ticks.
            if (digger.CurrentState.Value == BotStatus.Digging)
            {
                break;
            }

            digger.Update(0.25f);
            unloader.Update(0.25f);
        }

        Assert.Equal(BotStatus.Digging, digger.CurrentState.Value);
        Assert.Equal(BotStatus.Unloading, unloader.CurrentState.Value);
        var states = new List<BotStatus>();
        // Subscribed only now, so the list holds just the changes that the restart causes.
        digger.CurrentState.OnValueChanged += states.Add;
        var before = Gold.Value!.Amount.Value.Value;

        game.Planet.RestartPlanet();

        Assert.Equal([BotStatus.GoingToStorage], states);
        Assert.Empty(game.Planet.Bots);
        Assert.Equal(before, Gold.Value!.Amount.Value.Value);
    }

    /// <summary>
    /// The speed must not affect the result, even when it is zero: each positive absence leaves
    /// 10,000 - 1,000 = 9,000 in stock and brings one bot. A negative one changes nothing.
    /// </summary>
    [Theory]
    // amount, speed (big part, float part), seconds away, bots brought back
    [InlineData(1000, 40, 40f, 10, 1)]
    [InlineData(1000, 200, 200f, 10, 1)]
    [InlineData(1000, 0, 2.5f, 100, 1)]
    [InlineData(1000, 0, 0f, 20, 1)]
    // A clock read earlier than the stamp: nothing was earned, so nothing is dug and no bot comes.
    [InlineData(1000, 40, 40f, -7200, 0)]
    public void An_absorbed_claim_is_dug_out_of_the_stock_and_leaves_the_work_force_and_the_speed_as_they_were(int amount, int big, float fraction, long seconds, int bots)
    {
        World(planet: c => c.defaultState.workForce = 7);
        var game = Start();
        game.Planet.ProductionSpeed.Set(big, fraction);

        game.Planet.HandleOfflineRevenueLogic((amount, seconds));

        Assert.Equal(7, game.Planet.WorkForce.Value.Value);
        Assert.Equal(10_000 - (bots == 0 ? 0 : amount), game.Planet.Resources.Value.Value);
        Assert.Equal(bots, game.Planet.Bots.Count);
    }

    [Fact]
    public void Offline_revenue_larger_than_the_stock_empties_and_restarts_the_planet_and_still_brings_bots()
    {
        World(planet: c =>
        {
            c.defaultState.resources = 300;
            c.defaultState.currentCapacity = 300;
            c.defaultState.visibleWorkersAmount = 1;
            c.defaultState.workForce = 7;
        });
        var game = Start();
        var emptied = 0;
        game.Planet.OnRanOutOfResources += () => emptied++;

        // 1,000 is more than the stock of 300 and no booster is active, so the planet runs dry and
        // loses its bot and work force.
        game.Planet.HandleOfflineRevenueLogic((1000, 600));

        Assert.Equal(1, emptied);
        Assert.False(game.Planet.HasResources);
        Assert.True(game.Planet.WorkForce.Value.Value.IsZero);
        // Bots are brought back after the emptying, or it would have removed them too. Ten minutes
        // is enough to reach the limit of 0 + 3.
        Assert.Equal(3, game.Planet.Bots.Count);
    }

    [Fact]
    public void Offline_revenue_switches_planets_quietly_while_auto_reload_boosters_last()
    {
        World(planet: c =>
        {
            c.defaultState.resources = 300;
            c.defaultState.currentCapacity = 300;
        });
        var game = Start();
        Boosters.SetActive(AutoReload, 1);
        var reloads = 0;
        game.Planet.OnReloadBegin += () => reloads++;

        // The first 300 empties the planet and uses the booster; the other 200 is taken from the
        // next one, which holds 300 × 1.5 = 450, leaving 250. No reload event or switch time is
        // involved.
        game.Planet.HandleOfflineRevenueLogic((500, 60));

        Assert.Equal(0, reloads);
        Assert.False(game.Planet.IsReloading);
        Assert.Equal(1, game.Planet.ProgressCounter);
        Assert.Equal(450 - 200, game.Planet.Resources.Value.Value);
        Assert.Equal(1, ((Workplace)game.Planet.UpgradeState).skinIndex);
    }

    /// <summary>
    /// The total is held to the smaller of progress + 3 and the maximum. Row one: min(1 + 3, 10) -
    /// 2 = 2 added; row four: min(5 + 3, 4) - 1 = 3; the last row is already at 3. Rows two and
    /// three stay below the limit because the time away is short.
    /// </summary>
    [Theory]
    // progress, bots already, minutes away, max bots, bots added
    [InlineData(1, 2, 30, 10, 2)]
    [InlineData(0, 0, 0, 10, 1)]
    [InlineData(0, 0, 2, 10, 2)]
    [InlineData(5, 1, 60, 4, 3)]
    [InlineData(0, 3, 30, 10, 0)]
    public void Offline_time_brings_bots_back_within_the_progress_and_the_limit(int progress, int bots, int minutes, int max, int added)
    {
        World(planet: c =>
        {
            c.defaultState.progressCounter = progress;
            c.defaultState.visibleWorkersAmount = bots;
            c.maximumMiningBotsAmount = max;
        });
        var game = Start();

        // The extra 20 s keeps the time away positive in the row with 0 minutes, which still
        // brings one bot.
        game.Planet.HandleOfflineRevenueLogic((100, minutes * 60L + 20));

        Assert.Equal(bots + added, game.Planet.Bots.Count);
        Assert.Equal(bots + added, ((Workplace)game.Planet.UpgradeState).visibleWorkersAmount);
    }

    [Fact]
    public void A_tap_speed_up_reaches_every_bot_only_while_a_supervisor_runs_the_planet()
    {
        World(planet: c => c.defaultState.visibleWorkersAmount = 2);
        var game = Start();

        // Without a supervisor the tap leaves the increment at its neutral 1.
        game.Planet.TemporaryIncreaseSpeed();
        Assert.All(game.Planet.Bots, b => Assert.Equal(1f, b.SpeedIncrement));

        Supervise(game.Planet);
        game.Planet.TemporaryIncreaseSpeed();
        // 3 is the configured amountOfSpeedIncrementOnTap, and it replaces the 1 instead of adding
        // to it.
        Assert.All(game.Planet.Bots, b => Assert.Equal(3f, b.SpeedIncrement));
    }

    [Theory]
    // the hub field the supervisor's ability (power 50) is linked to -> walking, working and digging multipliers
    [InlineData("move", 50f, 1f, 1L)]
    [InlineData("work", 1f, 50f, 1L)]
    [InlineData("total", 50f, 50f, 1L)]
    [InlineData("mining", 1f, 1f, 50L)]
    public void An_active_supervisor_ability_multiplies_what_its_hub_names(string field, float move, float work, long mining)
    {
        // The ability is linked into the hub before World and Start, so the controller already
        // finds it there when it is created.
        switch (field)
        {
            case "move":
                PlanetAbilities.moveSpeedAbility = Speed;
                break;
            case "work":
                PlanetAbilities.workSpeedAbility = Speed;
                break;
            case "total":
                PlanetAbilities.totalSpeedAbility = Speed;
                break;
            default:
                PlanetAbilities.miningAmountAbility = Speed;
                break;
        }

        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 1;
            c.defaultState.workForce = 10;
        });
        var game = Start();
        Supervise(game.Planet);
        // Assigning the supervisor is not enough: the multipliers stay at 1 until the ability is
        // activated.
        Assert.Equal((1f, 1f, 1L), (game.Planet.UnitMoveSpeedMulitplier, game.Planet.WorkSpeedMultiplier, game.Planet.MiningAmountMultiplier));

        Assert.True(Value(game.Planet.Supervisors.ActivateCurrentAbility()));

        Assert.Equal((move, work, mining), (game.Planet.UnitMoveSpeedMulitplier, game.Planet.WorkSpeedMultiplier, game.Planet.MiningAmountMultiplier));
        // One bot carries the whole work force of 10, so a trip pays 10, or 10 × 50 = 500 with the
        // mining ability. The speed abilities shorten trips and leave the pay per trip alone.
        Assert.Equal(10 * mining, game.Planet.GetRevenuePerBot().Value);
    }
}
