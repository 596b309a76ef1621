/*
 * Plays scripted pointer input against two images on one canvas and checks which handlers hear
 * which events, and in what order. Both images carry a RecordingHandler that writes into one
 * shared journal, so the order across objects can be compared as a single list. Script sets the
 * pointer state and Frame lets the engine process it, so each press, move or release needs its own
 * frame to be seen as a separate step. The private behaviours at the end add a click that throws,
 * a click that hides the UI and a probe that reads the pointer state during updates.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class PointerEventTests : UiFixture
{
    private readonly List<string> _journal = new();
    private readonly RecordingHandler _a;
    private readonly RecordingHandler _b;

    /// <summary>
    /// xUnit builds a new instance for each test, so the journal starts empty. A covers x 0 to 100
    /// and B covers x 200 to 300, which leaves a gap between them.
    /// </summary>
    public PointerEventTests()
    {
        var canvas = MakeCanvas();
        _a = Handler(canvas, "A", 0);
        _b = Handler(canvas, "B", 200);
    }

    [Fact]
    public void DownAndUpOnTheSameObjectIsAClick()
    {
        Tap(50, 50);

        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], _journal);
        Assert.Equal(new Vector2(50, 50), _a.LastData!.Position);
        Assert.Null(_a.LastData.Camera);
    }

    [Fact]
    public void DownOnOneObjectAndUpOnAnotherIsNoClick()
    {
        Script.Press(new Vector2(50, 50));
        Frame();
        Script.Move(new Vector2(250, 50));
        Frame();
        Script.Release(new Vector2(250, 50));
        Frame();

        // The release goes to A, which took the press, although the pointer is over B by then; B
        // hears only the enter.
        Assert.Equal(["A:enter", "A:down", "A:exit", "B:enter", "A:up"], _journal);
    }

    [Fact]
    public void LeavingAndComingBackBeforeTheReleaseStillClicks()
    {
        Script.Press(new Vector2(50, 50));
        Frame();
        Script.Move(new Vector2(250, 50));
        Frame();
        Script.Move(new Vector2(60, 60));
        Frame();
        Script.Release(new Vector2(60, 60));
        Frame();

        Assert.Equal("A:click", _journal[^1]);
        Assert.DoesNotContain("B:click", _journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        // The label lies inside A and has no handler of its own, so the click must climb to A
        // while the raycast result still names the label.
        var child = PlaceImage(_a, "Label", 10, 10, 20, 20);

        Tap(20, 20);

        Assert.Contains("A:click", _journal);
        Assert.Same(child.Owner, _a.LastData!.PointerCurrentRaycast);
    }

    [Fact]
    public void ATapWhereNoTargetIsReachesNoHandlerAndIsNotOverUI()
    {
        Tap(500, 900);

        Assert.Empty(_journal);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHearTheEvent()
    {
        // The throwing handler sits between two recording ones on the same object, so the second
        // recorder hears the click only if the exception does not stop the dispatch.
        _a.Owner.AddComponent<ThrowingClick>();
        var second = _a.Owner.AddComponent<RecordingHandler>();
        second.Journal = _journal;

        Tap(50, 50);

        Assert.True(Log.Contains(LogLevel.Exception, "boom"));
        Assert.Equal(2, _journal.Count(e => e == "A:click"));
    }

    [Fact]
    public void ATapTheUiTookStaysOverTheUiForTheFramesUpdatesEvenWhenItsHandlerHidTheUi()
    {
        var closer = _a.Owner.AddComponent<HideOnClick>();
        var probe = new SceneObject("World Input").AddComponent<PointerProbe>();

        Tap(50, 50);

        Assert.False(closer.Owner.Transform.Parent!.Owner.ActiveSelf);
        // The probe's last update ran after the click had hidden the canvas, yet it must still see
        // the tap as taken by the UI; otherwise the same tap would also act on the world.
        Assert.True(probe.SawOverUI);
        // With the canvas now hidden, a second tap at the same point has nothing to hit, so the
        // answer must not stick.
        Script.Tap(new Vector2(50, 50));
        Frame();
        Assert.False(probe.SawOverUI);
    }

    private RecordingHandler Handler(Canvas canvas, string name, float x)
    {
        var image = PlaceImage(canvas, name, x, 0, 100, 100);
        var handler = image.Owner.AddComponent<RecordingHandler>();
        handler.Journal = _journal;
        return handler;
    }

    private sealed class HideOnClick : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Deactivates the canvas object above the image, so the image that was tapped disappears
        /// with it.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Owner.Transform.Parent!.Owner.SetActive(false);
    }

    private sealed class PointerProbe : Behaviour
    {
        public bool SawOverUI { get; private set; }

        protected internal override void OnUpdate() => SawOverUI = EventSystem.IsPointerOverUI();
    }

    private sealed class ThrowingClick : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
