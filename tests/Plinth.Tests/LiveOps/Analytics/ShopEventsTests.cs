/*
 * Buys the same item twice from the real shop module and checks that GravelmoorAnalytics, bound to
 * that shop and a fake idle-game module, writes one line for it. StartWith must come first,
 * because Shop is handed to Bind.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.ShopManager;
using Plinth.Tests.Economy.Shop;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>The game's shop event over the real shop module: only a purchase that went through is reported.</summary>
[Collection("Host")]
public sealed class ShopEventsTests : ShopTest
{
    [Fact]
    public void A_bought_item_is_reported_with_its_link_path_and_a_purchase_the_funds_cannot_pay_is_not()
    {
        // 150 gold pays the price of 100 once and leaves 50, so the second purchase fails for lack
        // of funds.
        var gold = Currency("Funds/Gold", 150);
        var gems = Currency("Funds/Gems", 0);
        var reward = FundsRewardOf(gems, 10, "Rewards/TenGems");
        var chest = Item("Shop/Chest", FundsPriceOf(gold, 100), reward);
        StartWith(ShopLink(new ShopConfig()));
        var journal = new List<string>();
        // 1799 seconds round to the 0.5 hours in the expected line.
        var module = Fake.Of<IIdleGameModule>((nameof(IIdleGameModule.SecondsSpentInGame), 1799L));
        new SceneObject("Analytics").AddComponent<GravelmoorAnalytics>().Bind(module, AnalyticsJournal.Into(journal), Shop, () => null);

        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(chest)));
        Assert.Equal(TransactionResult.InsufficientFunds, Outcome(Shop.Buy(chest)));

        Assert.Equal(["item_purchased_in_shop item=Shop/Chest:String hours_spent=0.5:Single"], journal);
    }
}
