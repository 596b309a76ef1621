using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Playfab;
using Plinth.Utils.UI;
using Sdk.Social;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The census of the shipped game: every window template it registers and every module its manifest links is reached
/// by a way a player takes in the running game (taps on what the screen shows, from the start of play), or is listed
/// here as not opened, with the reason. A template or module added without a way to it fails the first test; a way
/// that stops working fails its own case.
/// </summary>
[Collection("Host")]
public sealed partial class CensusTests : GameServiceTest
{
    // Inside the season of the shipped content and its season event, so their screens are open.
    private static readonly DateTime _inSeason = DateTimeOffset.FromUnixTimeSeconds(1799020800 + (3 * 86400)).UtcDateTime;

    private readonly ManualDeviceClock _clock;
    private ScreenPlayer _player = null!;

    public CensusTests()
        : this(new ManualDeviceClock(_inSeason))
    {
    }

    private CensusTests(ManualDeviceClock clock)
        : base(clock)
    {
        _clock = clock;
    }

    public static TheoryData<string> ReachedWindows => [.. _windows.Select(w => w.Window)];

    private static IWindowsManager WindowsManager => Root.Main.Windows!;

    private static string? Top => WindowsManager.GetTopWindow()?.GetType().Name;

    private GameHud Hud => WindowsManager.GetWindowStack().OfType<GameHud>().Single();

    private BrannockGame Game => (BrannockGame)Root.Main.Game!;

    private IZone Zone => Game.Controller!.World.ActiveZone;

    private GameView Stage => (GameView)Game.StageManager.ActiveStage!;

    [Fact]
    public void Every_window_template_and_every_manifest_module_has_a_way_in_or_a_reason()
    {
        StartPlay();

        var templates = AssetStore.Current.ResourceLocators
            .SelectMany(l => l.Locate("Window", typeof(SceneObject), out var found) ? found : [])
            .Select(l => l.PrimaryKey[(l.PrimaryKey.LastIndexOf('-') + 1)..])
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        var listed = _windows.Select(w => w.Window).Concat(_windowsNotOpened.Select(w => w.Window)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(listed, templates);

        BaseModuleManifest? manifest = null;
        BootConfig.Main.modulesManifest.Load().Done(m => manifest = m);
        Drive(() => manifest != null);
        var slots = manifest!.GetAllModuleLinks().ToList();
        var modules = slots.Select(s => s.Slot.InterfaceType!.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(_modules.Select(m => m.Module).Concat(_modulesNotLinked.Select(m => m.Module)).Order(StringComparer.Ordinal), modules);
        foreach (var (slot, link) in slots)
        {
            var name = slot.InterfaceType!.Name;
            var unlinked = _modulesNotLinked.Any(m => m.Module == name);
            Assert.True(unlinked != link.HasImplementation, name + ": linked exactly when the census says so");
            if (!unlinked)
            {
                Assert.True(App.Core!.GetModule<IModule>(link) != null, name + " is not ready in the running game");
                Assert.Contains(_modules.Single(m => m.Module == name).Window, _windows.Select(w => w.Window));
            }
        }
    }

    [Theory]
    [MemberData(nameof(ReachedWindows))]
    public void The_way_to_each_window_opens_it(string window)
    {
        Open(window);
        Assert.True(DriveUntil(() => Top == window && !WindowsManager.IsShowingAnimation(), 900), window + " is not on top; " + Top + " is, and the screen shows: " + _player.Screen
            + "\nLog: " + string.Join("\n", Log.Entries.Select(e => e.Level + " " + e.Text).TakeLast(15)));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>Boots the shipped game, claims the start gift and skips the tutorial from the settings, as a player can.</summary>
    private void StartPlay(bool skipTutorial = true)
    {
        _player = new ScreenPlayer(Host);
        BootAndLogIn();
        ClaimStartGift();
        Settle();
        if (skipTutorial && Root.Main.TutorialController is { } tutorial && !tutorial.IsTutorialCompleted())
        {
            Tap(Hud.settingsButton!);
            Tap("Skip tutorial");
            Close();
        }
    }

    /// <summary>Frames until no window moves: none animates, none is queued, and the shop does not scroll to a section.</summary>
    private void Settle() => Drive(
        () => !WindowsManager.IsShowingAnimation() && ((WindowsManager)WindowsManager).QueuedActionCount == 0
            && !WindowsManager.GetWindowStack().OfType<ShopWindow>().Any(s => s.Scrolling),
        600);

    private void Tap(string text)
    {
        Settle();
        DriveUntil(() => _player.Shows(text), 300);
        _player.TapText(text);
        Settle();
    }

    private void Tap(Component element)
    {
        Settle();
        _player.WaitUntilSettled(element);
        _player.Tap(element);
        Settle();
    }

    /// <summary>Closes the window on top with the back key (the shop's cross is the top bar's).</summary>
    private void Close()
    {
        Settle();
        Host.Script!.Back();
        Drive(() => true);
        Host.Step(1f / 60f);
        Settle();
    }

    /// <summary>Turns the mouse wheel over the list until the element is inside its view, as a player scrolls to it.</summary>
    private void BringIntoList(Component element, ScrollView list)
    {
        for (var turn = 0; turn < 60; turn++)
        {
            // Screen positions grow upwards.
            var view = UIGeometry.ScreenRect((RectTransform)list.Transform);
            var at = ScreenPlayer.ScreenPosition(element).Y;
            if (at > view.Y + (view.Height * 0.2f) && at < view.Y + (view.Height * 0.8f))
            {
                return;
            }

            Host.Script!.Move(view.Center).ScrollBy(at < view.Center.Y ? -2f : 2f);
            StepFrames(2);
        }
    }

    private void Credits(long amount) => Game.Controller!.World.Funds.Add(new BigNumber(amount));

    private void Gems(long amount) => Game.HardFunds.Add(new BigNumber(amount));

    private FactoryView Factory(int index) => (FactoryView)Stage.GetFactory(Zone.GetFactory(index)!)!;

    private MinerView Planet => (MinerView)Stage.WorkplaceView!;

    /// <summary>Taps a factory's buy button, as drawn in the world.</summary>
    private void BuyFactory(int index, bool withGems = false)
    {
        var view = Factory(index);
        var button = withGems ? view.purchaseForHardButton! : view.purchaseButton!;
        Tap((Component)button.buyButton.Value!);
    }

    private TransporterView Ship => (TransporterView)Stage.TransporterView!;

    /// <summary>[credits] A station's + and the hire button: the station's first supervisor, hired and assigned.</summary>
    private void HireSupervisor(Physics2DButton stationButton, ISupervisorsManager station)
    {
        Credits(100_000);
        Tap(stationButton);
        Drive(() => _player.Shows("Hire supervisor"), 300);
        Tap(WindowsManager.Window<SupervisorsSelectionWindow>().price!);
        Drive(() => station.IsAssigned.Value, 120);
    }

}
