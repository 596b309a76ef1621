/*
 * Boots the shipped game on a headless host and checks its world views against the zone, planet,
 * ship and factories they show. A test calls Boot first, then takes the views from Stage and moves
 * time on with Step, Settle or the host itself. For the build order, WithProbedViews swaps in
 * templates whose probes write to the static list _built. Many checks end on the log, because a
 * view that fails to build is logged and does not fail the render.
 */
using System.Reflection;
using Brannock.Core;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Views;

/// <summary>The world views over the real game and content, headless: how a zone is built, and what stays bounded as it plays.</summary>
[Collection("Host")]
public sealed class WorldViewsTests : GameHostTest
{
    /// <summary>
    /// Filled by BuildProbe in the order in which views are created, and static because the probes
    /// have no reference to the test. WithProbedViews empties it first, so one test does not read
    /// another's names.
    /// </summary>
    private static readonly List<string> _built = [];

    [Fact]
    public void A_render_builds_the_zone_the_planet_the_ship_then_every_factory_in_order()
    {
        var game = Boot();
        WithProbedViews(game, "Tests", _ => "factory", _ =>
        {
            // Boot has already rendered the zone from the shipped templates, so it takes a reload
            // to build it again through the probes.
            Assert.Equal(PromiseState.Resolved, Settle(game.ReloadActiveZone(), frames: 120));
            var zone = game.Controller!.World.ActiveZone;
            var stage = Stage();

            Assert.Equal(new[] { "zone", "workplace", "transporter" }.Concat(Enumerable.Repeat("factory", zone.FactoryCount)), _built);
            // The stage lists the ship before the planet, although the planet is built first:
            // build order and child order are two separate rules.
            Assert.Equal(
                new IView?[] { stage.ZoneView, stage.TransporterView, stage.WorkplaceView }.Concat(zone.GetFactories().Select(f => stage.GetFactory(f))),
                stage.ChildViews());
            for (var i = 0; i < zone.FactoryCount; i++)
            {
                // The position goes by the index from 0, while the number on the view counts from
                // 1.
                var view = (FactoryView)stage.GetFactory(zone.GetFactory(i)!)!;
                Assert.Equal(stage.ZoneView!.GetFactoryPosition(i), view.Transform.Position);
                Assert.Equal(i + 1, view.Number);
            }

            Assert.Empty(Log.AtLevel(LogLevel.Error));
            Assert.Empty(Log.AtLevel(LogLevel.Exception));
        });
    }

    [Fact]
    public void A_render_loads_every_views_template_side_by_side_and_still_builds_the_views_in_order()
    {
        var game = Boot();
        // Each factory level gets a label, and so a template address, of its own. The folder also
        // differs from the other test's, so these addresses are not ones which that test has used.
        WithProbedViews(game, "Tests/Fresh", i => "factory " + i, zone =>
        {
            // Render is called directly and not through a reload, so that the frames counted are
            // those of the render alone.
            var render = Stage().Render(zone);
            var frames = 0;
            while (render.CurrentState == PromiseState.Pending && frames < 60)
            {
                Host.Step(1f / 60f);
                frames++;
            }

            // One frame for the templates, all loading together; one after another, each view would wait a frame of its own.
            Assert.Equal(PromiseState.Resolved, render.CurrentState);
            Assert.Equal(1, frames);
            Assert.Equal(new[] { "zone", "workplace", "transporter" }.Concat(Enumerable.Range(0, zone.FactoryCount).Select(i => "factory " + i)), _built);
            Assert.Empty(Log.AtLevel(LogLevel.Error));
        });
    }

