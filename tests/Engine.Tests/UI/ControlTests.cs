/*
 * Drives buttons, toggles and sliders with scripted pointer input and checks their values, events
 * and tints. xUnit builds a new instance for every test, so the constructor gives each one its own
 * canvas. MakeButton and MakeSlider put a control at a known place on it, and the tap coordinates
 * in the tests depend on those places. Input takes effect once frames run; results are then read
 * from the control, from the image's tint, or from the quads the renderer recorded.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class ControlTests : UiFixture
{
    private readonly Canvas _canvas;

    public ControlTests() => _canvas = MakeCanvas();

    [Fact]
    public void ButtonListenersCanBeAddedRemovedAndAllRemoved()
    {
        // The button covers 0..100 on both axes, so a tap at (50, 50) lands in its middle.
        var button = MakeButton(out _);
        var calls = new List<string>();
        void First() => calls.Add("first");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => calls.Add("second"));

        Tap(50, 50);
        button.OnClick.RemoveListener(First);
        Tap(50, 50);
        button.OnClick.RemoveAllListeners();
        Tap(50, 50);

        // The first tap runs both listeners in the order they were added, the second finds just
        // "second" left, and the third finds none.
        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void ADisabledButtonIgnoresClicksAndShowsTheDisabledTint()
    {
        var button = MakeButton(out var image);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        // Half a second lets the default colour fade finish, so the tint can be compared exactly.
        Host.RunFor(0.5f);
        Tap(50, 50);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.TintColor);
        var drawn = Renderer.Quads.Single();
        // The tint multiplies the image's own colour (0.2, 0.4, 1) channel by channel, and the
        // disabled alpha of 0.5 carries through to the quad.
        Assert.Equal(new Color(0.2f * 0.78f, 0.4f * 0.78f, 0.78f, 0.5f), drawn.Color);
    }

    [Fact]
    public void AGroupThatIsNotInteractableDisablesTheButtonsBelowIt()
    {
        // The button's own Interactable is left alone here; its disabled state comes from the
        // group above it.
        var group = Place(_canvas, "Group", 0, 0, 540, 960).Owner.AddComponent<CanvasGroup>();
        var image = PlaceImage(group, "Button", 0, 0, 100, 100);
        var button = image.Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        Host.RunFor(0.5f);
        Tap(50, 50);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.TintColor);
    }

    [Fact]
    public void TheColourMultiplierScalesEveryStateAndLeavesTheColoursAlone()
    {
        var button = MakeButton(out var image);
        var block = button.Colors with { ColorMultiplier = 0.7f };
        button.Colors = block;
        Host.RunFor(0.5f);

        // The multiplier is applied when the tint is worked out, so the stored colours must read
        // back unchanged.
        Assert.Equal(ColorBlock.Default with { ColorMultiplier = 0.7f }, button.Colors);
        Assert.Equal(Color.White * 0.7f, image.TintColor);
    }

    [Fact]
    public void PressingTintsWithThePressedColourAndReleasingWithTheHighlight()
    {
        var button = MakeButton(out var image);
        // Without a fade the tint reaches its target within the single frame that each step runs.
        button.Colors = button.Colors with { FadeDuration = 0f };

        Script.Press(new Vector2(50, 50));
        Frame();
        Assert.Equal(ColorBlock.Default.PressedColor, image.TintColor);

        // Released under the pointer and selected by the press: the selected tint until something else is pressed.
        Script.Release(new Vector2(50, 50));
        Frame();
        Assert.Equal(ColorBlock.Default.SelectedColor, image.TintColor);

        // This point is outside the button, so the press takes the selection away and the tint
        // falls back to the normal white.
        Script.Tap(new Vector2(400, 400));
        Frame();
        Assert.Equal(Color.White, image.TintColor);
    }

    [Fact]
    public void AButtonAddedBeforeItsImageStillTintsIt()
    {
        // The image does not exist yet when the button is added, so the button has to pick up its
        // target graphic afterwards.
        var rt = Place(_canvas, "Button", 0, 0, 100, 100);
        var button = rt.Owner.AddComponent<Button>();
        var image = rt.Owner.AddComponent<Image>();

        button.Interactable = false;
        Host.RunFor(0.5f);

        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.TintColor);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMark()
    {
        var toggle = PlaceImage(_canvas, "Toggle", 0, 0, 100, 100).Owner.AddComponent<Toggle>();
        // The check mark covers the tapped point, so it is kept out of raycasts and leaves the
        // toggle's own image as the target.
        var check = PlaceImage(toggle, "Check", 10, 10, 80, 80, raycastTarget: false);
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        Assert.False(check.Enabled);
        Tap(50, 50);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);

        toggle.SetIsOnWithoutNotify(false);
        toggle.Interactable = false;
        Tap(50, 50);

        // One entry stands for the first tap: the silent set raises no event, and the tap on the
        // disabled toggle changes nothing.
        Assert.Equal([true], values);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
    }

    /// <summary>
    /// The track spans x 100..300, so x 150 is 50 / 200 = 0.25 from the left and 0.75 from the
    /// right; y 75 of 100 gives 0.75 upwards.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 50f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 50f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 150f, 75f, 0.75f)]
    public void ASliderTakesItsValueFromThePointer(SliderDirection direction, float x, float y, float expected)
    {
        var slider = MakeSlider(out var fill);
        slider.Direction = direction;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        Tap(x, y);

        Assert.Equal(expected, slider.NormalizedValue, 3);
        Assert.Equal(expected * 10f, slider.Value, 3);
        // A whole tap, press and release, must report a single change.
        Assert.Equal([slider.Value], changes);
        if (direction == SliderDirection.LeftToRight)
        {
            Assert.Equal(expected, fill.AnchorMax.X, 3);
        }
    }

    [Fact]
    public void ASliderIgnoresThePointerWhenNotInteractableButCodeStillSetsIt()
    {
        var slider = MakeSlider(out var fill);
        slider.Interactable = false;

        Tap(300, 50);
        Assert.Equal(0f, slider.Value);

        // Interactable blocks the pointer but not code, and 25 is clamped to the maximum of 10.
        slider.Value = 25f;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        slider.NormalizedValue = 0.5f;
        Assert.Equal(5f, slider.Value);
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void DraggingASliderFollowsThePointerAtOnce()
    {
        var slider = MakeSlider(out _);
        slider.WholeNumbers = true;

        Script.Press(new Vector2(100, 50));
        Frame();
        Script.Move(new Vector2(140, 50));
        Frame();
        // x 140 is 40 / 200 = 0.2 of the track, so 2 of 10, reached in the same frame as the move.
        Assert.Equal(2f, slider.Value);
        Script.Move(new Vector2(300, 50));
        Frame();
        Script.Release(new Vector2(300, 50));
        Frame();

        Assert.Equal(10f, slider.Value);
    }

    private Button MakeButton(out Image image)
    {
        image = PlaceImage(_canvas, "Button", 0, 0, 100, 100);
        // A colour other than white shows in the drawn quad whether the tint multiplies it or
        // replaces it.
        image.Color = new Color(0.2f, 0.4f, 1f);
        return image.Owner.AddComponent<Button>();
    }

    /// <summary>A slider whose track spans x 100..300 and y 0..100, range 0..10.</summary>
    private Slider MakeSlider(out RectTransform fill)
    {
        var track = PlaceImage(_canvas, "Track", 100, 0, 200, 100);
        var slider = track.Owner.AddComponent<Slider>();
        var area = Place(track, "Fill Area", 0, 0, 200, 100);
        // The fill has no size of its own; the slider stretches it by moving its anchors, which is
        // why tests read AnchorMax.
        fill = Place(area, "Fill", 0, 0, 0, 0);
        slider.MaxValue = 10f;
        slider.FillRect = fill;
        return slider;
    }
}
