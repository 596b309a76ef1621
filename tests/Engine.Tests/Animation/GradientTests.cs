/*
 * Checks the colour a Gradient gives for a time, in its blending mode and in Fixed mode, and what
 * it falls back to when colour or alpha keys are missing. Each test evaluates a gradient and hands
 * the result to AssertColor, which compares channel by channel. The blend cases share one gradient
 * that the tests only read.
 */
namespace Engine.Tests.Animation;

public sealed class GradientTests
{
    /// <summary>
    /// The colour keys are given last time first, so the blend cases also need the gradient to
    /// order them. At 0.25 the result is three quarters red, one quarter blue, with alpha 0.75.
    /// </summary>
    private static readonly Gradient _redToBlueFading = new(
        [new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

    // time, then the expected red, green, blue and alpha: plain numbers, so each row is a case of its own
    public static TheoryData<float, float, float, float, float> BlendCases => new()
    {
        { 0f, 1f, 0f, 0f, 1f },
        { 1f, 0f, 0f, 1f, 0f },
        { 0.25f, 0.75f, 0f, 0.25f, 0.75f },
        { -2f, 1f, 0f, 0f, 1f },
        { 3f, 0f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void BlendsBetweenKeysAndClampsOutside(float time, float r, float g, float b, float a) =>
        AssertColor(new Color(r, g, b, a), _redToBlueFading.Evaluate(time));

    /// <summary>
    /// A key's colour covers the times after the previous key up to and including its own: 0.2 is
    /// still red, 0.3 is already green. Past the last key, blue stays. Letters stand for the
    /// colours because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(0f, 'r')]
    [InlineData(0.2f, 'r')]
    [InlineData(0.3f, 'g')]
    [InlineData(0.6f, 'g')]
    [InlineData(0.7f, 'b')]
    [InlineData(0.8f, 'b')]
    [InlineData(1f, 'b')]
    public void FixedModeHoldsEachKeyUpToItsTime(float time, char expected)
    {
        var g = new Gradient(
            [new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Green, 0.6f), new GradientColorKey(Color.Blue, 0.8f)],
            [],
            GradientMode.Fixed);

        var colors = new Dictionary<char, Color> { ['r'] = Color.Red, ['g'] = Color.Green, ['b'] = Color.Blue };
        AssertColor(colors[expected], g.Evaluate(time));
    }

    [Fact]
    public void MissingKeysMeanWhiteAndOpaque()
    {
        AssertColor(Color.White, new Gradient().Evaluate(0.4f));

        var alphaOnly = new Gradient([], [new GradientAlphaKey(0.5f, 0f)]);
        AssertColor(new Color(1f, 1f, 1f, 0.5f), alphaOnly.Evaluate(0.9f));

        // A colour key's own alpha is not used.
        var colorOnly = new Gradient([new GradientColorKey(Color.Red.WithAlpha(0f), 0.5f)], []);
        AssertColor(Color.Red, colorOnly.Evaluate(0.1f));
    }

    /// <summary>
    /// Four decimals a channel leave room for the rounding of float blending, which whole-colour
    /// equality would not.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
