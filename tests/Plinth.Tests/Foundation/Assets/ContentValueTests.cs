using System.Text.Json.Nodes;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class ContentValueTests : AssetTest
{
    [Fact]
    public void AmountsAndLinksInsideADataAssetReadFromItsFile()
    {
        Engine.AssetTypeRegistry.Register<PricedConfig>();
        Asset("Configs/Priced", typeof(PricedConfig), Fields(
            ("price", new JsonObject { ["stringValue"] = "123456789012345678901234567890" }),
            ("icon", new JsonObject { ["Path"] = "Sprites/Coin" }),
            ("next", new JsonArray(new JsonObject { ["Path"] = "Configs/Zone" }))));
        var store = OpenStore();
        var load = store.LoadAsset<PricedConfig>("Configs/Priced").GetPromise();
        Settle(load);

        PricedConfig? config = null;
        load.Done(c => config = c);
        Assert.Equal("123456789012345678901234567890", config!.price.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(config.icon == Link.Create<Link>("Sprites/Coin"));
        Assert.True(Assert.Single(config.next) == Link.Create<ConfigLink>("Configs/Zone"));
    }
}
