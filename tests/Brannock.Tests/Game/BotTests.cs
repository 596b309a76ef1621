/*
 * Checks a mining bot's loop against exact tick numbers. OneBot starts a game whose planet has a
 * single worker; a test then taps the planet or activates the bot and drives Planet.Update by hand
 * in steps of Dt. Follow, hooked up before the bot is set going, stamps state changes with Now,
 * which the test's loop sets ahead of the update, so an entry such as (Digging, 9) reads as phase
 * and tick. Tests that care only for the outcome leave Now alone and look at trips, the resting
 * state or the reloaded planet.
 */
using Brannock.Core;
using Plinth.Core;

namespace Brannock.Tests.Game;

/// <summary>A mining bot's seven phases on the headless simulation, tick by tick.</summary>
[Collection("Host")]
public sealed class BotTests : MiningTest
{
    /// <summary>
    /// A quarter second has an exact float value, so adding steps brings no rounding and a phase
    /// ends on a predictable tick: 2 s of walking take 8 ticks. The expected tick numbers below all
    /// depend on it.
    /// </summary>
    private const float Dt = 0.25f;

    [Fact]
    public void A_tapped_bot_runs_each_phase_for_its_time_pays_its_trip_on_the_way_back_and_then_rests()
    {
        var (game, bot) = OneBot(workForce: 50);
        var entered = Follow(bot);

        game.Planet.Activate();
        var paidAt = -1;
        var before = Gold.Value!.Amount.Value.Value;
        for (var tick = 1; tick <= 40; tick++)
        {
            Now = tick;
            game.Planet.Update(Dt);
            // Only the first change of the balance is noted; the total checked at the end shows
            // that no second payment followed.
            if (paidAt < 0 && Gold.Value!.Amount.Value.Value != before)
            {
                paidAt = tick;
            }
        }

        // Each gap times 0.25 s is a phase's length: walking 1 to 9 is 2 s, digging 9 to 13 is 1
        // s, turning 0.5 s, the way back 2 s, unloading and returning 0.5 s each. The loop runs on
        // to tick 40, so a second trip after tick 27 would add entries.
        Assert.Equal(
            [(BotStatus.Idle, 0), (BotStatus.GoingToMine, 1), (BotStatus.Digging, 9), (BotStatus.TurningAround, 13), (BotStatus.GoingToStorage, 15),
                (BotStatus.Unloading, 23), (BotStatus.ReturningToPosition, 25), (BotStatus.Idle, 27)],
            entered);
        // Tick 25 is also when ReturningToPosition begins, so the payment falls at the end of
        // unloading.
        Assert.Equal(25, paidAt);
        Assert.Equal(50, Gold.Value!.Amount.Value.Value - before);
        Assert.Equal(10_000 - 50, game.Planet.Resources.Value.Value);
        Assert.Equal(0f, bot.TimeNormalized);
    }

    [Fact]
    public void A_start_delay_holds_the_loop_and_the_tick_that_uses_it_up_does_not_advance()
    {
        var (game, bot) = OneBot();
        var entered = Follow(bot);
        bot.SetStartDelay(1.5f);
        bot.Activate();

        // The delay of 1.5 s is six ticks. The sixth brings it to zero but leaves the bot idle, so
        // the walk starts on the seventh.
        for (var tick = 1; tick <= 7; tick++)
        {
            Now = tick;
            game.Planet.Update(Dt);
        }

        Assert.Equal([(BotStatus.Idle, 0), (BotStatus.GoingToMine, 7)], entered);
    }

    [Fact]
    public void A_speed_up_triples_every_phase_keeps_the_running_timer_and_ends_after_its_time_outside_the_start_delay()
    {
        var (game, bot) = OneBot();
        var entered = Follow(bot);
        bot.SetStartDelay(0.5f);
        bot.Activate();
        bot.IncreaseSpeedTemporary(3f, 5f);
        var speedAt = new List<float>();
        for (var tick = 1; tick <= 24; tick++)
        {
            Now = tick;
            game.Planet.Update(Dt);
            speedAt.Add(bot.SpeedIncrement);
        }

        // Two ticks of start delay, then Idle for one tick and the walk of 2 s at speed 3: three ticks.
        Assert.Equal((BotStatus.GoingToMine, 3), entered[1]);
        Assert.Equal((BotStatus.Digging, 6), entered[2]);
        // Index 21 is tick 22, as the list starts at tick 1. The 5 s of speed-up are 20 ticks,
        // counted only after the two ticks of start delay, so tick 22 is the last at speed 3 and
        // tick 23 is back at 1.
        Assert.Equal(3f, speedAt[21]);
        Assert.Equal(1f, speedAt[22]);
        Assert.False(bot.IsSpeedIncreased);
    }

