/*
 * Drives a real button through PointerEventQueue to show that clicks are neither lost nor merged
 * when several events arrive between two frames. Tests add presses and releases to the queue, then
 * step the host; on each step QueuedPointer hands one frame's worth of events to the input state.
 * The button's listener counts the clicks in _clicks.
 */
using System.Numerics;
using Brannock.Testing;
using Engine.Raylib;
using Engine.UI;

namespace Engine.Tests.Raylib;

/// <summary>Clicks the window reports within one event poll, as a quick click or a touchpad tap sends them.</summary>
[Collection("Host")]
public sealed class PointerEventQueueTests : IDisposable
{
    /// <summary>
    /// In window coordinates, with y running down: 960 - 910 = 50, the middle of the 100x100 button
    /// in the bottom-left corner.
    /// </summary>
    private static readonly Vector2 _onButton = new(50, 910);
    private readonly PointerEventQueue _queue = new();
    private readonly TestHost _test;
    private int _clicks;

    public PointerEventQueueTests()
    {
        _test = new TestHost(new EngineHostOptions { Input = new QueuedPointer(_queue) });
        _test.Host.ScreenWidth = 540;
        _test.Host.ScreenHeight = 960;

        var canvas = SceneObject.CreateRect("Canvas").AddComponent<Canvas>();
        var rt = SceneObject.CreateRect("Button").RectTransform!;
        rt.SetParent(canvas.Transform, worldPositionStays: false);
        // With anchors and pivot all at zero, the button covers 0 to 100 on both axes of the
        // canvas.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.Owner.AddComponent<Image>();
        rt.Owner.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        // One frame runs with the scene in place and the queue still empty, before any test adds
        // events.
        _test.Host.Step(1f / 60f);
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void APressAndReleaseInOneFrameIsAClick()
    {
        _queue.Add(true, _onButton);
        _queue.Add(false, _onButton);

        _test.Host.Step(1f / 60f);

        Assert.Equal(1, _clicks);
        Assert.True(_queue.IsEmpty);
        Assert.False(_test.Host.Input.PointerHeld);
    }

    [Fact]
    public void TenClicksInOnePollAreTenClicksOnTenFrames()
    {
        for (var i = 0; i < 10; i++)
        {
            _queue.Add(true, _onButton);
            _queue.Add(false, _onButton);
        }

        _test.Host.Step(1f / 60f);
        Assert.Equal(1, _clicks);
        // Nine clicks remain and twelve frames run, so the spare frames would reveal any click
        // counted twice.
        for (var i = 0; i < 12; i++)
        {
            _test.Host.Step(1f / 60f);
        }

        Assert.Equal(10, _clicks);
    }

    [Fact]
    public void AReleaseAndTheNextPressInOnePollEndOneClickThenStartAnother()
    {
        _queue.Add(true, _onButton);
        _test.Host.Step(1f / 60f);

        _queue.Add(false, _onButton);
        _queue.Add(true, _onButton);
        // A second press with no release between them; it must neither add a click nor stay behind
        // in the queue.
        _queue.Add(true, _onButton);
        _test.Host.Step(1f / 60f);
        Assert.Equal(1, _clicks);
        // The release takes this frame for itself. The press that followed it waits for the next
        // one, otherwise the button would never be seen to go up.
        Assert.False(_test.Host.Input.PointerHeld);

        _test.Host.Step(1f / 60f);
        Assert.True(_test.Host.Input.PointerHeld);
        Assert.True(_queue.IsEmpty);
    }

    [Fact]
    public void AClickIsWhereItsPressAndReleaseWereNotWhereThePointerWentAfter()
    {
        // This pair lands at (300, 660) in engine coordinates, off the button, and uses up the
        // first frame. The pair on the button is handled in the second, so the count goes from 0
        // to 1 there.
        _queue.Add(true, new Vector2(300, 300));
        _queue.Add(false, new Vector2(300, 300));
        _queue.Add(true, _onButton);
        _queue.Add(false, _onButton);

        _test.Host.Step(1f / 60f);
        Assert.Equal(0, _clicks);
        _test.Host.Step(1f / 60f);
        Assert.Equal(1, _clicks);
    }

    /// <summary>Feeds the queue to the host as the window's input source does, window y flipped to the engine's.</summary>
    private sealed class QueuedPointer(PointerEventQueue queue) : IInputSource
    {
        /// <summary>
        /// The 960 must match the ScreenHeight set in the constructor, or clicks would land at the
        /// wrong height.
        /// </summary>
        public void Sample(InputState state) => queue.ApplyFrame(state, p => new Vector2(p.X, 960 - p.Y));
    }
}
