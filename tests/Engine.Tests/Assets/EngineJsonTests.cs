/*
 * Checks how EngineJson writes a data asset to text and lays such text over an existing object.
 * The tests fill TestConfig objects, call Write or Overwrite, then read the fields and the log
 * captured by StoreFixture. Two kinds of failure are kept apart: a bad member is logged as an
 * error and skipped, while text that is not a JSON object throws and leaves the target as it was.
 */
namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class EngineJsonTests : StoreFixture
{
    [Fact]
    public void WrittenFieldsReadBackOntoAnotherObject()
    {
        var source = DataAsset.CreateInstance<TestConfig>();
        source.count = 4;
        source.title = "t";
        source.tier = Tier.High;
        source.levels = new List<int> { 3, 5 };
        source.tags = new[] { "a", "b" };
        source.range = new Range { min = -1, max = 2 };
        source.tint = new Color(0f, 0.5f, 1f, 0.25f);
        // A Shape field can hold any subclass, so the text has to carry the concrete type. The
        // IsType checks below would fail if only the fields were written.
        source.shape = new Circle { id = "c", radius = 2f };
        source.shapes = new List<Shape> { new Square { id = "s", side = 3f } };
        source.transientValue = 9;

        var json = EngineJson.Write(source);
        var copy = DataAsset.CreateInstance<TestConfig>();
        EngineJson.Overwrite(json, copy);

        Assert.DoesNotContain("transientValue", json, StringComparison.Ordinal);
        Assert.DoesNotContain("Computed", json, StringComparison.Ordinal);
        Assert.Equal((4, "t", Tier.High), (copy.count, copy.title, copy.tier));
        Assert.Equal(new[] { 3, 5 }, copy.levels);
        Assert.Equal(new[] { "a", "b" }, copy.tags);
        Assert.Equal((-1, 2), (copy.range.min, copy.range.max));
        Assert.Equal(source.tint, copy.tint);
        Assert.Equal(2f, Assert.IsType<Circle>(copy.shape).radius);
        Assert.Equal(3f, Assert.IsType<Square>(Assert.Single(copy.shapes)).side);
        Assert.Equal(0, copy.transientValue);
        Assert.Equal(-1, copy.Secret);
    }

    [Fact]
    public void OverwriteKeepsWhatTheTextDoesNotNameAndSkipsOnlyTheBadMembers()
    {
        var target = DataAsset.CreateInstance<TestConfig>();
        target.title = "kept";
        target.speed = 2f;

        // Bad members do not stop the good ones: "three" leaves count at 0, "x" drops out so
        // levels becomes 1 and 3, and speed still changes from 2 to 4.5. Hexagon is a real Shape
        // subclass, refused because it is not registered.
        EngineJson.Overwrite("""{ "count": "three", "speed": 4.5, "levels": [1, "x", 3], "tier": "Nope", "shape": { "$type": "Engine.Tests.Assets.Hexagon", "size": 1 }, "unknown": 1 }""", target);

        Assert.Equal(("kept", 4.5f, 0), (target.title, target.speed, target.count));
        Assert.Equal(new[] { 1, 3 }, target.levels);
        Assert.Null(target.shape);
        Assert.True(Log.Contains(LogLevel.Error, "'TestConfig.count': expected a number"));
        Assert.True(Log.Contains(LogLevel.Error, "'TestConfig.shape': the type 'Engine.Tests.Assets.Hexagon' is not a registered content type"));
        Assert.True(Log.Contains(LogLevel.Error, "'TestConfig.levels[1]'"));
    }

    /// <summary>
    /// The cases are empty text, broken JSON, and valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[]")]
    public void TextThatIsNotAnObjectFailsAndChangesNothing(string text)
    {
        var target = DataAsset.CreateInstance<TestConfig>();
        target.count = 8;
        Assert.Throws<FormatException>(() => EngineJson.Overwrite(text, target));
        Assert.Equal(8, target.count);
    }

    [Fact]
    public void AnAbstractValueWithoutItsTypeIsSkipped()
    {
        var target = DataAsset.CreateInstance<TestConfig>();
        EngineJson.Overwrite("""{ "shape": { "id": "x" } }""", target);
        Assert.Null(target.shape);
        Assert.True(Log.Contains(LogLevel.Error, "Shape is abstract"));
    }
}
