/*
 * Checks the properties callers can rely on in PerlinNoise.Noise: repeatable values from 0 to 1,
 * no jumps, 0.5 at whole-number points and a period of 256 in x and y.
 */
namespace Engine.Tests.Animation;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void NoiseIsDeterministicSmoothAndWithinZeroToOne()
    {
        // Both start at the opposite end of the range, so the first samples replace them.
        var min = 1f;
        var max = 0f;
        for (var i = -300; i < 300; i++)
        {
            for (var j = -20; j < 20; j++)
            {
                var x = i * 0.137f;
                var y = j * 0.291f;
                var n = PerlinNoise.Noise(x, y);

                Assert.InRange(n, 0f, 1f);
                Assert.Equal(n, PerlinNoise.Noise(x, y));
                // A step of 0.001 may change the value by less than 0.01, which bounds the slope
                // at about 10.
                Assert.True(MathF.Abs(PerlinNoise.Noise(x + 0.001f, y) - n) < 0.01f, $"jump at ({x}, {y})");
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        Assert.True(max - min > 0.5f, $"too flat: {min}..{max}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-17f, 42f)]
    public void WholeNumberPointsAreOneHalf(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Noise(x, y), 6);

    /// <summary>
    /// Only three decimals, because a float near 257 has a coarser step than one near 1, so the two
    /// inputs differ slightly after rounding.
    /// </summary>
    [Fact]
    public void RepeatsEvery256Units() =>
        Assert.Equal(PerlinNoise.Noise(1.3f, 0.7f), PerlinNoise.Noise(1.3f + 256f, 0.7f - 256f), 3);
}
