using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Headless metrics: a character advances 0.55 of the font size, so ten characters at size 10 are 55 wide.</summary>
[Collection("Host")]
public sealed class ShrinkToFitTests : UiFixture
{
    [Theory]
    [InlineData(18, 10f, false)] // 99 wide in a field of 100: full size
    [InlineData(20, 9.0909f, false)] // 110 wide: shrunk to fit exactly
    [InlineData(40, 7f, true)] // 220 wide: 70 % at the least, then the ellipsis
    public void AOneLineTextShrinksToItsFieldDownToSeventyPercentThenEndsInAnEllipsis(int length, float size, bool cut)
    {
        var text = MakeText(new string('a', length));

        Frame();

        var run = Renderer.Texts.Single();
        Assert.Equal(size, run.FontSize, 3);
        Assert.Equal(cut, run.Text.EndsWith('\u2026'));
    }

    [Fact]
    public void AShorterTextGoesBackToTheFullSize()
    {
        var text = MakeText(new string('a', 40));
        Frame();

        text.Text = "418.55/s";
        Frame();

        Assert.Equal(10f, Renderer.Texts.Single().FontSize, 3);
        Assert.Equal("418.55/s", Renderer.Texts.Single().Text);
    }

    private RichText MakeText(string source)
    {
        var rt = Place(MakeCanvas(), "Amount", 0, 0, 100, 20);
        var text = rt.Owner.AddComponent<RichText>();
        text.FontSize = 10f;
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.Text = source;
        rt.Owner.AddComponent<ShrinkToFit>();
        return text;
    }
}
