/*
 * Scripts pointer presses and releases against EventsManager and checks which world objects hear
 * down, up and click, and in what order. Press and Release turn world units into pixels, hand them
 * to the host's script and run one frame, so a gesture here takes two frames. Recorder puts a
 * collider and a registered Recording on an object, and the recordings of a test write into the
 * shared _calls list, which the assertions compare whole. Button builds a Physics2DButton beside a
 * BounceAnimation for the tests of listeners, bounce and late registration.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Events;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

/// <summary>96 pixels a world unit; (270, 480) is the origin.</summary>
[Collection("Host")]
public sealed class WorldInputTests : WorldInputTest
{
    /// <summary>
    /// Shared by the recordings of one test, so the order of calls across different objects shows
    /// too. xUnit makes a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _calls = new();

    public WorldInputTests() => App.Coroutine = MakeModule<Plinth.CoroutineManager.CoroutineManager>();

    [Fact]
    public void A_tap_with_a_small_move_presses_lifts_and_clicks_in_that_order()
    {
        Recorder("A", new Vector2(0f, 0f));

        Press(0f, 0f);
        Assert.True(Events.IsPhysics2DClicked());
        // The move is the square root of 0.09 + 0.01, about 0.316 units or 30.4 pixels: still a
        // click, and still inside A's half-width of 0.5.
        Release(0.3f, 0.1f);

        Assert.Equal(["down A", "up A", "click A"], _calls);
        Assert.False(Events.IsPhysics2DClicked());
    }

    [Theory]
    [InlineData(0.31f, 0f, true)]
    [InlineData(0.32f, 0f, false)]
    [InlineData(0.2f, 0.25f, false)]
    public void A_release_after_travelling_the_drag_threshold_lifts_without_a_click(float dx, float dy, bool clicks)
    {
        // A half-width of 1 keeps the three releases inside the box, so a missing click comes from
        // the distance alone. The last case moves 0.2 and 0.25, under the limit on each axis, but
        // about 0.3202 in a straight line.
        Recorder("A", Vector2.Zero, size: 2f);

        Press(0f, 0f);
        Release(dx, dy);

        Assert.Equal(clicks ? ["down A", "up A", "click A"] : ["down A", "up A"], _calls);
    }

    [Fact]
    public void A_tap_that_starts_over_the_interface_reaches_nothing_in_the_world()
    {
        var a = Recorder("A", new Vector2(-1f, 0f));
        Recorder("B", new Vector2(1f, 0f));
        Blocker(left: true);
        Step(1);

        // The blocker covers pixels 0 to 270 across, and A sits at 174. The three gestures start
        // there and end on A, on B at 366, and on B at 370.8, so where the release lands makes no
        // difference.
        Press(-1f, 0f);
        Release(-1f, 0f);
        Press(-1f, 0f);
        Release(1f, 0f);
        Press(-1f, 0f);
        Release(1.05f, 0f);

        Assert.Empty(_calls);
        Assert.False(Events.IsPointerHandledByUI);
        Assert.False(a.IsPointerDown);
    }

    [Fact]
    public void Of_two_overlapping_objects_the_higher_layer_takes_the_tap_whatever_the_registration_order()
    {
        // Registered as 5, 0, 3, which is sorted in neither direction, so the handler order 5, 3,
        // 0 checked below can only come from sorting by layer.
        Recorder("High", Vector2.Zero, layer: 5);
        Recorder("Low", Vector2.Zero, layer: 0);
        Recorder("Middle", Vector2.Zero, layer: 3);

        Press(0f, 0f);
        Release(0f, 0f);

        Assert.Equal(["down High", "up High", "click High"], _calls);
        Assert.Equal([5, 3, 0], Events.Handlers.Select(h => h.gameObject.Layer));
    }

    [Fact]
    public void A_press_released_over_another_object_lifts_the_first_and_leaves_no_mark_for_a_later_tap()
    {
        var a = Recorder("A", new Vector2(-1f, 0f));
        Recorder("B", new Vector2(1f, 0f));

        // A complete tap first, so that anything it left behind on A would show in the gestures
        // that follow.
        Press(-1f, 0f);
        Release(-0.95f, 0f);
        _calls.Clear();

        Press(-1f, 0f);
        // The release is 2 units away, over B. A still gets its up call, without a click, and B
        // hears nothing because it was not pressed.
        Release(1f, 0f);
        Assert.Equal(["down A", "up A"], _calls);
        Assert.False(a.IsPointerDown);

        // Pressed on empty ground, released on A: A was not pressed by this gesture.
        Press(-1f, 3f);
        Release(-1f, 2.9f);
        Press(-1f, 3f);
        Release(-1f, 0f);
        Assert.Equal(["down A", "up A"], _calls);
    }

    [Fact]
    public void Only_the_first_eight_colliders_under_the_pointer_count_and_a_collider_on_a_child_does_not()
    {
        // Eight plain colliders at the same point use up the limit before the ninth object is
        // made, so its higher layer does not help it.
        for (var i = 0; i < 8; i++)
        {
            Collider("Plain " + i, Vector2.Zero);
        }

        Recorder("Ninth", Vector2.Zero, layer: 9);
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<BoxCollider2D>();
        // Moved after parenting, so only the child lies at (2, 2). The handler is on the parent,
        // which has no collider of its own, and the tap there must not climb up to it.
        child.Transform.Position = new Vector3(2f, 2f, 0f);
        var holder = parent.AddComponent<Recording>();
        holder.Init("Parent", _calls);
        Events.Register(holder);

        Press(0f, 0f);
        Release(0f, 0f);
        Press(2f, 2f);
        Release(2f, 2f);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Without_a_camera_input_is_ignored()
    {
        Recorder("A", Vector2.Zero);
        SceneObject.Destroy(Camera.Main!.Owner);
        Step(1);

        // The screen's centre, where A would be hit if a camera were there to turn the pixel into
        // a world point.
        Host.Script!.Tap(new Vector2(270f, 480f));
        Step(1);

        Assert.Empty(_calls);
    }

    [Fact]
    public void A_world_button_bounces_while_pressed_clicks_once_registered_and_ignores_taps_while_not_interactable()
    {
        var (button, bounce) = Button("Buy", Vector2.Zero);
        var clicks = 0;
        // The listeners add 1 and 10, so one click gives exactly 11; a listener skipped or called
        // twice would give another sum.
        button.AddListener(() => clicks++);
        button.AddListener(() => clicks += 10);
        Assert.Single(Events.Handlers);

        Press(0f, 0f);
        Assert.True(bounce.Clicked);
        // Twelve frames of 1/60 second make 0.2 seconds, enough for the press to show in the
        // scale. After the release the same time must bring it back to exactly one.
        Step(12, 1f / 60f);
        Assert.True(button.Transform.LocalScale.X < 0.95f);
        Release(0f, 0f);
        Assert.Equal(11, clicks);
        Assert.False(bounce.Clicked);
        Step(12, 1f / 60f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        Press(0f, 0f);
        // Half a unit is 48 pixels, past the drag threshold: the bounce is let go, but the
        // listeners are not called.
        Release(0.5f, 0f);
        Assert.Equal(11, clicks);
        Assert.False(bounce.Clicked);

        button.Interactable = false;
        Press(0f, 0f);
        Assert.False(bounce.Clicked);
        Release(0f, 0f);
        Assert.Equal(11, clicks);

        button.Interactable = true;
        Press(0f, 0f);
        // Switched off between press and release: the bounce must still end, or the button would
        // stay pressed, while the click is withheld.
        button.Interactable = false;
        Release(0f, 0f);
        Assert.False(bounce.Clicked);
        Assert.Equal(11, clicks);

        button.Interactable = true;
        // Removing the listeners leaves the button registered as a handler; its taps just have
        // nobody to call.
        button.RemoveAllListeners();
        Press(0f, 0f);
        Release(0f, 0f);
        Assert.Equal(11, clicks);
        Assert.Single(Events.Handlers);
    }

    [Fact]
    public void A_world_button_registers_once_the_modules_are_up_and_logs_when_there_is_no_world_input()
    {
        // The base constructor has already set ModulesInitialized, so the state is put back first.
        // The button then waits, and the later SetState is what registers it.
        Plinth.Core.App.SetState(AppState.CoreModulesInitialized);
        var (early, _) = Button("Early", new Vector2(-1f, 0f));
        early.AddListener(() => { });
        Assert.Empty(Events.Handlers);
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Assert.Single(Events.Handlers);

        // Takes away the event manager that the base constructor made ready, while the state still
        // says the modules are up.
        App.ReadyModules.Clear();
        var (orphan, _) = Button("Orphan", new Vector2(1f, 0f));
        orphan.AddListener(() => { });
        Assert.True(Logged(LogLevel.Error, "Physics2DButton requires IEventManager module!"));
    }

    private Recording Recorder(string name, Vector2 at, int layer = 0, float size = 1f)
    {
        var obj = Collider(name, at, size);
        // The layer is set before Register, so the manager meets the object with its final layer.
        obj.Layer = layer;
        var recorder = obj.AddComponent<Recording>();
        recorder.Init(name, _calls);
        Events.Register(recorder);
        return recorder;
    }

    private (Physics2DButton Button, BounceAnimation Bounce) Button(string name, Vector2 at)
    {
        var obj = Collider(name, at);
        var bounce = obj.AddComponent<BounceAnimation>();
        return (obj.AddComponent<Physics2DButton>(), bounce);
    }

    private static SceneObject Collider(string name, Vector2 at, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return obj;
    }

    private static void Blocker(bool left)
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var blocker = SceneObject.CreateRect("Blocker");
        blocker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = blocker.RectTransform!;
        rect.Stretch();
        // Set after Stretch so that the chosen half stands: anchors from (0, 0) to (0.5, 1) for
        // the left, from (0.5, 0) to (1, 1) for the right.
        rect.AnchorMin = left ? Vector2.Zero : new Vector2(0.5f, 0f);
        rect.AnchorMax = left ? new Vector2(0.5f, 1f) : Vector2.One;
        blocker.AddComponent<Image>();
    }

    private void Press(float x, float y)
    {
        Host.Script!.Press(Pixel(x, y));
        Step(1, 1f / 60f);
    }

    private void Release(float x, float y)
    {
        Host.Script!.Release(Pixel(x, y));
        Step(1, 1f / 60f);
    }

    /// <summary>
    /// For example, the world point (1, 0) becomes the pixel (366, 480).
    /// </summary>
    private static Vector2 Pixel(float x, float y) => new(270f + (x * 96f), 480f + (y * 96f));

    /// <summary>A world object that writes down the pointer calls it gets.</summary>
    private sealed class Recording : Behaviour, IPhysics2DClick
    {
        private string _name = string.Empty;
        /// <summary>
        /// Until Init hands over the test's list, calls go to this private one and no assertion
        /// sees them.
        /// </summary>
        private List<string> _calls = new();

        /// <summary>
        /// Nothing in this class sets it, so a test that reads it sees the mark left from outside.
        /// </summary>
        public bool IsPointerDown { get; set; }

        public SceneObject gameObject => Owner;

        public void Init(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public void OnClick(Vector3 point) => _calls.Add("click " + _name);

        public void OnPointerDown(Vector3 point) => _calls.Add("down " + _name);

        public void OnPointerUp(Vector3 point) => _calls.Add("up " + _name);
    }
}
