using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The shipped game from a fresh save, played only by tapping what the screen shows (texts as drawn, a window's
/// buttons, the stations where the camera shows them, the world dragged to reach them), with the tutorial followed as
/// its hints ask; the model is only read, to choose what to buy and to check what each screen says. The first zone is
/// played up to the second zone's price (about 19 simulated minutes), the second zone bought and entered, the first
/// one entered again and played up to its prestige (about 25 minutes in), which the prestige window takes. Then the
/// game is quit and started again an hour later.
/// </summary>
[Collection("Host")]
public sealed class PlayThroughTests : GameHostTest
{
    private const float PlayFrame = 0.1f;
    private const float BuyFrame = 0.5f;

    private readonly ManualDeviceClock _clock;
    private ScreenPlayer _player = null!;
    private readonly List<string> _hintsFollowed = new();

    public PlayThroughTests()
        : this(new ManualDeviceClock())
    {
    }

    private PlayThroughTests(ManualDeviceClock clock)
        : base(clock)
    {
        _clock = clock;
    }

    private BrannockGame Game => (BrannockGame)Root.Main.Game!;

    private IZone Zone => Game.Controller!.World.ActiveZone;

    private GameView Stage => (GameView)Game.StageManager.ActiveStage!;

    private FactoryView FirstFactory => (FactoryView)Stage.GetFactory(Zone.GetFactory(0)!)!;

    private TransporterView Ship => (TransporterView)Stage.TransporterView!;

    private MinerView Planet => (MinerView)Stage.WorkplaceView!;

    private GameHud Hud => Root.Main.Windows!.GetWindowStack().OfType<GameHud>().Single();

    private string? Top => Root.Main.Windows!.GetTopWindow()?.GetType().Name;

    [Fact]
    public void A_fresh_game_played_only_by_taps_through_the_first_zone_the_second_zone_and_a_prestige_pays_its_hour_away_on_return()
    {
        Boot();

        // The daily gift comes first on a fresh save.
        _player.WaitForText("Claim");
        StepFrames(40);
        Tap("Claim");
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), "the display did not come up: " + _player.Screen);
        StepFrames(60);
        Assert.True(_player.Shows("Buy factory 1"), _player.Screen);

        // The tutorial's first hint is the first factory's buy button, with its price drawn on it.
        Assert.Equal("Tutorial/Steps/BuyFactory", Step);
        Tap("50");
        Assert.True(_player.WaitFor(() => Zone.GetFactory(0)!.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased, 60), _player.Screen);
        Assert.True(_player.Shows("10"), "the top bar shows what is left: " + _player.Screen);
        Assert.Equal("Tutorial/Steps/ProduceWorkforce", Step);

        // Tapping the factory starts its workers; then the ship and the planet, as the hints ask.
        _player.TapWorld(FirstFactory.activationButton!.Transform);
        Assert.True(_player.WaitFor(() => Step == "Tutorial/Steps/UseTransporter", 1200), "at " + Step);
        _player.TapWorld(Ship.activationButton!.Transform);
        Assert.True(_player.WaitFor(() => Step == "Tutorial/Steps/Work", 3600), "at " + Step);
        _player.TapWorld(Planet.activationButton!.Transform);

        // The factory's level button opens its upgrade window.
        _player.TapWorld(FirstFactory.upgradeButton!.Transform);
        Assert.True(_player.WaitFor(() => Top == nameof(UpgradeWindow)), _player.Screen);
        _player.WaitForText("Level 1");
        Assert.True(_player.Shows("Factory"), _player.Screen);
        Assert.True(_player.Shows("Upgrade ×1"), _player.Screen);
        PlayUntil(() => Zone.GetFactory(0)!.UpgradeController.CanAffordLevelUp(1));
        var level = Zone.GetFactory(0)!.Level;
        Tap("Upgrade ×1");
        _player.WaitForText("Level 2");
        Assert.Equal(level + 1, Zone.GetFactory(0)!.Level);
        StepFrames(60);
        Tap("×");
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), _player.Screen);
        StepFrames(30);

        // A supervisor for the factory: its hire button opens the selection, which hires and assigns.
        _player.TapWorld(FirstFactory.assignSupervisorsButton!.Transform);
        Assert.True(_player.WaitFor(() => Top == nameof(SupervisorsSelectionWindow)), _player.Screen);
        _player.WaitForText("Hire supervisor");
        Tap("×");
        Settle();
        PlayUntil(() => Game.Controller!.World.Funds.Amount.Value.Value >= 100);
        _player.TapWorld(FirstFactory.assignSupervisorsButton!.Transform);
        Assert.True(_player.WaitFor(() => Top == nameof(SupervisorsSelectionWindow)), _player.Screen);
        _player.WaitForText("Hire supervisor");
        StepFrames(30);
        Tap("100");
        _player.WaitForText("Unassign");
        var supervisors = Zone.GetFactory(0)!.Supervisors;
        Assert.True(supervisors.IsAssigned.Value);
        Assert.True(_player.Shows("Sell"), _player.Screen);

        // The hired supervisor's card has its ability's round button on the portrait's corner.
        var activated = 0;
        supervisors.OnAbilityActivated += () => activated++;
        var window = (Component)Root.Main.Windows!.GetTopWindow()!;
        var card = window.Owner.GetComponentsInChildren<SupervisorInfoPanel>().Single(p => p.timer != null && p.Owner.ActiveInHierarchy);
        _player.Tap((Component)card.timer!.abilityButton.Value!);
        StepFrames(30);
        Assert.Equal(1, activated);
        _player.WaitForText("00:30");
        Tap("×");
        Settle();
        // A booster: the inventory is empty at first, the shop's boosters tab has a free one, and the inventory uses it.
        _player.Tap(Hud.inventoryButton!);
        _player.WaitForText("Your boosters");
        Assert.True(_player.Shows("No boosters running"), _player.Screen);
        Tap("×");
        Settle();
        _player.Tap(Hud.shopButton!);
        _player.WaitForText("Credit packs");
        StepFrames(30);
        Tap("Boosters");
        _player.WaitForText("Free");
        StepFrames(30);
        Tap("Free");
        _player.WaitForText("Confirm purchase");
        Tap("Free");
        _player.WaitFor(() => Top == nameof(ShopWindow) && !Root.Main.Windows!.IsShowingAnimation());
        Tap("×");
        Settle();
        _player.Tap(Hud.inventoryButton!);
        _player.WaitForText("x 1");
        Tap("x 1");
        _player.WaitForText("Use booster");
        Tap("Activate");
        _player.WaitForText("Booster active!");
        Assert.True(_player.Shows("The ship flies twice as fast"), _player.Screen);
        Tap("×");
        _player.WaitFor(() => Top == "BoostersInventoryWindow" && !Root.Main.Windows!.IsShowingAnimation());
        // The inventory lists what runs on its own target (income), so the ship's booster is checked on the zone.
        Tap("×");
        Settle();
        Assert.NotEmpty(Zone.Boosters.GetActiveBoostersAllOfType(BoosterType.Temporary));

        // The map: the start zone to enter, the next one for sale at its price, the rest behind it.
        _player.Tap(Hud.mapButton!);
        _player.WaitForText("Glacia");
        StepFrames(30);
        Assert.True(_player.Shows("Cinder") && _player.Shows("Enter") && _player.Shows("Unlock the zone"), _player.Screen);

        Tap("Enter");
        Assert.True(_player.WaitFor(() => Game.IsGameOpened() && !Game.StageManager.IsLoading.Value), _player.Screen);
        Settle();

        // Supervisors for the ship and the planet too, so the zone earns on its own.
        SuperviseShipAndPlanet();

        // Saving for the second zone as a player does, buying what the screen offers on the way (10 to 25 minutes).
        var glacia = Link.Create<ZoneConfigLink>("Game/Zones/Glacia");
        var cinder = Game.GetActiveZone();
        var unlockPrice = glacia.Value!.unlockPrice.amount;
        BuyUntil(() => Credits >= unlockPrice.Value || Game.IsZoneUnlocked(glacia), unlockPrice, 1800f);

        // The map sells it at its price; once bought it is selected and entered. The tutorial's hints point the way
        // (its cover leaves only what it points at; they may have led there already), and whatever they leave undone is
        // done by hand.
        if (!Game.IsZoneUnlocked(glacia))
        {
            FollowHints();
        }

        if (!Game.IsZoneUnlocked(glacia))
        {
            OpenMap();
            Assert.True(_player.Shows(unlockPrice.ToString()), $"the map asks {unlockPrice}: {_player.Screen}");
            var unlockButton = (Component)MapCard(glacia).unlockPrice!.buyButton.Value!;
            WaitUntilStill(unlockButton);
            _player.Tap(unlockButton);
        }

        Assert.True(_player.WaitFor(() => Game.IsZoneUnlocked(glacia)), $"the zone was not unlocked ({Step}; hints followed: {string.Join(", ", _hintsFollowed.Distinct())}): {_player.Screen}");
        if (!InZone(glacia))
        {
            EnterOnMap(glacia);
        }

        Assert.Equal(glacia.GetPath(), Game.GetActiveZone().GetPath());
        _player.WaitForText("Buy factory 1");
        var glaciaFirst = Zone.GetFactory(0)!.PriceSoftCurrency.amount;
        Assert.True(_player.Shows(glaciaFirst.ToString()), $"Glacia's first factory at {glaciaFirst}: {_player.Screen}");

        // Back to the first zone, as it was left.
        EnterOnMap(cinder);
        Assert.Equal(cinder.GetPath(), Game.GetActiveZone().GetPath());
        Assert.True(Zone.GetFactory(0)!.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased, _player.Screen);

        // The prestige: offered from the display once its price can be paid; the window takes it, and the zone starts over.
        var prestige = Game.Controller!.GetZonePrestige(Game.GetActiveZone())!;
        var (multiplier, prestigePrice, _, _) = prestige.GetNextPrestige();
        // The tutorial may lead there over the map's card of the zone; else the display's prestige button opens it.
        BuyUntil(() => prestigePrice.CanAfford(0f), prestigePrice.amount, 1800f, stopAt: nameof(PrestigeWindow));
        FollowHints(stopAt: nameof(PrestigeWindow));
        if (Top != nameof(PrestigeWindow))
        {
            _player.Tap(Hud.prestigeButton!);
        }

        Assert.True(_player.WaitFor(() => Top == nameof(PrestigeWindow) && !Root.Main.Windows!.IsShowingAnimation()), $"the prestige window did not open ({Step}; {string.Join(", ", _hintsFollowed.Distinct())}; markers {string.Join(", ", Host.Listed<Plinth.Tutorials.TutorialStepView>().Where(m => m.IsAlive).Select(m => m.tutorialStepLink.GetPath() + ":" + m.IsShowing + ":" + m.Owner.ActiveInHierarchy + ":" + m.Transform.Parent?.Owner.Name))}): {_player.Screen}");
        Assert.True(_player.Shows(prestigePrice.amount.ToString()), $"the window asks {prestigePrice.amount}: {_player.Screen}");
        var raised = AppLocalization.Current.GetText(PrestigeWindow.RevenueKey, multiplier.ToDecimalText("0.0"));
        Assert.True(_player.Shows(raised), $"the window offers \"{raised}\": {_player.Screen}");
        var prestigeWindow = (PrestigeWindow)Root.Main.Windows!.GetTopWindow()!;
        _player.Tap((Component)prestigeWindow.price!.buyButton.Value!);
        Assert.True(_player.WaitFor(() => prestige.GetCurrentPrestige().level == 1, 600), "the prestige was not taken: " + _player.Screen);
        StepFrames(60);
        if (MapCards().Any())
        {
            // Taken from the map: the zone is entered again from there.
            EnterOnMap(cinder);
        }

        Assert.True(_player.WaitFor(() => Game.IsGameOpened() && !Game.StageManager.IsLoading.Value && Zone.GetFactory(0)!.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased, 600), _player.Screen);
        Settle();
        Assert.Equal(multiplier, prestige.GetCurrentPrestige().multiplier);
        Assert.True(_player.Shows("Buy factory 1"), "the zone starts over: " + _player.Screen);

        // The zone is built up again from its first factory, so it earns while nobody plays.
        var first = Zone.GetFactory(0)!.PriceSoftCurrency.amount;
        Tap(first.ToString());
        Assert.True(_player.WaitFor(() => Zone.GetFactory(0)!.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased, 60), _player.Screen);
        Hire(FirstFactory.assignSupervisorsButton!, Zone.GetFactory(0)!);
        SuperviseShipAndPlanet();
        PlayUntil(() => Zone.ProductionSpeed.FloatValue.Value > 1, 300f);

        Assert.True(_player.Shows(Game.ProductionSpeed.ToString()), "the top bar shows the zone's speed: " + _player.Screen);
        var perSecond = (double)Zone.ProductionSpeed.FloatValue.Value;
        Assert.True(perSecond > 1, _player.Screen);
        var credits = Game.Controller!.World.Funds.Amount.Value;
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));

        // Quit, and come back an hour later: the window says what the hour earned.
        Host.RequestQuit();
        Host.Step(1f / 60f);
        Restart();
        _clock.Advance(TimeSpan.FromHours(1));
        Boot();
        Assert.True(_player.WaitFor(() => Top == nameof(OfflineRevenueWindow) && !Root.Main.Windows!.IsShowingAnimation(), 1200), _player.Screen);
        _player.WaitForText("Welcome back!");
        Assert.True(_player.Shows("1h"), _player.Screen);

        // The hour is paid at the speed the zone had when it was left (its whole credits per second), up to the planet's stock.
        var (amount, _, seconds) = Game.GetOfflineRevenue(Game.GetActiveZone(), false);
        Assert.Equal(3600, seconds);
        Assert.InRange((double)amount.Value / 3600, Math.Floor(perSecond) - 3, perSecond);
        Assert.True(_player.Shows(amount.ToString()), $"the window shows {amount}: {_player.Screen}");
        Tap("Collect");
        Settle();
        Assert.Equal(credits.Value + amount.Value, Game.Controller!.World.Funds.Amount.Value.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    private System.Numerics.BigInteger Credits => Game.Controller!.World.Funds.Amount.Value.Value;

    /// <summary>Hires and assigns the ship's and the planet's supervisors once their prices are earned.</summary>
    private void SuperviseShipAndPlanet()
    {
        PlayUntil(() => Credits >= Price(Zone.Transporter).Value);
        Hire(Ship.assignSupervisorsButton!, Zone.Transporter);
        PlayUntil(() => Credits >= Price(Zone.Workplace).Value);
        Hire(Planet.assignSupervisorsButton!, Zone.Workplace);
    }

    private static BigNumber Price(ISubordinate station)
    {
        var price = default(BigNumber);
        station.Supervisors.GetPrice().Done(p => price = p);
        return price;
    }

    /// <summary>The station's "+" opens the selection; its price hires the supervisor, who is assigned at once.</summary>
    private void Hire(Component button, ISubordinate station)
    {
        PutOffRating();
        var price = Price(station);
        _player.Tap(button);
        _player.WaitForText("Hire supervisor");
        StepFrames(30);
        Tap(price.ToString());
        _player.WaitForText("Unassign");
        Tap("×");
        Settle();
        Assert.True(station.Supervisors.IsAssigned.Value, _player.Screen);
    }

    /// <summary>
    /// Plays as a player saving up for something: every five seconds it buys what the screen offers and the credits
    /// pay for: the next factory at its price, a supervisor for a factory without one, and levels in the upgrade
    /// windows of the cheapest stations. The model is read only to choose, as a player reads the screen.
    /// </summary>
    /// <param name="goal">What is saved for: once the zone's speed earns it within a minute and a half, nothing more is bought.</param>
    /// <param name="stopAt">A window the tutorial's hints may lead to, left open for the caller.</param>
    private void BuyUntil(Func<bool> condition, BigNumber goal, float maxSeconds, string? stopAt = null)
    {
        var player = new ScreenPlayer(Host, BuyFrame);
        var time = Host.Time;
        var end = time.UnscaledTime + maxSeconds;
        while (!condition() && time.UnscaledTime < end && (stopAt == null || Top != stopAt))
        {
            player.WaitFor(condition, (int)(5f / BuyFrame));
            if (condition() || Root.Main.Windows!.IsShowingAnimation())
            {
                continue;
            }

            // The tutorial's hints are followed when they come.
            if (FollowHints(stopAt))
            {
                continue;
            }

            // What comes up on its way is answered as a player would: the rating prompt put off, other pop-ups closed.
            if (Top != nameof(GameHud))
            {
                player.TapText(_player.Shows("Not now") ? "Not now" : "×");
                continue;
            }

            // An emptied planet waits for the tap that sends the ship on to the next one.
            if (_player.Shows("Tap to fly to the next planet"))
            {
                player.TapText("Tap to fly to the next planet");
            }

            var speed = (double)Zone.ProductionSpeed.FloatValue.Value;
            if (speed > 0 && (double)(goal.Value - Credits) / speed < 90)
            {
                continue;
            }

            BuyWhatThePriceAllows(player);
        }

        Assert.True(condition() || (stopAt != null && Top == stopAt), $"hints {string.Join(", ", _hintsFollowed.Distinct())}; not reached after {maxSeconds} s of play, with {Game.Controller!.World.Funds.Amount.Value}; the screen shows: {_player.Screen}");
    }

    private void BuyWhatThePriceAllows(ScreenPlayer player)
    {
        if (Top != nameof(GameHud))
        {
            return;
        }

        var zone = Zone;
        var funds = zone.World.Funds.Amount.Value.Value;
        var factories = zone.GetFactories().ToList();
        var next = factories.FirstOrDefault(f => f.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased);
        if (next != null && next.Unlocker.UnlockStatus.Value is not (UnlockStatus.Locked or UnlockStatus.IsUnlocking)
            && next.PriceSoftCurrency.CanAfford(next.GetPurchaseDiscount()))
        {
            var view = (FactoryView)Stage.GetFactory(next)!;
            var buy = (Component)view.purchaseButton!.buyButton.Value!;
            BringIntoView(buy.Transform);
            player.Tap(buy);
            Assert.True(player.WaitFor(() => next.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased, 20), $"factory {next.OrderIndex + 1} was not bought ({Step}): {_player.Screen}");
            return;
        }

        foreach (var factory in factories.Where(f => f.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased && !f.Supervisors.IsAssigned.Value))
        {
            if (Price(factory).Value <= funds)
            {
                var view = (FactoryView)Stage.GetFactory(factory)!;
                BringIntoView(view.assignSupervisorsButton!.Transform);
                Hire(view.assignSupervisorsButton!, factory);
                return;
            }
        }

        // A player saving for the next factory spends only what is left over; levels go to the cheapest stations first.
        var reserve = next != null && next.Unlocker.UnlockStatus.Value is not (UnlockStatus.Locked or UnlockStatus.IsUnlocking)
            ? next.PriceSoftCurrency.amount.Value / 2 : System.Numerics.BigInteger.Zero;
        for (var window = 0; window < 4; window++)
        {
            var stations = new List<(IUpgradable Station, Transform Button)>
            {
                (zone.Workplace, Planet.upgradeButton!.Transform),
                (zone.Transporter, Ship.upgradeButton!.Transform),
            };
            stations.AddRange(factories.Where(f => f.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
                .Select(f => ((IUpgradable)f, ((FactoryView)Stage.GetFactory(f)!).upgradeButton!.Transform)));
            var (station, button) = stations.Where(s => !s.Station.UpgradeController.IsMaxLevel())
                .OrderBy(s => s.Station.UpgradeController.GetUpgradePrice(1).Value).FirstOrDefault();
            var upgrades = station?.UpgradeController;
            if (upgrades == null || upgrades.GetUpgradePrice(1).Value > zone.World.Funds.Amount.Value.Value - reserve)
            {
                return;
            }

            BringIntoView(button);
            player.TapWorld(button);
            if (!player.WaitFor(() => Top == nameof(UpgradeWindow) && !Root.Main.Windows!.IsShowingAnimation(), 20))
            {
                return;
            }

            var upgradeWindow = (UpgradeWindow)Root.Main.Windows!.GetTopWindow()!;
            var count = upgrades.GetUpgradePrice(10).Value <= zone.World.Funds.Amount.Value.Value - reserve ? 1 : 0;
            player.Tap(upgradeWindow.upgradeCountSwitchers[count]);
            for (var taps = 0; taps < 5 && upgrades.CanAffordLevelUp(count == 1 ? 10 : 1)
                && upgrades.GetUpgradePrice(count == 1 ? 10 : 1).Value <= zone.World.Funds.Amount.Value.Value - reserve; taps++)
            {
                player.Tap(upgradeWindow.upgradeButton!);
            }

            Tap("×");
            player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation(), 20);
        }
    }

    /// <summary>
    /// Drags the world until the object is inside the screen, clear of the top and bottom bars, or as far as the camera
    /// goes (what is anchored to the view's edges does not move).
    /// </summary>
    private void BringIntoView(Transform world)
    {
        var height = (float)Host.ScreenHeight;
        var at = Camera.Main!.WorldToScreenPoint(world.Position);
        for (var attempt = 0; attempt < 8 && (at.Y < height * 0.4f || at.Y > height * 0.85f); attempt++)
        {
            var dy = Math.Clamp((height * 0.6f) - at.Y, -height / 3f, height / 3f);
            var from = new System.Numerics.Vector2(Host.ScreenWidth * 0.15f, height / 2f);
            Host.Script!.Press(from);
            Host.Step(1f / 60f);
            for (var i = 1; i <= 6; i++)
            {
                Host.Script!.Move(from + new System.Numerics.Vector2(0f, dy * i / 6f));
                Host.Step(1f / 60f);
            }

            // Held still before letting go, so the camera does not glide on.
            StepFrames(20);
            Host.Script!.Release(from + new System.Numerics.Vector2(0f, dy));
            var moved = Camera.Main!.WorldToScreenPoint(world.Position);
            for (var i = 0; i < 300; i++)
            {
                Host.Step(1f / 60f);
                var now = Camera.Main!.WorldToScreenPoint(world.Position);
                var still = Math.Abs(now.Y - moved.Y) < 0.25f;
                moved = now;
                if (still && i > 5)
                {
                    break;
                }
            }

            if (Math.Abs(moved.Y - at.Y) < 1f)
            {
                return;
            }

            at = moved;
        }
    }

    /// <summary>
    /// Taps what each hint the tutorial shows points at, as a player does (a hint covers the rest of the screen until
    /// it is followed), then closes the windows it led to. Answers whether there was one.
    /// </summary>
    /// <param name="stopAt">A window whose buttons are left to the caller: following stops once it is on top.</param>
    private bool FollowHints(string? stopAt = null)
    {
        var followed = FollowHintsOnce(stopAt);
        if (stopAt == null || Top != stopAt)
        {
            CloseWindows();
        }

        return followed;
    }

    private bool FollowHintsOnce(string? stopAt)
    {
        var followed = false;
        for (var hint = 0; hint < 8 && (stopAt == null || Top != stopAt); hint++)
        {
            // A step that shows a hint shows it after a moment.
            Plinth.Tutorials.TutorialStepView? marker = null;
            _player.WaitFor(
                () => !Root.Main.Windows!.IsShowingAnimation()
                    && (marker = Host.Listed<Plinth.Tutorials.TutorialStepView>().FirstOrDefault(m => m.IsAlive && m.IsShowing && m.Owner.ActiveInHierarchy)) != null,
                Step is "-" or "Tutorial/Steps/Wait" ? 1 : 120);
            if (marker == null)
            {
                break;
            }

            // What the hint marks, or the button it stands for: a supervisor's slot stands for its ability's button.
            var target = marker.Transform.Parent!;
            var owner = target.Owner;
            var button = owner.GetComponent<Physics2DButton>() ?? (Component?)owner.GetComponent<Button>()
                ?? owner.GetComponentInParent<Plinth.Core.Supervisors.SupervisorButton>()?.abilityTimer?.abilityButton.Value as Component
                ?? owner.GetComponentsInChildren<Physics2DButton>().FirstOrDefault();
            var step = Step;
            if ((button?.Transform ?? target) is RectTransform moving)
            {
                WaitUntilStill(moving);
            }

            if (button != null)
            {
                _player.Tap(button);
            }
            else if (target is RectTransform rect)
            {
                _player.TapAt(UIGeometry.ScreenRect(rect).Center);
            }
            else
            {
                _player.TapWorld(target);
            }

            _player.WaitFor(() => Step != step, 120);

            // A supervisor's slot opens its window, where the card's round button uses the ability.
            if (Step == step && Top == nameof(SupervisorsSelectionWindow))
            {
                var window = (Component)Root.Main.Windows!.GetTopWindow()!;
                if (window.Owner.GetComponentsInChildren<SupervisorInfoPanel>().FirstOrDefault(p => p.timer?.abilityButton.Value is Component { Owner.ActiveInHierarchy: true }) is { } card)
                {
                    _player.Tap((Component)card.timer!.abilityButton.Value!);
                    _player.WaitFor(() => Step != step, 60);
                }
            }

            // A purchase it leads to asks for confirmation first, on the confirmation's price button.
            if (Step == step && _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation(), 120) && _player.Shows("Confirm purchase") && _player.Shows("Free"))
            {
                _player.TapText("Free");
                _player.WaitFor(() => Step != step, 120);
            }

            // A booster it leads to is used from its window.
            if (Step == step && _player.Shows("Use booster") && _player.Shows("Activate"))
            {
                _player.TapText("Activate");
                _player.WaitFor(() => Step != step, 120);
            }

            if (Step == step)
            {
                _hintsFollowed.Add("stuck at " + step + "@" + owner.Name + " under " + Top + " [" + _player.Screen + "]");
                break;
            }

            followed = true;
            _hintsFollowed.Add(step + "@" + owner.Name + "->" + Step);
            if (stopAt != null && Top == stopAt)
            {
                return true;
            }
        }

        return followed;
    }

    /// <summary>The rating prompt comes up now and then: it is put off.</summary>
    private void PutOffRating()
    {
        if (_player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation(), 120) && _player.Shows("Not now"))
        {
            Tap("Not now");
            Settle();
        }
    }

    /// <summary>Closes the windows over the display with their close buttons.</summary>
    private void CloseWindows()
    {
        for (var i = 0; i < 4 && Top is { } top && top != nameof(GameHud) && _player.Shows("×"); i++)
        {
            Tap("×");
            _player.WaitFor(() => Top != top && !Root.Main.Windows!.IsShowingAnimation(), 120);
        }
    }

    /// <summary>Waits for a moving element (the map glides to its zones) to come to rest, as a player waits to tap it.</summary>
    private void WaitUntilStill(Component element) => WaitUntilStill((RectTransform)element.Transform);

    private void WaitUntilStill(RectTransform element)
    {
        var last = UIGeometry.ScreenRect(element).Center;
        for (var i = 0; i < 600; i++)
        {
            Host.Step(1f / 60f);
            var now = UIGeometry.ScreenRect(element).Center;
            if (System.Numerics.Vector2.Distance(now, last) < 0.1f && i > 5)
            {
                return;
            }

            last = now;
        }
    }

    private ZoneContainer MapCard(ZoneConfigLink zone) => MapCards().Single(c => c.zoneLink.GetPath() == zone.GetPath());

    /// <summary>
    /// On the map: the zone's card is selected, then its enter button takes the player there. The tutorial's hints come
    /// first, where they lead elsewhere the map is opened again.
    /// </summary>
    private void EnterOnMap(ILink zone)
    {
        OpenMap();

        var card = MapCard((ZoneConfigLink)zone);
        if (!card.selected)
        {
            WaitUntilStill(card.selectButton!);
            _player.Tap(card.selectButton!);
            Assert.True(_player.WaitFor(() => card.selected, 60), $"{zone.GetPath()} was not selected ({Step}): {_player.Screen}");
        }

        WaitUntilStill(card.enterButton!);
        _player.Tap(card.enterButton!);
        Assert.True(_player.WaitFor(() => InZone(zone), 1200), $"{zone.GetPath()} was not entered ({Step}): {_player.Screen}");
        Settle();
    }

    private void OpenMap()
    {
        if (!MapCards().Any())
        {
            _player.Tap(Hud.mapButton!);
            Assert.True(_player.WaitFor(() => MapCards().Any() && !Root.Main.Windows!.IsShowingAnimation(), 600), $"the map did not open ({Step}; hints followed: {string.Join(", ", _hintsFollowed.Distinct())}): {_player.Screen}");
            StepFrames(10);
        }
    }

    private bool InZone(ILink zone) => Game.GetActiveZone().GetPath() == zone.GetPath() && Game.IsGameOpened() && !Game.StageManager.IsLoading.Value && !MapCards().Any();

    private IEnumerable<ZoneContainer> MapCards() =>
        Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).Distinct().SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<ZoneContainer>(includeInactive: false)).Where(c => c.IsAlive);

    /// <summary>Waits until the display is on top again with nothing moving, as a player waits for a window to go.</summary>
    private void Settle()
    {
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), "the display did not come back: " + _player.Screen);
        StepFrames(30);
    }

    /// <summary>Taps a text once nothing moves on screen: a window still sliding in does not take taps yet.</summary>
    private void Tap(string text)
    {
        _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
        _player.TapText(text);
    }

    private string Step => Root.Main.TutorialController?.CurrentStep.Value?.GetPath() ?? "-";

    private void Boot()
    {
        _player = new ScreenPlayer(Host);
        BootShippedGame();
    }

    /// <summary>Plays as an idle player does while waiting for something: taps the three stations every half second.</summary>
    private void PlayUntil(Func<bool> condition, float maxSeconds = 900f)
    {
        var player = new ScreenPlayer(Host, PlayFrame);
        for (var t = 0f; t < maxSeconds && !condition(); t += 0.5f)
        {
            if (Top == nameof(GameHud))
            {
                player.TapWorld(FirstFactory.activationButton!.Transform);
                player.TapWorld(Ship.activationButton!.Transform);
                player.TapWorld(Planet.activationButton!.Transform);
            }
            else
            {
                player.WaitFor(static () => false, 5);
            }
        }

        Assert.True(condition(), "not reached after " + maxSeconds + " s of play; the screen shows: " + _player.Screen);
    }
}
