/*
 * Checks that amounts, links and curves nested in a data asset keep their values from content file
 * to typed object. Each test registers its extra type, writes the file, opens the store and loads,
 * then compares the outcome with values known beforehand.
 */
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
        // The price has 30 digits, more than long or decimal can hold, so a detour through either
        // would show.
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

    [Fact]
    public void ACurveWrittenInItsContentFileEvaluatesThroughItsLink()
    {
        Engine.AssetTypeRegistry.Register<Curve>();
        Asset("Configs/Curves/Launch", typeof(Curve), Fields(("curve", JsonNode.Parse("""
            {
              "keys": [
                { "time": 0, "value": 0, "inTangent": 0, "outTangent": 0 },
                { "time": 1, "value": 10, "inTangent": 20, "outTangent": 20 },
                { "time": 2, "value": 10, "inTangent": "Infinity", "outTangent": 0 }
              ],
              "preWrapMode": "Clamp",
              "postWrapMode": "PingPong"
            }
            """))));
        OpenStore();
        Settle(AddrCache.PreloadAll(PrewarmAssetAttribute.Label));
        var link = Link.Create<CurveLink>("Configs/Curves/Launch");

        // Clamping holds the first key's value before time 0.
        Assert.Equal(0f, link.Evaluate(-1f), 5);
        Assert.Equal(10f, link.Evaluate(1f), 5);
        // Hermite midpoint of a one-second segment: half the rise of 10, less an eighth of the
        // incoming tangent 20, is 5 - 2.5 = 2.5.
        Assert.Equal(0.5f * 10f - (0.125f * 20f), link.Evaluate(0.5f), 4);
        // The infinite tangent turns this segment into a step that holds the left key's 10.
        Assert.Equal(10f, link.Evaluate(1.5f), 5);
        // Ping-pong over 2 seconds folds 3.5 back to 4 - 3.5 = 0.5.
        Assert.Equal(link.Evaluate(0.5f), link.Evaluate(3.5f), 4);
        Assert.Empty(Log.Entries);
    }
}