    [Fact]
    public void Before_its_build_the_game_loads_the_active_zones_configs_side_by_side()
    {
        // Installs the content by itself instead of through Boot, because the frames have to be
        // counted while the game is still starting.
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        // Looks in this host's own scene, since a game reached through the statics could be one
        // left by an earlier host.
        BrannockGame? Module() => Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<BrannockGame>(includeInactive: true)).FirstOrDefault();
        var frames = 0;
        for (var i = 0; i < 400 && Module() is not { Controller: not null }; i++)
        {
            // Read before the step, so a frame counts when it begins with the module's config
            // present and the controller still missing. The loop's own condition supplies the
            // second half; frames spent before the config arrives are left out.
            var counting = Module() is { ModuleConfig: not null };
            Host.Step(1f / 60f);
            frames += counting ? 1 : 0;
        }

        // The game config, then the boosters, the zone's stations and its factories' unlockers side by side, then the
        // game: one after another they took seven frames, side by side up to three; the boot reads the first zone's
        // during its delay, so now the game finds them loaded.
        Assert.NotNull(Module()?.Controller);
        Assert.InRange(frames, 0, 1);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    /// <summary>
    /// One broken link must cost only its own view: the reload still resolves, the other views
    /// exist, and the error names the one that is missing.
    /// </summary>
    [Fact]
    public void A_view_that_cannot_be_built_is_logged_and_the_game_starts_with_the_others()
    {
        var game = Boot();
        var config = game.Controller!.World.ActiveZone.Config;
        var kept = config.view;
        try
        {
            // No template is registered under this address, so building the zone view has to fail.
            config.view = Link.Create<ViewLink>("Tests/Missing");
            Assert.Equal(PromiseState.Resolved, Settle(game.ReloadActiveZone(), frames: 120));
            var zone = game.Controller!.World.ActiveZone;
            var stage = Stage();

            Assert.Null(stage.ZoneView);
            Assert.NotNull(stage.WorkplaceView);
            Assert.NotNull(stage.TransporterView);
            Assert.All(zone.GetFactories(), f => Assert.NotNull(stage.GetFactory(f)));
            Assert.True(Log.Contains(LogLevel.Error, "could not build the zone view"));

            // The controller runs: a bought factory produces.
            Assert.Equal(PromiseState.Resolved, Settle(zone.GetFactory(0)!.Purchase(payWithSoft: true)));
            zone.GetFactory(0)!.Activate();
            Step(3f);
            Assert.True(zone.GetFactory(0)!.WorkForce.Value > 0);
        }
        finally
        {
            // Put back in a finally, so that a failed assertion does not leave the broken link in
            // the config.
            config.view = kept;
        }
    }

    [Fact]
    public void Chips_show_one_booster_per_multiplier_in_rising_order_each_drawn_over_the_one_before()
    {
        var game = Boot();
        var boosters = game.Controller!.World.ActiveZone.Boosters;
        var stage = Stage();
        var two = Link.Create<BoosterConfigLink>("Game/Boosters/Revenue2");
        var three = Link.Create<BoosterConfigLink>("Game/Boosters/Revenue3");

        // The larger multiplier is activated first, so the rising order below cannot come from the
        // order of activation.
        boosters.ActivateBooster(three, 1, null);
        boosters.ActivateBooster(two, 2, null);
        Step(0.1f);

        Assert.Equal([2L, 3L], stage.Chips.Select(c => c.Value!.multiplier));
        var chips = stage.chipBoosters!.GetActiveElements<ChipBoosterView>().ToList();
        Assert.Equal(2, chips.Count);
        var first = chips[0].Renderer!.SortingOrder;
        Assert.Equal(first + 1, chips[1].Renderer!.SortingOrder);

        // Expiry must empty both the list of chips and the active elements of their pool; a view
        // left active would still be drawn without a booster.
        boosters.ForceExpire(Link.Create<BoosterTargetLink>(WorldViewTemplates.ChipTarget), 10);
        Step(0.1f);
        Assert.Empty(stage.Chips);
        Assert.Equal(0, stage.chipBoosters.ActiveElementsCount);
    }

