/*
 * Checks how the scroll and drag cameras fit, clamp, follow a finger and glide, and how anchors
 * follow the view. Handler builds a camera handler on an inactive object, configures it and
 * activates it; tests then feed scripted pointer positions and step frames by hand. Pixel turns
 * view units into screen pixels using the current camera size, so it gives right answers only
 * after the handler has set that size. The expected numbers rest on a screen aspect of 0.5625 (540
 * by 960), unless a test sets another size.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Events;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class CameraTests : WorldInputTest
{
    /// <summary>
    /// The expected size is 5 divided by the aspect: 500 by 1000 has aspect 0.5 and gives 10, 540
    /// by 960 has 0.5625 and gives 8.8889.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 10f)]
    [InlineData(2000, 1000, 2.5f)]
    [InlineData(1000, 1000, 5f)]
    [InlineData(540, 960, 8.888889f)]
    public void The_scroll_camera_fits_its_size_to_the_aspect_with_the_defaults(int width, int height, float size)
    {
        Host.Device.Screen.SetSize(width, height);

        Scroll();

        Assert.Equal(size, MainCamera.OrthographicSize, 4);
    }

    [Fact]
    public void An_aspect_change_refits_the_scroll_camera_at_the_next_frame()
    {
        Scroll();
        Host.Device.Screen.SetSize(2000, 1000);
        // The screen has changed but no frame has run, so the size is still the one for aspect
        // 0.5625.
        Assert.Equal(8.888889f, MainCamera.OrthographicSize, 4);

        Step(1, 1f / 60f);

        Assert.Equal(2.5f, MainCamera.OrthographicSize, 4);
    }

    /// <summary>
    /// The strip runs from bottomPoint plus bottomPadding up to topPadding, and the view reaches 5
    /// units either side of its centre. With 0 and 20 the centre stays within 5 to 15. In the last
    /// row the strip is 1 to 5, lower than the 10 unit view, so the centre is pinned to its middle,
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f, 2f, 5f)]
    [InlineData(0f, 20f, 0f, 20f, 15f)]
    [InlineData(0f, 20f, 0f, 10f, 10f)]
    [InlineData(0f, 20f, -10f, -8f, -5f)]
    [InlineData(5f, 5f, 0f, -30f, 5f)]
    [InlineData(5f, 5f, 0f, 30f, 5f)]
    [InlineData(5f, 5f, -4f, 30f, 3f)]
    public void The_scroll_clamp_keeps_the_view_between_its_limits_and_pins_it_when_the_strip_is_lower_than_the_view(
        float bottomPadding, float topPadding, float bottomPoint, float y, float clamped)
    {
        var scroll = Scroll(s =>
        {
            s.bottomPadding = bottomPadding;
            s.topPadding = topPadding;
            s.referenceHeight = 5f;
            s.minWidth = 0f;
            // The limit handler is added while the owner is still inactive, so it is there when
            // the scroll initialises; rows with 0 run without one.
            if (bottomPoint != 0f)
            {
                s.Owner.AddComponent<BottomAt>().Point = bottomPoint;
            }
        });

        Assert.Equal(5f, MainCamera.OrthographicSize);
        Assert.Equal(clamped, scroll.GetClampedPositionY(y), 4);
    }

    /// <summary>
    /// The view is 5 high and 2.8125 wide to each side, so a 20 wide area allows x up to 10 -
    /// 2.8125 = 7.1875. An axis on which the area is smaller than the view goes to 0, independently
    /// of the other axis.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, 50f, -50f, 7.1875f, -5f)]
    [InlineData(20f, 20f, 3f, 1f, 3f, 1f)]
    [InlineData(1f, 1f, 50f, -50f, 0f, 0f)]
    [InlineData(20f, 8f, -50f, 50f, -7.1875f, 0f)]
    public void The_drag_clamp_keeps_the_view_inside_the_area_around_the_origin_and_centres_it_on_a_smaller_area(
        float width, float height, float x, float y, float clampedX, float clampedY)
    {
        // The bounds are centred on (40, 40), but the expected results lie around the origin, so
        // only the size counts. Likewise z comes from the handler's own position, -10, and not
        // from the 3 passed in.
        var drag = Drag(d => d.bounds = new Bounds(new Vector3(40f, 40f, 0f), new Vector3(width, height, 0f)));
        drag.Transform.Position = new Vector3(0f, 0f, -10f);

        var clamped = drag.GetClampedPosition(new Vector3(x, y, 3f));

        Assert.Equal(new Vector3(clampedX, clampedY, -10f), clamped);
    }

    [Fact]
    public void A_scroll_shorter_than_its_threshold_stays_put_and_once_past_it_follows_the_finger_even_back()
    {
        var scroll = Scroll(OpenRange);
        Gesture(scroll, [0f, 0.05f, 0.09f, 0.04f], release: true);
        Step(30, 1f / 60f);
        Assert.Equal(0f, scroll.Transform.Position.Y);

        // The finger goes up and the camera goes down, since the world follows the finger.
        Gesture(scroll, [0f, 0.2f, 0.2f, 0.2f], release: false);
        var moved = scroll.Transform.Position.Y;
        Assert.True(moved < 0f);
        // Continues the same press. The finger ends where it began, inside the threshold, and the
        // camera must still follow it back.
        Gesture(scroll, [0.15f, 0.1f, 0.05f, 0f], release: false, press: false);
        Assert.True(scroll.DragVelocity > 0f);
        Assert.True(scroll.Transform.Position.Y > moved);
        Assert.Equal(scroll.Transform.Position, MainCamera.Transform.Position);
    }

    [Fact]
    public void A_press_over_the_interface_starts_no_scroll_and_lets_the_earlier_glide_go_on()
    {
        var scroll = Scroll(OpenRange);
        Gesture(scroll, [0f, 0.5f, 1f, 1.5f], release: true);
        var velocity = scroll.DragVelocity;
        Assert.True(velocity < 0f);

        Blocker();
        Step(1, 1f / 60f);
        Host.Script!.Press(Pixel(0f, 3f));
        Step(1, 1f / 60f);
        Host.Script!.Move(Pixel(0f, 5f));
        Step(1, 1f / 60f);

        Assert.False(scroll.IsDragging);
        // The velocity is nearer to zero but has not reached it: the old glide keeps slowing down,
        // neither stopped by the press nor replaced by a new drag.
        Assert.True(scroll.DragVelocity < 0f && scroll.DragVelocity > velocity);
    }

    [Fact]
    public void A_drag_moves_only_past_its_squared_threshold_and_the_world_follows_the_finger_one_to_one()
    {
        var drag = Drag(d => d.bounds = new Bounds(Vector3.Zero, new Vector3(200f, 200f, 0f)));

        Host.Script!.Press(Pixel(1f, 1f));
        Step(1, 1f / 60f);
        // The finger is (0.3, 0.1) from the press, a squared distance of 0.10, which is not enough
        // to move the camera.
        Host.Script!.Move(Pixel(1.3f, 1.1f));
        Step(10, 1f / 60f);
        Assert.Equal(Vector3.Zero, drag.Transform.Position);

        // Now (2, -1) from the press, so the camera settles at the opposite, (-2, 1). The many
        // frames give it time to get there.
        Host.Script!.Move(Pixel(3f, 0f));
        Step(120, 1f / 60f);
        Assert.Equal(-2f, drag.Transform.Position.X, 3);
        Assert.Equal(1f, drag.Transform.Position.Y, 3);

        // Back to (0.1, 0.1) from the press, a squared distance of 0.02: the camera stays at -2,
        // whereas the scroll camera follows the finger back.
        Host.Script!.Move(Pixel(1.1f, 1.1f));
        Step(60, 1f / 60f);
        Assert.Equal(-2f, drag.Transform.Position.X, 3);
        Host.Script!.Release(Pixel(1.1f, 1.1f));
        Step(1, 1f / 60f);
        Assert.False(drag.IsDragging);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_glide_covers_the_same_distance_at_30_60_and_300_frames_a_second(bool drag)
    {
        float[] rates = [30f, 60f, 300f];
        var ends = rates.Select(rate => GlideEnd(drag, rate)).ToArray();

        // The 60 frame run at index 1 is the yardstick, and the others may differ from it by 3
        // percent.
        foreach (var end in ends)
        {
            Assert.InRange(end / ends[1], 0.97f, 1.03f);
        }

        // The finger itself covers 3 units, so the rest of the travel comes from the glide; the
        // sign is dropped because the camera moves against the finger.
        Assert.InRange(MathF.Abs(ends[1]), 5f, 6.5f);
    }

    /// <summary>
    /// Each value is camera centre, plus or minus half the view, plus offset. UpperLeft gives x = 1
    /// - 2.8125 + 0.5 = -1.3125 and y = 2 + 5 - 0.25 = 6.75.
    /// </summary>
    [Theory]
    [InlineData(CameraAnchorType.UpperLeft, -1.3125f, 6.75f)]
    [InlineData(CameraAnchorType.UpperCenter, 1.5f, 6.75f)]
    [InlineData(CameraAnchorType.UpperRight, 4.3125f, 6.75f)]
    [InlineData(CameraAnchorType.MiddleLeft, -1.3125f, 1.75f)]
    [InlineData(CameraAnchorType.MiddleCenter, 1.5f, 1.75f)]
    [InlineData(CameraAnchorType.MiddleRight, 4.3125f, 1.75f)]
    [InlineData(CameraAnchorType.LowerLeft, -1.3125f, -3.25f)]
    [InlineData(CameraAnchorType.LowerCenter, 1.5f, -3.25f)]
    [InlineData(CameraAnchorType.LowerRight, 4.3125f, -3.25f)]
    public void An_anchor_sits_at_its_place_on_the_view_plus_its_offset_and_keeps_its_z(CameraAnchorType type, float x, float y)
    {
        MainCamera.Transform.Position = new Vector3(1f, 2f, -10f);
        var anchor = new SceneObject("Anchored").AddComponent<CameraAnchor>();
        anchor.Transform.Position = new Vector3(0f, 0f, 4f);
        anchor.type = type;
        anchor.offset = new Vector2(0.5f, -0.25f);

        Step(1, 1f / 60f);

        Assert.Equal(new Vector3(x, y, 4f), anchor.Transform.Position);
    }

    [Fact]
    public void An_anchor_places_again_only_when_the_camera_or_the_screen_changes_and_never_at_its_template_aspect()
    {
        var anchor = new SceneObject("Anchored").AddComponent<CameraAnchor>();
        anchor.type = CameraAnchorType.MiddleCenter;
        Step(5, 1f / 60f);
        Assert.Equal(1, anchor.Placements);
        Assert.Equal(Vector3.Zero, anchor.Transform.Position);

        MainCamera.Transform.Position = new Vector3(2f, 3f, -10f);
        Step(3, 1f / 60f);
        Assert.Equal(2, anchor.Placements);
        Assert.Equal(new Vector3(2f, 3f, 0f), anchor.Transform.Position);

        // Screen and camera size change before the same frame, so together they cost one
        // placement.
        Host.Device.Screen.SetSize(600, 960);
        MainCamera.OrthographicSize = 6f;
        Step(3, 1f / 60f);
        Assert.Equal(3, anchor.Placements);

        var fixedOne = new SceneObject("Laid out").AddComponent<CameraAnchor>();
        // This equals the current screen aspect, so the anchor has to keep its hand-set position;
        // it is assigned before the first frame, when placing would happen.
        fixedOne.aspect = 600f / 960f;
        fixedOne.Transform.Position = new Vector3(9f, 9f, 0f);
        Step(3, 1f / 60f);
        Assert.Equal(0, fixedOne.Placements);
        Assert.Equal(new Vector3(9f, 9f, 0f), fixedOne.Transform.Position);
    }

    /// <summary>
    /// Limits far beyond what a gesture covers, so clamping does not distort the measured motion.
    /// </summary>
    private static void OpenRange(CameraScroll scroll)
    {
        scroll.bottomPadding = -100f;
        scroll.topPadding = 100f;
    }

    /// <summary>The camera's travel after a finger moving at 3 view units a second for one second, then ten seconds of glide.</summary>
    private float GlideEnd(bool drag, float rate)
    {
        IsometricCameraHandler handler = drag
            ? Drag(d => d.bounds = new Bounds(Vector3.Zero, new Vector3(400f, 400f, 0f)))
            : Scroll(OpenRange);
        handler.Transform.Position = Vector3.Zero;
        var dt = 1f / rate;
        // One second of frames at this rate: at 30, a press, 29 moves and a release at t = 1.
        var frames = (int)MathF.Round(rate);
        Vector2 At(float t) => drag ? Pixel(1f + (3f * t), 2f) : Pixel(1f, 2f + (3f * t));

        Host.Script!.Press(At(0f));
        Step(1, dt);
        for (var i = 1; i < frames; i++)
        {
            Host.Script!.Move(At(i * dt));
            Step(1, dt);
        }

        Host.Script!.Release(At(1f));
        Step(frames * 10, dt);
        var end = drag ? handler.Transform.Position.X : handler.Transform.Position.Y;
        // The next rate builds its own handler, so this one is destroyed and a frame stepped
        // before returning.
        SceneObject.Destroy(handler.Owner);
        Step(1, dt);
        return end;
    }

    /// <summary>
    /// Plays one height per frame. Without press the first height is a move that continues a held
    /// gesture; the closing check demands that dragging is on exactly when the finger was not
    /// released.
    /// </summary>
    private void Gesture(CameraScroll scroll, float[] heights, bool release, bool press = true)
    {
        for (var i = 0; i < heights.Length; i++)
        {
            if (i == 0 && press)
            {
                Host.Script!.Press(Pixel(0f, heights[0]));
            }
            else
            {
                Host.Script!.Move(Pixel(0f, heights[i]));
            }

            Step(1, 1f / 60f);
        }

        if (release)
        {
            Host.Script!.Release(Pixel(0f, heights[^1]));
            Step(1, 1f / 60f);
        }

        Assert.Equal(!release, scroll.IsDragging);
    }

    private static CameraScroll Scroll(Action<CameraScroll>? configure = null) => Handler(configure);

    private static CameraDrag Drag(Action<CameraDrag>? configure = null) => Handler(configure);

    private static T Handler<T>(Action<T>? configure)
        where T : IsometricCameraHandler, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        // Kept inactive so that the settings are in place before activation initialises the
        // handler. The size of 5 is set before the callback, which may override it.
        obj.SetActive(false);
        var handler = obj.AddComponent<T>();
        handler.cameraSize = 5f;
        configure?.Invoke(handler);
        obj.SetActive(true);
        Assert.True(handler.IsInitialized);
        return handler;
    }

    private static void Blocker()
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var blocker = SceneObject.CreateRect("Blocker");
        blocker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>();
    }

    /// <summary>The pixel of a point in view units (96 pixels each at size 5).</summary>
    private Vector2 Pixel(float x, float y) => new Vector2(x, y) * (960f / (2f * MainCamera.OrthographicSize));

    private sealed class BottomAt : Behaviour, ICameraLimitHandler
    {
        public float Point { get; set; }

        public float GetBottomPoint() => Point;
    }
}
