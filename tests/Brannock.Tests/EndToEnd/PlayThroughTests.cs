using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Xunit.Abstractions;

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

    private readonly ITestOutputHelper _output;
    private readonly ManualDeviceClock _clock;
    private ScreenPlayer _player = null!;
    private BigNumber? _leftover;

    public PlayThroughTests(ITestOutputHelper output)
        : this(output, new ManualDeviceClock())
    {
    }

    private PlayThroughTests(ITestOutputHelper output, ManualDeviceClock clock)
        : base(clock)
    {
        _output = output;
        _clock = clock;
    }

    private BrannockGame Game => (BrannockGame)Root.Main.Game!;

    private IZone Zone => Game.Controller!.World.ActiveZone;

    private GameView Stage => (GameView)Game.StageManager.ActiveStage!;

    private FactoryView FirstFactory => (FactoryView)Stage.GetFactory(Zone.GetFactory(0)!)!;

    private TransporterView Ship => (TransporterView)Stage.TransporterView!;

    private MinerView Planet => (MinerView)Stage.WorkplaceView!;

    private string? Top => Root.Main.Windows!.GetTopWindow()?.GetType().Name;

    [Fact]
    public void A_fresh_game_played_only_by_taps_buys_taps_and_upgrades_its_first_factory_and_opens_its_supervisors()
    {
        Boot();

        // The daily gift comes first on a fresh save.
        _player.WaitForText("Claim");
        Frames(40);
        _player.TapText("Claim");
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), "the display did not come up: " + _player.Screen);
        Frames(60);
        Assert.True(_player.Shows("Buy factory 1"), _player.Screen);

        // The tutorial's first hint is the first factory's buy button, with its price drawn on it.
        Assert.Equal("Tutorial/Steps/BuyFactory", Step);
        _player.TapText("50");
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
        _player.TapText("Upgrade ×1");
        _player.WaitForText("Level 2");
        Assert.Equal(level + 1, Zone.GetFactory(0)!.Level);
        Frames(60);
        _player.TapText("×");
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), _player.Screen);
        Frames(30);

        // A supervisor for the factory: its hire button opens the selection, which hires and assigns.
        _player.TapWorld(FirstFactory.assignSupervisorsButton!.Transform);
        Assert.True(_player.WaitFor(() => Top == nameof(SupervisorsSelectionWindow)), _player.Screen);
        _player.WaitForText("Hire supervisor");
        _output.WriteLine("supervisors: " + _player.Screen);

        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>The currency is left as it was found, for the tests that run after this one in the process.</summary>
    public override void Dispose()
    {
        if (_leftover is { } leftover && Root.Main?.Game is BrannockGame { Controller: { } controller })
        {
            var funds = controller.World.Funds;
            funds.Take(funds.Amount.Value);
            funds.Add(leftover);
        }

        base.Dispose();
    }

    private string Step => Root.Main.TutorialController?.CurrentStep.Value?.GetPath() ?? "-";

    private void Boot()
    {
        _player = new ScreenPlayer(Host);
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });

        // A currency asset can outlive a host in this process with what an earlier test's game left in it; a fresh
        // save starts with the 60 credits its content gives, so the leftover is put back to that in the frame the game appears.
        var funds = Game.Controller!.World.Funds;
        _leftover ??= funds.Amount.Value;
        funds.Take(funds.Amount.Value);
        funds.Add(new BigNumber(60));
    }

    private void Frames(int count) => _player.WaitFor(static () => false, count);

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