    [Fact]
    public void The_planets_stock_text_follows_every_change_of_its_short_form_and_a_new_language()
    {
        var game = Boot();
        var planet = game.Controller!.World.ActiveZone.Workplace;
        var view = (MinerView)Stage().WorkplaceView!;
        var localization = Root.Main.Local!;
        // The label over its amount, so a long language's label and a large amount keep to the plate.
        var label = "Resources";
        // Reads the label and the stock anew at each call, so it follows both the takes and the
        // later change of the label variable.
        string Expected() => label + "\n" + planet.Resources.Value.Value.ToPrettyString();

        // Takes that leave the short form as it is, then ones that change it.
        foreach (var take in new long[] { 1, 1, 1000, 1_000_000, 1_000_000_000 })
        {
            // No frame is stepped between the take and the check, so the text has to follow the
            // change itself and not a later update.
            planet.TakeResources(new BigNumber(take), convertResourcesIntoCredits: false);
            Assert.Equal(Expected(), view.planetResourcesText.Value!.Text);
        }

        // The stock does not change here, so only following the language can renew the text. The
        // work force text is checked too, as it carries a label of its own.
        localization.SetLanguage(PlatformLanguage.German);
        label = "Ressourcen";
        Assert.Equal(Expected(), view.planetResourcesText.Value!.Text);
        Assert.Equal("Arbeitskraft\n" + planet.WorkForce.Value.Value.ToPrettyString(), view.botsAmountInMiner.Value!.Text);
    }

