/*
 * Tests the supervisor selection window and the sale window against an in-memory slot, _slot,
 * which holds candidates, the current supervisor, assignments and sales. A test fills the slot
 * through Add, shows a window over it, presses buttons through Click and Row, and then checks both
 * the window and what the slot recorded. Candidates go in before the window is shown so that its
 * first layout includes them; a later change to the slot is followed by UpdateContent. Sales can
 * be held open in the slot to test taps made while one is pending.
 */
using System.Numerics;
using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Supervisors;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class SupervisorScreensTests : SupervisorBoosterTest
{
    private readonly AbilityLink _speed;
    private readonly AbilityLink _cash;
    private readonly AbilityLink _unused;
    private readonly DemoFunds _gold = new(10_000, new SpriteLink());
    private readonly Link _here = Link.Create<Link>("Zones/Here");
    private readonly Link _elsewhere = Link.Create<Link>("Zones/Elsewhere");
    private readonly DemoSupervisors _slot;

    /// <summary>
    /// Abilities are made here and not in field initializers, because those run before the base
    /// constructor has created Records.
    /// </summary>
    public SupervisorScreensTests()
    {
        _speed = Records.Hold<AbilityLink>(Ability("speed"));
        _cash = Records.Hold<AbilityLink>(Ability("cash"));
        _unused = Records.Hold<AbilityLink>(Ability("unused"));
        _slot = new DemoSupervisors(_gold, _here, new SupervisorFamilyLink());
        // The order matters: the default filter is the first pool ability that a candidate has, so
        // _unused must be passed over and _cash wins over _speed.
        _slot.Abilities.AddRange([_unused, _cash, _speed]);
    }

    private SupervisorsSelectionWindow Window => Windows.GetWindowStack().OfType<SupervisorsSelectionWindow>().Single();

    /// <summary>
    /// Nine and ten sit on either side of the threshold at which the filter bar appears.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_filter_bar_appears_at_ten_candidates_and_then_filters_by_ability_or_shared(int count, bool filtering)
    {
        Add(shared: true, level: 1);
        // The shared candidate comes first and falls back to _speed. With ten in total, i runs
        // from 1 to 9, so 2, 4, 6 and 8 get _cash, which gives the four rows expected below.
        for (var i = 1; i < count; i++)
        {
            Add(ability: i % 2 == 0 ? _cash : _speed);
        }

        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);

        Assert.Equal(filtering, window.sortToggleSet!.Owner.ActiveSelf);
        Assert.Equal(filtering ? window.sortingEnabledListHeight : window.sortingDisabledListHeight, window.unasignedSupervisorsViewport!.SizeDelta.Y);
        // Without the bar nothing is filtered, so the shared candidate and both abilities are
        // listed together and the filter checks do not apply.
        if (!filtering)
        {
            Assert.Equal(count, window.Candidates.Count);
            return;
        }

        // The default filter is the first ability of the pool that a candidate has: "cash" (the pool starts with an unused one).
        Assert.Equal(_cash, window.SelectedSortAbility);
        Assert.All(window.Candidates, c => Assert.Equal(_cash, c.Link!.Value!.ability));
        Assert.Equal(4, window.Candidates.Count);

        window.OnSuperManagerSortClick();
        Assert.True(window.sharedSupervisorSortSelection!.ActiveSelf);
        Assert.Null(window.SelectedSortAbility);
        var only = Assert.Single(window.Candidates);
        Assert.True(only.Link!.Value!.isShared);
    }

    [Fact]
    public void Without_a_matching_ability_the_shared_filter_is_the_default()
    {
        // Held as a record but never added to _slot.Abilities, so no ability filter can match
        // these candidates. They are shared, so the shared filter still lists the ten of them.
        var outsidePool = Records.Hold<AbilityLink>(Ability("outside"));
        for (var i = 0; i < 10; i++)
        {
            Add(shared: true, ability: outsidePool);
        }

        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);

        Assert.Null(window.SelectedSortAbility);
        Assert.True(window.sharedSupervisorSortSelection!.ActiveSelf);
        Assert.All(window.sortToggleSet!.GetActiveElements<SupervisorSortButton>(), b => Assert.False(b.Selected));
        Assert.Equal(10, window.Candidates.Count);
    }

    [Fact]
    public void Rows_sort_by_level_then_the_ability_ready_sooner_then_having_a_state_and_equal_rows_keep_their_order()
    {
        // Has the earliest refresh time but level 3, so it must still come last: level outranks
        // readiness.
        var low = Add(level: 3, refresh: 10);
        var noStateA = Add(level: 5, refresh: null);
        var later = Add(level: 5, refresh: 500);
        var noStateB = Add(level: 5, refresh: null);
        var sooner = Add(level: 5, refresh: 100);

        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);
        SupervisorLink?[] expected = [sooner, later, noStateA, noStateB, low];
        Assert.Equal(expected, window.Candidates.Select(c => c.Link));

        // Repeated updates must not swap noStateA and noStateB, which tie on level and lack of
        // state and are told apart only by the order they were added.
        for (var i = 0; i < 3; i++)
        {
            window.UpdateContent();
            Assert.Equal(expected, window.Candidates.Select(c => c.Link));
        }
    }

    [Fact]
    public void A_shared_supervisor_working_elsewhere_is_grey_without_sale_and_is_assigned_only_after_confirmation()
    {
        var busy = Add(shared: true);
        var free = Add(shared: true);
        var own = Add();
        var shared = (DemoSharedSupervisors)_slot.Shared;
        // Put places the supervisor in another zone, while Acquire below leaves the other one
        // shared but serving none. Only the first is tinted and asks for confirmation.
        shared.Put(busy, _elsewhere);
        shared.Acquire(free);
        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);

        var busyRow = Row(window, busy);
        Assert.Equal(SupervisorsSelectionWindow.SharedBusyTint, busyRow.icon!.Color);
        Assert.False(busyRow.sellButton!.Owner.ActiveSelf);
        Assert.True(busyRow.assignButton!.Owner.ActiveSelf);
        Assert.False(busyRow.unassignButton!.Owner.ActiveSelf);
        Assert.Equal(Color.White, Row(window, free).icon!.Color);
        Assert.True(Row(window, own).sellButton!.Owner.ActiveSelf);

        Click(busyRow.assignButton);
        Assert.True(window.confirmAssignPopUp!.Owner.ActiveSelf);
        Assert.Empty(_slot.Assigned);
        // Cancelling must also drop the pending assignment, not just hide the pop-up, so
        // HasPending and the slot are both checked.
        Click(window.confirmAssignPopUp.cancelButton!);
        Assert.False(window.confirmAssignPopUp.Owner.ActiveSelf);
        Assert.False(window.confirmAssignPopUp.HasPending);
        Assert.Empty(_slot.Assigned);

        // The row is looked up again instead of reusing busyRow, since list rows are recycled.
        Click(Row(window, busy).assignButton!);
        Click(window.confirmAssignPopUp.assignButton!);
        Assert.Equal([busy], _slot.Assigned);

        // A shared supervisor serving no zone needs no question.
        Click(Row(window, free).assignButton!);
        Assert.Equal([busy, free], _slot.Assigned);
        Assert.False(window.confirmAssignPopUp.Owner.ActiveSelf);
    }

    [Fact]
    public void The_assigned_panel_offers_unassign_and_rows_offer_assign()
    {
        var current = Add();
        var other = Add();
        // Add puts each supervisor among the candidates, so the current one is taken out by hand
        // to appear only in the assigned panel. Unassigning returns it, which makes the two
        // candidates counted at the end.
        _slot.Candidates.Remove(current);
        _slot.SetCurrent(current);
        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);

        var panel = window.assignedSupervisorView!;
        Assert.True(panel.Owner.ActiveSelf);
        Assert.True(panel.unassignButton!.Owner.ActiveSelf);
        Assert.False(panel.assignButton!.Owner.ActiveSelf);
        Assert.Equal("#level:1", Text(panel.levelText));
        Assert.True(Row(window, other).assignButton!.Owner.ActiveSelf);
        Assert.False(Row(window, other).unassignButton!.Owner.ActiveSelf);

        Click(panel.unassignButton);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(2, window.Candidates.Count);
    }

    [Fact]
    public void Buying_needs_the_price_and_the_new_supervisor_pops_where_it_is_shown()
    {
        _slot.MakeNew = () => Records.Hold<SupervisorLink>(new Supervisor { level = 1, ability = _speed, nameKey = "new", skin = Skin() });
        // Twice the 10,000 gold in the slot's funds, so the first tap must leave both the slot and
        // the gold untouched.
        _slot.TemplatePrice = 20_000;
        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);

        window.OnBuyClick();
        Assert.Null(_slot.Current);
        Assert.Equal(new BigNumber(10_000), _gold.Amount.Value);

        _slot.TemplatePrice = 2_000;
        // The price was changed behind the window's back, so the content is refreshed before the
        // next tap.
        window.UpdateContent();
        window.OnBuyClick();
        Assert.NotNull(_slot.Current);
        Assert.True(window.assignedSupervisorView!.IsPopping);
        // Three frames are enough for the pop to end, and the scale must return to exactly one so
        // the panel does not stay enlarged.
        Frames(3);
        Assert.False(window.assignedSupervisorView.IsPopping);
        Assert.Equal(Vector3.One, window.assignedSupervisorView.Transform.LocalScale);

        // The slot is now occupied, so the second purchase lands among the candidates, and it is
        // its list row that pops instead of the panel.
        window.OnBuyClick();
        var bought = Assert.Single(_slot.Candidates);
        Assert.Equal(_speed, window.SelectedSortAbility);
        Assert.True(Row(window, bought).IsPopping);
        Assert.False(window.assignedSupervisorView.IsPopping);
    }

    /// <summary>
    /// Each price is odd, so half falls on .5 and goes to the even neighbour: 3.5 gives 4, 10000.5
    /// gives 10000 and 4999.5 gives 5000.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(20001, 10000)]
    [InlineData(9999, 5000)]
    public void The_sale_offers_half_the_price_with_its_rounding(int price, int half)
    {
        var link = Add(price: price);
        var window = Show<SupervisorSellWindow, SupervisorSellWindow.Args>(new SupervisorSellWindow.Args(_slot, link, null));

        Assert.Equal(new BigNumber(half), window.partialSellPrice!.Price);
        Assert.Equal(new BigNumber(price), window.originalPrice!.Price);
    }

    [Fact]
    public void A_double_tap_sells_once_and_the_full_price_needs_a_watched_ad()
    {
        var ads = new ScreensAds();
        AddModule<IAdsManager>(ads);
        // Keeps sales pending until the test resolves them, so the later taps arrive while the
        // first sale is still open.
        _slot.HoldSales = true;
        var link = Add(price: 100);
        var sold = 0;
        var window = Show<SupervisorSellWindow, SupervisorSellWindow.Args>(new SupervisorSellWindow.Args(_slot, link, () => sold++));

        window.OnSellWithPenaltyClick();
        window.OnSellWithPenaltyClick();
        window.OnSellForOriginalPriceClick();
        // One sale at penalty 0.5 from three taps. The full-price tap must not even ask for an ad,
        // hence the empty placements.
        Assert.Equal([(link, 0.5f)], _slot.Sales);
        Assert.Empty(ads.Placements);

        // Only completing the sale runs the callback and closes the window.
        _slot.PendingSales[0].Resolve();
        Settle();
        Assert.Equal(1, sold);
        Assert.False(window.IsShown);

        var second = Add(price: 100);
        window = Show<SupervisorSellWindow, SupervisorSellWindow.Args>(new SupervisorSellWindow.Args(_slot, second, () => sold++));
        // An unwatched ad is still requested, so its placement is recorded, but no sale follows
        // and the window stays open for another try.
        ads.Answer = false;
        window.OnSellForOriginalPriceClick();
        Assert.Equal(["supervisor_sell_full_price"], ads.Placements);
        Assert.Single(_slot.Sales);
        Assert.True(window.IsShown);

        ads.Answer = true;
        window.OnSellForOriginalPriceClick();
        window.OnSellForOriginalPriceClick();
        // Penalty 0 is the full price. The total of two sales shows that the repeated tap added
        // none.
        Assert.Equal((second, 0f), _slot.Sales[^1]);
        Assert.Equal(2, _slot.Sales.Count);
    }

    [Fact]
    public void Recycled_rows_of_the_virtual_list_hold_each_handler_once()
    {
        for (var i = 0; i < 200; i++)
        {
            // Levels fall from 200 to 1, so the sorted list keeps the order of adding. They share
            // the default _speed, so the filter that appears from ten candidates hides none.
            Add(level: 200 - i);
        }

        var window = Show<SupervisorsSelectionWindow, ISupervisorsManager>(_slot);
        var set = window.unassignedSupervisors!;
        var seen = new HashSet<SupervisorLink>();
        var anchor = set.anchor!;
        // Half a row per step, so no row can be skipped between two frames while the list is
        // scrolled from top to bottom.
        for (var y = 0f; y <= set.ElementHeight * 200; y += set.ElementHeight / 2f)
        {
            anchor.AnchoredPosition = new Vector2(anchor.AnchoredPosition.X, y);
            Frames(1);
            foreach (var row in set.CurrentElements.OfType<SupervisorButtonPanel>())
            {
                seen.Add(row.Value.Link!);
                // A row reused for another supervisor without dropping its old handlers would
                // count two here, and one tap would then act twice.
                Assert.Equal((1, 1, 1), row.HandlerCounts());
            }
        }

        window.UpdateContent();
        Assert.All(set.CurrentElements.OfType<SupervisorButtonPanel>(), row => Assert.Equal((1, 1, 1), row.HandlerCounts()));
        Assert.Equal(200, seen.Count);
        // Far fewer rows than supervisors proves that rows were really recycled; otherwise the
        // handler checks would say nothing about reuse.
        Assert.True(set.CurrentElements.Count < 20);
    }

    private static Ability Ability(string key)
    {
        var ability = new Ability { descriptionKey = key };
        ability.power.stats.Add(new IntStat.Stat { level = 1, value = 5 });
        ability.duration.stats.Add(new IntStat.Stat { level = 1, value = 30 });
        return ability;
    }

    /// <summary>
    /// Invokes the event directly, so a hidden or disabled button would respond too; visibility has
    /// to be asserted separately.
    /// </summary>
    private static void Click(Engine.UI.Button button) => button.OnClick.Invoke();

    /// <summary>
    /// Searches only the rows the virtual list holds at the moment, so Single throws for a
    /// supervisor that is scrolled away or filtered out.
    /// </summary>
    private static SupervisorButtonPanel Row(SupervisorsSelectionWindow window, SupervisorLink link) =>
        window.unassignedSupervisors!.CurrentElements.OfType<SupervisorButtonPanel>().Single(r => r.Value.Link == link);

    private SupervisorSkinLink Skin() => Records.Hold<SupervisorSkinLink>(new SupervisorSkin());

    /// <summary>
    /// A null ability falls back to _speed. A null refresh leaves the supervisor without an ability
    /// state, whereas the default 0 gives it a state with refresh time 0; the sorting test depends
    /// on that difference.
    /// </summary>
    private SupervisorLink Add(bool shared = false, int level = 1, AbilityLink? ability = null, long? refresh = 0, int price = 1000)
    {
        var link = Records.Hold<SupervisorLink>(new Supervisor
        {
            level = level,
            isShared = shared,
            ability = ability ?? _speed,
            nameKey = "name",
            price = price,
            skin = Skin(),
        });
        if (refresh is { } time)
        {
            _slot.AbilityStates[link] = new AbilityState { owner = link, refreshTime = time };
        }

        _slot.Candidates.Add(link);
        return link;
    }
}
