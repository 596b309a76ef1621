using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The shipped game from a fresh save, played only by tapping what the screen shows (texts as drawn, a window's
/// buttons, the stations where the camera shows them), with the tutorial followed as its hints ask; the model is only
/// read, to check what each screen says. Then the game is quit and started again an hour later.
/// </summary>
[Collection("Host")]
public sealed class PlayThroughTests : GameHostTest
{
    private const float PlayFrame = 0.1f;

    private readonly ManualDeviceClock _clock;
    private ScreenPlayer _player = null!;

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
    public void A_fresh_game_played_only_by_taps_through_factory_upgrade_supervisors_ability_booster_and_map_pays_its_hour_away_on_return()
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
        _player.WaitForText("Gold packs");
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

        // Unlocking the second zone (90M credits), entering it and the prestige it leads to are not played here: the
        // tap player above only taps its stations, and earning that much needs a buyer of factories and upgrades
        // over 10 to 25 minutes of play (the pacing player's milestones); it is left for the next step of this test.
        Tap("Enter");
        Assert.True(_player.WaitFor(() => Game.IsGameOpened() && !Game.StageManager.IsLoading.Value), _player.Screen);
        Settle();

        // Supervisors for the ship and the planet too, so the zone earns while nobody plays.
        foreach (var station in new Func<ISubordinate>[] { () => Zone.Transporter, () => Zone.Workplace })
        {
            var price = default(BigNumber);
            station().Supervisors.GetPrice().Done(p => price = p);
            PlayUntil(() => Game.Controller!.World.Funds.Amount.Value.Value >= price.Value);
            _player.Tap(station() is ITransporter ? Ship.assignSupervisorsButton! : Planet.assignSupervisorsButton!);
            _player.WaitForText("Hire supervisor");
            StepFrames(30);
            Tap(price.ToString());
            _player.WaitForText("Unassign");
            Tap("×");
            Settle();
            Assert.True(station().Supervisors.IsAssigned.Value);
        }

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
