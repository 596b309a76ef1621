/*
 * Checks what a canvas sends to the renderer: nine-slices, filled and tinted quads, clips, kept
 * groups, and the scaling that places them. Each drawing test builds a small hierarchy, runs a
 * frame and reads the commands recorded for that frame, so a change has to be followed by another
 * Frame before it shows. Markers turns those commands into short strings where the order of
 * groups, clips and quads matters. Screen y runs up from the bottom, and the default screen is 540
 * by 960.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class GraphicTests : UiFixture
{
    /// <summary>
    /// Built once and shared by the tests that need a sprite with borders or a texture to
    /// recognise, so no test should alter it.
    /// </summary>
    private static readonly Sprite _panel = UISprites.RoundedRect("panel", 64, 18f, Color.White);

    [Fact]
    public void ASlicedImageSendsANineSliceWithItsBorderScale()
    {
        var canvas = MakeCanvas();
        var image = PlaceImage(canvas, "Panel", 10, 20, 300, 200);
        image.Sprite = _panel;
        image.Type = ImageType.Sliced;
        image.Color = Color.Blue;

        Frame();
        var slice = Renderer.NineSlices.Single();
        Assert.Equal(new Rect(10, 20, 300, 200), slice.ScreenRect);
        // At 300 by 200 there is room for both borders, so they keep their full size.
        Assert.Equal(1f, slice.BorderScale);
        Assert.Equal(Color.Blue, slice.Color);

        // A rect smaller than the two borders shrinks them so they still meet.
        image.RectTransform!.SizeDelta = new Vector2(20, 200);
        Frame();
        Assert.Equal(20f / (2f * _panel.Border.X), Renderer.NineSlices.Single().BorderScale, 4);
    }

    /// <summary>
    /// The first four numbers are the quad, the next four its texture part. Screen y runs up while
    /// v runs down from the top of the texture, so a vertical fill from the start shows the bottom
    /// 60 units with v 0.4 to 1, and one from the end shows y 40 to 100 with v 0 to 0.6.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0f, 0f, 60f, 100f, 0f, 0f, 0.6f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 40f, 0f, 60f, 100f, 0.4f, 0f, 0.6f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0f, 0f, 100f, 60f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0f, 40f, 100f, 60f, 0f, 0f, 1f, 0.6f)]
    public void AFilledImageShowsItsFillAmountFromItsOrigin(FillMethod method, FillOrigin origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var canvas = MakeCanvas();
        var image = PlaceImage(canvas, "Bar", 0, 0, 100, 100);
        image.Sprite = _panel;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.6f;

        Frame();

        var quad = Renderer.Quads.Single();
        // The picture is cropped rather than squeezed: 60 of 100 units show 0.6 of the texture.
        AssertRect(new Rect(x, y, w, h), quad.Bounds);
        AssertRect(new Rect(u, v, uw, vh), quad.Uv);
        Assert.Same(_panel.Texture, quad.Texture);
    }

    /// <summary>
    /// The amount is clamped when it is set, 3 to 1 and -1 to 0, and at 0 the image sends no quad
    /// instead of one without width.
    /// </summary>
    [Fact]
    public void FillAmountIsClampedAndAnEmptyFillDrawsNothing()
    {
        var canvas = MakeCanvas();
        var image = PlaceImage(canvas, "Bar", 0, 0, 100, 100);
        image.Type = ImageType.Filled;

        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Frame();

        Assert.Equal(0f, image.FillAmount);
        Assert.Empty(Renderer.Quads);
    }

    [Fact]
    public void GroupAlphaAndControlTintsMultiplyDownTheHierarchy()
    {
        var canvas = MakeCanvas();
        var outer = Place(canvas, "Outer", 0, 0, 540, 960).Owner.AddComponent<CanvasGroup>();
        var inner = Place(outer, "Inner", 0, 0, 540, 960).Owner.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        var image = PlaceImage(inner, "Image", 0, 0, 10, 10);
        image.Color = new Color(0.5f, 1f, 1f, 0.8f);
        var button = image.Owner.AddComponent<Button>();
        // No fade, so the tint is complete in the one frame that is drawn.
        button.Colors = button.Colors with { NormalColor = new Color(1f, 0.5f, 1f), ColorMultiplier = 0.5f, FadeDuration = 0f };
        var free = Place(inner, "Free", 0, 0, 10, 10).Owner.AddComponent<CanvasGroup>();
        // This cuts the group off from both groups above it, so its image gets alpha 0.9 and not
        // 0.9 * 0.25.
        free.IgnoreParentGroups = true;
        free.Alpha = 0.9f;
        PlaceImage(free, "FreeImage", 0, 0, 10, 10);

        Frame();

        var quads = Renderer.Quads.ToList();
        // Image colour times normal colour times multiplier: red 0.5 * 1 * 0.5, green 1 * 0.5 *
        // 0.5, blue 1 * 1 * 0.5. Alpha also takes the two groups: 0.8 * 0.5 * 0.25 = 0.1.
        AssertColor(new Color(0.25f, 0.25f, 0.5f, 0.8f * 0.5f * 0.25f), quads[0].Color);
        AssertColor(new Color(1f, 1f, 1f, 0.9f), quads[1].Color);

        outer.Alpha = 0f;
        Frame();
        // At alpha 0 the first image sends no quad at all, while the one that ignores its parent
        // groups is still drawn.
        Assert.Single(Renderer.Quads);
    }

    /// <summary>
    /// NaN needs a case of its own, because Math.Clamp would hand it back unchanged; here it must
    /// read as 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void GroupAlphaIsClampedToZeroOne(float set, float read)
    {
        var group = MakeCanvas().Owner.AddComponent<CanvasGroup>();
        group.Alpha = set;
        Assert.Equal(read, group.Alpha);
    }

    /// <summary>
    /// The reference is 1080 by 1920. Match 0 uses the width, 540 / 1080 = 0.5; match 1 uses the
    /// height, 2400 / 1920 = 1.25, which leaves a canvas 1080 / 1.25 = 864 wide. Halfway, the
    /// ratios 1.778 and 0.5625 combine to 1, their geometric mean; a plain average would give about
    /// 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, 0f, 1f, 1080f, 2400f)]
    [InlineData(1080, 2400, 1f, 1.25f, 864f, 1920f)]
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    public void TheScalerFitsTheReferenceResolutionToTheScreen(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        Host.ScreenWidth = w;
        Host.ScreenHeight = h;
        var canvas = MakeCanvas();
        var scaler = canvas.Owner.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        PlaceImage(canvas, "Image", 100, 100, 200, 200);

        Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.RectTransform!.Rect.Width, 1);
        Assert.Equal(canvasH, canvas.RectTransform!.Rect.Height, 1);
        AssertRect(new Rect(100 * scale, 100 * scale, 200 * scale, 200 * scale), Renderer.Quads.Single().Bounds);
    }

    [Fact]
    public void TheCanvasFollowsAScreenResize()
    {
        var canvas = MakeCanvas();
        canvas.Owner.AddComponent<CanvasScaler>();
        var image = PlaceImage(canvas, "Top Bar", 0, 0, 0, 100);
        var rt = image.RectTransform!;
        // Anchored along the top edge with its pivot there, the bar takes its width from the
        // canvas, and its size delta adds 0 to the width and 100 to the height.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0, 1);
        Frame();
        // The scale is 540 / 1080 = 0.5, so 100 units are 50 pixels and the bar starts at 960 - 50
        // = 910.
        AssertRect(new Rect(0, 910, 540, 50), Renderer.Quads.Single().Bounds);

        Host.ScreenWidth = 1080;
        Host.ScreenHeight = 2400;
        Frame();
        // The scale is now 1080 / 1080 = 1, so the bar is 100 pixels high and starts at 2400 - 100
        // = 2300.
        AssertRect(new Rect(0, 2300, 1080, 100), Renderer.Quads.Single().Bounds);
    }

    [Fact]
    public void TheSafeAreaFitterKeepsItsRectInsideTheSafeArea()
    {
        Host.ScreenWidth = 1080;
        Host.ScreenHeight = 2400;
        Host.Device.Screen.SafeArea = new Rect(0, 0, 1080, 2280);
        var canvas = MakeCanvas();
        var safe = Place(canvas, "Safe", 0, 0, 10, 10);
        safe.Owner.AddComponent<SafeAreaFitter>();

        // No frame has run yet: adding the fitter is enough to apply the safe area.
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(1f, safe.AnchorMax.X);
        // 2280 / 2400 = 0.95. The placed size of 10 by 10 must be gone too, or the rect would not
        // match the safe area's size exactly.
        Assert.Equal(0.95f, safe.AnchorMax.Y, 5);
        Assert.Equal(new Vector2(1080, 2280), safe.Rect.Size);

        Host.Device.Screen.SafeArea = new Rect(0, 120, 1080, 2280);
        Frame();
        Assert.Equal(0.05f, safe.AnchorMin.Y, 5);

        // A safe area that is not a number is ignored, and the anchors from the last good one, 120
        // / 2400 = 0.05, stay.
        Host.Device.Screen.SafeArea = new Rect(0, float.NaN, 1080, 2280);
        Frame();
        Assert.Equal(0.05f, safe.AnchorMin.Y, 5);
    }

    [Fact]
    public void NothingIsRebuiltOrLaidOutAgainWhileNothingChanges()
    {
        var canvas = MakeCanvas();
        var image = PlaceImage(canvas, "Image", 0, 0, 10, 10);
        var text = Place(canvas, "Text", 0, 100, 200, 50).Owner.AddComponent<RichText>();
        text.Text = "static";
        Frame();
        var tree = canvas.Tree;
        // These counters show work that leaves no trace in the picture, which comparing the drawn
        // commands alone would miss.
        var (rebuilds, layouts, textLayouts) = (tree.StructureRebuilds, tree.LayoutRuns, text.LayoutCount);
        // A copy, so that the frames run below cannot change what they are compared with.
        var before = Commands.ToList();

        Host.RunFor(0.5f);

        Assert.Equal((rebuilds, layouts, textLayouts), (tree.StructureRebuilds, tree.LayoutRuns, text.LayoutCount));
        Assert.Equal(before, Commands);

        // Moving an element costs one layout run, but neither a structure rebuild nor a new layout
        // of the text.
        image.RectTransform!.AnchoredPosition = new Vector2(5, 0);
        Frame();
        Assert.Equal((rebuilds, layouts + 1), (tree.StructureRebuilds, tree.LayoutRuns));
        Assert.Equal(textLayouts, text.LayoutCount);

        // A new element does change the structure, so one rebuild is due.
        PlaceImage(canvas, "New", 0, 0, 10, 10);
        Frame();
        Assert.Equal(rebuilds + 1, tree.StructureRebuilds);
        Assert.Equal(3, Renderer.Quads.Count() + Renderer.Texts.Count());
    }

    [Fact]
    public void AKeptCanvasSendsItsOwnDrawingAsOneGroupThatEndsWhereAMaskBegins()
    {
        var canvas = MakeCanvas();
        canvas.KeepsPicture = true;
        PlaceImage(canvas, "Sky", 0, 0, 100, 100);
        PlaceImage(canvas, "Planet", 10, 10, 50, 50);
        // This nested canvas is created before the viewport yet drawn after it, because it does
        // not take part in its parent's own drawing.
        PlaceImage(Place(canvas, "Front", 0, 0, 100, 100).Owner.AddComponent<Canvas>(), "Bar", 20, 20, 30, 10);
        var viewport = Place(canvas, "Viewport", 60, 60, 20, 20);
        viewport.Owner.AddComponent<RectMask>();
        PlaceImage(viewport, "Clipped", 0, 0, 20, 20);

        Frame();

        // The nested canvas draws after the kept one, outside its group; the mask's clip is not held in it.
        Assert.Equal(
            ["begin", "quad 0,0 100x100", "quad 10,10 50x50", "end", "push 60,60 20x20", "quad 60,60 20x20", "pop", "quad 20,20 30x10"],
            Markers());

        canvas.KeepsPicture = false;
        Frame();
        Assert.DoesNotContain("begin", Markers());
    }

    [Fact]
    public void ANestedCanvasDrawnLaterKeepsTheClipOfTheMaskAboveIt()
    {
        var canvas = MakeCanvas();
        var viewport = Place(canvas, "Viewport", 100, 100, 100, 100);
        viewport.Owner.AddComponent<RectMask>();
        var nested = Place(viewport, "Nested", 0, 0, 100, 100).Owner.AddComponent<Canvas>();
        nested.SortOrder = 1;
        PlaceImage(nested, "Inside", 50, 50, 100, 100);
        PlaceImage(canvas, "After", 0, 0, 10, 10);

        Frame();

        // The first push and pop enclose nothing, since the nested canvas has left its place to
        // draw after "After". The mask's clip is then pushed again around it.
        Assert.Equal(
            ["push 100,100 100x100", "pop", "quad 0,0 10x10", "push 100,100 100x100", "quad 150,150 100x100", "pop"],
            Markers());
        Assert.Equal("Inside", Ui.RaycastTop(new Vector2(160, 160))?.Name);
        // The image reaches from 150 to 250 but the mask ends at 200, so (220, 220) is on the
        // image and still hits nothing.
        Assert.Null(Ui.RaycastTop(new Vector2(220, 220)));
    }

    [Fact]
    public void ADestroyedOrDeactivatedGraphicStopsDrawingAtOnce()
    {
        var canvas = MakeCanvas();
        var a = PlaceImage(canvas, "A", 0, 0, 10, 10);
        var b = PlaceImage(canvas, "B", 0, 0, 10, 10);
        var c = PlaceImage(canvas, "C", 0, 0, 10, 10);
        Frame();
        Assert.Equal(3, Renderer.Quads.Count());

        // Three ways to take a graphic away: destroy its owner, deactivate its owner, or disable
        // the component itself.
        SceneObject.Destroy(a.Owner);
        b.Owner.SetActive(false);
        c.Enabled = false;
        Frame();

        Assert.Empty(Renderer.Quads);
    }

    [Fact]
    public void ARawImageShowsDecodedPngBytesAndKeepsItsTextureWhenTheBytesAreBad()
    {
        var canvas = MakeCanvas();
        var raw = Place(canvas, "Avatar", 0, 0, 64, 64).Owner.AddComponent<RawImage>();

        Assert.True(raw.LoadPng(TestPng.Rgba(2, 2, [255, 0, 0, 255]), "avatar"));
        var texture = raw.Texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Bytes that are not a PNG give false and a logged error, and the texture loaded before
        // stays in use.
        Assert.False(raw.LoadPng(new byte[] { 1, 2, 3 }));

        Frame();
        Assert.Same(texture, raw.Texture);
        Assert.True(Log.Contains(LogLevel.Error, "not a PNG"));
        Assert.Same(texture, Renderer.Quads.Single().Texture);
    }

    /// <summary>
    /// Interpolation formats floats by the current culture, so the tests that compare these strings
    /// use whole-number rects.
    /// </summary>
    private static string Show(Rect r) => $"{r.X},{r.Y} {r.Width}x{r.Height}";

    /// <summary>The last frame's groups, clips and quads, in order.</summary>
    private List<string> Markers() => Commands.Select(c => c switch
    {
        RecordingRenderer.GroupMarker { Begin: true } => "begin",
        RecordingRenderer.GroupMarker => "end",
        RecordingRenderer.ClipMarker { Push: true } m => $"push {Show(m.Rect)}",
        RecordingRenderer.ClipMarker => "pop",
        QuadCommand q => $"quad {Show(q.Bounds)}",
        _ => "?",
    }).ToList();

    /// <summary>
    /// Compares to three decimals, since scaling and fill amounts leave small rounding errors in
    /// floats.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Compares to four decimals, because the expected channels are products of several factors.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
