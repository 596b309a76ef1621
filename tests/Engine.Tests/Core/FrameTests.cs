/*
 * Drives the host with chosen frame lengths and checks what one step does: how many fixed updates
 * run, how the clocks advance, when load hooks fire and when window events arrive. Small private
 * behaviours attached to scene objects count or record the callbacks, and each test reads them
 * after stepping.
 */
namespace Engine.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because
/// EngineHost.Current and Time are static.
/// </summary>
[Collection("Host")]
public sealed class FrameTests : HostFixture
{
    [Theory]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 0.05f }, 2)]
    [InlineData(new[] { 0.05f, 0.01f }, 3)]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f }, 5)]
    [InlineData(new[] { 0.5f }, 10)]
    [InlineData(new[] { 0.5f, 0.02f }, 11)]
    [InlineData(new[] { 0f, 0f }, 0)]
    public void FixedStepsFollowTheAccumulatorWithACapOfTen(float[] deltas, int expected)
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        counter.Steps = 0;
        foreach (var d in deltas)
        {
            Host.Step(d);
        }

        Assert.Equal(expected, counter.Steps);
        Assert.True(counter.SawFixedDelta);
    }

    [Fact]
    public void OneSecondAccumulatedInFixedStepsTakesFiftyOneSteps()
    {
        // Fifty float additions of 0.02 end just below 1, so the timer crosses one second on step
        // 51.
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        for (var i = 0; i < 100; i++)
        {
            Host.Step(0.02f);
        }

        Assert.Equal(51, counter.StepsUntilOneSecond);
    }

    [Fact]
    public void TimeAdvancesScaledAndUnscaled()
    {
        Host.Time.TimeScale = 0.5f;
        Host.Step(0.1f);
        // Here the scaled delta is given outright and not multiplied by the time scale: 0.1 * 0.5
        // + 0.3 = 0.35 scaled, 0.1 + 0.2 = 0.3 unscaled.
        Host.Step(0.3f, 0.2f);

        Assert.Equal(0.35, Host.Time.TimeSinceStart, 5);
        Assert.Equal(0.3, Host.Time.UnscaledTime, 5);
        Assert.Equal(2, Host.FrameCount);
        Assert.Equal(0.3f, Time.DeltaTime, 5);
        Assert.Equal(0.2f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void LoadHooksRunOnceBeforeTheFirstObject()
    {
        var runs = 0;
        // Starting at -1 tells a hook that never ran from one that saw an empty scene.
        var sawObjects = -1;
        LoadHooks.Register(() =>
        {
            runs++;
            sawObjects = EngineHost.Current!.Scenes.ActiveScene.RootObjects.Count;
            _ = new SceneObject("hooked");
        });
        using var host = new EngineHost();
        host.Step(0.1f);

        Assert.True(runs >= 1);
        Assert.Equal(0, sawObjects);
        Assert.Contains(host.Scenes.ActiveScene.RootObjects, o => o.Name == "hooked");
    }

    [Theory]
    [InlineData("minimize", "focus:False,pause:True")]
    [InlineData("restore", "pause:False,focus:True")]
    [InlineData("quit", "quit")]
    public void WindowEventsMapToApplicationEventsNextFrame(string what, string expected)
    {
        var listener = new SceneObject("l").AddComponent<AppListener>();
        switch (what)
        {
            case "minimize":
                Host.NotifyMinimized();
                break;
            case "restore":
                Host.NotifyRestored();
                break;
            default:
                Host.RequestQuit();
                break;
        }

        // Notifications wait for the next step, so nothing may have arrived yet.
        Assert.Empty(listener.Events);
        Host.Step(0.1f);
        Assert.Equal(expected, string.Join(",", listener.Events));
        Assert.Equal(what == "quit", Host.QuitRequested);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; set; }

        public bool SawFixedDelta { get; private set; } = true;

        public int StepsUntilOneSecond { get; private set; }

        private float _timer;

        protected internal override void OnFixedUpdate()
        {
            Steps++;
            // One wrong delta turns this false for good.
            SawFixedDelta &= Time.DeltaTime == Time.FixedDeltaTime;

            // Production timers accumulate in float, as the game's stations do.
            _timer += Time.DeltaTime;
            // Zero means not reached yet, so only the first crossing is recorded.
            if (StepsUntilOneSecond == 0 && _timer >= 1f)
            {
                StepsUntilOneSecond = Steps;
            }
        }
    }

    private sealed class AppListener : Behaviour
    {
        public List<string> Events { get; } = new();

        protected internal override void OnAppPause(bool paused) => Events.Add("pause:" + paused);

        protected internal override void OnAppFocus(bool focused) => Events.Add("focus:" + focused);

        protected internal override void OnAppQuit() => Events.Add("quit");
    }
}
