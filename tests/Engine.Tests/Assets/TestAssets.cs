/*
 * Holds the sample types that the asset tests write, load and label. TestConfig has one field for
 * each kind of value the JSON tests cover, OtherConfig is a minimal asset, and the markers are
 * labelled and unlabelled behaviours. TestAssetTypes registers the types that content may name.
 */
namespace Engine.Tests.Assets;

public enum Tier
{
    Low,
    High,
}

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class TestLabelAttribute : Attribute, IAssetLabelSource, IAssetGroupSource
{
    public TestLabelAttribute(string label, string group = "tests")
    {
        Labels = new[] { label };
        GroupName = group;
    }

    public IEnumerable<string> Labels { get; }

    public string GroupName { get; }
}

/// <summary>
/// .NET does not pass attributes from an interface to the classes implementing it, so code looking
/// for "Warm" on TestConfig has to look at its interfaces too.
/// </summary>
[TestLabel("Warm")]
public interface IWarm
{
}

/// <summary>
/// Inside this namespace the name Range means this struct and hides System.Range.
/// </summary>
public struct Range
{
    public int min;
    public int max;
}

public abstract class Shape
{
    public string id = string.Empty;
}

public sealed class Circle : Shape
{
    public float radius;
}

public sealed class Square : Shape
{
    public float side;
}

/// <summary>Not registered: content may not name it.</summary>
public sealed class Hexagon : Shape
{
    public float size;
}

/// <summary>
/// The starting values matter to tests: a member that is skipped or not named in the text keeps
/// them, such as count 0 or a null shape.
/// </summary>
public class TestConfig : DataAsset, IWarm, ISerializationCallbackReceiver
{
    public int count;
    public string title = "untitled";
    public float speed;
    public Tier tier;
    public List<int> levels = new();
    public string[] tags = Array.Empty<string>();
    public Range range;
    public Color tint = Color.White;
    public Shape? shape;
    public List<Shape> shapes = new();

    [SerializeField]
    private int secret = -1;

    [NonSerialized]
    public int transientValue;

    public int Secret => secret;

    public int AfterReads { get; private set; }

    public string Computed => title + "!";

    public void OnBeforeSerialize()
    {
    }

    /// <summary>
    /// Counts the callbacks, so a test can tell how often the object was read into.
    /// </summary>
    public void OnAfterDeserialize() => AfterReads++;
}

[TestLabel("Other")]
public sealed class OtherConfig : DataAsset
{
    public string value = string.Empty;
}

public sealed class Marker : Behaviour
{
}

[TestLabel("Window", "windows")]
public sealed class WindowMarker : Behaviour
{
}

internal static class TestAssetTypes
{
    /// <summary>
    /// StoreFixture calls this before each test, so the same types are registered repeatedly in one
    /// process. Hexagon must stay out, since a test expects it to be refused.
    /// </summary>
    public static void Register()
    {
        AssetTypeRegistry.Register<TestConfig>();
        AssetTypeRegistry.Register<OtherConfig>();
        AssetTypeRegistry.Register<Circle>();
        AssetTypeRegistry.Register<Square>();
    }
}
