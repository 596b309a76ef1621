/*
 * Checks how routines started on a behaviour advance as the host steps: when each kind of wait
 * resumes, and how a routine ends by finishing, throwing or losing its owner. The iterators near
 * the end of the class are the routines under test; they report through a list or a callback that
 * the test reads between steps.
 */
using System.Collections;

namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class RoutineTests : HostFixture
{
    private readonly Runner _runner;

    /// <summary>
    /// The base fixture's constructor has already made the host, which the scene object needs.
    /// </summary>
    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var steps = new List<int>();
        var handle = _runner.StartRoutine(Steps(steps));

        // Code up to the first yield has run before StartRoutine returns; the rest needs a step.
        Assert.Equal(new[] { 1 }, steps);
        Host.Step(0.1f);
        Assert.Equal(new[] { 1, 2 }, steps);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void RoutineEndingInsideItsFirstStepIsNotRunningWhenStartReturns()
    {
        var handle = _runner.StartRoutine(Empty());
        Assert.False(handle.IsRunning);
        // No step has run, so the finished routine was never left in the running count.
        Assert.Equal(0, Host.RunningRoutineCount);
    }

    // frames of `delta` at the time scale until the routine ends
    [Theory]
    [InlineData("scaled", 1f, 0.5f, 1f, 2)]
    [InlineData("scaled", 1f, 0.1f, 1f, 10)]
    [InlineData("scaled", 1f, 0.25f, 0.5f, 8)]
    [InlineData("real", 1f, 0.5f, 0f, 2)]
    [InlineData("real", 1f, 0.1f, 0f, 10)]
    [InlineData("frame", 0f, 0.5f, 0f, 1)]
    public void WaitsResumeAfterTheExpectedFrames(string kind, float seconds, float delta, float timeScale, int expectedFrames)
    {
        // Only scaled waits follow the time scale: at 0.5 a 0.25 frame counts as 0.125, so one
        // second takes 8 frames. Real waits finish even at scale 0.
        Host.Time.TimeScale = timeScale;
        var done = false;
        _runner.StartRoutine(Wait(kind, seconds, () => done = true));

        var frames = 0;
        // The limit makes a wait that never ends fail the test instead of hanging it.
        while (!done && frames < 100)
        {
            Host.Step(delta);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void ScaledWaitNeverEndsAtTimeScaleZero()
    {
        Host.Time.TimeScale = 0f;
        var done = false;
        _runner.StartRoutine(Wait("scaled", 0.5f, () => done = true));
        for (var i = 0; i < 50; i++)
        {
            Host.Step(0.1f);
        }

        Assert.False(done);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterDrawingOfTheSameFrame()
    {
        var pass = new MarkerPass();
        Host.AddDrawPass(pass);
        var order = new List<string>();
        pass.Order2 = order;
        // Starting the routine from inside an update puts its wait ahead of that frame's drawing,
        // so a single step must show both entries. The action clears itself first, so it starts
        // only one routine.
        _runner.OnUpdateAction = () =>
        {
            _runner.OnUpdateAction = null;
            _runner.StartRoutine(EndOfFrame(order));
        };
        Host.Step(0.1f);

        Assert.Equal(new[] { "draw", "end-of-frame" }, order);
    }

    [Fact]
    public void UntilPredicateIsPolledEachFrame()
    {
        var flag = false;
        var done = false;
        _runner.StartRoutine(Until(() => flag, () => done = true));
        Host.Step(0.1f);
        Assert.False(done);
        flag = true;
        Host.Step(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void ThrowingRoutineEndsAloneAndIsLogged()
    {
        var steps = new List<int>();
        // The failing routine is started first, so the second one reaching 2 in the same step
        // shows it was not affected.
        _runner.StartRoutine(Throws());
        _runner.StartRoutine(Steps(steps));
        Host.Step(0.1f);

        Assert.Equal(new[] { 1, 2 }, steps);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("routine failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesEndWithTheirHost(bool destroy)
    {
        var steps = new List<int>();
        var handle = _runner.StartRoutine(Forever(steps));
        if (destroy)
        {
            SceneObject.Destroy(_runner.Owner);
        }
        else
        {
            _runner.Owner.SetActive(false);
        }

        Host.Step(0.1f);
        Assert.False(handle.IsRunning);
        // The single entry comes from the start call; a second would mean the routine was resumed
        // after its owner went away.
        Assert.Single(steps);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParent()
    {
        var steps = new List<int>();
        _runner.StartRoutine(Outer(steps));
        Assert.Equal(new[] { 1 }, steps);
        Host.Step(0.1f);
        // The inner routine starts and finishes within the step that resumes the outer one, so
        // nesting costs no extra frame here.
        Assert.Equal(new[] { 1, 2, 3 }, steps);
    }

    private static IEnumerator Steps(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        steps.Add(2);
    }

    private static IEnumerator Empty()
    {
        // Makes the method an iterator although it yields nothing.
        yield break;
    }

    private static IEnumerator Wait(string kind, float seconds, Action done)
    {
        yield return kind switch
        {
            "scaled" => new WaitSeconds(seconds),
            "real" => new WaitRealSeconds(seconds),
            _ => null,
        };
        done();
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitEndOfFrame.Instance;
        order.Add("end-of-frame");
    }

    private static IEnumerator Until(Func<bool> predicate, Action done)
    {
        yield return new WaitUntil(predicate);
        done();
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception out of StartRoutine and into the host's step.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    private static IEnumerator Forever(List<int> steps)
    {
        while (true)
        {
            // Recording before the yield leaves one entry for the start and one for each resume.
            steps.Add(0);
            yield return null;
        }
    }

    private static IEnumerator Outer(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        yield return Inner(steps);
        steps.Add(3);
    }

    private static IEnumerator Inner(List<int> steps)
    {
        steps.Add(2);
        yield break;
    }

    private sealed class Runner : Behaviour
    {
        public Action? OnUpdateAction { get; set; }

        protected internal override void OnUpdate() => OnUpdateAction?.Invoke();
    }

    private sealed class MarkerPass : IDrawPass
    {
        public List<string>? Order2 { get; set; }

        public int Order => 0;

        public void Draw(IRenderer renderer) => Order2?.Add("draw");
    }
}
