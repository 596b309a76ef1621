/*
 * Checks hex colour parsing: accepted texts must give exact channel bytes, and rejected ones must
 * return false with white in the out value.
 */
namespace Engine.Tests.Core;

public sealed class ColorTests
{
    /// <summary>
    /// A short digit doubles, so 8 becomes 0x88 = 136; without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("f80", 255, 136, 0, 255)]
    [InlineData("#FF8800", 255, 136, 0, 255)]
    [InlineData("#FF880080", 255, 136, 0, 128)]
    public void HexTextsReadAsTheirChannels(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        Assert.True(Color.TryParseHex(("<" + text + ">").AsSpan(1, text.Length), out var fromSpan));
        Assert.Equal(color, fromSpan);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("#FF88001")]
    public void OtherTextsAreNoColour(string text)
    {
        Assert.False(Color.TryParseHex(text, out var color));
        Assert.Equal(Color.White, color);
    }
}
