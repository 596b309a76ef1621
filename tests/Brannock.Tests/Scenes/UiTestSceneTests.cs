/*
 * Builds the UI test scene on the host and checks it from both sides, what it draws and how it
 * answers the pointer. The first test runs the scene for half a second and examines the quads,
 * nine-slices, texts and clip commands the renderer recorded. The second taps the button at its
 * screen centre and looks up a link from the position of one of its glyphs.
 */
using System.Numerics;
using Brannock.Scenes;
using Engine;
using Engine.Tests.UI;
using Engine.UI;

namespace Brannock.Tests.Scenes;

[Collection("Host")]
public sealed class UiTestSceneTests : UiFixture
{
    [Fact]
    public void TheTestSceneShowsEveryKindOfUiDrawing()
    {
        var scene = UiTestScene.Build(Host);
        Host.RunFor(0.5f);

        // Panel, bar track, two buttons, the viewport and the items are nine-slices; the fill is a quad.
        Assert.Contains(Renderer.NineSlices, s => s.Sprite.Name == "ui-panel");
        var strip = UIGeometry.ScreenRect(scene.Bar.Transform as RectTransform ?? throw new InvalidOperationException());
        var fill = Renderer.Quads.Single(q => q.Texture?.Name == "ui-bar-fill");
        // The fill must cover 60 percent of the track, to two decimals: a strip 200 wide needs a
        // fill of 120.
        Assert.Equal(strip.Width * 0.6f, fill.Bounds.Width, 2);

        var line = Renderer.Texts.Where(t => t.Text.Contains("gold") || t.Text.Contains("crystals") || t.Text.Contains("terms")).ToList();
        // Looks at the pieces of the rich line as drawn, so colour and size changes inside one
        // text must reach the renderer as separate values.
        Assert.True(line.Select(t => t.Color).Distinct().Count() >= 3);
        Assert.True(line.Select(t => t.FontSize).Distinct().Count() >= 2);
        Assert.Equal("terms", scene.RichLine.LinkId(0));

        Assert.Equal(SelectionState.Disabled, scene.DisabledButton.CurrentState);
        Assert.Equal(ColorBlock.Default.DisabledColor, scene.DisabledButton.TargetGraphic!.TintColor);
        Assert.Equal(SelectionState.Normal, scene.Button.CurrentState);

        // The viewport clips an item part way: some item crosses the clip's bottom edge.
        var clip = Commands.OfType<RecordingRenderer.ClipMarker>().First(c => c.Push).Rect;
        // An item counts as cut when it starts below the clip's bottom edge and ends above it, as
        // one from 80 to 120 does with the edge at 100.
        Assert.Contains(Renderer.NineSlices, s => s.ScreenRect.YMin < clip.YMin && s.ScreenRect.YMax > clip.YMin);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheTestSceneLinkAndButtonAnswerThePointer()
    {
        var scene = UiTestScene.Build(Host);
        Frame();
        var clicks = 0;
        scene.Button.OnClick.AddListener(() => clicks++);
        // Taken after a frame has run, so that the rectangle comes from a finished layout.
        var center = UIGeometry.ScreenRect(scene.Button.RectTransform!).Center;

        Tap(center.X, center.Y);

        Assert.Equal(1, clicks);
        var info = scene.RichLine.TextInfo;
        var link = info.Links[0];
        // Uses the link's second character, and below a point one unit right of its left edge and
        // one above the baseline, to land inside the link and not on its border.
        var glyph = info.Characters[link.FirstCharacter + 1];
        Assert.True(UIGeometry.TryGetLocalToScreen(scene.RichLine.Transform, out var m));
        var screen = Vector2.Transform(new Vector2(glyph.TopLeft.X + 1f, glyph.Baseline + 1f), m);
        // The result is the link's index, so 0 means the first link was hit.
        Assert.Equal(0, scene.RichLine.FindLinkAt(screen, null));
    }
}
