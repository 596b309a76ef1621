/*
 * Drives the shipped game without a screen through its buttons and handlers, and checks that each
 * window opens on the right station, zone, booster or revenue. A test boots the game, claims the
 * start gift, does its work, then waits with Shown for a window and with Settle for animations to
 * end before the next step. StartWorking gets the stations paying for the tests that need a
 * running zone. One manual clock is shared by the hosts of a test, which lets the absence test put
 * two hours between two starts. Tests end by checking that no exception was logged, since one
 * caught and logged would not fail them by itself.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Hud;

/// <summary>The shipped game, headless: the core loop's windows open from the world and the display they belong to.</summary>
[Collection("Host")]
public sealed class ShippedScreensTests : GameHostTest
{
    // Shared by every host of a test, so a restart sees the time that went by.
    private readonly ManualDeviceClock _clock;

    /// <summary>
    /// A base call cannot read an instance field, so the clock is made here and the private
    /// constructor both passes it to the base and keeps it.
    /// </summary>
    public ShippedScreensTests()
        : this(new ManualDeviceClock())
    {
    }

    private ShippedScreensTests(ManualDeviceClock clock)
        : base(clock) => _clock = clock;

    /// <summary>
    /// Waits only for window animations; game work such as a purchase needs its own condition.
    /// </summary>
    private void Settle() => RunUntil(() => !Root.Main.Windows!.IsShowingAnimation());

    /// <summary>
    /// Searches the whole stack, so a window lying under another counts as well. Single throws if
    /// two windows of the type are shown, which is why a test hides one and settles before it opens
    /// the same type again.
    /// </summary>
    private T Shown<T>()
        where T : Window
    {
        RunUntil(() => Root.Main.Windows!.GetWindowStack().OfType<T>().Any(w => w.IsShown) && !Root.Main.Windows!.IsShowingAnimation());
        return Root.Main.Windows!.GetWindowStack().OfType<T>().Single(w => w.IsShown);
    }

    /// <summary>
    /// Inactive objects are left out, so only components on show in the persistent scene are
    /// returned.
    /// </summary>
    private List<T> Alive<T>()
        where T : Component =>
        [.. Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: false))];

    /// <summary>Buys the first factory and hires a supervisor for it, the ship and the planet.</summary>
    private static IFactory StartWorking(BrannockGame game)
    {
        var zone = game.Controller!.World.ActiveZone;
        var factory = zone.GetFactory(0)!;
        // The funds come first so that the purchase and the three hires can be paid for. The hires
        // start only when the purchase resolves, and each supervisor is assigned when its own hire
        // resolves. The factory is returned without waiting for this, so callers run frames until
        // its status is Purchased and the supervisors are in place.
        game.Controller.World.Funds.Add(new BigNumber(20_000));
        factory.Purchase(payWithSoft: true).Done(_ =>
        {
            foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
            {
                station.Supervisors.BuyNew().Done(hired => station.Supervisors.Assign(hired));
            }
        });
        return factory;
    }

    [Fact]
    public void The_stations_upgrade_buttons_the_production_overview_and_the_prestige_open_from_the_game()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var factory = StartWorking(game);
        var zone = game.Controller!.World.ActiveZone;
        RunUntil(() => factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased && zone.Workplace.Supervisors.Current != null && zone.Transporter.Supervisors.Current != null);
        StepFrames(30);

        // Every station on show has its upgrade button bound, its level written in the world.
        var buttons = Alive<UpgradeButton>();
        Assert.Contains(buttons, b => ReferenceEquals(b.Upgradable, zone.Workplace));
        Assert.Contains(buttons, b => ReferenceEquals(b.Upgradable, zone.Transporter));
        Assert.Contains(buttons, b => ReferenceEquals(b.Upgradable, factory));
        // Levels count from zero and are written from one: a station at level 0 must have "1" in
        // its text. Contains leaves room for other words around the number.
        Assert.All(buttons, b => Assert.Contains((b.Upgradable!.UpgradeState.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.levelText!.Text, StringComparison.Ordinal));
        buttons.First(b => ReferenceEquals(b.Upgradable, zone.Workplace)).OnClick();
        var upgrade = Shown<UpgradeWindow>();
        Assert.Same(zone.Workplace, upgrade.Target);
        // The window must be gone before the factory's button is clicked, or the next Shown could
        // return it while it still targets the planet.
        Root.Main.Windows!.Hide<UpgradeWindow>();
        Settle();

        // A factory lists the most stats, five, each with its icon: each keeps clear of the next and of the price under them.
        buttons.First(b => ReferenceEquals(b.Upgradable, factory)).OnClick();
        upgrade = Shown<UpgradeWindow>();
        StepFrames(2);
        var stats = upgrade.upgradeStatsSet!.GetActiveElements<Plinth.Utils.UI.DeltaInfo>().ToList();
        Assert.All(stats, r => Assert.True(r.icon.SceneObject!.ActiveSelf, r.nameText!.Text + " has no icon"));
        var rows = stats.Select(r => UIGeometry.ScreenRect(r.RectTransform!)).ToList();
        Assert.Equal(5, rows.Count);
        // The text's parent is measured, so the rows must keep clear of the whole price block and
        // not just its letters.
        var price = UIGeometry.ScreenRect((RectTransform)upgrade.upgradePriceText!.Owner.Transform.Parent!);
        Assert.All(rows, r => Assert.False(r.Overlaps(price), $"a stat row at {r} runs under the price at {price}"));
        // Zip with Skip(1) pairs each row with the one after it: five rows give four pairs, 1-2 up
        // to 4-5.
        Assert.All(rows.Zip(rows.Skip(1)), p => Assert.False(p.First.Overlaps(p.Second)));
        Root.Main.Windows!.Hide<UpgradeWindow>();
        Settle();

        var hud = Shown<GameHud>();
        hud.productionOverviewButton!.OnClick.Invoke();
        var overview = Shown<ProductionOverviewWindow>();
        Assert.Same(zone, overview.Zone);
        StepFrames(5);
        // Panels with no controller are dropped. The rest are matched by object identity, and
        // Single below fails both for a station without a row and for one with two.
        var panels = overview.Owner.GetComponentsInChildren<ControllerOverviewPanel>(includeInactive: false).Where(p => p.Value.Controller != null).ToList();
        foreach (var station in new IController[] { zone.Workplace, zone.Transporter, factory })
        {
            // Each station's row carries its supervisor line, filled with the supervisor at work there.
            var panel = panels.Single(p => ReferenceEquals(p.Value.Controller, station));
            var line = Assert.IsAssignableFrom<SupervisorInfoPanel>(panel.supervisorInfo);
            Assert.Same(((ISubordinate)station).Supervisors.Current, line.Value.Link);
            Assert.True(line.validManagerState!.ActiveSelf);
            Assert.False(line.noManagerState!.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(line.nameText!.Text));
        }

        Root.Main.Windows!.Hide<ProductionOverviewWindow>();
        Settle();

        Assert.True(hud.prestigeButton!.Owner.ActiveInHierarchy);
        hud.prestigeButton.OnClick.Invoke();
        var prestige = Shown<PrestigeWindow>();
        // Compared by reference: the window must hold the active zone's own prestige controller,
        // not an equal one.
        Assert.Same(game.Controller.GetZonePrestige(game.GetActiveZone()), prestige.Prestige);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void An_absence_after_work_shows_the_offline_revenue_at_the_next_start()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var factory = StartWorking(game);
        var zone = game.Controller!.World.ActiveZone;
        // Play is counted only from here, with the factory bought and the ship and the planet
        // staffed, so the half minute below is spent working.
        RunUntil(() => factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased && zone.Workplace.Supervisors.Current != null && zone.Transporter.Supervisors.Current != null);
        // Half a minute of play: the ship's first trips give the zone the speed an absence is paid at.
        StepFrames(1800);

        // The quit is requested and a frame is run before the clock moves, so the two hours fall
        // between the two runs and count as absence.
        Host.RequestQuit();
        Host.Step(1f / 60f);
        _clock.Advance(TimeSpan.FromHours(2));
        Restart();
        // The earlier game belongs to the host that was quit; funds must be read from this one
        // from here on.
        var again = BootShippedGame();
        // The start of play shows the day's gift first when one is due, then the revenue of the absence.
        RunUntil(() => Root.Main.Windows!.GetWindowStack().Any(w => w is Plinth.DailyReward.DailyRewardWindow { IsShown: true } or OfflineRevenueWindow { IsShown: true }), 900);
        // The gift is optional here: with no such window in the stack SingleOrDefault gives null,
        // the pattern does not match and the block is skipped.
        if (Root.Main.Windows!.GetWindowStack().OfType<Plinth.DailyReward.DailyRewardWindow>().SingleOrDefault() is { IsShown: true } gift)
        {
            StepFrames(40);
            gift.claimButton!.OnClick.Invoke();
        }

        var window = Shown<OfflineRevenueWindow>();
        var before = again.Controller!.World.Funds.Amount.Value;
        window.collectButton!.OnClick.Invoke();
        // Any state but Pending ends the wait, a rejected sequence included; the funds and the
        // exception log below decide whether it went well.
        RunUntil(() => ((UIManager)Root.Main.UI!).StartSequence.CurrentState != PromiseState.Pending && !Root.Main.Windows!.IsShowingAnimation());
        Assert.True(again.Controller!.World.Funds.Amount.Value > before, "the absence's revenue was not paid");
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>
    /// The last value is the total income multiplier after use. The revenue booster lifts it to 2x,
    /// while the ship's speed booster leaves it at 1x although it is running.
    /// </summary>
    [Theory]
    [InlineData("Game/Boosters/Revenue2", "Income x2 for 1h", "2x")]
    [InlineData("Game/Boosters/ShipRush", "The ship flies twice as fast for 30m", "1x")]
    public void A_held_booster_is_described_by_what_it_does_and_runs_in_the_inventory_once_used(string path, string description, string multiplier)
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var boosters = game.Controller!.World.ActiveZone.Boosters;
        var link = Link.Create<BoosterConfigLink>(path);
        boosters.AddBoosterToInventory(link, 1, null);
        ((UIManager)Root.Main.UI!).ShowBoostersInventory();
        var inventory = Shown<BoostersInventoryWindow>();
        // Read before anything is used, so the same text no longer matching at the end shows that
        // the booster started.
        Assert.Equal(Localized(BoostersInventoryWindow.NoActiveBoostsKey), inventory.totalTimeLeftText!.Text);
        // The video booster's card offers its first video.
        Assert.True(inventory.watchAdForBooster!.Interactable);
        Assert.Equal(Localized(BoostersInventoryWindow.WatchToDoubleKey), inventory.adBoosterReminder!.Text);

        // The handler is called directly with no event data, so a click handler that reads its
        // argument would break here.
        inventory.Inventory!.GetActiveElements<BoosterIcon>().Single(i => i.DoesLinkMatch(link)).OnPointerClick(null!);
        var activation = Shown<BoosterActivationWindow>();
        Assert.Equal(description, activation.descriptionText!.Text);
        activation.confirmButton!.OnClick.Invoke();
        Settle();

        var running = Assert.Single(inventory.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());
        Assert.Equal(link, running.Value.Link);
        Assert.Equal(multiplier, inventory.totalMultiplierText!.Text);
        Assert.NotEqual(Localized(BoostersInventoryWindow.NoActiveBoostsKey), inventory.totalTimeLeftText.Text);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Autopilots_run_for_good_under_the_running_boosters_as_one_icon_that_counts_the_planets_they_will_fly_on()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var boosters = game.Controller!.World.ActiveZone.Boosters;
        var autopilot = Link.Create<BoosterConfigLink>("Game/Boosters/AutoReload");
        boosters.AddBoosterToInventory(autopilot, 2, null);
        ((UIManager)Root.Main.UI!).ShowBoostersInventory();
        var inventory = Shown<BoostersInventoryWindow>();
        // Two are held but none has been used: holding a booster must not list it as running.
        Assert.Empty(inventory.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());

        inventory.Inventory!.GetActiveElements<BoosterIcon>().Single(i => i.DoesLinkMatch(autopilot)).OnPointerClick(null!);
        var activation = Shown<BoosterActivationWindow>();
        // One press raises the amount to use from one to two, which the " x2" below confirms.
        activation.increaseAmountButton!.OnClick.Invoke();
        activation.confirmButton!.OnClick.Invoke();
        Settle();

        // Single also proves that two used together share one icon instead of getting one each.
        var running = Assert.Single(inventory.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());
        Assert.Equal(autopilot, running.Value.Link);
        Assert.Equal(BoosterIcon.Forever + " x2", running.timeLeftText!.Text);

        // An emptied planet uses one up as the planet does; the last one shows until it too is used.
        var target = Link.Create<BoosterTargetLink>("Game/Boosters/Targets/AutoReload");
        // Expiry is asked for by target, not by the booster's link. The steps are two left,
        // "Forever x2"; one left, Forever with no count; none left, no icon.
        boosters.ForceExpire(target, 1);
        Settle();
        // The list is read again after each expiry instead of relying on the icon found before it.
        running = Assert.Single(inventory.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());
        Assert.Equal(BoosterIcon.Forever, running.timeLeftText!.Text);
        boosters.ForceExpire(target, 1);
        Settle();
        Assert.Empty(inventory.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>
    /// Looks the key up when called, so the expected text follows the localization in force at that
    /// moment.
    /// </summary>
    private static string Localized(string key) => AppLocalization.Current.GetText(key);
}
