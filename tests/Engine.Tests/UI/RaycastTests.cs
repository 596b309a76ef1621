/*
 * Checks which image a pointer position hits, in what order canvases draw, and that changes made
 * between frames reach the next tap. Each test builds a small canvas tree with the fixture's
 * helpers, runs Frame so the UI takes it in, then asks the raycast, the renderer's quads or a
 * journal of events for the outcome. The hit tests and the change tests both use the point (100,
 * 100), and the rectangles are chosen to lie over it or just miss it. Positions count from the
 * bottom-left corner.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class RaycastTests : UiFixture
{
    [Theory]
    [InlineData("siblings", "Front")]
    [InlineData("front-not-target", "Back")]
    [InlineData("group-alpha-zero-blocking", "Front")]
    [InlineData("group-not-blocking", "Back")]
    [InlineData("nested-canvas-above", "Nested")]
    [InlineData("nested-canvas-disabled", "Back")]
    [InlineData("outer-canvas-disabled", "none")]
    [InlineData("root-sort-order", "High")]
    [InlineData("inactive-front", "Back")]
    [InlineData("clipped-front", "Back")]
    [InlineData("window-that-draws-nothing", "none")]
    [InlineData("raycaster-off", "none")]
    [InlineData("front-reordered-behind", "Back")]
    [InlineData("front-scaled-to-nothing", "Back")]
    [InlineData("front-scaled-up", "Front")]
    public void TheTopMostRaycastTargetUnderThePointerIsHit(string scenario, string expected)
    {
        var canvas = MakeCanvas();
        // Back covers the tap point in every scenario, so a result of "Back" means the thing in
        // front was passed over, and "none" means that Back was ruled out as well.
        PlaceImage(canvas, "Back", 0, 0, 300, 300);
        switch (scenario)
        {
            case "siblings":
                PlaceImage(canvas, "Front", 50, 50, 100, 100);
                break;
            case "front-not-target":
                PlaceImage(canvas, "Front", 50, 50, 100, 100, raycastTarget: false);
                break;
            case "group-alpha-zero-blocking":
            case "group-not-blocking":
            {
                var group = Place(canvas, "Group", 0, 0, 300, 300).Owner.AddComponent<CanvasGroup>();
                // Zero alpha makes the group invisible but must not decide the hit: only
                // BlocksRaycasts differs between the two scenarios that share this branch.
                group.Alpha = 0f;
                group.BlocksRaycasts = scenario == "group-alpha-zero-blocking";
                PlaceImage(group, "Front", 50, 50, 100, 100);
                break;
            }

            case "nested-canvas-above":
            case "nested-canvas-disabled":
            {
                // The nested canvas comes first among the siblings, so only its sort order can put it on top.
                var nested = Place(canvas, "NestedCanvas", 0, 0, 300, 300);
                nested.SetAsFirstSibling();
                var c = nested.Owner.AddComponent<Canvas>();
                c.SortOrder = 5;
                c.Enabled = scenario == "nested-canvas-above";
                PlaceImage(nested, "Nested", 50, 50, 100, 100);
                break;
            }

            case "outer-canvas-disabled":
            {
                // The nested canvas stays enabled itself, so "none" shows that disabling the outer
                // canvas also takes out the canvases below it.
                var nested = Place(canvas, "NestedCanvas", 0, 0, 300, 300).Owner.AddComponent<Canvas>();
                PlaceImage(nested, "Nested", 50, 50, 100, 100);
                canvas.Enabled = false;
                break;
            }

            case "root-sort-order":
            {
                // The higher canvas is created before the lower one, so creation order alone would
                // give the wrong winner.
                var high = MakeCanvas("HighCanvas", sortOrder: 10);
                PlaceImage(high, "High", 50, 50, 100, 100);
                var low = MakeCanvas("LowCanvas", sortOrder: 1);
                PlaceImage(low, "Low", 50, 50, 100, 100);
                break;
            }

            case "inactive-front":
                PlaceImage(canvas, "Front", 50, 50, 100, 100).Owner.SetActive(false);
                break;
            case "clipped-front":
            {
                var viewport = Place(canvas, "Viewport", 200, 200, 100, 100);
                viewport.Owner.AddComponent<RectMask>();
                // Relative to the viewport at (200, 200) this lands on (50, 50) to (150, 150),
                // which covers the tap point but lies wholly outside the mask's area of 200 to
                // 300.
                PlaceImage(viewport, "Front", -150, -150, 100, 100);
                break;
            }

            case "window-that-draws-nothing":
            {
                // Back is the canvas's first child here, since the window is placed after it.
                // Turning its target off leaves no raycast target at all, so a full-screen group
                // that only exists must not count as a hit.
                canvas.Owner.Transform.GetChild(0).Owner.GetComponent<Image>()!.RaycastTarget = false;
                var window = Place(canvas, "Window", 0, 0, 540, 960);
                window.Owner.AddComponent<CanvasGroup>();
                PlaceImage(window, "Backdrop", 0, 0, 540, 960, raycastTarget: false);
                break;
            }

            case "raycaster-off":
                // Back is still a target, so only the disabled raycaster can explain the miss.
                canvas.Owner.AddComponent<GraphicRaycaster>().Enabled = false;
                break;
            case "front-scaled-to-nothing":
                // A zero scale leaves no area to hit, and the point test must cope with a
                // transform that cannot be inverted.
                PlaceImage(canvas, "Front", 50, 50, 100, 100).Transform.LocalScale = Vector3.Zero;
                break;
            case "front-scaled-up":
                // Scaled about its bottom-left corner, the 10x10 rect at (90, 90) grows over the tap point.
                PlaceImage(canvas, "Front", 90, 90, 10, 10).Transform.LocalScale = new Vector3(3f, 3f, 1f);
                break;
            case "front-reordered-behind":
                // Moving Front to the first place among its siblings puts Back, created earlier,
                // on top of it.
                PlaceImage(canvas, "Front", 50, 50, 100, 100).Transform.SetAsFirstSibling();
                break;
        }

        Frame();

        // A miss returns null, which is mapped to "none" so that one expected string serves hits
        // and misses alike.
        Assert.Equal(expected, Ui.RaycastTop(new Vector2(100, 100))?.Name ?? "none");
        Script.Move(new Vector2(100, 100));
        Frame();
        // The event system must agree with the direct raycast once the pointer has moved there and
        // a frame has passed.
        Assert.Equal(expected != "none", EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void ADisabledNestedCanvasNeitherDrawsNorHidesItsParentsDrawing()
    {
        var canvas = MakeCanvas();
        PlaceImage(canvas, "Back", 0, 0, 300, 300).Color = Color.Red;
        var nested = Place(canvas, "NestedCanvas", 0, 0, 300, 300).Owner.AddComponent<Canvas>();
        PlaceImage(nested, "Nested", 50, 50, 100, 100).Color = Color.Blue;

        Frame();
        // The parent's image comes first and the nested canvas's image after it, so blue is drawn
        // over red.
        Assert.Equal([Color.Red, Color.Blue], Renderer.Quads.Select(q => q.Color));

        nested.Enabled = false;
        Frame();
        Assert.Equal([Color.Red], Renderer.Quads.Select(q => q.Color));
        // Disabling the canvas component stops the drawing without deactivating its object.
        Assert.True(nested.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenSiblingOrder()
    {
        // Top is created first but has the higher order, so green must still come after everything
        // in Bottom.
        var top = MakeCanvas("Top", sortOrder: 3);
        PlaceImage(top, "T", 0, 0, 10, 10).Color = Color.Green;
        var bottom = MakeCanvas("Bottom", sortOrder: -1);
        PlaceImage(bottom, "B1", 0, 0, 10, 10).Color = Color.Red;
        PlaceImage(bottom, "B2", 0, 0, 10, 10).Color = Color.Blue;
        var nested = Place(bottom, "Nested", 0, 0, 10, 10).Owner.AddComponent<Canvas>();
        // Order 10 lifts the nested canvas above Top (3) even though its parent canvas is at -1: a
        // nested canvas is sorted by its own order, not kept within its parent's place.
        nested.SortOrder = 10;
        PlaceImage(nested, "N", 0, 0, 10, 10).Color = Color.Yellow;

        Frame();

        Assert.Equal([Color.Red, Color.Blue, Color.Green, Color.Yellow], Renderer.Quads.Select(q => q.Color));
    }

    /// <summary>
    /// The UI refreshes only when something it reads changed, so a change made between two frames must still reach the
    /// next frame's tap: each change here moves the tap at (100, 100) from the front image to the back one.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("scaled-to-nothing")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("image-disabled")]
    [InlineData("group-not-blocking")]
    [InlineData("group-added-not-blocking")]
    [InlineData("canvas-sorted-below")]
    [InlineData("reparented-out")]
    [InlineData("screen-shrunk")]
    public void AChangeBetweenFramesReachesTheNextFramesTap(string change)
    {
        var journal = new List<string>();
        var back = MakeCanvas("BackCanvas");
        // Covers the full 540x960 screen, so whatever happens to the front image, the tap still
        // finds this one.
        var backImage = PlaceImage(back, "Back", 0, 0, 540, 960);
        backImage.Owner.AddComponent<RecordingHandler>().Journal = journal;
        var canvas = MakeCanvas("FrontCanvas", sortOrder: 1);
        var group = Place(canvas, "Group", 0, 0, 540, 960);
        var front = PlaceImage(group, "Front", 50, 50, 100, 100);
        front.Owner.AddComponent<RecordingHandler>().Journal = journal;
        Tap(100, 100);
        Frame();
        // Proves that the front image took the tap before the change; without this check a scene
        // that never hit it would pass.
        Assert.Equal(["Front:enter", "Front:down", "Front:up", "Front:click"], journal);
        journal.Clear();

        switch (change)
        {
            case "moved":
                front.RectTransform!.AnchoredPosition = new Vector2(200, 200);
                break;
            case "resized":
                // The image shrinks from 50 to 150 down to 50 to 90, so 100 falls just outside.
                front.RectTransform!.SizeDelta = new Vector2(40, 40);
                break;
            case "scaled-to-nothing":
                // Scales the group rather than the image, so the change has to travel down to a
                // child that was not touched itself.
                group.LocalScale = Vector3.Zero;
                break;
            case "deactivated":
                group.Owner.SetActive(false);
                break;
            case "destroyed":
                SceneObject.Destroy(front.Owner);
                break;
            case "image-disabled":
                front.Enabled = false;
                break;
            case "group-not-blocking":
                // The group is added and given a frame first, so the flag is the only change the
                // next tap depends on. The next case makes both changes in the same gap between
                // frames.
                group.Owner.AddComponent<CanvasGroup>();
                Frame();
                group.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
                break;
            case "group-added-not-blocking":
                group.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "canvas-sorted-below":
                canvas.SortOrder = -1;
                break;
            case "reparented-out":
                // Without a parent the image belongs to no canvas, so it can no longer be hit
                // through one.
                front.Transform.SetParent(null);
                break;
            case "screen-shrunk":
                // A scaler halves the front canvas with the screen: the image shrinks away from the tap point.
                canvas.Owner.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
                // A frame at the reference size settles the scaler at 1, so the halving comes from
                // the screen change alone. The front image then spans 25 to 75, while the back
                // canvas has no scaler and still covers the tap point.
                Frame();
                Host.ScreenWidth = 270;
                Host.ScreenHeight = 480;
                break;
        }

        Tap(100, 100);
        Frame();

        // Only Back's events are compared in full, because Front may still be told that the
        // pointer left it.
        Assert.Equal(["Back:enter", "Back:down", "Back:up", "Back:click"], journal.Where(e => e.StartsWith("Back:", StringComparison.Ordinal)));
        Assert.DoesNotContain("Front:down", journal);
    }
}
