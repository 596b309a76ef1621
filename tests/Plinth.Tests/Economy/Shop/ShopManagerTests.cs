/*
 * Runs the shop from a purchase to its recorded result, with gold, gems and a scripted real-money
 * store in place of live ones. A test declares its funds and items first, then starts the shop
 * with StartWith, then buys through Shop.Buy and settles the returned promise with Outcome. The
 * checks read four places that have to agree: the transaction result, the balances, the records in
 * Shop.State and the log. Balances carry over from one purchase to the next within a test, so the
 * order of the purchases decides the expected numbers.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.ShopManager;
using Sdk.Store;

namespace Plinth.Tests.Economy.Shop;

[Collection("Host")]
public sealed class ShopManagerTests : ShopTest
{
    /// <summary>
    /// Unset until Declare runs, so a test calls it before it builds prices or reads Gold and Gems.
    /// xUnit makes a new instance of the class for each test, so no link carries over.
    /// </summary>
    private FundsSourceLink _gold = null!;
    private FundsSourceLink _gems = null!;
    private RewardLink _tenGems = null!;

    private IInventoryItem Gold => _gold.Value!;

    private IInventoryItem Gems => _gems.Value!;

    [Fact]
    public void Outcomes_records_and_the_event_order()
    {
        Declare();
        var item = Item("Shop/Chest", FundsPriceOf(_gold, 100), _tenGems);
        // Costs 1000, exactly the opening gold, so it becomes too dear only because two chests are
        // bought before it.
        var dear = Item("Shop/Dear", FundsPriceOf(_gold, 1000, "Prices/Dear"), _tenGems);
        var failing = Item("Shop/Failing", RealMoneyPrice<ConsumablePrice>("Prices/Pack", "gems_pack"), _tenGems);
        StartWith(ShopLink(new ShopConfig { storeProducts = { new StoreProductEntry { productId = "gems_pack", kind = ProductKind.Consumable, priceText = "$0.99" } } }));
        var events = new List<string>();
        Shop.OnTransactionCompleted += (link, result) => events.Add("event " + link.GetName() + " " + result);

        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(item)));
        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(item)));
        // Only store purchases use up this queue. The gold-priced Dear bought next leaves it
        // alone, so Failed goes to the first purchase of the pack and Completed to the second.
        RealMoneyStore.Script.QueuePurchases(PurchaseOutcome.Failed, PurchaseOutcome.Completed);
        Assert.Equal(TransactionResult.InsufficientFunds, Outcome(Shop.Buy(dear)));
        Assert.Equal(TransactionResult.Error, Outcome(Shop.Buy(failing)));

        // A purchase that finishes later (here the store's) runs the promise's handlers before the event's.
        var paid = Shop.Buy(failing);
        paid.Done(r => events.Add("promise " + r));
        Assert.Equal(TransactionResult.Success, Outcome(paid));

        Assert.Equal(["event Chest Success", "event Chest Success", "event Dear InsufficientFunds", "event Failing Error", "promise Success", "event Failing Success"], events);
        // Two chests at 100 take 1000 down to 800; the refused and the store-paid purchases take
        // no gold. The gems are 10 for each of the three successes.
        Assert.Equal(800, (int)Gold.Amount.Value.Value);
        Assert.Equal(30, (int)Gems.Amount.Value.Value);
        // One record per item, not per purchase: the two chests share the first record with amount
        // 2, and the pack has the second. Dear leaves no record.
        Assert.Equal(2, Shop.State.items.Count);
        var record = Shop.State.items[0];
        Assert.Equal(item, record.item);
        Assert.Equal(2, record.amount);
        Assert.True(Shop.IsPurchased(item));
        Assert.False(Shop.IsPurchased(dear));
        Assert.True(Shop.IsPurchased(failing));
        // A null link answers false and logs an error instead of throwing.
        Assert.False(Shop.IsPurchased(Link.CreateNull<ShopItemLink>()));
        Assert.True(Logged(LogLevel.Error, "Shop item path is null"));
    }

    [Fact]
    public void A_second_tap_while_a_purchase_runs_is_refused_and_charges_nothing()
    {
        Declare();
        var pack = Item("Shop/Pack", RealMoneyPrice<ConsumablePrice>("Prices/Pack", "gems_pack"), _tenGems);
        StartWith(ShopLink(new ShopConfig { storeProducts = { new StoreProductEntry { productId = "gems_pack", kind = ProductKind.Consumable, priceText = "$0.99" } } }));
        var events = 0;
        Shop.OnTransactionCompleted += (_, _) => events++;

        // Neither call is settled before the next, so the second one meets a purchase that is
        // still running.
        var first = Shop.Buy(pack);
        var second = Shop.Buy(pack);
        // The refusal is a rejected promise, there at once, and not a TransactionResult. It also
        // raises no event, which is why three calls of Buy give two events.
        Assert.Equal(PromiseState.Rejected, second.CurrentState);
        Assert.Equal(TransactionResult.Success, Outcome(first));
        // Buying again works once the first purchase has settled, so the refusal lasts only as
        // long as the purchase.
        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(pack)));

        Assert.Equal(2, RealMoneyStore.Purchases.Count);
        Assert.Equal(20, (int)Gems.Amount.Value.Value);
        Assert.Equal(2, events);
    }

    [Fact]
    public void A_grant_that_fails_refunds_the_price_and_a_reward_that_cannot_be_granted_is_not_sold()
    {
        Declare();
        var broken = DataAsset.CreateInstance<FundsReward>();
        // Nothing is declared at Funds/Missing, so this reward fails only when it is granted,
        // after the price has been paid. UnavailableReward is turned down earlier, before any
        // charge.
        broken.source = Link.Create<FundsSourceLink>("Funds/Missing");
        broken.amount = new BigNumber(5);
        var brokenLink = Content.Asset<RewardLink>("Rewards/Broken", broken);
        var unavailable = Content.Asset<RewardLink>("Rewards/Unavailable", DataAsset.CreateInstance<UnavailableReward>());
        var failing = Item("Shop/Failing", FundsPriceOf(_gold, 100), _tenGems, brokenLink);
        var refused = Item("Shop/Refused", FundsPriceOf(_gold, 100, "Prices/Other"), unavailable);
        StartWith(ShopLink(new ShopConfig()));

        Assert.Equal(TransactionResult.Error, Outcome(Shop.Buy(failing)));
        Assert.Equal(TransactionResult.Error, Outcome(Shop.Buy(refused)));

        // The full 1000 covers both cases, a price paid back and a price never taken. The two log
        // messages below tell them apart.
        Assert.Equal(1000, (int)Gold.Amount.Value.Value);
        Assert.Empty(Shop.State.items);
        Assert.False(Shop.IsPurchased(failing));
        Assert.True(Logged(LogLevel.Error, "The rewards of Shop/Failing could not be granted"));
        Assert.True(Logged(LogLevel.Warning, "Cannot sell Shop/Refused: its reward UnavailableReward is not available now. Nothing was charged."));
    }

    [Fact]
    public void A_random_reward_item_bought_before_a_roll_is_rolled_before_paying()
    {
        Declare();
        // The plain reward list is empty and the only candidate has chance 0, which any roll
        // reaches, so the 10 gems can come only from a roll made inside Buy.
        var item = Item<RandomRewardShopItem>("Shop/Random", FundsPriceOf(_gold, 100), [], r => r.possibleRewards = [new RandomRewardShopItem.RandomReward { chance = 0f, link = _tenGems }]);
        StartWith(ShopLink(new ShopConfig()));

        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(item)));

        Assert.Equal(10, (int)Gems.Amount.Value.Value);
        // The item logs this error when its rewards are read before a roll, so its absence shows
        // that the roll came first.
        Assert.False(Logged(LogLevel.Error, "Don't forget to Roll random reward before buying!"));
    }

    [Fact]
    public void The_store_price_text_shows_once_purchases_are_available_and_a_retry_starts_a_failed_store_again()
    {
        Declare();
        var price = RealMoneyPrice<ConsumablePrice>("Prices/Pack", "gems_pack");
        var pack = Item("Shop/Pack", price, _tenGems);
        // Has to be queued before StartWith, because the shop's startup already uses the first
        // store start.
        RealMoneyStore.Script.QueueStarts(false);
        StartWith(ShopLink(new ShopConfig { storeProducts = { new StoreProductEntry { productId = "gems_pack", kind = ProductKind.Consumable, priceText = "$0.99" } } }));
        var purchases = Shop.Purchases!;
        Frames(3);

        // The start promise resolves even when the store failed to start, so it tells only that
        // the attempt is over. Whether anything can be bought is in PurchasesAvailable.
        Assert.Equal(PromiseState.Resolved, purchases.StartPromise.CurrentState);
        Assert.False(purchases.PurchasesAvailable.Value);
        Assert.Equal("#not_available", price.GetPriceString(0f));
        Assert.False(price.CanAfford(0f));
        // With the store down the price counts as not affordable, so the result is
        // InsufficientFunds and not Error.
        Assert.Equal(TransactionResult.InsufficientFunds, Outcome(Shop.Buy(pack)));

        purchases.Retry();
        Frames(3);
        Assert.True(purchases.PurchasesAvailable.Value);
        Assert.Equal("$0.99", price.GetPriceString(0f));
        Assert.Equal("$0.99", pack.Value!.GetPriceString());
        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(pack)));
    }

    [Fact]
    public void An_adopted_save_replaces_the_purchase_records()
    {
        Declare();
        var first = Item("Shop/First", FundsPriceOf(_gold, 1), _tenGems);
        var second = Item("Shop/Second", FundsPriceOf(_gold, 1, "Prices/Second"), _tenGems);
        var shop = ShopLink(new ShopConfig());
        StartWith(shop);
        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(first)));
        Assert.True(Shop.IsPurchased(first));
        Storage.WriteSaveToDisk();
        // The snapshot is taken between the two purchases, so it knows the first and not the
        // second.
        var cloud = Storage.GetRawCompressedSave();
        Outcome(Shop.Buy(second));

        Storage.LoadRawSave(cloud);

        Assert.True(Shop.IsPurchased(first));
        Assert.False(Shop.IsPurchased(second));
        // Checked again after a restart, so that the adopted records are shown to be the stored
        // ones and not only those in memory.
        Restart(shop);
        Assert.True(Shop.IsPurchased(first));
        Assert.False(Shop.IsPurchased(second));
    }

    /// <summary>
    /// Opens each test with 1000 gold, no gems and a reward of 10 gems. The gems have to exist
    /// before the reward that points at them.
    /// </summary>
    private void Declare()
    {
        _gold = Currency("Funds/Gold", 1000);
        _gems = Currency("Funds/Gems", 0);
        _tenGems = FundsRewardOf(_gems, 10, "Rewards/TenGems");
    }
}
