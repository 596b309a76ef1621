/*
 * Pins the 2D heading helper, which works in degrees, and the helper that builds streaming asset
 * paths.
 */
using Plinth.Core;

namespace Plinth.Tests.Foundation.Geometry;

public class GeometryHelperTests
{
    [Fact]
    public void LookRotation2D_adds_the_offset_to_the_heading_of_to_towards_from()
    {
        Assert.Equal(90f, GeometryHelper.LookRotation2D(new(0f, 1f), new(0f, 0f), 0f), 4);
        Assert.Equal(180f + 10f, GeometryHelper.LookRotation2D(new(-2f, 5f), new(0f, 5f), 10f), 4);
        // Equal points have a heading of 0, so the offset alone remains.
        Assert.Equal(-90f, GeometryHelper.LookRotation2D(new(1f, 1f), new(1f, 1f), -90f));
    }

    /// <summary>
    /// A relative name is placed inside the package, while an absolute one comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("/app", "data.json", "jar:file:///app!/assets/data.json")]
    [InlineData("/app", "/abs/data.json", "/abs/data.json")]
    public void StreamingAssetsPath_is_a_jar_url_into_the_package(string dataPath, string fileName, string expected) =>
        Assert.Equal(expected, FileHelper.GetStreamingAssetsPath(dataPath, fileName));
}
