/*
 * Boots the shipped game with a manual device clock and a store of its own, then drives the
 * display's offer, season pass and event buttons and measures where they lie on screen. Three
 * times advance separately: host frames, the store's scheduler and the device clock, so a test has
 * to move the one its expectation depends on. Each test goes through Boot, which returns the
 * display as the top window; any change to the clock's season comes before that call. Transitions
 * are awaited by stepping frames until the window or stage has settled.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;
using Sdk.Ads;
using Sdk.Store;

namespace Brannock.Tests.Hud;

/// <summary>
/// The shipped game on a clock pinned inside its season event: the display's offer button shows while the starter
/// offer runs and opens its window, the event's button opens the event's window, and every side button shown keeps
/// clear of the others and of the world's buttons.
/// </summary>
[Collection("Host")]
public sealed class HudOffersAndEventTests : GameHostTest
{
    // A few days into the shipped event, whatever today is.
    private static readonly DateTime _insideTheEvent = new(2027, 1, 8, 12, 0, 0, DateTimeKind.Utc);

    private readonly ManualDeviceClock _clock;
    /// <summary>
    /// Read by the field initialiser, before the base constructor runs, so it holds the store that
    /// was current before this test.
    /// </summary>
    private readonly LocalStore _previousStore = LocalStore.Current;
    private readonly ManualAdScheduler _storeScheduler = new();
    private readonly LocalStore _store;

    public HudOffersAndEventTests()
        : this(new ManualDeviceClock(_insideTheEvent))
    {
    }

    /// <summary>
    /// The public constructor chains here so that one clock object reaches both the base class,
    /// which needs it at construction, and the field through which tests move it.
    /// </summary>
    private HudOffersAndEventTests(ManualDeviceClock clock)
        : base(clock)
    {
        _clock = clock;

        // The store of this test only, answering when the test lets it.
        _store = new LocalStore(new StoreOptions { Scheduler = _storeScheduler });
        LocalStore.Current = _store;
    }

    public override void Dispose()
    {
        // The game ends while its store is still the current one; the previous store is then
        // restored before this one is disposed, so the static never points at a disposed store.
        base.Dispose();
        LocalStore.Current = _previousStore;
        _store.Dispose();
    }

    [Fact]
    public void The_starter_offer_has_a_button_with_its_countdown_that_opens_its_window_until_the_offer_ends()
    {
        var hud = Boot();
        var shop = Root.Main.Shop!;
        var button = Assert.Single(AllOffers(hud));
        Assert.Equal(shop.GetOfferTriggers().Single(), button.trigger);
        Assert.NotNull(hud.Owner.GetComponent<LimitedOfferWindowTrigger>());

        // The starter offer comes at once, for a day; its button waits for the store.
        Assert.False(button.Owner.ActiveSelf);
        // Half a second of store time, enough for the store to start and the button to appear.
        for (var i = 0; i < 30; i++)
        {
            _storeScheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }

        Assert.True(shop.Purchases!.PurchasesAvailable.Value);
        Assert.True(button.Owner.ActiveInHierarchy);
        // The device clock has not moved since the offer began, so the full 86,400 seconds remain,
        // written as one day and no hours.
        Assert.Equal("01d00h", button.durationText!.Text);

        button.OnPointerClick(null!);
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is OfferWindow { IsShown: true });
        var window = (OfferWindow)Root.Main.Windows!.GetTopWindow()!;
        Assert.Equal(button.trigger!.Value!.offer, window.Arguments);
        window.Hide();
        // The hiding animation is finished before time jumps, so the window is out of the way when
        // the offer ends.
        RunUntil(() => !Root.Main.Windows!.IsShowingAnimation());

        // A day later the offer is over and its button goes.
        _clock.Advance(TimeSpan.FromSeconds(86_401));
        RunUntil(() => !button.Owner.ActiveSelf, 200);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void The_starter_offer_bought_from_its_window_while_the_shop_is_put_away_closes_the_window_and_logs_no_error()
    {
        var hud = Boot();
        var button = Assert.Single(AllOffers(hud));
        // The offer's button stays hidden until the store has answered, and it must be visible
        // before it can be tapped.
        StoreFrames(30);
        var windows = Root.Main.Windows!;
        windows.Show<ShopWindow>();
        RunUntil(() => windows.GetTopWindow() is ShopWindow { IsShown: true } && !windows.IsShowingAnimation());
        // Opening the shop and hiding it again sets up the case in the test's name: the shop
        // window has been used but is no longer on top when the purchase happens.
        windows.GetTopWindow()!.Hide();
        RunUntil(() => windows.GetTopWindow() is GameHud && !windows.IsShowingAnimation());

        var player = new ScreenPlayer(Host);
        player.Tap(button);
        RunUntil(() => windows.GetTopWindow() is OfferWindow { IsShown: true } && !windows.IsShowingAnimation());
        var offer = (OfferWindow)windows.GetTopWindow()!;
        player.Tap(offer.buyButton!);
        RunUntil(() => windows.GetTopWindow() is ConfirmShopItemPurchaseWindow { IsShown: true } && !windows.IsShowingAnimation());
        var confirm = (ConfirmShopItemPurchaseWindow)windows.GetTopWindow()!;
        player.Tap((Component)confirm.price!.buyButton.Value!);
        // The purchase is answered only as the store's scheduler advances, so plain host steps
        // would not complete it. The 120 frames give two seconds for the answer and for the offer
        // window to close.
        StoreFrames(120);

        Assert.True(Root.Main.Shop!.IsPurchased(offer.Arguments));
        Assert.False(offer.IsShown);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void The_season_pass_button_the_display_shows_opens_the_running_seasons_pass()
    {
        var hud = Boot();
        Root.Main.Game!.SkipTutorial();
        StepFrames(70);
        Assert.True(hud.seasonPassButton!.Owner.ActiveInHierarchy);

        new ScreenPlayer(Host).Tap(hud.seasonPassButton);
        // The active stage may already be the pass while it is still loading, so both conditions
        // are awaited.
        RunUntil(() => Root.Main.Game!.StageManager.ActiveStage is SeasonPassView && !Root.Main.Game.StageManager.IsLoading.Value);

        Assert.DoesNotContain(Log.AtLevel(LogLevel.Warning), e => e.Text.Contains("season pass", StringComparison.Ordinal));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_maps_season_pass_button_shows_only_once_the_season_has_begun_and_then_opens_the_pass(bool begun)
    {
        // The clock is set before the boot so that the game starts up outside the season. The
        // other case keeps the pinned date of 8 January 2027.
        if (!begun)
        {
            // Before the first season of the schedule.
            _clock.Set(new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc));
        }

        Boot();
        var game = Root.Main.Game!;
        game.OpenMap();
        RunUntil(() => game.StageManager.ActiveStage is Brannock.Core.ZoneMapView && !game.StageManager.IsLoading.Value);
        var button = ((Brannock.Core.ZoneMapView)game.StageManager.ActiveStage!).seasonPassButton!;
        // The button object exists in both cases; only its visibility follows the season.
        Assert.Equal(begun, button.Owner.ActiveInHierarchy);
        if (begun)
        {
            button.openButton!.OnClick.Invoke();
            RunUntil(() => game.StageManager.ActiveStage is SeasonPassView && !game.StageManager.IsLoading.Value);
        }

        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void The_running_event_opens_from_the_display_outside_its_zone_where_its_timer_button_stays_hidden()
    {
        var hud = Boot();
        var game = (BrannockGame)Root.Main.Game!;
        var entry = hud.seasonEventButton!;
        var timer = hud.Owner.GetComponentInChildren<SeasonEventTimerButton>(includeInactive: true)!;
        Assert.NotNull(hud.Owner.GetComponentInChildren<SeasonEventTaskNotification>(includeInactive: true));
        Assert.True(entry.Owner.ActiveInHierarchy);
        Assert.False(timer.Owner.ActiveSelf);

        entry.goToEventButton!.OnClick.Invoke();
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is SeasonEventInfoWindow { IsShown: true });
        var window = (SeasonEventInfoWindow)Root.Main.Windows!.GetTopWindow()!;
        StepFrames(40);
        Assert.True(window.enterEventButton!.Owner.ActiveInHierarchy);
        // The window must carry the very event object that the game reports as running, not an
        // equal one.
        Assert.Same(OpenSeasonEventButton.RunningEvent(game), window.Arguments);
        Assert.False(timer.Owner.ActiveSelf);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Going_to_the_event_takes_one_tap_and_its_window_is_gone_once_the_events_zone_is_on_screen()
    {
        var hud = Boot();
        var game = (BrannockGame)Root.Main.Game!;
        game.SkipTutorial();
        StepFrames(10);
        var player = new ScreenPlayer(Host);
        player.Tap(hud.seasonEventButton!.goToEventButton!);
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is SeasonEventInfoWindow { IsShown: true } && !Root.Main.Windows.IsShowingAnimation());
        var window = (SeasonEventInfoWindow)Root.Main.Windows!.GetTopWindow()!;

        player.Tap(window.enterEventButton!);
        // The first tap has to disable the button at once, because travelling takes many frames;
        // the second tap then checks that a repeat does no harm.
        Assert.False(window.enterEventButton!.Interactable);
        player.Tap(window.enterEventButton);
        // Loading the zone gets 600 frames, ten seconds of game time. The window's closing is part
        // of the condition, since the zone can be active before the window has gone.
        RunUntil(() => game.IsSeasonEventZoneActive() && !game.StageManager.IsLoading.Value && !window.IsShown && !Root.Main.Windows.IsShowingAnimation(), 600);

        Assert.IsType<GameHud>(Root.Main.Windows.GetTopWindow());
        Assert.True(game.IsGameOpened());
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Every_side_button_of_a_fresh_game_keeps_clear_of_the_others_and_of_the_world_buttons()
    {
        var hud = Boot();
        var offer = Assert.Single(AllOffers(hud));
        for (var i = 0; i < 30; i++)
        {
            _storeScheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }

        // Inside the event on a fresh start every side button shows: prestige, the starter offer, pass and event.
        var side = new Component[] { hud.settingsButton!, hud.prestigeButton!, offer, hud.seasonPassButton!, hud.seasonEventButton! }
            .Append(hud.Owner.GetComponentInChildren<OpenCloudSaveWindowButton>()!)
            .ToArray();
        // Visibility is checked first because a hidden button would make the overlap checks below
        // say nothing about the screen.
        Assert.All(side, c => Assert.True(c.Owner.ActiveInHierarchy, c.Owner.Name + " is hidden"));
        var rects = side.Select(c => (c.Owner.Name, Rect: UIGeometry.ScreenRect((RectTransform)c.Transform))).ToArray();
        foreach (var (name, rect) in rects)
        {
            // A button is kept from being compared with itself by its name, so the side buttons
            // need distinct names.
            Assert.All(rects.Where(r => r.Name != name), r => Assert.False(rect.Overlaps(r.Rect), $"{name} covers {r.Name}"));
        }

        // The world's buttons (the ones with a face that bounces; the planet's tap shield is none): the first
        // factory's two prices and the two upgrade buttons over the planet.
        var buttons = Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<BoxCollider2D>())
            .Where(b => b.Owner.GetComponent<BounceAnimation>() != null)
            .ToArray();
        // Proves that the search found the world's buttons; over an empty list the loop below
        // would pass without checking anything.
        Assert.Contains(buttons, b => b.Owner.Name == "Buy For Gems");
        foreach (var button in buttons)
        {
            var world = WorldRect(button);
            Assert.All(rects, r => Assert.False(world.Overlaps(r.Rect), $"{r.Name} covers the world button {button.Owner.Name}"));
        }

        // Nor the ship where it rests over the planet (its tap circle), which the column reached with all four shown.
        var ship = Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<CircleCollider2D>())
            .Single(c => c.Owner.Name == "Activation" && c.Transform.Parent?.Parent?.Owner.Name.StartsWith("Ship Station", StringComparison.Ordinal) == true);
        var centre = Camera.Main!.WorldToScreenPoint(ship.Transform.Position);
        // Dividing world units by units per pixel gives pixels: a radius of 1 at 0.01 units per
        // pixel is 100 pixels, and the square around the circle is 200 wide. The square is
        // slightly larger than the circle, so the check is a little stricter than the tap area.
        var radius = ship.Radius / Camera.Main.UnitsPerPixel;
        var rest = new Rect(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
        var entries = new[] { hud.prestigeButton!.Transform, offer.Transform, hud.seasonPassButton!.Transform, hud.seasonEventButton!.Transform }
            .Select(t => (t.Owner.Name, Rect: UIGeometry.ScreenRect((RectTransform)t)));
        Assert.All(entries, r => Assert.False(rest.Overlaps(r.Rect), $"{r.Name} at {r.Rect} (with its label) covers the resting ship at {rest}"));
    }

    /// <summary>
    /// Projects two opposite corners of the box through the main camera, giving a rectangle in the
    /// same screen space as the side buttons' rectangles.
    /// </summary>
    private static Rect WorldRect(BoxCollider2D box)
    {
        var camera = Camera.Main!;
        // Half the scaled size: a box of 2 by 1 at scale 1.5 gives 1.5 by 0.75, the distance from
        // centre to corner.
        var half = box.Size * new Vector2(box.Transform.LossyScale.X, box.Transform.LossyScale.Y) / 2f;
        var centre = box.Transform.Position;
        var a = camera.WorldToScreenPoint(centre - new Vector3(half, 0f));
        var b = camera.WorldToScreenPoint(centre + new Vector3(half, 0f));
        // Taking the minimum and the absolute difference keeps width and height positive whichever
        // corner lands lower on screen.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Advances store and game together by sixtieths of a second, the store first so that its
    /// answer is there for the same frame's step.
    /// </summary>
    private void StoreFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _storeScheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Inactive buttons are included because an offer's button exists, hidden, before the store has
    /// answered.
    /// </summary>
    private static IEnumerable<LimitedOfferButton> AllOffers(GameHud hud) =>
        hud.limitedOffers!.Owner.GetComponentsInChildren<LimitedOfferButton>(includeInactive: true);

    /// <summary>
    /// Returns once the start gift is claimed and the stage has loaded. The cast requires the
    /// display to be the top window, so any other window left open fails the test here.
    /// </summary>
    private GameHud Boot()
    {
        BootShippedGame();
        ClaimStartGift();
        RunUntil(() => !Root.Main.Game!.StageManager.IsLoading.Value);
        return (GameHud)Root.Main.Windows!.GetTopWindow()!;
    }
}
