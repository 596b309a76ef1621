using Brannock.Core;
using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class MapWindowTests : ScreensTest
{
    private readonly StandInIdleGame _game = new();

    public MapWindowTests()
    {
        App.ReadyModules[ModuleLink.Create<IIdleGameModule>()] = _game;
        _game.Funds = Gold;
    }

    /// <summary>
    /// Level multipliers grow by a half from 1, so three levels give 1, 1.5 and 2, and index 2 is
    /// the last level a zone can reach.
    /// </summary>
    private ZoneConfigLink ZoneConfig(string name, bool isEvent = false, int levels = 3)
    {
        var config = DataAsset.CreateInstance<ZoneConfig>();
        config.isEventZone = isEvent;
        config.prestige.levels = Enumerable.Range(0, levels).Select(i => new PrestigeSettings.PresigeLevel { multiplier = 1f + (i * 0.5f) }).ToArray();
        return Content.Asset<ZoneConfigLink>("Zones/" + name, config);
    }

    /// <summary>
    /// Speed is given both as a big number and as a float, because the card picks one of the two to
    /// display.
    /// </summary>
    private static Zone Zone(ZoneConfigLink link, int level = 0, long speed = 0, float speedFloat = 0f) =>
        new() { link = link, prestige = new ZonePrestigeState { level = level }, idleProductionSpeed = new BigNumber(speed), idleProductionSpeedFloat = speedFloat };

    /// <summary>
    /// Shows the window with the game as its map argument and settles the pending work before
    /// unwrapping the instance.
    /// </summary>
    private MapWindow Open()
    {
        var shown = Manager.Show<MapWindow, IIdleWorldMap>(_game);
        Settle();
        return ValueOf(shown);
    }

    private static List<ZoneInfo> Cards(MapWindow window) => window.zonesSet!.GetActiveElements<ZoneInfo>().ToList();

    [Fact]
    public void The_cards_list_the_unlocked_zones_without_event_zones_and_the_rule_of_the_prestige_button()
    {
        var cinder = ZoneConfig("Cinder");
        var festival = ZoneConfig("Festival", isEvent: true);
        var glacia = ZoneConfig("Glacia");
        // The two speeds sit on either side of the display switch. At 999 the card prints the
        // fractional 12.345 as 12,35; at 1000 it uses the big number and prints 1K. The festival
        // is unlocked as well but is an event zone, so it gets no card.
        _game.Zones.AddRange([Zone(cinder, level: 1, speed: 999, speedFloat: 12.345f), Zone(festival), Zone(glacia, level: 2, speed: 1000)]);
        _game.ZoneRevenue[cinder] = new BigNumber(1_250_000);
        var window = Open();

        var cards = Cards(window);
        Assert.Equal([cinder, glacia], cards.Select(c => c.Value.link));
        Assert.Equal("Cinder_title", cards[0].zoneName!.Text);
        // Levels are stored from zero and shown from one: stored level 1 reads as 2 and takes the
        // multiplier at index 1, which is 1.5.
        Assert.Equal("#prestige_level:2", cards[0].prestige!.Text);
        Assert.Equal("x 1,5", cards[0].multipliers!.Text);
        Assert.Equal("production_speed:12,35", cards[0].productionSpeed!.Text);
        Assert.Equal("production_speed:1K", cards[1].productionSpeed!.Text);
        Assert.Equal("1,2M", cards[0].offlineRevenue!.Text);
        // Cinder at level 1 of 0 to 2 still has a step ahead. Glacia is at the last level, so its
        // button is hidden.
        Assert.True(cards[0].prestigeButton!.Owner.ActiveSelf);
        Assert.False(cards[1].prestigeButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_prestige_hint_is_only_on_the_card_of_the_zone_the_player_is_in()
    {
        var cinder = ZoneConfig("Cinder");
        var glacia = ZoneConfig("Glacia");
        _game.Zones.AddRange([Zone(cinder), Zone(glacia)]);
        // A fresh link built from the path, not the same instance, so the hint has to compare
        // links by value.
        _game.ActiveZone = Plinth.Core.Link.Create<ZoneConfigLink>(glacia.GetPath());
        var window = Open();

        Assert.Equal([false, true], Cards(window).Select(c => c.prestigeHint!.ActiveSelf));

        _game.ActiveZone = cinder;
        // The cards are refreshed explicitly here, after the active zone has been changed.
        window.RefreshElements();
        Settle();
        Assert.Equal([true, false], Cards(window).Select(c => c.prestigeHint!.ActiveSelf));
    }

    [Fact]
    public void A_zone_unlocked_while_shown_gets_its_card_at_once_and_a_reused_card_holds_one_prestige_handler()
    {
        var cinder = ZoneConfig("Cinder");
        _game.Zones.Add(Zone(cinder));
        var window = Open();
        Assert.Single(Cards(window));

        // Unlocking while the window is open adds the card at once, with no refresh by the test.
        _game.Unlock(Zone(ZoneConfig("Glacia")));
        Assert.Equal(2, Cards(window).Count);

        var track = new CountingPrestige();
        _game.Prestige[cinder] = track;
        // Two refreshes set up the same card again. If each added another click handler, the
        // single click below would open more than one prestige window.
        window.RefreshElements();
        window.RefreshElements();
        Cards(window)[0].prestigeButton!.OnClick.Invoke();
        Settle();
        Assert.Single(Manager.GetWindowStack().OfType<PrestigeWindow>());
        Assert.Same(track, Get<PrestigeWindow>().Prestige);
    }

    [Fact]
    public void A_taken_prestige_is_bought_and_the_zone_reloaded()
    {
        var cinder = ZoneConfig("Cinder");
        _game.Zones.Add(Zone(cinder));
        // The price equals the balance of 10 exactly, the smallest amount that still pays for it.
        var track = new CountingPrestige { Price = GoldPrice.CloneWithAmount(new BigNumber(10)) };
        _game.Prestige[cinder] = track;
        SetGold(10);
        var window = Open();

        window.OnPrestigeClick(_game.Zones[0]);
        Settle();
        ((Plinth.Utils.UI.ButtonWrapper)Get<PrestigeWindow>().price!.buyButton.Value!).OnClick.Invoke();
        Settle();

        Assert.Equal(1, track.Upgrades);
        Assert.Equal(1, _game.Reloads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_world_revenue_shown_is_the_one_collected_twice_over_after_a_watched_ad(bool watched)
    {
        var ads = AddAds();
        var cinder = ZoneConfig("Cinder");
        _game.Zones.Add(Zone(cinder));
        _game.ZoneRevenue[cinder] = new BigNumber(4_000);
        var window = Open();
        Assert.Equal("4K", window.worldOfflineRevenue!.amountText!.Text);

        window.collectWorldRevenue!.OnClick.Invoke();
        Assert.Equal([MapWindow.Placement], ads.Placements);
        // The ad stays pending until this point, so its answer decides whether anything is
        // claimed.
        ads.Show.Resolve(watched);

        // A watched ad claims the world's revenue once with a factor of 2; an unfinished one
        // claims nothing and leaves the 4K on display.
        Assert.Equal(watched ? [(_game.ActiveWorld, 2L)] : [], _game.WorldClaims);
        Assert.Equal(watched ? "0" : "4K", window.worldOfflineRevenue.amountText.Text);

        // With nothing left to collect the button asks for no ad.
        Assert.Equal(!watched, window.collectWorldRevenue.Interactable);
    }

    [Fact]
    public void The_list_slides_in_and_out_and_the_close_enters_the_active_zone_with_the_list_put_away()
    {
        _game.Zones.Add(Zone(ZoneConfig("Cinder")));
        var window = Open();
        var seen = new List<bool>();
        window.OnZonesVisible += seen.Add;
        var panel = window.zonesContainer!;
        Assert.Equal(0f, panel.AnchoredPosition.X);
        // While the list is put away, the area that hides it must not catch taps meant for the
        // map.
        Assert.False(window.hideZones!.TargetGraphic!.RaycastTarget);

        window.showZones!.OnClick.Invoke();
        // A second press announces the list again but must not move it further: it comes to rest
        // one panel width to the left, not two.
        window.showZones.OnClick.Invoke();
        // Enough frames for the slide to come to rest before its position is read.
        Frames(30);
        Assert.Equal(-panel.Rect.Width, panel.AnchoredPosition.X, 1);
        Assert.True(window.hideZones.TargetGraphic.RaycastTarget);
        Assert.Equal([true, true], seen);

        // Closing enters the active zone but does not hide the window by itself, so the test hides
        // it separately.
        window.HandleCloseButtonClick();
        Assert.Equal([_game.ActiveZone], _game.ZonesEntered);
        Assert.True(window.IsShown);
        window.Hide();
        Settle();
        Open();
        // The panel kept from the first showing has to be back at its resting place after
        // reopening, although the list was out when the window was hidden.
        Assert.Equal(0f, panel.AnchoredPosition.X);
    }

    [Fact]
    public void The_zone_icon_resolver_answers_for_zone_links_only()
    {
        var resolver = new SceneObject("Icons").AddComponent<ZoneIconHandler>();
        // A link of another type gets no icon and an error that names the path with a dash in
        // place of the slash.
        Assert.False(resolver.GetIcon(Link.Create<RewardLink>("Rewards/BoostTen")).HasValue);
        Assert.True(Logged(LogLevel.Error, "Rewards-BoostTen of type RewardLink is not a ZoneConfigLink"));
        // A null link is also answered with no icon instead of an exception.
        Assert.False(resolver.GetIcon(null!).HasValue);
    }

    /// <summary>A prestige track of three levels at its first; counts its upgrades.</summary>
    private sealed class CountingPrestige : IPrestigeController
    {
        private readonly StatefulEvent<bool> _available = new(true);

        public event Action OnPrestigeChanged = static () => { };

        public PriceLink Price { get; init; } = new();

        public int Upgrades { get; private set; }

        public IStatefulEvent<bool> IsAvailable => _available;

        /// <summary>
        /// The answers are fixed. An upgrade is counted and announced but does not move the track
        /// on, so the next level stays 1 at a multiplier of 2.
        /// </summary>
        public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() => (2f, Price, 1, new RewardLink());

        public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (1f, null, 0);

        public int GetMaxLevel() => 3;

        public IPromise<bool> UpgradePrestige()
        {
            Upgrades++;
            OnPrestigeChanged();
            return Promise<bool>.Resolved(true);
        }

        public bool ShouldBeShown() => true;
    }
}
