/*
 * Checks rich text from markup to draw commands: styled runs, wrapping, alignment, overflow,
 * links, escaping, per-character quads, caching and world-space text. Most tests create a text
 * with MakeText, run Frame and compare Renderer.Texts with positions worked out from the fixed
 * headless metrics. LayoutCount shows whether a change caused a new layout or was served from the
 * cache. ChangingMeasurer replaces the metrics where a test needs character widths to change after
 * the first layout.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Headless metrics: every character advances 0.55 of the font size (bold 5% more), a line is 1.2 font sizes high
/// and the baseline sits 0.8 of a line below its top.
/// </summary>
[Collection("Host")]
public sealed class RichTextTests : UiFixture
{
    private readonly Canvas _canvas;

    public RichTextTests() => _canvas = MakeCanvas();

    [Fact]
    public void EachStyledRunOfALineIsOneCommandOnACommonBaseline()
    {
        MakeText("Hi <color=#FF0000>red</color> <size=20>small</size>", 0, 860, 540, 100);

        Frame();

        var texts = Renderer.Texts.ToList();
        Assert.Equal(3, texts.Count);
        AssertRun(texts[0], "Hi ", 0f, 950.4f, 10f, Color.White);
        AssertRun(texts[1], "red", 16.5f, 950.4f, 10f, Color.Red);
        AssertRun(texts[2], "small", 38.5f, 960f, 20f, Color.White);
    }

    [Fact]
    public void TextMeasuredBeforeTheMeasurerChangedIsLaidOutAgain()
    {
        // As a font atlas does: a character first measured as the placeholder gets its own width once it is loaded.
        var measurer = new ChangingMeasurer();
        Renderer.TextMeasurer = measurer;
        var row = Place(_canvas, "Row", 0, 0, 540, 40);
        var layout = row.Owner.AddComponent<HorizontalLayoutGroup>();
        // The group sizes its children from their preferred widths, so Score's left edge reveals
        // how wide Name was measured.
        layout.ChildControlWidth = true;
        var name = Place(row, "Name", 0, 0, 1, 40).Owner.AddComponent<RichText>();
        name.FontSize = 10;
        name.Text = "aЖa";
        var scoreRect = Place(row, "Score", 0, 0, 1, 40);
        var score = scoreRect.Owner.AddComponent<RichText>();
        score.FontSize = 10;
        score.Text = "7";
        Frame();
        // Three characters of 10 units each put Score at 30. Once 'Ж' measures 30, the sum is 10 +
        // 30 + 10 = 50.
        Assert.Equal(30f, UIGeometry.ScreenRect(scoreRect).XMin, 3);

        measurer.Wide = 'Ж';
        // The text, its style and its rect all stay the same, so the version is the only sign that
        // the cached widths are out of date.
        measurer.Version++;
        Frame();

        Assert.Equal(50f, UIGeometry.ScreenRect(scoreRect).XMin, 3);
        Assert.Equal(50f, name.PreferredWidth, 3);
    }

    [Fact]
    public void ANewGlyphLaysOutAgainOnlyTheTextsThatMeasuredItAsThePlaceholder()
    {
        // As a font atlas that takes up a new character does: 'Ж' measures as the one-em placeholder, then as itself.
        var measurer = new ChangingMeasurer { Missing = "Ж" };
        Renderer.TextMeasurer = measurer;
        var row = Place(_canvas, "Row", 0, 0, 540, 40);
        var layout = row.Owner.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        var name = Place(row, "Name", 0, 0, 1, 40).Owner.AddComponent<RichText>();
        name.FontSize = 10;
        name.Text = "aЖa";
        var scoreRect = Place(row, "Score", 0, 0, 1, 40);
        scoreRect.Owner.AddComponent<RichText>().Text = "7";
        var loose = MakeText("bЖ", 0, 500, 200, 40);
        // Right alignment makes the measured width visible as the run's x: 200 - 20 = 180 with the
        // placeholder, then 200 - 40 = 160 with the real width.
        loose.Alignment = UIAlignment.TopRight;
        // Contains no missing character, so this text is the control that must not be laid out
        // again.
        var known = MakeText("bbb", 0, 300, 200, 40);
        known.Alignment = UIAlignment.TopRight;
        Frame();
        var knownRun = Renderer.Texts.Single(t => t.Text == "bbb");
        var knownLayouts = known.LayoutCount;
        Assert.Equal(30f, UIGeometry.ScreenRect(scoreRect).XMin, 3);
        Assert.Equal(180f, Renderer.Texts.Single(t => t.Text == "bЖ").Position.X, 3);

        measurer.Wide = 'Ж';
        measurer.Missing = string.Empty;
        // Raised after the width and the glyph are in place, and with Version left alone: Coverage
        // announces new glyphs, so only texts that met a missing one need new measurements.
        measurer.Coverage++;
        Frame();

        // The texts with the placeholder take the character's width, their group included; the others stay as laid.
        Assert.Equal(50f, UIGeometry.ScreenRect(scoreRect).XMin, 3);
        Assert.Equal(50f, name.PreferredWidth, 3);
        Assert.Equal(160f, Renderer.Texts.Single(t => t.Text == "bЖ").Position.X, 3);
        Assert.Equal(knownLayouts, known.LayoutCount);
        Assert.Equal(knownRun, Renderer.Texts.Single(t => t.Text == "bbb"));
    }

    [Fact]
    public void ATextSetFromCharactersDrawsAndReadsAsTheSameTextSetFromAString()
    {
        const string Source = "Hi <color=#FF0000>1,5K</color> ore";
        var fromString = MakeText(Source, 0, 860, 540, 100);
        var fromChars = MakeText(string.Empty, 0, 700, 540, 100);
        var buffer = Source.ToCharArray();
        fromChars.SetText(buffer);

        // The characters were copied: what the caller does with its buffer afterwards does not reach the text.
        buffer[3] = 'X';
        Frame();

        var texts = Renderer.Texts.ToList();
        // Each text gives three runs: "Hi ", "1,5K" and " ore". The text created first draws
        // first, so run i pairs with run i + 3.
        Assert.Equal(6, texts.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(texts[i].Text, texts[i + 3].Text);
            Assert.Equal(texts[i].Color, texts[i + 3].Color);
            // Only x is compared, since the two texts stand at different heights.
            Assert.Equal(texts[i].Position.X, texts[i + 3].Position.X, 3);
        }

        Assert.Equal(Source, fromChars.Text);
        Assert.Equal(fromString.PreferredWidth, fromChars.PreferredWidth, 3);

        // The same characters again change nothing; new ones are laid out, and the string form follows them.
        var layouts = fromChars.LayoutCount;
        fromChars.SetText(Source);
        Frame();
        Assert.Equal(layouts, fromChars.LayoutCount);
        fromChars.SetText("7");
        Frame();
        Assert.Equal("7", fromChars.Text);
        Assert.Contains(Renderer.Texts, t => t.Text == "7");
    }

    [Fact]
    public void ARichTextWhoseAmountChangesEveryFrameAllocatesNothing()
    {
        // As a counter does: the amount is formatted into a buffer and set as characters, and its run is drawn from them.
        var text = MakeText(string.Empty, 0, 860, 540, 100);
        var buffer = new char[32];
        // Warm-up frames let buffers and caches reach their working size, so that the measured
        // loop sees the steady state only.
        for (var i = 0; i < 10; i++)
        {
            ShowAmount(text, buffer, 1000 + i);
            Frame();
        }

        // Counts this thread's allocations, so the loop below covers formatting, layout and
        // drawing as far as they run here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // These amounts have four digits like the warm-up ones, so no buffer has to grow, but
            // each value is new and forces a fresh layout.
            ShowAmount(text, buffer, 2000 + i);
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["2099", " ore"], Renderer.Texts.Select(t => t.Text));
    }

    [Fact]
    public void BoldItalicAndNestedTagsCloseInOrder()
    {
        // Each closing tag restores the style that was active before its opening tag: after the
        // inner colour closes, "f" is blue again, not white.
        MakeText("<b>a<i>b</i></b>c<color=blue>d<color=#00FF00>e</color>f</color>", 0, 860, 540, 100);

        Frame();

        var texts = Renderer.Texts.ToList();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], texts.Select(t => t.Text));
        Assert.Equal([true, true, false, false, false, false], texts.Select(t => t.Bold));
        Assert.Equal([false, true, false, false, false, false], texts.Select(t => t.Italic));
        Assert.Equal([Color.White, Color.White, Color.White, Color.Blue, Color.Green, Color.Blue], texts.Select(t => t.Color));
    }

    /// <summary>
    /// At 5.5 per character a width of 50 holds nine characters (49.5), just enough for "aaaa
    /// bbbb". A width of 30 holds five (27.5), so the long word breaks after every fifth. The space
    /// at a wrap is dropped from the drawn line.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 50f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 200f, new[] { "aaaa bbbb cccc" })]
    [InlineData("abcdefghijkl", 30f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\ntwo<br>three", 200f, new[] { "one", "two", "three" })]
    public void LinesWrapAtSpacesOrInsideWordsTooLongForALine(string text, float width, string[] lines)
    {
        MakeText(text, 0, 0, width, 200);

        Frame();

        Assert.Equal(lines, Renderer.Texts.Select(t => t.Text));
        var tops = Renderer.Texts.Select(t => t.Position.Y).ToList();
        for (var i = 1; i < tops.Count; i++)
        {
            // Y grows upwards, so each following line lies one line height, 12, lower.
            Assert.Equal(12f, tops[i - 1] - tops[i], 3);
        }
    }

    /// <summary>
    /// "ab" is 11 wide and 12 high. Centred in 100x100 it starts at (100 - 11) / 2 = 44.5 with its
    /// top at 50 + 6 = 56; at the bottom right it starts at 89 with its top at 12.
    /// </summary>
    [Theory]
    [InlineData(UIAlignment.TopLeft, 0f, 100f)]
    [InlineData(UIAlignment.Center, 44.5f, 56f)]
    [InlineData(UIAlignment.BottomRight, 89f, 12f)]
    public void AlignmentPlacesTheLinesInTheRect(UIAlignment alignment, float x, float top)
    {
        MakeText("ab", 0, 0, 100, 100).Alignment = alignment;

        Frame();

        var run = Renderer.Texts.Single();
        Assert.Equal(x, run.Position.X, 3);
        Assert.Equal(top, run.Position.Y, 3);
    }

    [Fact]
    public void TheLinkUnderAScreenPointIsFoundByIndexAndId()
    {
        var text = MakeText("Read <link=\"privacy\">our policy</link> or <link=terms>the terms</link>", 100, 500, 400, 100);
        Frame();

        // Line top at y 600, baseline 590.4; "Read " is 27.5 wide, the first link runs to 82.5, " or " to 104.5.
        Assert.Equal(0, text.FindLinkAt(new Vector2(100 + 40, 595), null));
        Assert.Equal(1, text.FindLinkAt(new Vector2(100 + 110, 595), null));
        // The misses cover the text before the first link, the gap between the two links, and a
        // point at a link's x but below the line.
        Assert.Equal(-1, text.FindLinkAt(new Vector2(100 + 10, 595), null));
        Assert.Equal(-1, text.FindLinkAt(new Vector2(100 + 90, 595), null));
        Assert.Equal(-1, text.FindLinkAt(new Vector2(100 + 40, 560), null));
        Assert.Equal("privacy", text.LinkId(0));
        Assert.Equal("terms", text.LinkId(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.LinkId(2));
        // Link tags change no style, so the whole line stays a single run.
        Assert.Equal(["Read our policy or the terms"], Renderer.Texts.Select(t => t.Text));
    }

    [Fact]
    public void ALinkOnAWrappedLineIsFoundWhereItWasDrawn()
    {
        var text = MakeText("aaaa <link=x>bbbb</link>", 0, 0, 30, 100);
        Frame();

        // Both points share x = 5. At y 95 the point is on the first line, "aaaa"; at 83 it is on
        // the second, which spans 88 down to 76, where the link was wrapped to.
        Assert.Equal(-1, text.FindLinkAt(new Vector2(5, 95), null));
        Assert.Equal(0, text.FindLinkAt(new Vector2(5, 83), null));
    }

    [Fact]
    public void EscapedTextShowsItsTagsAndEntitiesLiterally()
    {
        // The trailing entity matters: unless the ampersand is escaped too, it would be drawn as
        // "<".
        var untrusted = "<b>Bob</b> & <color=red>x&lt;";
        var text = MakeText(RichText.Escape(untrusted), 0, 860, 540, 100);

        Frame();

        var run = Renderer.Texts.Single();
        Assert.Equal(untrusted, run.Text);
        Assert.False(run.Bold);
        Assert.Equal(Color.White, run.Color);
        Assert.Equal(untrusted, text.TextInfo.GetParsedText());
        // With nothing to escape, the same string instance comes back and no new one is made.
        Assert.Same("plain", RichText.Escape("plain"));
    }

    /// <summary>
    /// A tag whose name or value is not understood stays visible as written. In the colour case
    /// only the opening tag is shown; the closing tag is valid by itself and disappears.
    /// </summary>
    [Theory]
    [InlineData("a <3 b", "a <3 b")]
    [InlineData("<color=nope>x</color>", "<color=nope>x")]
    [InlineData("<size=>x", "<size=>x")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("x < y > z", "x < y > z")]
    [InlineData("Tom & Jerry", "Tom & Jerry")]
    public void AnythingThatIsNotAKnownTagShowsAsText(string source, string shown)
    {
        MakeText(source, 0, 860, 540, 100);

        Frame();

        Assert.Equal(shown, string.Concat(Renderer.Texts.Select(t => t.Text)));
    }

    /// <summary>
    /// The 50x24 rect holds two lines of nine characters. The ellipsis takes a character's place so
    /// that the line still fits: "cccc dddd" becomes "cccc ddd…". Without wrapping the limit is the
    /// width of the one line; with it, the number of lines.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Truncate, true, new[] { "aaaa bbbb", "cccc dddd" })]
    [InlineData(TextOverflow.Ellipsis, true, new[] { "aaaa bbbb", "cccc ddd\u2026" })]
    [InlineData(TextOverflow.Overflow, true, new[] { "aaaa bbbb", "cccc dddd", "eeee" })]
    [InlineData(TextOverflow.Ellipsis, false, new[] { "aaaa bbb\u2026" })]
    [InlineData(TextOverflow.Truncate, false, new[] { "aaaa bbbb" })]
    public void OverflowCutsWhatDoesNotFit(TextOverflow overflow, bool wrap, string[] shown)
    {
        var text = MakeText("aaaa bbbb cccc dddd eeee", 0, 0, 50, 24);
        text.Overflow = overflow;
        text.WordWrap = wrap;

        Frame();

        Assert.Equal(shown, Renderer.Texts.Select(t => t.Text));
    }

    [Fact]
    public void MovedCharacterQuadsAreDrawnOneByOneUntilTheNextLayout()
    {
        var text = MakeText("abc", 0, 860, 540, 100);
        Frame();
        var info = text.TextInfo;
        Assert.Equal(3, info.CharacterCount);
        // Character corners are in the text's own space, measured from the rect's bottom-left
        // corner: "b" starts one advance (5.5) in and at the full height of 100.
        Assert.Equal(new Vector3(5.5f, 100f, 0f), info.Characters[1].TopLeft);

        // The ref edits the stored character itself; a plain local would change only a copy if the
        // element is a struct.
        ref var b = ref info.Characters[1];
        var lift = new Vector3(0f, 10f, 0f);
        b.BottomLeft += lift;
        b.TopLeft += lift;
        b.TopRight += lift;
        b.BottomRight += lift;
        // Hands the edited corners to drawing. From here each character gets its own command, with
        // position, size and rotation taken from its quad.
        text.UpdateVertexData();
        Frame();

        var glyphs = Renderer.Texts.ToList();
        Assert.Equal(["a", "b", "c"], glyphs.Select(g => g.Text));
        Assert.Equal(new Vector2(5.5f, 970f), glyphs[1].Position);
        // All four corners moved by the same amount, so size and rotation stay as they were and
        // only y rises, from 960 to 970.
        Assert.Equal(10f, glyphs[1].FontSize, 3);
        Assert.Equal(0f, glyphs[1].Rotation, 3);

        // A forced layout rebuilds the quads, which drops the edit and brings back the single run.
        text.ForceMeshUpdate();
        Frame();
        Assert.Equal(["abc"], Renderer.Texts.Select(t => t.Text));
    }

    [Fact]
    public void ARotatedQuadDrawsItsCharacterTurned()
    {
        var text = MakeText("ab", 0, 860, 540, 100);
        // No frame has run yet, so reading TextInfo must itself provide the laid-out characters.
        var info = text.TextInfo;
        ref var a = ref info.Characters[0];
        // Turns the quad about its bottom-left corner: each corner is moved so the pivot is the
        // origin, rotated, then moved back. The quad keeps its size.
        var pivot = new Vector3(a.BottomLeft.X, a.BottomLeft.Y, 0f);
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        a.BottomLeft = Vector3.Transform(a.BottomLeft - pivot, turn) + pivot;
        a.TopLeft = Vector3.Transform(a.TopLeft - pivot, turn) + pivot;
        a.TopRight = Vector3.Transform(a.TopRight - pivot, turn) + pivot;
        a.BottomRight = Vector3.Transform(a.BottomRight - pivot, turn) + pivot;
        text.UpdateVertexData();

        Frame();

        Assert.Equal(90f, Renderer.Texts.First().Rotation, 3);
    }

    [Fact]
    public void TheLayoutIsCachedUntilTextStyleOrRectChange()
    {
        var text = MakeText("cached", 0, 860, 540, 100);
        Frame();
        var layouts = text.LayoutCount;

        text.Text = "cached";
        // Colour does not affect where characters go, so it reaches the drawing without a new
        // layout. Setting an equal text is not a change either.
        text.Color = Color.Red;
        Frame();
        Frame();
        Assert.Equal(layouts, text.LayoutCount);
        Assert.Equal(Color.Red, Renderer.Texts.Single().Color);

        text.Text = "changed";
        Frame();
        Assert.Equal(layouts + 1, text.LayoutCount);

        // A new width could move the line breaks, so the rect counts as an input of the layout.
        text.RectTransform!.SizeDelta = new Vector2(300, 100);
        Frame();
        Assert.Equal(layouts + 2, text.LayoutCount);
    }

    [Fact]
    public void ATagColoursAlphaFollowsTheTextsAlpha()
    {
        // The tag's alpha 0x80 is 128 / 255, and the text's 0.5 multiplies it, so "b" ends at
        // about 0.25 while "a" has the plain 0.5.
        var text = MakeText("a<color=#FF000080>b</color>", 0, 860, 540, 100);
        text.Color = new Color(1f, 1f, 1f, 0.5f);

        Frame();

        var runs = Renderer.Texts.ToList();
        Assert.Equal(0.5f, runs[0].Color.A, 3);
        Assert.Equal(0.5f * 128f / 255f, runs[1].Color.A, 3);
    }

    [Fact]
    public void AContentSizeFitterTakesTheTextsPreferredSize()
    {
        var text = MakeText("aaaa bbbb cccc", 0, 0, 50, 10);
        var fitter = text.Owner.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        Frame();
        // At the fixed width of 50 the text wraps into two lines of 12, hence 24.
        Assert.Equal(new Vector2(50f, 24f), text.RectTransform!.Rect.Size);

        fitter.HorizontalFit = FitMode.PreferredSize;
        Frame();
        // With the width free, 14 characters take 77 and fit on one line. The height falls back to
        // 12, so it has to be worked out from the new width and not the old one.
        Assert.Equal(new Vector2(77f, 12f), text.RectTransform!.Rect.Size);
    }

    [Fact]
    public void AWorldTextDrawsThroughTheMainCamera()
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var obj = SceneObject.CreateRect("Label");
        var rt = obj.RectTransform!;
        rt.SizeDelta = new Vector2(4f, 1f);
        rt.Position = new Vector3(1f, 0f, 0f);
        var text = obj.AddComponent<RichText>();
        text.Text = "ore <link=pick>pick</link>";
        text.FontSize = 0.5f;

        Frame();

        var run = Renderer.Texts.Single();
        // An orthographic size of 5 shows 10 world units over the 960-pixel height, or 96 pixels
        // per unit, so a font size of 0.5 draws at 48.
        Assert.Equal(48f, run.FontSize, 3);
        // The rect is 4x1 around (1, 0), which puts its top-left corner at (-1, 0.5).
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(-1f, 0.5f, 0f)), run.Position);
        // One character advances 0.55 * 0.5 = 0.275. "ore " takes four of them, so 5.5 advances
        // reach the middle of the link's second letter.
        var pick = camera.WorldToScreenPoint(new Vector3(-1f + (5.5f * 0.275f), 0.3f, 0f));
        Assert.Equal(0, text.FindLinkAt(pick, camera));
        // Without a camera argument a world text must fall back to the main camera, the same one
        // it was drawn through.
        Assert.Equal(0, text.FindLinkAt(pick, null));
        Assert.Single(Renderer.Texts);
    }

    [Fact]
    public void ATextMovedUnderACanvasStopsBeingAWorldTextAndBackAgain()
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var obj = SceneObject.CreateRect("Label");
        obj.RectTransform!.SizeDelta = new Vector2(4f, 1f);
        var text = obj.AddComponent<RichText>();
        text.Text = "moving";
        text.FontSize = 0.5f;
        Frame();
        Assert.Equal(48f, Renderer.Texts.Single().FontSize, 3);

        // Under the canvas the font size is in canvas units and no longer goes through the camera,
        // so 0.5 is drawn as 0.5.
        obj.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        Frame();
        Assert.Equal(0.5f, Renderer.Texts.Single().FontSize, 3);

        // Going back must restore the camera path, so being a world text follows the current
        // parent and is not decided once.
        obj.Transform.SetParent(null, worldPositionStays: false);
        Frame();
        Assert.Equal(48f, Renderer.Texts.Single().FontSize, 3);
    }

    /// <summary>
    /// Font size 10 gives the round numbers used throughout: 5.5 per character and 12 per line. The
    /// rect's top, where TopLeft text starts, is y + h, so 860 and 100 give 960.
    /// </summary>
    private RichText MakeText(string source, float x, float y, float w, float h)
    {
        var text = Place(_canvas, "Text", x, y, w, h).Owner.AddComponent<RichText>();
        text.FontSize = 10f;
        text.Text = source;
        return text;
    }

    /// <summary>
    /// Builds the markup in the caller's buffer without creating a string, which the allocation
    /// test depends on. The opening tag takes 15 characters and the closing part 12, so a
    /// 32-character buffer has room for at most five digits.
    /// </summary>
    private static void ShowAmount(RichText text, char[] buffer, int amount)
    {
        const string Open = "<color=#FFD54A>", Close = "</color> ore";
        Open.CopyTo(buffer);
        amount.TryFormat(buffer.AsSpan(Open.Length), out var digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        // The digit count is known only after formatting, so the closing part goes right behind
        // the digits and the slice passed on excludes leftovers from earlier calls.
        Close.CopyTo(buffer.AsSpan(Open.Length + digits));
        text.SetText(buffer.AsSpan(0, Open.Length + digits + Close.Length));
    }

    private static void AssertRun(TextCommand run, string text, float x, float top, float size, Color color)
    {
        Assert.Equal(text, run.Text);
        Assert.Equal(x, run.Position.X, 3);
        Assert.Equal(top, run.Position.Y, 3);
        Assert.Equal(size, run.FontSize, 3);
        Assert.Equal(color, run.Color);
    }

    /// <summary>Every character 10 units wide at size 10, but for <see cref="Wide"/>, which is 30.</summary>
    private sealed class ChangingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Changing this or Missing announces nothing by itself; a test must also raise Version or
        /// Coverage for texts already laid out.
        /// </summary>
        public char Wide { get; set; }

        /// <summary>
        /// Characters without a glyph yet. They measure as one em, even the one named by Wide,
        /// until they are taken out of here.
        /// </summary>
        public string Missing { get; set; } = string.Empty;

        public int Version { get; set; }

        public int Coverage { get; set; }

        public bool HasGlyph(int codepoint) => !Missing.Contains((char)codepoint);

        /// <summary>
        /// Adds 3 ems for the wide character and 1 for any other, so "aЖa" at size 10 is 50 wide,
        /// or 30 while 'Ж' is missing. Bold makes no difference here.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, float fontSize, bool bold = false) =>
            new(text.Sum(c => c == Wide && !Missing.Contains(c) ? 3f : 1f) * fontSize, LineHeight(fontSize));

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
