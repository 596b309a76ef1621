/*
 * Boots the shipped game against a store whose scheduler the test drives by hand, then checks the
 * shop module, the availability of purchases and two catalogue entries. The current store is
 * process-wide, so it is replaced before the game boots and put back even when an assertion fails.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Sdk.Ads;
using Sdk.Store;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class GameShopTests : GameHostTest
{
    [Fact]
    public void The_shipped_game_has_its_shop_and_real_money_purchases_start_available_with_the_products_of_its_content()
    {
        var previous = LocalStore.Current;
        var scheduler = new ManualAdScheduler();
        using var store = new LocalStore(new StoreOptions { Scheduler = scheduler });
        LocalStore.Current = store;
        try
        {
            GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            RunUntil(() => App.Initialized);
            // Thirty frames give the store and the game half a second each; the store moves first,
            // so the game's step sees its answer.
            for (var i = 0; i < 30; i++)
            {
                scheduler.Advance(1d / 60d);
                Host.Step(1f / 60f);
            }

            var shop = Assert.IsType<Plinth.ShopManager.ShopManager>(Root.Main.Shop);
            Assert.True(shop.Purchases!.PurchasesAvailable.Value);
            Assert.Equal("$0.99", shop.Purchases.GetPriceText("gems_small"));
            Assert.Equal(ProductKind.Subscription, store.GetProduct("vip_weekly")!.Kind);
            Assert.Empty(Log.AtLevel(LogLevel.Error));
        }
        finally
        {
            LocalStore.Current = previous;
        }
    }
}
