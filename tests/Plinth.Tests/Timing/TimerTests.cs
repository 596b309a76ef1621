/*
 * Drives the coroutine timer through its ITimer interface and checks in which stepped frame each
 * wait resolves. A request only queues work: the next Step starts it on the main thread, and later
 * steps carry it on until its promise resolves. Tests therefore ask first, then step, then compare
 * promise states, recorded values or frame numbers. The concrete timer is kept as well, because
 * its ActiveRoutineCount shows whether finished, failed or empty waits have left the routine
 * table.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Timing;

using CoroutineTimer = Plinth.CoroutineTimer.CoroutineTimer;
using ITimer = Plinth.Core.ITimer;

/// <summary>The timer's waits counted against stepped frames (0.5 s a frame unless said otherwise).</summary>
[Collection("Host")]
public sealed class TimerTests : HostTest
{
    private readonly CoroutineTimer _timer;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own timer
    /// module.
    /// </summary>
    public TimerTests() => _timer = MakeModule<CoroutineTimer>();

    private ITimer Timer => _timer;

    [Fact]
    public void EvaluateRunsFromZeroToExactlyOneAndResolvesWithTheSecondOne()
    {
        var values = new List<float>();
        var promise = Timer.Evaluate(2f, values.Add);

        Step(5);
        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Step();

        // The first frame gives 0 and each later one adds 0.5 / 2 = 0.25, reaching 1 in the fifth.
        // The promise resolves only in the sixth, which reports 1 again.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f], values);
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void EvaluateOverNoTimeGivesZeroThenOneAFrameLater()
    {
        var values = new List<float>();
        var promise = Timer.Evaluate(0f, values.Add);

        Step();
        // A zero duration still spends one frame at 0, so a caller sees both ends of the range and
        // no result of a division by zero.
        Assert.Equal([0f], values);
        Step();

        Assert.Equal([0f, 1f], values);
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    /// <summary>
    /// The second number is the frame in which the game-time wait ends, with 0 meaning never. At
    /// scale 0.5 a frame adds 0.25 s, so after the starting frame four more are needed, which gives
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(0f, 0)]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot(float timeScale, int gameFrames)
    {
        Host.Time.TimeScale = timeScale;
        var game = Timer.WaitFor(1f);
        var real = Timer.WaitForUnscaled(1f);

        // Asked before the first frame, both start in it: at 0.5 s a frame, one real second ends in the third.
        for (var frame = 1; frame <= 12; frame++)
        {
            Step();
            Assert.Equal(frame >= 3, real.CurrentState == PromiseState.Resolved);
            Assert.Equal(gameFrames > 0 && frame >= gameFrames, game.CurrentState == PromiseState.Resolved);
        }
    }

    [Fact]
    public void AWaitBeginsAtTheNextFrameStepNeverInsideTheCall()
    {
        var promise = Timer.WaitUntil(() => true);

        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Step();
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void NextFrameWaitsAskedInsideTheDrainResolveAtTheEndOfThatSameFrame()
    {
        var frames = new List<long>();
        // The outer handler runs while the step drains its queue, so the inner wait is asked in
        // mid-frame. It must resolve in frame 1, not slip to frame 2.
        Timer.WaitForMainThread().Done(() => Timer.WaitForNextFrame().Done(() => frames.Add(Host.FrameCount)));

        Step();

        Assert.Equal([1L], frames);
    }

    [Fact]
    public void AConditionIsTestedAtStartAndOncePerFrame()
    {
        var tests = 0;
        var open = false;
        var promise = Timer.WaitUntil(() =>
        {
            tests++;
            return open;
        });

        Step(3);
        open = true;
        Step();

        // Three steps test the closed condition, the first of them as the wait starts, and the
        // fourth finds it open.
        Assert.Equal(4, tests);
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void WaitForAllRunsOneActionPerFrameAndResolvesAFrameAfterTheLast()
    {
        var ran = new List<long>();
        var progress = new List<float>();
        // Each action reads the frame count when it runs, not when the list is built, so the
        // recorded numbers show the spacing.
        var promise = Timer.WaitForAll(Enumerable.Range(0, 3).Select<int, Action>(_ => () => ran.Add(Host.FrameCount)).ToList());
        promise.Progress(progress.Add);

        Step(3);
        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Step();

        Assert.Equal([1L, 2L, 3L], ran);
        // Progress is reported after each action as the finished share of the three. Resolving
        // takes a fourth frame.
        Assert.Equal([1f / 3f, 2f / 3f, 1f], progress);
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
    }

    [Fact]
    public void WaitForAllOverNothingResolvesAtStartWithoutProgress()
    {
        var progress = 0;
        var promise = Timer.WaitForAll([]);
        promise.Progress(_ => progress++);

        Step();

        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        Assert.Equal(0, progress);
        Assert.Equal(0, _timer.ActiveRoutineCount);
    }

    [Fact]
    public void CancelStopsARunningWaitOnceAndLeavesItsPromisePending()
    {
        var early = Timer.WaitFor(1f);
        // A wait that has not had its first frame cannot be cancelled: the call returns false and
        // the wait goes on to resolve, as the end of the test checks.
        Assert.False(Timer.Cancel(early));
        var running = Timer.WaitFor(1f);
        Step();

        Assert.True(Timer.Cancel(running));
        Assert.False(Timer.Cancel(running));
        Assert.False(Timer.Cancel(null));
        // Six frames are 3 s, well past the 1 s wait, so a promise still pending was really
        // stopped and not just slow. Its Done handlers will not run.
        Step(6);

        Assert.Equal(PromiseState.Pending, running.CurrentState);
        Assert.Equal(PromiseState.Resolved, early.CurrentState);
        Assert.False(Timer.Cancel(early));
    }

    [Fact]
    public void AMainThreadHopFromAWorkerResolvesOnTheMainThreadAtTheNextFrame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var worker = new Thread(() => Timer.WaitForMainThread().Done(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        // The worker has finished before the check, so the empty list proves that the handler was
        // deferred and did not run on the worker.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Empty(ranOn);
        Step();

        Assert.Equal([main], ranOn);
    }

    [Fact]
    public void AHandlerThatWaitsForAWorkerWhichAsksForAWaitDoesNotDeadlock()
    {
        IPromise? asked = null;
        var joined = false;
        Timer.WaitForMainThread().Done(() =>
        {
            var worker = new Thread(() => asked = Timer.WaitForNextFrame());
            worker.Start();
            // If the timer held a lock while running handlers, the worker could not queue its
            // wait. The time limit turns that deadlock into a false result instead of a hung test
            // run.
            joined = worker.Join(TimeSpan.FromSeconds(10));
        });

        Step();

        Assert.True(joined);
        Assert.Equal(PromiseState.Resolved, asked!.CurrentState);
    }

    [Fact]
    public void AFailingQueuedActionIsLoggedAndTheOthersStillRunThisFrame()
    {
        var ran = false;
        Timer.WaitForMainThread().Done(() => throw new InvalidOperationException("handler failed"));
        Timer.WaitForMainThread().Done(() => ran = true);

        Step();

        Assert.True(ran);
        // The throwing handler was queued first, so the second one running shows that the
        // exception did not end the drain.
        Assert.True(Logged(LogLevel.Exception, "handler failed"));
    }

    [Fact]
    public void AWaitWhoseStepThrowsEndsPendingAndLeavesTheTable()
    {
        // The condition returns false in frame 1 and throws from frame 2 on, so the wait is seen
        // active once before it fails.
        var promise = Timer.WaitUntil(() => Host.FrameCount > 1 ? throw new InvalidOperationException("condition failed") : false);

        Step();
        Assert.Equal(1, _timer.ActiveRoutineCount);
        Step(2);

        // The failure goes to the log only. Code waiting on the promise is told nothing, neither
        // resolved nor rejected.
        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Assert.Equal(0, _timer.ActiveRoutineCount);
        Assert.True(Logged(LogLevel.Exception, "condition failed"));
    }

    [Fact]
    public void OnUpdateIsRaisedEveryFrameStepUntilRemoved()
    {
        var raised = 0;
        void Count() => raised++;
        Timer.OnUpdate += Count;

        Step(2);
        // Both conversions of the local function give equal delegates, which is why this removes
        // the handler added above.
        Timer.OnUpdate -= Count;
        Step();

        Assert.Equal(2, raised);
    }

    [Fact]
    public void AHundredThousandFinishedWaitsLeaveTheRoutineTableEmpty()
    {
        const int Waits = 100_000;
        var promises = new List<IPromise>(Waits);
        for (var i = 0; i < Waits; i++)
        {
            // Four kinds of wait in equal shares of 25,000 end in different frames, so the table
            // shrinks over several steps. The slowest, one unscaled second and a frame count above
            // 2, end in frame 3.
            promises.Add((i % 4) switch
            {
                0 => Timer.WaitForNextFrame(),
                1 => Timer.WaitFor(0.5f),
                2 => Timer.WaitForUnscaled(1f),
                _ => Timer.WaitUntil(() => Host.FrameCount > 2),
            });
        }

        Step();
        Assert.True(_timer.ActiveRoutineCount > 0);
        Step(3);

        Assert.All(promises, p => Assert.Equal(PromiseState.Resolved, p.CurrentState));
        Assert.Equal(0, _timer.ActiveRoutineCount);
        // The host's own count is checked too, since a routine could leave the timer's table and
        // still be run by the host.
        Assert.Equal(0, Host.RunningRoutineCount);
    }
}