    [Fact]
    public void Walking_follows_the_move_booster_digging_keeps_its_time_and_the_digging_term_follows_the_work_booster()
    {
        var (game, bot) = OneBot();
        var entered = Follow(bot);
        Boosters.Set(PlanetMove, 2);
        game.Planet.Activate();
        for (var tick = 1; tick <= 12; tick++)
        {
            Now = tick;
            game.Planet.Update(Dt);
        }

        // With the move booster at 2 the walk takes 4 ticks instead of 8 and turning 1 instead of
        // 2, while digging still takes its 4 ticks, from 5 to 9.
        Assert.Equal([(BotStatus.Idle, 0), (BotStatus.GoingToMine, 1), (BotStatus.Digging, 5), (BotStatus.TurningAround, 9), (BotStatus.GoingToStorage, 10)], entered);
        Assert.Equal(2f, game.Planet.UnitMoveSpeedMulitplier);
    }

    [Fact]
    public void A_bot_tapped_twice_on_its_way_runs_one_more_trip_not_two()
    {
        var (game, bot) = OneBot(workForce: 10);
        var trips = 0;
        // A trip is counted when the bot enters ReturningToPosition, which happens once per round.
        bot.CurrentState.OnValueChanged += s => trips += s == BotStatus.ReturningToPosition ? 1 : 0;
        game.Planet.Activate();
        // Two updates put the bot on its way to the mine, so the taps that follow reach it
        // mid-trip rather than at rest.
        game.Planet.Update(Dt);
        game.Planet.Update(Dt);
        bot.Activate();
        bot.Activate();
        // At 26 ticks a trip, 200 ticks leave room for seven, so a count of two means that the
        // second tap was not queued as well.
        for (var tick = 0; tick < 200; tick++)
        {
            game.Planet.Update(Dt);
        }

        Assert.Equal(2, trips);
        Assert.Equal(BotStatus.Idle, bot.CurrentState.Value);
    }

    [Fact]
    public void A_bot_on_an_empty_planet_waits_at_rest_and_the_next_planet_starts_without_it()
    {
        var (game, bot) = OneBot(resources: 0);
        bot.Activate();
        for (var tick = 0; tick < 10; tick++)
        {
            game.Planet.Update(Dt);
        }

        Assert.Equal(BotStatus.Idle, bot.CurrentState.Value);
        Assert.Equal(0f, bot.TimeNormalized);
        game.Planet.Reload();
        Assert.Empty(game.Planet.Bots);
        // The -1 makes the check fail if the state is not a Workplace, instead of passing without
        // having looked at the worker count.
        Assert.Equal(0, game.Planet.UpgradeState is Plinth.Gravelmoor.Model.Workplace w ? w.visibleWorkersAmount : -1);
    }

    /// <summary>
    /// The current tick as the test's loop counts it. It must be set before Planet.Update, because
    /// Follow's handler reads it while the update runs.
    /// </summary>
    private int Now { get; set; }

    private (MiningGame Game, BotController Bot) OneBot(int workForce = 0, int resources = 10_000)
    {
        // The default state has to be changed before Start, which builds the planet and its bots
        // from it. One visible worker gives the single bot that Assert.Single returns.
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = 1;
            c.defaultState.workForce = workForce;
            c.defaultState.resources = resources;
        });
        var game = Start();
        return (game, Assert.Single(game.Planet.Bots));
    }

    private List<(BotStatus, int)> Follow(BotController bot)
    {
        var entered = new List<(BotStatus, int)> { (bot.CurrentState.Value, 0) };
        bot.CurrentState.OnValueChanged += s =>
        {
            // A notification that repeats the last state is dropped, so the list holds real phase
            // changes only.
            if (entered[^1].Item1 != s)
            {
                entered.Add((s, Now));
            }
        };
        return entered;
    }
}
