/*
 * Gives the reflection wrapper's tests a target whose results tell which overload, accessor or
 * constructor was reached, such as "string:" against "object:" or a sum against 100 added.
 */
namespace Plinth.Tests.Foundation.Reflection;

/// <summary>A type with one member of every kind the wrapper reaches.</summary>
internal sealed class ExposeSample
{
    public static int staticCounter;

    public Func<int, int>? doubler;

    private readonly Dictionary<string, int> _bag = new() { ["apples"] = 3 };

    private string _secret = "hidden";

    public ExposeSample()
    {
    }

    private ExposeSample(string secret)
    {
        _secret = secret;
    }

    public int Number { get; set; } = 7;

    private string Secret => _secret;

    public int this[string key]
    {
        get => _bag[key];
        set => _bag[key] = value;
    }

    public static string Describe(ExposeSample sample, string prefix) => prefix + sample.Number;

    public static int Bump() => ++staticCounter;

    /// <summary>
    /// Declaration order matters here and for Add: the wrapper's tests expect the first fitting
    /// overload, so moving Pick(object) or Add(int) up would change their results.
    /// </summary>
    public string Pick(string text) => "string:" + text;

    public string Pick(object anything) => "object:" + (anything ?? "null");

    public int Add(int a, int b) => a + b;

    public int Add(int a) => a + 100;

    public string Kind<T>() => typeof(T).Name;

    public string Kind<T>(T value) => typeof(T).Name + "=" + value;

    public string Throws() => throw new InvalidOperationException("boom");
}
