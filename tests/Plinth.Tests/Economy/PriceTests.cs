/*
 * Checks funds, free and rewarded-ad prices through PriceLink, the link that carries the amount
 * while the asset behind it decides how to pay. A test registers a price asset, sets the amount on
 * the link, then asks CanAfford and runs Pay or Refund with a discount or penalty. Those two
 * return promises, so the tests read their answers through Result, and refusals are also matched
 * against the log. Balances are compared as exact BigNumber values, which exposes rounding that is
 * off by one.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class PriceTests : EconomyTest
{
    /// <summary>
    /// The discounted part is rounded up and then subtracted: 100 at 0.25 loses exactly 25 and
    /// leaves 75, while 100 at 0.3f loses 31 and leaves 69. In the last row 0.3337 is cut to 333
    /// thousandths, so 1000000 loses 333000 and leaves 667000, not 666300.
    /// </summary>
    [Theory]
    [InlineData("100", 0f, "100")]
    [InlineData("100", 1f, "0")]
    [InlineData("100", 0.25f, "75")]
    [InlineData("100", 0.3f, "69")] // the float product lies just above 30, so the discounted part rounds up to 31
    [InlineData("1000000", 0.25f, "750000")]
    [InlineData("1000000", 0.3337f, "667000")] // large amounts take the discount in whole thousandths
    public void Final_prices_in_single_precision(string amount, float discount, string expected) =>
        Assert.Equal(new BigNumber(expected), FundsPrice.FinalPrice(new BigNumber(amount), discount));

    [Fact]
    public void A_funds_price_is_affordable_at_an_exact_balance_and_paying_it_leaves_nothing()
    {
        // The balance of 69 equals the final price of 100 at 0.3f, so this tests the boundary
        // where balance and price are equal.
        var gold = Currency("Funds/Gold", initial: 69);
        var price = Priced(gold, 100);

        Assert.True(price.CanAfford(0.3f));
        // At 0.29f the price is 71, two more than the balance.
        Assert.False(price.CanAfford(0.29f));
        Assert.Equal("69", price.GetPriceString(0.3f));
        Assert.True(Result(price.Pay(0.3f)));
        Assert.Equal(new BigNumber(0), gold.Value!.Amount.Value);

        // The second payment meets a balance of 0 and must be refused without taking the balance
        // below zero.
        Assert.False(Result(price.Pay(0.3f)));
        Assert.Equal(new BigNumber(0), gold.Value!.Amount.Value);
    }

    [Fact]
    public void A_refund_gives_back_the_full_amount_less_the_penalty()
    {
        var gold = Currency("Funds/Gold");
        var price = Priced(gold, 10);

        // The argument is a penalty here: half of the 10 is withheld and 5 reaches the balance.
        Assert.True(Result(price.Refund(0.5f)));

        Assert.Equal(new BigNumber(5), gold.Value!.Amount.Value);
    }

    [Fact]
    public void A_funds_price_without_a_currency_is_never_affordable_and_its_payment_is_logged_and_refused()
    {
        var asset = DataAsset.CreateInstance<FundsPrice>();
        // The asset's source is left unset, which is why both log lines below end in null.
        var price = Asset<PriceLink>("Prices/Nothing", asset);
        price.amount = 10;

        Assert.False(price.CanAfford(0f));
        Assert.False(Result(price.Pay(0f)));
        Assert.True(Logged(LogLevel.Error, "Cannot pay the price! Funds source config not found: null"));
        Assert.False(Result(price.Refund(0f)));
        Assert.True(Logged(LogLevel.Error, "Cannot refund! Expense config not found: null"));
    }

    [Fact]
    public void A_price_that_does_not_load_is_logged_and_answers_false()
    {
        var price = Link.Create<PriceLink>("Prices/Missing");
        price.amount = 5;

        // Pay has to run first, because the failed load it attempts writes the log line checked
        // next. The failure arrives as a false result, not as a rejection.
        Assert.False(Result(price.Pay(0f)));
        Assert.True(Logged(LogLevel.Info, "Cannot load price Prices/Missing: "));
        Assert.False(price.CanAfford(0f));
    }

    [Fact]
    public void Clones_share_the_price_asset_and_differ_only_in_amount()
    {
        var gold = Currency("Funds/Gold", initial: 50);
        var price = Priced(gold, 100);

        // The balance of 50 lies between the two amounts, so the affordability checks below show
        // which amount each link uses.
        var cheap = price.CloneWithAmount(40);

        Assert.Equal(price.GetPath(), cheap.GetPath());
        Assert.Same(price.Value, cheap.Value);
        Assert.False(price.CanAfford(0f));
        Assert.True(cheap.CanAfford(0f));
        Assert.Equal(new BigNumber(100), price.amount);
    }

    [Fact]
    public void Every_set_of_the_currency_raises_the_funds_price_availability_once_the_modules_are_ready()
    {
        var gold = Currency("Funds/Gold");
        var price = Priced(gold, 10);
        // The application state is static and outlives this test, so it is saved here and put back
        // in the finally block even when an assertion fails.
        var before = Plinth.Core.App.State;
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        try
        {
            var raised = 0;
            price.Value!.OnAvailabilityChanged += () => raised++;

            gold.Value!.Add(3);
            // Adding 0 leaves the balance unchanged but still counts, so three calls give three
            // events. The event follows each set, not each change of value.
            gold.Value.Add(0);
            gold.Value.Take(1);

            Assert.Equal(3, raised);
        }
        finally
        {
            Plinth.Core.App.SetState(before);
        }
    }

    [Fact]
    public void A_free_price_is_always_affordable_costs_nothing_and_its_text_is_localized()
    {
        UseFakeLocalization();
        var price = Asset<PriceLink>("Prices/Free", DataAsset.CreateInstance<FreePrice>());
        // The large amount shows that a free price ignores it: no currency exists here, yet
        // payment succeeds.
        price.amount = 1000;

        Assert.True(price.CanAfford(0f));
        Assert.Equal("#free", price.GetPriceString(0f));
        Assert.True(Result(price.Pay(0f)));
        Assert.True(Result(price.Refund(0f)));
    }

    [Fact]
    public void Without_an_ads_module_an_ad_price_is_not_affordable_and_its_payment_is_refused_with_an_error()
    {
        var price = Asset<PriceLink>("Prices/Skip", DataAsset.CreateInstance<RewardedAdPrice>());

        Assert.False(price.CanAfford(0f));
        Assert.Equal("#watch_video", price.GetPriceString(0f));
        Assert.False(Result(price.Pay(0f)));
        Assert.True(Logged(LogLevel.Error, "no ads module"));
        Assert.False(Result(price.Refund(0f)));
    }

    [Fact]
    public void An_ad_price_asks_the_ads_module_and_pays_with_a_placement_named_after_the_asset()
    {
        var ads = new FakeAds();
        AddModule(ads);
        var price = Asset<PriceLink>("Prices/Skip", DataAsset.CreateInstance<RewardedAdPrice>());

        Assert.False(price.CanAfford(0f));
        ads.Ready = true;
        Assert.True(price.CanAfford(0f));

        var paid = price.Pay(0f);
        // The payment stays pending while the ad is showing, and the value that resolves Show
        // becomes its result.
        Assert.Equal(PromiseState.Pending, paid.CurrentState);
        ads.Show.Resolve(true);

        Assert.True(Result(paid));
        // The placement is the last segment of the address, so Prices/Skip gives Skip.
        Assert.Equal(["Skip"], ads.Placements);
    }

    /// <summary>
    /// Puts the currency on the asset and the amount on the link, the split that lets clones share
    /// one asset. The address is fixed, so a test gets one such asset and varies the amount by
    /// cloning.
    /// </summary>
    private PriceLink Priced(FundsSourceLink source, int amount)
    {
        var asset = DataAsset.CreateInstance<FundsPrice>();
        asset.source = source;
        var price = Asset<PriceLink>("Prices/Gold", asset);
        price.amount = amount;
        return price;
    }
}