    [Fact]
    public void A_claim_that_empties_the_planet_and_brings_bots_back_leaves_one_bot_view_a_bot()
    {
        var game = Boot();
        var planet = (MinerController)game.Controller!.World.ActiveZone.Workplace;
        var view = (MinerView)Stage().WorkplaceView!;

        // Far enough on for the most bots, and hours away bring them all back.
        for (var i = 0; i < 7; i++)
        {
            planet.Reload();
            StepFrames(150);
        }

        planet.HandleOfflineRevenueLogic((new BigNumber(1), 36_000));
        StepFrames(10);
        Assert.Equal(10, view.Bots.Count);

        // The whole stock: the planet starts over, and the hours away bring its bots back.
        planet.HandleOfflineRevenueLogic((planet.Resources.Value, 36_000));
        StepFrames(10);

        Assert.Equal(planet.Bots.Count, view.Bots.Count);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void The_ships_boxes_come_one_at_a_time_over_a_loading_and_go_one_at_a_time_over_the_unloading_making_nothing_new()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        zone.World.Funds.Add(new BigNumber(1_000_000));
        Settle(zone.GetFactory(0)!.Purchase(payWithSoft: true));
        var ship = (BrannockTransporter)zone.Transporter;
        // Supervisors on the factory and the ship keep both working unattended; without them the
        // ship would not go on loading and unloading for the loop below.
        foreach (var station in new ISubordinate[] { zone.GetFactory(0)!, ship })
        {
            var hired = station.Supervisors.BuyNew();
            Settle(hired);
            hired.Done(s => station.Supervisors.Assign(s));
        }

        var boxes = ((TransporterView)Stage().TransporterView!).CurrentShipView!.Boxes;

        // What a start of boxes costs the frame: from the phase's status (whose handlers run first) to the start's own
        // event, after the view's handler of it.
        var bytesAtStatus = 0L;
        var starts = new List<long>();
        // Status handlers run before the start events, so the count taken here is the base for the
        // one taken at the start. The start handlers below are added after the view's own, and
        // handlers run in the order they were added, so the view's work falls inside the measured
        // span.
        ship.OnStatusChanged += status =>
        {
            if (status is (int)BrannockTransporterStatus.Loading or (int)BrannockTransporterStatus.Unloading)
            {
                bytesAtStatus = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        ship.OnLoadStarted += () => starts.Add(GC.GetAllocatedBytesForCurrentThread() - bytesAtStatus);
        ship.OnUnloadStarted += _ => starts.Add(GC.GetAllocatedBytesForCurrentThread() - bytesAtStatus);
        starts.Capacity = 64;

        var shown = boxes.Count(b => b.ActiveSelf);
        var most = 0;
        var emptied = false;
        // At most 2400 frames, which is 40 seconds, but the loop stops as soon as six starts are
        // noted.
        for (var frame = 0; frame < 60 * 40 && starts.Count < 6; frame++)
        {
            Host.Step(1f / 60f);
            var now = boxes.Count(b => b.ActiveSelf);
            // Comparing with the frame before catches boxes that appear or vanish together: going
            // from 1 to 3 gives 2 and fails.
            Assert.InRange(now - shown, -1, 1);
            // An empty ship counts as unloaded only after some box has shown, so the empty hold at
            // the beginning does not pass for it.
            emptied |= most > 0 && now == 0;
            most = Math.Max(most, now);
            shown = now;
        }

        Assert.True(starts.Count >= 6, $"the ship loaded and unloaded {starts.Count} times in 40 s");
        Assert.True(most >= 1 && emptied, $"at most {most} boxes showed, and they were never all unloaded");
        // The first two starts are left out, since first runs can allocate for reasons that do not
        // come back; from the third on, not one byte is allowed.
        Assert.All(starts.Skip(2), bytes => Assert.Equal(0, bytes));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void Fifty_zone_switches_leave_every_followed_source_with_the_handlers_it_had()
    {
        var game = Boot();
        var funds = game.Controller!.World.Funds;
        var localization = Root.Main.Local!;
        Settle(game.Controller.World.ActiveZone.GetFactory(0)!.Purchase(payWithSoft: true));
        // One reload comes before the counting, so that the numbers are taken in the same state as
        // after each of the fifty: a zone just rebuilt.
        Assert.Equal(PromiseState.Resolved, Settle(game.ReloadActiveZone(), frames: 120));
        var fundsBefore = WorldHandlers(funds.Amount, "OnValueChanged");
        var languageBefore = WorldHandlers(localization, "OnLanguageChanged");
        // With no handlers at all, the comparison after the switches would hold without proving
        // anything.
        Assert.True(fundsBefore >= 1 && languageBefore >= 1, "the world's views follow neither the funds nor the language");

        // A view that returns to its pool without letting go of a source would add a handler per
        // switch, so even one leak shows as a count fifty higher.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(PromiseState.Resolved, Settle(game.ReloadActiveZone(), frames: 120));
        }

        Assert.Equal(fundsBefore, WorldHandlers(funds.Amount, "OnValueChanged"));
        Assert.Equal(languageBefore, WorldHandlers(localization, "OnLanguageChanged"));
        Assert.Equal(game.Controller!.World.ActiveZone.FactoryCount, Stage().ChildViews().OfType<FactoryView>().Count());
    }

    [Fact]
    public void Coin_pops_go_back_to_their_pool_so_ten_minutes_of_revenue_keep_only_a_few_alive()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        zone.World.Funds.Add(new BigNumber(10_000));
        Assert.Equal(PromiseState.Resolved, Settle(zone.GetFactory(0)!.Purchase(payWithSoft: true)));
        Assert.Equal(PurchaseStatus.Purchased, zone.GetFactory(0)!.CurrentPurchaseStatus.Value);
        // Every station gets a supervisor, and the hire is checked each time, because the ten
        // minutes below depend on the zone earning without a tap.
        foreach (var station in new ISubordinate[] { zone.GetFactory(0)!, zone.Transporter, zone.Workplace })
        {
            var hired = station.Supervisors.BuyNew();
            Settle(hired);
            hired.Done(s => Settle(station.Supervisors.Assign(s)));
            Assert.True(station.Supervisors.IsAssigned.Value);
        }

        var most = 0;
        var popsSeen = 0;
        var wasAlive = 0;
        // 6000 steps of 0.1 seconds make the ten minutes.
        for (var i = 0; i < 6000; i++)
        {
            Host.Step(0.1f);
            var alive = Alive<CoinView>();
            most = Math.Max(most, alive);
            // Adds only the rises between steps: from 2 alive to 4 adds two, from 4 to 1 adds
            // nothing. A pop that ends in the step where another starts goes uncounted, so the sum
            // is a lower bound.
            popsSeen += Math.Max(0, alive - wasAlive);
            wasAlive = alive;
        }

        Assert.True(popsSeen > 20, $"only {popsSeen} coin pops in ten minutes");
        // The upper bound is what shows the pooling: if finished pops stayed active, the number
        // alive would climb with the revenue.
        Assert.InRange(most, 1, 13);
    }

    [Fact]
    public void Credits_arriving_every_frame_pop_one_readable_amount_at_a_time_never_one_over_another()
    {
        var game = Boot();
        var planet = game.Controller!.World.ActiveZone.Workplace;
        var seen = new HashSet<CoinView>();
        for (var i = 0; i < 600; i++)
        {
            // What a bot's delivery does, every frame: credits out of the planet's stock.
            planet.TakeResources(new BigNumber(7), true);
            Host.Step(1f / 60f);
            // Only pops that are shown count; one waiting in the scene without showing cannot
            // cover another.
            var shown = Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<CoinView>()).Where(p => p.IsShown).ToArray();
            seen.UnionWith(shown);
            // Once sorted by height, the closest pair must be neighbours, so comparing each pop
            // with the one below it covers every pair.
            var heights = shown.Select(p => p.Transform.Position.Y).Order().ToArray();
            for (var k = 1; k < heights.Length; k++)
            {
                Assert.True(heights[k] - heights[k - 1] >= 0.6f, $"frame {i}: two pops {heights[k] - heights[k - 1]:0.00} apart");
            }
        }

        Assert.True(seen.Count >= 1, "no coin pop");
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Bots_asked_for_together_each_take_a_route_of_their_own()
    {
        var game = Boot();
        var miner = (MinerController)game.Controller!.World.ActiveZone.Workplace;
        var view = (MinerView)Stage().WorkplaceView!;

        // One call brings back several bots at once, the case in which two of them could be given
        // the same route.
        miner.HandleOfflineRevenueLogic((new BigNumber(1000), 3600));
        Step(0.2f);

        Assert.True(miner.Bots.Count >= 2);
        Assert.Equal(miner.Bots.Count, view.Bots.Count);
        Assert.Equal(view.Bots.Count, view.Bots.Select(b => b.miningRoute).Distinct().Count());
        // The bots may hold the routes in any order, so these are sorted by their place in the
        // view's list before they are compared with its first ones.
        Assert.Equal(view.MiningRoutes.Take(view.Bots.Count), view.Bots.Select(b => b.miningRoute).OrderBy(r => view.MiningRoutes.ToList().IndexOf(r!)));
    }

    [Fact]
    public void A_switch_slides_the_old_planet_to_the_recycled_point_and_the_new_one_in_from_its_mirror()
    {
        Boot();
        var view = (MinerView)Stage().WorkplaceView!;
        // Points and planets are read before the first call, because SetSwitchingState moves the
        // planets and the checks need both by the roles they had at the start.
        var recycled = view.recycledPlanetPoint!.Position;
        var current = view.currentPlanetPoint!.Position;
        var (leaving, coming) = (view.currentPlanet!, view.nextPlanet!);

        view.SetSwitchingState(0f);
        Assert.Equal(current, leaving.Transform.Position);
        Assert.Equal(MinerView.Mirror(recycled), coming.Transform.Position);

        view.SetSwitchingState(1f);
        Assert.Equal(recycled, leaving.Transform.Position);
        Assert.Equal(current, coming.Transform.Position);
    }

    [Fact]
    public void The_camera_scrolls_from_the_first_factory_down_to_the_last_one_above_the_planet()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        var view = (ZoneView)Stage().ZoneView!;
        var scroll = view.cameraScroll!;
        var size = Camera.Main!.OrthographicSize;
        var first = view.GetFactoryPosition(0).Y;

        // The bottom lies one factory height below the first position for each factory: with a
        // height of 3, four factories and a first position of 2, it would be at -10.
        Assert.Equal(first - (view.factoryHeight * zone.FactoryCount), view.GetBottomPoint(), 3);
        // The orthographic size is half the visible height, so adding it to the camera's position
        // gives the upper edge of the view and subtracting it the lower one. Positions of 1000 and
        // -1000 lie far outside the column, so the clamp returns its two ends.
        Assert.Equal(first + view.topMargin, scroll.GetClampedPositionY(1000f) + size, 3);
        Assert.Equal(view.GetBottomPoint() + scroll.bottomPadding, scroll.GetClampedPositionY(-1000f) - size, 3);

        // The ship's view answers the boarding question instead of failing.
        Assert.False(Stage().TransporterView!.HasBoardedWorker);
    }

