/*
 * Drives the shop's offer triggers, the rules that put a shop item on offer for a while, through a
 * started application. A test declares its rules first, because content must exist before the
 * start, then moves the device clock with Later, which runs one tick at the new time. Each check
 * therefore pairs the last second before a change with the second on which it happens. Outcomes
 * are read from the controller, from its state and from the recorded events.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.ShopManager;

namespace Plinth.Tests.Economy.Shop;

[Collection("Host")]
public sealed class OfferTriggerTests : ShopTest
{
    private readonly List<string> _events = new();
    private PriceLink? _free;

    /// <summary>
    /// Looked up on every use, because Restart builds a new application and a stored controller
    /// would belong to the old one.
    /// </summary>
    private IOfferTriggerController Offers => Shop.OfferTriggers;

    private long Now => Plinth.Core.App.Now;

    [Fact]
    public void A_rule_waits_for_its_delay_a_limited_offer_expires_and_repeats_or_retires()
    {
        var timed = Rule("Offers/Timed", "Shop/Timed", r => (r.minTimeSinceFirstSession, r.limited, r.duration, r.repeat, r.repeatAfterTime) = (3600, true, 600, true, 1000));
        var once = Rule("Offers/Once", "Shop/Once", r => (r.minTimeSinceFirstSession, r.limited, r.duration) = (3600, true, 600));
        var forever = Rule("Offers/Forever", "Shop/Forever", r => r.limited = false);
        Start(timed, once, forever);
        var first = ((OfferTriggerController)Offers).State.firstSessionTimestamp;
        Assert.Equal(Now, first);

        Later(3599);
        // Only the rule without a delay has fired. An offer without a limit reports -1 as its
        // expiry, the same number that a failed lookup gives, so the boolean is what tells them
        // apart.
        Assert.Equal(["triggered Forever -1"], _events);
        Assert.True(Offers.TryGetOfferState(forever, out var never));
        Assert.Equal(-1L, never);
        Assert.False(Offers.TryGetOfferState(timed, out var none));
        Assert.Equal(-1L, none);

        Later(1);
        Assert.True(Offers.TryGetOfferState(timed, out var expiry));
        // The offer starts at 3600 and lasts 600, so it ends 4200 seconds after the first session.
        Assert.Equal(first + 3600 + 600, expiry);
        Assert.Equal(3, Offers.GetActiveOffersAmount());
        Assert.Contains((Link.Create<ShopItemLink>("Shop/Forever"), -1L), Offers.GetActiveOffers());

        Later(599);
        Assert.Equal(3, Offers.GetActiveOffersAmount());
        Later(1);
        Assert.Equal(1, Offers.GetActiveOffersAmount());
        Assert.Contains("expired Timed", _events);
        Assert.Contains("expired Once", _events);
        Assert.Contains(once, ((OfferTriggerController)Offers).State.retiredTriggers);

        // The repeat delay counts from the expiry: 999 seconds later the offer is still absent,
        // and at 1000 it returns. The rule without repeat was retired and stays away.
        Later(999);
        Assert.False(Offers.TryGetOfferState(timed, out _));
        Later(1);
        Assert.True(Offers.TryGetOfferState(timed, out _));
        Assert.False(Offers.TryGetOfferState(once, out _));
    }

    [Fact]
    public void Three_active_offers_block_a_fourth_until_an_expiry_in_the_same_tick_makes_room()
    {
        var condition = Content.Asset<OfferConditionHandlerLink>("Offers/ThreeAtMost", DataAsset.CreateInstance<ActiveOffersCondition>());
        // The last rule lasts only 100 seconds, so it is the one that frees a place while the
        // others are still running.
        var rules = new[] { 600, 700, 800, 100 }
            .Select((duration, i) => Rule("Offers/R" + i, "Shop/R" + i, r => (r.limited, r.duration, r.conditions) = (true, duration, [condition])))
            .ToArray();
        Start(rules);

        Later(1);
        Assert.Equal(3, Offers.GetActiveOffersAmount());
        // The first rule is the one left out, so the order of declaration does not give it
        // priority.
        Assert.False(Offers.TryGetOfferState(rules[0], out _));

        Later(99);
        // At this tick the 100-second offer ends and the waiting first rule takes its place, which
        // keeps the count at 3. Expiries must be handled before new offers are tried, or the place
        // would stay empty until a later tick.
        Later(1);
        Assert.False(Offers.TryGetOfferState(rules[3], out _));
        Assert.True(Offers.TryGetOfferState(rules[0], out _));
        Assert.Equal(3, Offers.GetActiveOffersAmount());
    }

    [Fact]
    public void A_purchase_ends_the_offer_reschedules_or_retires_its_rule_and_cycles_the_appear_handler()
    {
        var cycled = Content.Asset<OfferAppearHandlerLink>("Offers/AfterAnyOffer", DataAsset.CreateInstance<OtherOfferCycledAppearHandler>());
        var again = Rule("Offers/Again", "Shop/Again", r => r.repeatAfterTime = 500);
        var retiring = Rule("Offers/Retiring", "Shop/Retiring", r => r.retireAfterPurchase = true);
        var follower = Rule("Offers/Follower", "Shop/Follower", r => (r.appearHandler, r.limited, r.duration) = (cycled, true, 300));
        Start(again, retiring, follower);
        Later(1);
        // The follower has no delay but waits for its appear handler, which fires once another
        // offer is bought.
        Assert.False(Offers.TryGetOfferState(follower, out _));

        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(Link.Create<ShopItemLink>("Shop/Again"))));
        Assert.False(Offers.TryGetOfferState(again, out _));
        Assert.True(Offers.TryGetOfferState(follower, out var followerExpiry));
        Assert.Equal(Now + 300, followerExpiry);

        // Fired again while active: the event carries a new expiry, the record keeps its own.
        Later(10);
        Outcome(Shop.Buy(Link.Create<ShopItemLink>("Shop/Retiring")));
        Assert.Contains("triggered Follower " + (Now + 300), _events);
        Assert.True(Offers.TryGetOfferState(follower, out var kept));
        Assert.Equal(followerExpiry, kept);
        Assert.Contains(retiring, ((OfferTriggerController)Offers).State.retiredTriggers);

        // Without repeat and without retiring, a purchase still schedules the rule again.
        Later(489);
        // 499 seconds have passed since the purchase, 10 and then 489, so the 500-second delay
        // ends with the next one.
        Assert.False(Offers.TryGetOfferState(again, out _));
        Later(1);
        Assert.True(Offers.TryGetOfferState(again, out _));
        Assert.False(Offers.TryGetOfferState(retiring, out _));
    }

    [Fact]
    public void The_offers_survive_a_restart_and_follow_an_adopted_save()
    {
        var rule = Rule("Offers/Timed", "Shop/Timed", r => (r.limited, r.duration) = (true, 600));
        var shop = ShopLink(new ShopConfig { offerTriggers = { rule } });
        StartWith(shop);
        Storage.WriteSaveToDisk();
        // This copy is taken before the first tick, so it holds no active offer.
        var beforeTheOffer = Storage.GetRawCompressedSave();
        Later(1);
        Assert.True(Offers.TryGetOfferState(rule, out var expiry));

        Restart(shop);
        Assert.True(Offers.TryGetOfferState(rule, out var afterRestart));
        Assert.Equal(expiry, afterRestart);

        Storage.LoadRawSave(beforeTheOffer);
        // Loading the older save drops the running offer at once, without a restart or a tick.
        Assert.False(Offers.TryGetOfferState(rule, out _));
        Storage.WriteSaveToDisk();
        Restart(shop);
        Assert.False(Offers.TryGetOfferState(rule, out _));
        // The rule has no delay, so the first tick after the restart triggers it anew from the
        // adopted state.
        Later(1);
        Assert.True(Offers.TryGetOfferState(rule, out _));
    }

    /// <summary>
    /// The callback runs after the offer is set and before the asset is registered, so the rule is
    /// complete when the shop first loads it. All the items share one free price, which keeps
    /// payment from affecting the result.
    /// </summary>
    private OfferTriggerLink Rule(string address, string item, Action<OfferTrigger> fill)
    {
        _free ??= Content.Asset<PriceLink>("Prices/Free", DataAsset.CreateInstance<FreePrice>());
        var trigger = DataAsset.CreateInstance<OfferTrigger>();
        trigger.offer = Item(item, _free);
        fill(trigger);
        return Content.Asset<OfferTriggerLink>(address, trigger);
    }

    private void Start(params OfferTriggerLink[] rules)
    {
        // The controller exists only after the start, so the handlers are attached afterwards and
        // an offer triggered during start-up would not be recorded.
        StartWith(ShopLink(new ShopConfig { offerTriggers = [.. rules] }));
        Offers.OnOfferTriggered += e => _events.Add("triggered " + e.Trigger.GetName() + " " + e.ExpireTimestamp);
        Offers.OnOfferExpired += t => _events.Add("expired " + t.GetName());
    }
}
