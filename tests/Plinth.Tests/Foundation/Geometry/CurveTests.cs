/*
 * Checks that a new curve is a straight line and that CurveLink evaluates the curve asset it
 * points to, running straight when there is none. The link tests declare any asset first, then
 * open the store, and preload before evaluating, because the link reads through AddrCache.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Foundation.Assets;

namespace Plinth.Tests.Foundation.Geometry;

[Collection("Host")]
public sealed class CurveTests : AssetTest
{
    public CurveTests() => AssetTypeRegistry.Register<Curve>();

    /// <summary>
    /// Times outside 0 to 1 take the value of the nearer end: -1 gives 0 and 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void A_new_curve_is_the_line_from_0_0_to_1_1(float time, float expected) =>
        Assert.Equal(expected, new Curve().Evaluate(time), 5);

    [Fact]
    public void CurveLink_evaluates_the_preloaded_curve_through_the_asset_cache()
    {
        // Curves carry the preload mark themselves: the catalog gives them no label.
        Asset("Configs/Curves/Ease", typeof(Curve));
        OpenStore();
        Settle(AddrCache.PreloadAll(PrewarmAssetAttribute.Label));
        var link = Link.Create<CurveLink>("Configs/Curves/Ease");

        Assert.Equal(0.5f, link.Evaluate(0.5f), 5);

        AddrCache.GetAsset<Curve>("Configs/Curves/Ease")!.curve = AnimationCurve.Linear(0f, 10f, 1f, 20f);
        // Halfway between 10 and 20. The existing link sees the replaced curve, so it reads the
        // cached asset and holds no copy of its own.
        Assert.Equal(15f, link.Evaluate(0.5f), 5);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Without_a_readable_curve_the_link_runs_straight()
    {
        OpenStore();

        Assert.Equal(0.75f, new CurveLink().Evaluate(0.75f), 5);
        Assert.Empty(Log.Entries);

        // A missing asset gives the same straight value as an empty link, but also logs an error
        // naming the address.
        Assert.Equal(0.75f, Link.Create<CurveLink>("Configs/Curves/Missing").Evaluate(0.75f), 5);
        Assert.Contains(Log.At(LogLevel.Error), e => e.Text.Contains("'Configs/Curves/Missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void CurveLinks_address_their_assets_under_the_curves_folder()
    {
        Assert.Equal("Configs/Curves", Link.GetLinkFolder(typeof(CurveLink)));
        Assert.True(Attribute.IsDefined(typeof(CurveLink), typeof(FlatHierarchyAttribute)));
    }
}