    [Fact]
    public void The_factory_for_sale_draws_above_the_ship_and_hides_with_its_buttons_while_scrolled_into_the_planets_ground()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        zone.World.Funds.Add(new BigNumber(100_000_000));
        // Buying the first three leaves the factory at index 3 as the next one for sale.
        for (var f = 0; f < 3; f++)
        {
            Assert.Equal(PromiseState.Resolved, Settle(zone.GetFactory(f)!.Purchase(payWithSoft: true)));
        }

        Step(0.1f);
        var scroll = ((ZoneView)Stage().ZoneView!).cameraScroll!;
        var forSale = (FactoryView)Stage().GetFactory(zone.GetFactory(3)!)!;
        var row = forSale.availableToPuchaseState!.GetComponent<HiddenBehindGround>()!;
        var buy = forSale.purchaseButton!.Owner.GetComponent<BoxCollider2D>()!;

        // The ship's way to the docks crosses the row: every part of the row sorts above the ship's hull.
        var hull = ((TransporterView)Stage().TransporterView!).Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).First(r => r.Owner.Name == "Body");
        // (The plot where the factory will stand is no part of it: it goes behind the ground as the built ones do.)
        var drawn = row.Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Where(r => r.Owner.Name != "Plot").ToArray();
        // Assert.All passes on an empty list, so there must be something drawn before the layers
        // are compared.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.True(SortingLayers.IndexOf(r.SortingLayer) > SortingLayers.IndexOf(hull.SortingLayer), $"{r.Owner.Name} sorts under the ship"));

        // With the column at its top the fourth factory is put away under the planet; a little further down its
        // slot is out again, its buttons down in the planet's ground: nothing of the row shows or answers.
        scroll.Move(1000f);
        Step(0.1f);
        Assert.False(forSale.Owner.ActiveSelf);
        scroll.Move(-1.8f);
        Step(0.1f);
        var bottom = Camera.Main!.Transform.Position.Y - Camera.Main.OrthographicSize;
        // The slot has to be active first: otherwise the row would be out of sight because its
        // whole factory is put away, and the hiding tested here would not be shown.
        Assert.True(forSale.Owner.ActiveSelf, $"the slot is still put away at {row.Transform.Position.Y - bottom:0.00} over the screen's bottom");
        Assert.True(row.IsHidden, $"the row at {row.Transform.Position.Y - bottom:0.00} over the screen's bottom shows");
        Assert.All(drawn, r => Assert.False(r.Enabled));
        // The collider must go off with the pictures, or the unseen button would still take taps
        // meant for the ground.
        Assert.False(buy.Enabled);

        scroll.Move(-1000f);
        Step(0.1f);
        Assert.False(row.IsHidden);
        Assert.True(buy.Enabled);
        Assert.All(drawn, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_factory_scrolled_under_the_top_bar_is_put_away_and_comes_back_when_scrolled_back()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        var scroll = ((ZoneView)Stage().ZoneView!).cameraScroll!;
        var first = (FactoryView)Stage().GetFactory(zone.GetFactory(0)!)!;
        var second = (FactoryView)Stage().GetFactory(zone.GetFactory(1)!)!;
        Step(0.1f);
        Assert.True(first.Owner.ActiveSelf);

        // Scrolls down just past the point where the first factory is covered. The second must
        // stay, which shows that each is judged by its own position.
        scroll.Move(-(first.coveredAbove + 1.5f));
        Step(0.1f);
        Assert.False(first.Owner.ActiveSelf);
        Assert.True(second.Owner.ActiveSelf);

        scroll.Move(1000f);
        Step(0.1f);
        Assert.True(first.Owner.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_supervisors_ability_button_runs_the_ability_and_a_tap_on_the_portrait_still_opens_the_selection()
    {
        var game = Boot();
        ClaimStartGift();
        var player = new ScreenPlayer(Host);
        var ship = game.Controller!.World.ActiveZone.Transporter;
        var funds = game.Controller.World.Funds;
        var price = default(BigNumber);
        ship.Supervisors.GetPrice().Done(p => price = p);
        // Adds the price the ship itself asks, so that the hire does not depend on what the player
        // starts with.
        funds.Add(price);
        var hired = default(SupervisorLink);
        Assert.Equal(PromiseState.Resolved, Settle(ship.Supervisors.BuyNew().Then(s => hired = s)));
        Assert.Equal(PromiseState.Resolved, Settle(ship.Supervisors.Assign(hired!)));

        var button = ((TransporterView)Stage().TransporterView!).supervisorButton!;
        // The badge belongs to an assigned supervisor, so it must be out before it can be tapped.
        Assert.True(player.WaitFor(() => button.abilityTimer!.Owner.ActiveInHierarchy, 60), "the ability button did not show with the supervisor");
        player.Tap(button.abilityTimer!);
        Assert.True(player.WaitFor(() => ship.Supervisors.IsAnyAbilityActive(), 30), "the tap did not run the ability");
        Assert.True(player.WaitFor(() => !string.IsNullOrEmpty(button.abilityTimer!.timer.Value?.Text), 90), "the ability's countdown is not shown");

        // The portrait is tapped while the badge is still there: the badge must take its own taps
        // without taking the portrait's.
        player.TapWorld(button.viewPosition!);
        Assert.True(player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is Brannock.Screens.SupervisorsSelectionWindow, 60), "the portrait no longer opens the selection");
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    /// <summary>
    /// Points the active zone's views (zone, planet, ship, each factory level) at probing copies of their templates
    /// under <paramref name="folder"/> while <paramref name="body"/> runs, then puts the shipped links back. Factory
    /// levels given one label share one template.
    /// </summary>
    private static void WithProbedViews(BrannockGame game, string folder, Func<int, string> factoryLabel, Action<IZone> body)
    {
        _built.Clear();
        Probe(folder + "/Zone", ZoneTemplates.BuildZone, "zone");
        Probe(folder + "/Planet", StationTemplates.BuildPlanet, "workplace");
        Probe(folder + "/Ship", StationTemplates.BuildShipStation, "transporter");
        var zone = game.Controller!.World.ActiveZone;
        var ship = ((BrannockTransporter)zone.Transporter).Config;
        var factories = zone.Config.factory.Value!;
        // ToArray copies the levels' links at once. A lazy query would be read only when
        // restoring, and would then give back the probing links.
        var links = (zone.Config.view, zone.Workplace.Config.view, ship.view, factories.levels.Select(l => l.sharedView).ToArray());
        try
        {
            zone.Config.view = Link.Create<ViewLink>(folder + "/Zone");
            zone.Workplace.Config.view = Link.Create<ViewLink>(folder + "/Planet");
            ship.view = Link.Create<ViewLink>(folder + "/Ship");
            for (var i = 0; i < factories.levels.Length; i++)
            {
                var label = factoryLabel(i);
                // Levels with the same label register the same address again with an equal
                // builder, so they end up on one template.
                Probe(folder + "/Factory " + label, FactoryTemplates.BuildFactory, label);
                factories.levels[i].sharedView = Link.Create<ViewLink>(folder + "/Factory " + label);
            }

            body(zone);
        }
        finally
        {
            (zone.Config.view, zone.Workplace.Config.view, ship.view) = (links.Item1, links.Item2, links.Item3);
            // Restores each level by its index, whatever the body did or threw.
            for (var i = 0; i < factories.levels.Length; i++)
            {
                factories.levels[i].sharedView = links.Item4[i];
            }
        }
    }

    /// <summary>
    /// Wraps a template's real builder and adds a probe to its root, so the view itself stays as
    /// shipped. The label is set after AddComponent, so the probe has to be created later, with the
    /// view, to note its name.
    /// </summary>
    private static void Probe(string address, Func<SceneObject> build, string name) =>
        AssetStore.Current!.RegisterTemplate(address, () =>
        {
            var root = build();
            root.AddComponent<BuildProbe>().label = name;
            return root;
        });

    /// <summary>The handlers of a field-like event that belong to the world's pooled views (the view factory's objects).</summary>
    private static int WorldHandlers(object source, string eventName)
    {
        // Reflection does not return private fields of a base class, so the search climbs the
        // types one by one until it finds the event's backing field.
        for (var type = source.GetType(); type != null; type = type.BaseType)
        {
            if (type.GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic) is { } field)
            {
                // An event without handlers holds null, which counts as none. Handlers that are
                // static or belong to something other than a component are left out.
                var handlers = (field.GetValue(source) as Delegate)?.GetInvocationList() ?? [];
                return handlers.Count(d => d.Target is Component c && c.Owner.GetFullName().StartsWith("ViewFactory/", StringComparison.Ordinal));
            }
        }

        // Fails loudly, because a zero for a renamed event would let the before and after counts
        // agree.
        throw new InvalidOperationException($"{source.GetType().Name} has no field-like event {eventName}.");
    }

    private int Alive<T>()
        where T : Component
    {
        var count = 0;
        foreach (var root in Host.Scenes.PersistentScene.RootObjects)
        {
            // Inactive objects are left out, so a view resting in its pool does not count as
            // alive.
            foreach (var item in root.GetComponentsInChildren<T>(includeInactive: false))
            {
                count++;
                _ = item;
            }
        }

        return count;
    }

    /// <summary>
    /// Single also checks: it throws when no active stage exists, or when a second one is left
    /// beside the first. Callers ask again after a reload instead of keeping an old reference.
    /// </summary>
    private GameView Stage() =>
        Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<GameView>(includeInactive: false)).Single();

    private BrannockGame Boot(Action? afterInstall = null)
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        afterInstall?.Invoke();
        // The application's statics outlive a host: the game counts only once it runs on this test's host.
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null } game && ReferenceEquals(game.Host, Host));
        // A little more time after the controller appears, so that tests begin with views that
        // have had their first updates.
        Step(0.2f);
        return (BrannockGame)Root.Main.Game!;
    }

    private void Step(float seconds)
    {
        // Time goes in whole frames, so a part of a frame still costs a full one: 0.02 seconds run
        // two frames, and zero runs none.
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            Host.Step(1f / 60f);
        }
    }

    private PromiseState Settle(IBasePromise promise, int frames = 30)
    {
        // Steps only while the promise is pending, so a settled one costs no frame. Running out of
        // frames does not throw: the state comes back as Pending, and a caller that needs the
        // result has to check it.
        for (var i = 0; i < frames && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }

    /// <summary>Notes, when its view is taken for the zone, which view it is.</summary>
    private sealed class BuildProbe : Behaviour
    {
        public string label = string.Empty;

        protected override void OnCreate() => _built.Add(label);
    }
}
