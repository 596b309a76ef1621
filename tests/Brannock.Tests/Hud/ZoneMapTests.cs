/*
 * Drives the zone map as a player would and reads back which state objects are active, which price
 * is offered and where the graphics land on screen. The constructor makes a chain of zones, starts
 * the module and the UI, and instantiates and initialises the map without opening it. A test may
 * therefore still change a price or the screen size before it calls Open. It then acts through
 * buttons or click handlers and lets frames pass with Unlocks, Settle or Host.Step before it
 * asserts. Gold, the module's zone records and the zone configs are shared by the map and the
 * assertions, so the order of these steps matters.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Tests.Hud;

/// <summary>
/// The map stage over the test game: Quarry (unlocked, the start zone), Delta behind it (available for 100 gold),
/// Ridge behind Delta (locked) and two containers whose zone configs do not exist: five rows, as many as the game's world.
/// </summary>
[Collection("Host")]
public sealed class ZoneMapTests : HudTest
{
    private readonly ZoneConfigLink _delta;
    private readonly ZoneConfigLink _ridge;
    private readonly ZoneMapView _map;

    public ZoneMapTests()
    {
        World();
        // Delta has to be made before Ridge, because Ridge takes Delta's link as its parent:
        // Quarry, then Delta, then Ridge is the order in which they can be bought.
        _delta = Zone("Zones/Delta", Quarry, 100);
        _ridge = Zone("Zones/Ridge", _delta, 5);
        StartModule();
        AddModule(new FakeDailyReward());
        StartUI();
        Settle();
        // Made from its template, as the view factory makes the stage.
        var template = SceneObject.CreateTemplate(() => ZoneMapTemplate.Build([Quarry.GetPath(), _delta.GetPath(), _ridge.GetPath(), "Zones/Missing", "Zones/Lost"]));
        var root = SceneObject.Instantiate(template);
        _map = root.GetComponent<ZoneMapView>()!;
        _map.Init(new SinglePool());
    }

    /// <summary>A zone with the test game's stations behind its parent, for that many gold.</summary>
    private ZoneConfigLink Zone(string address, ZoneConfigLink parent, long price)
    {
        // The stations are borrowed from Reef's config, so the new zone differs from it only in
        // what the test cares about: its parent and its price.
        var stations = Reef.Value!;
        var zone = DataAsset.CreateInstance<ZoneConfig>();
        zone.factory = stations.factory;
        zone.transporter = stations.transporter;
        zone.workplace = stations.workplace;
        zone.parentZone = parent;
        zone.unlockPrice = SoftPrice.CloneWithAmount(new BigNumber(price));
        return Content.Asset<ZoneConfigLink>(address, zone);
    }

    /// <summary>
    /// Sets the balance to exactly this amount by taking out all there is first. With 60 in the
    /// purse, SetGold(100) leaves 100, not 160.
    /// </summary>
    private void SetGold(long amount)
    {
        var funds = Gold.Value!;
        funds.Take(funds.Amount.Value);
        funds.Add(new BigNumber(amount));
    }

    /// <summary>An unlock takes a few frames: the payment, then the zone's record is made.</summary>
    private void Unlocks()
    {
        Step(5, Frame);
        Settle();
    }

    /// <summary>
    /// Compares path and amount instead of the references, so a price that was cloned on its way to
    /// the button still matches. A button without a price fails at the null check first.
    /// </summary>
    private static void SamePrice(PriceLink expected, PriceLink? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.GetPath(), actual.GetPath());
        Assert.Equal(expected.amount, actual.amount);
    }

    /// <summary>
    /// Single throws when no row or more than one row carries the zone's path, so each lookup also
    /// checks that the zone has exactly one container.
    /// </summary>
    private ZoneContainer Container(ZoneConfigLink link) => _map.zones.Single(c => c.zoneLink.GetPath() == link.GetPath());

    /// <summary>
    /// Looked up by its raw address, since the fixture makes no config link for this zone.
    /// </summary>
    private ZoneContainer Missing => _map.zones.Single(c => c.zoneLink.GetPath() == "Zones/Missing");

    /// <summary>
    /// Returns the promise after settling without checking its state, so a test that cares whether
    /// opening finished must look at it, as the first one does.
    /// </summary>
    private IPromise Open()
    {
        var opened = _map.OpenStage(Module.StageManager);
        Settle();
        return opened;
    }

    /// <summary>
    /// Reads the three state objects together, so a row that shows two states at once, or none,
    /// fails the comparison. (false, true, false) is a zone that can be bought.
    /// </summary>
    private static (bool Locked, bool Available, bool Unlocked) Look(ZoneContainer c) =>
        (c.lockState!.ActiveSelf, c.availableState!.ActiveSelf, c.unlockedState!.ActiveSelf);

    [Fact]
    public void Opening_shows_each_zone_as_it_stands_prices_only_the_one_that_can_be_bought_and_is_not_held_up_by_a_missing_zone()
    {
        var opened = Open();

        // Two of the five rows point at configs that do not exist; the promise must resolve all
        // the same.
        Assert.Equal(PromiseState.Resolved, opened.CurrentState);
        Assert.Equal(5, _map.zones.Count);
        Assert.Equal((false, false, true), Look(Container(Quarry)));
        Assert.Equal((false, true, false), Look(Container(_delta)));
        Assert.Equal((true, false, false), Look(Container(_ridge)));
        // A row without a config falls back to the locked look, and the error asserted below names
        // its address.
        Assert.Equal((true, false, false), Look(Missing));
        Assert.Equal("Quarry_title", Container(Quarry).nameText!.Text);
        Assert.Equal("Delta_title", Container(_delta).nameText!.Text);

        // Only the available zone is offered its price; the locked one has none to pay.
        SamePrice(_delta.Value!.unlockPrice, Container(_delta).unlockPrice!.Price);
        Assert.Null(Container(_ridge).unlockPrice!.Price);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Zones/Missing", StringComparison.Ordinal));

        // The side panel opens with the map as its argument, and the active zone is selected.
        Assert.Same(_map, Get<MapWindow>().Map);
        Assert.True(Get<MapWindow>().IsShown);
        Assert.Equal(Quarry, _map.SelectedZone.Value!.link);
        Assert.True(Container(Quarry).selectionFrame!.ActiveSelf);
        Assert.False(Container(_delta).selectionFrame!.ActiveSelf);
    }

    [Fact]
    public void The_selected_zones_panel_grows_by_a_tenth_of_a_second_times_ten_of_what_is_left_and_the_others_stay_closed()
    {
        Open();
        var panel = Container(Quarry).infoPanel!;
        // Starts from zero so that the numbers below do not depend on how far the panel grew while
        // Open settled.
        panel.LocalScale = Vector3.Zero;

        // A step closes its length times ten of the remaining gap: 0.05 × 10 = 0.5, so the scale
        // goes from 0 to 0.5, and the same step again closes half of the remaining 0.5 and gives
        // 0.75.
        Host.Step(0.05f);
        Assert.Equal(0.5f, panel.LocalScale.X, 3);
        Host.Step(0.05f);
        Assert.Equal(0.75f, panel.LocalScale.X, 3);
        // Here the factor would be 0.5 × 10 = 5, so it has to be capped at the whole gap: the
        // scale ends at 1 and does not overshoot.
        Host.Step(0.5f);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, Container(_delta).infoPanel!.LocalScale);
    }

    [Fact]
    public void Select_and_enter_work_only_on_unlocked_zones_and_enter_only_on_the_selected_one()
    {
        Open();
        var quarry = Container(Quarry);
        var delta = Container(_delta);

        // Not unlocked: neither selects nor enters.
        delta.selectButton!.OnClick.Invoke();
        delta.enterButton!.OnClick.Invoke();
        Assert.Equal(Quarry, _map.SelectedZone.Value!.link);
        Assert.Equal(Quarry, Module.GetActiveZone());

        SetGold(100);
        delta.OnUnlockClick();
        Unlocks();
        Assert.Equal((false, false, true), Look(delta));
        // Buying a zone does not select it; the selection stays on Quarry until the select button
        // is clicked.
        Assert.False(delta.selected);

        // Unlocked but not selected: enter does nothing; selected, it switches the zone.
        delta.enterButton!.OnClick.Invoke();
        // Settles before the check, so that a zone switch arriving some frames late would still be
        // caught.
        Settle();
        Assert.Equal(Quarry, Module.GetActiveZone());
        delta.selectButton!.OnClick.Invoke();
        // Selecting moves the frame within the click, so no frame has to pass here, whereas
        // entering is given time to settle before the active zone is read.
        Assert.True(delta.selectionFrame!.ActiveSelf);
        Assert.False(quarry.selectionFrame!.ActiveSelf);
        delta.enterButton!.OnClick.Invoke();
        Settle();
        Assert.Equal(_delta, Module.GetActiveZone());
    }

    [Fact]
    public void Unlocking_pays_once_and_opens_the_next_zone_while_no_gold_says_so_and_a_locked_zone_cannot_be_paid()
    {
        Open();
        var delta = Container(_delta);
        var ridge = Container(_ridge);
        // 60 is short of Delta's price of 100, so the click must end in the message, with the zone
        // still available and the 60 untouched.
        SetGold(60);

        ((ButtonWrapper)delta.unlockPrice!.buyButton.Value!).OnClick.Invoke();
        Unlocks();
        Assert.Equal((false, true, false), Look(delta));
        Assert.Equal("#nogold", Get<PopUpMessage>().messageText!.Text);
        Assert.Equal(new BigNumber(60), Balance);

        // Ridge sits behind Delta: its unlock is refused before anything is charged.
        ridge.OnUnlockClick();
        // 60 gold would cover Ridge's price of 5, so it is the locked parent that refuses the
        // unlock here, not the balance.
        Unlocks();
        Assert.Equal(new BigNumber(60), Balance);
        Assert.Null(Module.State.GetZone(_ridge));

        SetGold(100);
        // Both clicks arrive before a frame runs, so the second one meets an unlock that is still
        // under way. One payment takes 100 - 100 = 0 and one record is made.
        delta.OnUnlockClick();
        delta.OnUnlockClick();
        Unlocks();
        Assert.Equal(new BigNumber(0), Balance);
        Assert.NotNull(Module.State.GetZone(_delta));
        Assert.Equal((false, false, true), Look(delta));

        // The unlock re-renders every container: Ridge can be bought now; Delta has earned nothing yet.
        Assert.Equal((false, true, false), Look(ridge));
        SamePrice(_ridge.Value!.unlockPrice, ridge.unlockPrice!.Price);
        Assert.False(delta.offlineRevenueText!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_zones_waiting_revenue_shows_and_a_claim_anywhere_hides_it_again()
    {
        var quarry = Module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = new BigNumber(3);
        Open();
        var container = Container(Quarry);
        Assert.False(container.offlineRevenueText!.Owner.ActiveSelf);

        // Ten seconds at a production speed of 3 make the 30 expected below. The record is written
        // directly, so the test asks for the render itself.
        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 10;
        container.Render();
        Assert.True(container.offlineRevenueText.Owner.ActiveSelf);
        Assert.Equal("30", container.offlineRevenueText.amountText!.Text);

        // No Render call follows: the claim goes through the module, and the container has to hear
        // of it and hide the text on its own.
        Module.ClaimOfflineRevenue(Quarry, 1);
        Assert.False(container.offlineRevenueText.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("200000000", "200M")]
    [InlineData("999900000000000000", "999,9ab")] // the widest short form below three-letter suffixes
    public void An_unlock_price_reads_whole_on_its_button(string amount, string shown)
    {
        // The price is replaced on the config before the map opens, so the row is filled with the
        // new amount. 999900000000000000 is 999.9 × 10^15, shown with a decimal comma and the
        // suffix ab.
        _delta.Value!.unlockPrice = SoftPrice.CloneWithAmount(new BigNumber(amount));
        Open();
        Host.Step(Frame);

        var text = ((Component)Container(_delta).unlockPrice!.priceText.Value!).Owner.GetComponent<RichText>()!;
        Assert.Equal(shown, text.Text);
        // The component's own text would not reveal a label cut short while drawing, so the same
        // whole string must also be among the texts the renderer received.
        Assert.Contains(((RecordingRenderer)Host.Renderer).Texts, t => t.Text == shown);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(900, 2000)] // taller and narrower than 9:16
    public void The_side_buttons_keep_clear_of_every_zone_and_stay_on_screen(int width, int height)
    {
        // The size is set before opening, so that the stage is laid out for this screen from the
        // start.
        Host.Device.Screen.SetSize(width, height);
        Open();
        // Half a second is enough for the selected zone's panel to reach full scale, so the
        // overlaps are measured with it open.
        Host.Step(0.5f);

        var sides = new[] { _map.seasonPassButton!.Owner.RectTransform!, Get<MapWindow>().showZones!.RectTransform! }.Select(UIGeometry.ScreenRect).ToArray();
        var parts = _map.zones.SelectMany(c => c.Owner.GetComponentsInChildren<Graphic>())
            .Where(g => g.Owner.ActiveInHierarchy)
            .Select(g => (g.Owner.Name, Rect: UIGeometry.ScreenRect(g.Owner.RectTransform!)))
            .ToArray();
        // These two checks guard the loop below: without the price and the enter button among the
        // active graphics, the overlap test would pass without having looked at them.
        Assert.Contains(parts, p => p.Name == "Amount");
        Assert.Contains(parts, p => p.Name == "Enter Button");
        // Sizes are given for a screen 1080 wide and scale with the width: at 900 the smallest
        // side of 120 becomes 100 pixels and the margin of 24 becomes 20.
        var scale = width / 1080f;
        foreach (var side in sides)
        {
            Assert.True(side.Width >= 120f * scale && side.Height >= 120f * scale, "a side button is too small to tap");
            Assert.True(side.X >= 24f * scale && side.XMax <= width - (24f * scale) && side.Y >= 0f && side.YMax <= height, "a side button leaves the screen");
            Assert.All(parts, p => Assert.False(side.Overlaps(p.Rect), $"a side button covers {p.Name}"));
        }

        Assert.False(sides[0].Overlaps(sides[1]));
    }

    [Fact]
    public void No_part_of_a_zone_meets_another_zones_with_the_first_or_the_second_selected()
    {
        Open();
        Host.Step(0.5f);
        KeepApart();

        // Delta has to be bought before it can be selected, because a click on a zone that is not
        // unlocked leaves the selection alone.
        SetGold(100);
        Container(_delta).OnUnlockClick();
        Unlocks();
        Container(_delta).OnSelectClick();
        Host.Step(0.5f);
        Assert.True(Container(_delta).selectionFrame!.ActiveSelf);
        KeepApart();
    }

    /// <summary>Planets, their shades and the selection ring are round: two of them are apart when their circles are.</summary>
    private void KeepApart()
    {
        var round = new[] { "Planet", "Shade", "Selection Frame" };
        var parts = _map.zones.Select(c => c.Owner.GetComponentsInChildren<Graphic>()
            .Where(g => g.Owner.ActiveInHierarchy)
            .Select(g => (Zone: c.zoneLink.GetPath(), g.Owner.Name, Rect: UIGeometry.ScreenRect(g.Owner.RectTransform!)))
            .ToArray()).ToArray();
        // Compares each zone only with the ones after it, so a pair is checked once and parts of
        // the same zone may overlap freely.
        for (var i = 0; i < parts.Length; i++)
        {
            foreach (var other in parts.Skip(i + 1).SelectMany(p => p))
            {
                foreach (var part in parts[i])
                {
                    // Half the sum of the widths is the sum of the two radii. Circles 100 wide
                    // whose centres lie 80 across and 80 down from each other are about 113 apart
                    // and pass, though their rectangles overlap. If either part is not round, the
                    // rectangles decide.
                    var apart = round.Contains(part.Name) && round.Contains(other.Name)
                        ? Vector2.Distance(part.Rect.Center, other.Rect.Center) >= (part.Rect.Width + other.Rect.Width) / 2f
                        : !part.Rect.Overlaps(other.Rect);
                    Assert.True(apart, $"{part.Zone}'s {part.Name} meets {other.Zone}'s {other.Name}");
                }
            }
        }
    }
}
