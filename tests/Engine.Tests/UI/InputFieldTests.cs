/*
 * Types, presses keys and taps at a text field and checks its text, focus, caret and events. The
 * constructor builds a field of 300 by 60 at the origin, so Tap(50, 30) focuses it, and a second
 * image around (50, 550) to press instead. Its three events go into one shared list with a prefix
 * each, which lets a test check their order as well as their content. Typed text and keys are
 * handled when the next Frame runs.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class InputFieldTests : UiFixture
{
    private readonly InputField _field;
    private readonly RichText _text;
    private readonly List<string> _events = new();

    public InputFieldTests()
    {
        var canvas = MakeCanvas();
        var box = PlaceImage(canvas, "Name Field", 0, 0, 300, 60);
        _field = box.Owner.AddComponent<InputField>();
        _text = Place(box, "Text", 10, 10, 280, 40).Owner.AddComponent<RichText>();
        _text.FontSize = 20f;
        _field.TextComponent = _text;
        _field.OnValueChanged.AddListener(t => _events.Add("changed:" + t));
        _field.OnSubmit.AddListener(t => _events.Add("submit:" + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end:" + t));
        PlaceImage(canvas, "Elsewhere", 0, 500, 100, 100);
    }

    /// <summary>
    /// Text typed before the focus is dropped without an event. Afterwards "hello world" is cut to
    /// five characters and reported as one change, not one per letter.
    /// </summary>
    [Fact]
    public void TypingGoesInOnlyAfterTheFieldIsFocusedAndStopsAtTheCharacterLimit()
    {
        _field.CharacterLimit = 5;
        Script.Type("ignored");
        Frame();
        Assert.Equal(string.Empty, _field.Text);

        Tap(50, 30);
        Assert.True(_field.IsFocused);
        Script.Type("hello world");
        Frame();

        Assert.Equal("hello", _field.Text);
        Assert.Equal("hello", Renderer.Texts.Single().Text);
        Assert.Equal(["changed:hello"], _events);
    }

    /// <summary>
    /// Backspace leaves "hell" with the caret at 4, two steps left bring it to 2, and typing X
    /// there moves it to 3. Home and Delete then take the "h", and End puts the "!" last.
    /// </summary>
    [Fact]
    public void EditingKeysMoveTheCaretAndRemoveCharacters()
    {
        Tap(50, 30);
        Script.Type("hello");
        Frame();
        Script.PressKey(Key.Backspace);
        Frame();
        Assert.Equal("hell", _field.Text);

        Script.PressKey(Key.Left);
        Frame();
        Script.PressKey(Key.Left);
        Frame();
        Script.Type("X");
        Frame();
        Assert.Equal("heXll", _field.Text);
        Assert.Equal(3, _field.CaretPosition);

        Script.PressKey(Key.Home);
        Frame();
        Script.PressKey(Key.Delete);
        Frame();
        Script.PressKey(Key.End);
        Frame();
        Script.Type("!");
        Frame();

        Assert.Equal("eXll!", _field.Text);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEdit()
    {
        Tap(50, 30);
        Script.Type("Ann");
        Frame();
        Script.PressKey(Key.Enter);
        Frame();
        Script.Type("more");
        Frame();

        Assert.False(_field.IsFocused);
        Assert.Equal("Ann", _field.Text);
        // Submit comes before the end of the edit, and "more" leaves no entry because Enter has
        // already taken the focus.
        Assert.Equal(["changed:Ann", "submit:Ann", "end:Ann"], _events);
    }

    [Fact]
    public void APressElsewhereEndsTheEditWithoutSubmitting()
    {
        Tap(50, 30);
        Script.Type("Bo");
        Frame();
        // The tap lands on the "Elsewhere" image, so the edit ends with no submit event.
        Tap(50, 550);

        Assert.False(_field.IsFocused);
        Assert.Equal(["changed:Bo", "end:Bo"], _events);
    }

    [Fact]
    public void TypedTagsShowAsTypedAndAssignedTextIsCutToTheLimit()
    {
        Tap(50, 30);
        Script.Type("<b>x</b>");
        Frame();
        // The field's text must not be read as markup: the tags stay visible and nothing turns
        // bold.
        Assert.Equal("<b>x</b>", Renderer.Texts.Single().Text);
        Assert.False(Renderer.Texts.Single().Bold);

        // Lowering the limit cuts the text already there, and a later assignment is cut the same
        // way.
        _field.CharacterLimit = 3;
        Assert.Equal("<b>", _field.Text);
        _field.Text = "line\nbreak";
        Assert.Equal("lin", _field.Text);
    }

    [Fact]
    public void TheCaretIsDrawnAfterTheLastCharacterWhileFocused()
    {
        Tap(50, 30);
        Script.Type("ab");
        Frame();

        // The text starts at x 10 and each character is 11 wide at size 20; the caret is 3 wide, centred.
        var caret = Renderer.Quads.Single(q => q.Bounds.Width == 3f);
        Assert.Equal(10f + 22f - 1.5f, caret.BottomLeft.X, 3);
        // The caret is one line high, 1.2 times the font size of 20.
        Assert.Equal(24f, caret.TopLeft.Y - caret.BottomLeft.Y, 3);

        Script.PressKey(Key.Enter);
        Frame();
        // The caret is recognised by its width of 3, which neither image in this fixture has.
        Assert.DoesNotContain(Renderer.Quads, q => q.Bounds.Width == 3f);
    }

    [Fact]
    public void ANonInteractableFieldCannotBeFocused()
    {
        _field.Interactable = false;
        Tap(50, 30);
        Script.Type("x");
        Frame();

        Assert.False(_field.IsFocused);
        Assert.Equal(string.Empty, _field.Text);
    }
}
