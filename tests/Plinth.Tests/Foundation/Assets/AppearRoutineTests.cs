/*
 * Checks the show, wait and hide routines that drive an animation handler with a normalised time
 * from 0 to 1. RecordingAnimation writes down each call with its frame number, and tests step the
 * host by fixed frame times and compare the sequence, which pins both values and frames. The first
 * call, with time 0, comes inside the starting call, before a frame has passed. AnimatedWindow is
 * a handler living on a scene object, for the case where that object is destroyed midway.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Tests.Modules;
using RoutineModule = Plinth.CoroutineManager.CoroutineManager;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class AppearRoutineTests : HostTest
{
    private readonly RecordingAnimation _animation = new();
    private int hides;

    [Fact]
    public void ShowUntilTapShowsInRealTimeWaitsForATapThenHidesForAsLong()
    {
        // Scaled time stands still at 0, so progress can come from real time alone.
        Host.Time.TimeScale = 0f;
        _animation.ShowUntilTap(0.5f, () => hides++);
        Assert.Equal(["show 0 @0"], _animation.Take());

        Frame(tap: false);
        // This tap falls on frame 2, during the show, and must not count for the wait that
        // follows.
        Frame(tap: true);
        Frame(tap: false);
        Frame(tap: false);
        // Each frame is 0.125 of 0.5 seconds, so progress grows by 0.25 and reaches 1 on frame 4.
        Assert.Equal(["show 0.25 @1", "show 0.5 @2", "show 0.75 @3", "show 1 @4"], _animation.Take());

        Frame(tap: false);
        Frame(tap: false);
        Assert.Empty(_animation.Take());

        // This tap lands on frame 7, where the hide starts. The one on frame 9, inside the loop,
        // changes nothing.
        Frame(tap: true);
        for (var i = 0; i < 6; i++)
        {
            Frame(tap: i == 1);
        }

        Assert.Equal(["hide 0 @7", "hide 0.25 @8", "hide 0.5 @9", "hide 0.75 @10", "hide 1 @11"], _animation.Take());
        Assert.Equal(1, hides);
    }

    [Fact]
    public void ALongFrameBeforeTheShowDoesNotCountTowardsIt()
    {
        // If these 2 seconds counted, the next step would jump to 1; it gives 0.125 / 0.5 = 0.25
        // instead.
        Host.Step(2f);
        _animation.Show(0.5f, -1f);
        Host.Step(0.125f);

        Assert.Equal(["show 0 @1", "show 0.25 @2"], _animation.Take());
    }

    /// <summary>
    /// The show ends on frame 1. A negative duration means no hide, zero starts it one frame later,
    /// and 3 seconds at 0.5 per frame take 6 frames, so it starts on frame 7.
    /// </summary>
    [Theory]
    [InlineData(-1f, new string[0])]
    [InlineData(0f, new[] { "hide 0 @2", "hide 1 @3" })]
    [InlineData(3f, new[] { "hide 0 @7", "hide 1 @8" })]
    public void ShowHidesAfterItsDurationOfRealTime(float duration, string[] hiding)
    {
        Host.Time.TimeScale = 0f;
        _animation.Show(0.5f, duration);
        for (var i = 0; i < 12; i++)
        {
            Host.Step(0.5f);
        }

        Assert.Equal(new[] { "show 0 @0", "show 1 @1" }.Concat(hiding), _animation.Take());
    }

    /// <summary>
    /// With a frame time of 0 too, elapsed over total would be 0 / 0, so the end must be reached
    /// without that quotient. The second step shows that nothing repeats.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void AZeroTimeJumpsToTheEndOnTheNextFrame(float frameTime)
    {
        _animation.Hide(0f, () => hides++);
        Host.Step(frameTime);
        Host.Step(frameTime);

        Assert.Equal(["hide 0 @0", "hide 1 @1"], _animation.Take());
        Assert.Equal(1, hides);
    }

    [Fact]
    public void StoppingTheShowAlsoStopsTheHideThatFollowsIt()
    {
        var handle = _animation.ShowUntilTap(0f, () => hides++);
        Frame(tap: false);
        Frame(tap: true);
        Assert.Equal("hide 0 @2", _animation.Take().Last());

        // One handle covers the whole chain, so neither the final hide call nor the callback comes
        // after it.
        handle.Stop();
        Host.Step(0.125f);
        Assert.Empty(_animation.Take());
        Assert.Equal(0, hides);
    }

    [Fact]
    public void AnAnimationOnADestroyedObjectEndsWithoutHiding()
    {
        var onObject = new SceneObject("Window").AddComponent<AnimatedWindow>();
        onObject.Hide(1f, () => hides++);
        SceneObject.Destroy(onObject.Owner);
        Host.Step(0.25f);
        Host.Step(0.25f);

        // The single call is the one made at the start with time 0.
        Assert.Equal(1, onObject.Calls);
        Assert.Equal(0, hides);
    }

    [Fact]
    public void RoutinesRunOnTheApplicationsRoutineModuleOrElseOnOneHiddenPersistentHost()
    {
        var first = _animation.Show(1f, -1f);
        var second = _animation.Hide(1f, null);
        Assert.IsType<AppRoutineHost>(first.Owner);
        Assert.Same(first.Owner, second.Owner);
        Assert.Contains(first.Owner.Owner, Host.Scenes.PersistentScene.RootObjects);

        var coroutines = MakeModule<RoutineModule>();
        App.Coroutine = coroutines;
        Assert.Same(coroutines, _animation.Show(1f, -1f).Owner);
    }

    private void Frame(bool tap)
    {
        // Scripted before the step, so that the same frame sees the tap.
        if (tap)
        {
            Host.Script!.Tap(new Vector2(10f, 10f));
        }

        Host.Step(0.125f);
    }

    private sealed class RecordingAnimation : IAppearAnimationHandler
    {
        private readonly List<string> _calls = new();

        public void ProcessShowing(float timeNormalized) => Record("show", timeNormalized);

        public void ProcessHiding(float timeNormalized) => Record("hide", timeNormalized);

        public List<string> Take()
        {
            // Copied before clearing, so each assertion sees just the calls made since the
            // previous one.
            var taken = _calls.ToList();
            _calls.Clear();
            return taken;
        }

        private void Record(string kind, float t) =>
            _calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{kind} {t} @{Engine.Time.FrameCount}"));
    }

    private sealed class AnimatedWindow : Behaviour, IAppearAnimationHandler
    {
        public int Calls { get; private set; }

        public void ProcessShowing(float timeNormalized) => Calls++;

        public void ProcessHiding(float timeNormalized) => Calls++;
    }
}
