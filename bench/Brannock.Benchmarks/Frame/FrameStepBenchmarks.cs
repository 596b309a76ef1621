using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.Views;
using Plinth.Views;

namespace Brannock.Benchmarks.Frame;

using CoroutineTimer = Plinth.CoroutineTimer.CoroutineTimer;
using ITimer = Plinth.Core.ITimer;

/// <summary>
/// One engine frame with the kernel's per-frame services on it, against the same frame of an empty host: the timer
/// with that many waits running, the dispatcher with nothing posted, the view factory with that many taken views.
/// In steady state (nothing posted or started) the services should add no allocation to the frame.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    private const float Frame = 1f / 60f;

    private EngineHost empty = null!;
    private EngineHost timerHost = null!;
    private EngineHost dispatcherHost = null!;
    private EngineHost viewHost = null!;
    private EngineHost allHost = null!;

    [Params(0, 500)]
    public int Active { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        empty = new EngineHost();

        timerHost = new EngineHost();
        AddTimer(Active);

        dispatcherHost = new EngineHost();
        AddDispatcher();

        viewHost = new EngineHost();
        AddViews(Active);

        allHost = new EngineHost();
        AddDispatcher();
        AddTimer(Active);
        AddViews(Active);

        // Starts the components and the waits, so every measured frame is a steady one.
        foreach (var host in new[] { empty, timerHost, dispatcherHost, viewHost, allHost })
        {
            host.Step(Frame);
            host.Step(Frame);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Pool.DisposeAllPools();
        foreach (var host in new[] { empty, timerHost, dispatcherHost, viewHost, allHost })
        {
            host.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step(Frame);

    [Benchmark]
    public void TimerFrame() => timerHost.Step(Frame);

    [Benchmark]
    public void DispatcherFrame() => dispatcherHost.Step(Frame);

    [Benchmark]
    public void ViewFactoryFrame() => viewHost.Step(Frame);

    [Benchmark]
    public void AllThreeFrame() => allHost.Step(Frame);

    private static void AddTimer(int waits)
    {
        var timer = new SceneObject("Timer").AddComponent<CoroutineTimer>();
        timer.Init();
        ITimer waitsOn = timer;
        for (var i = 0; i < waits; i++)
        {
            // Half test a condition every frame, half wait on game time that does not run out.
            if (i % 2 == 0)
            {
                waitsOn.WaitUntil(static () => false);
            }
            else
            {
                waitsOn.WaitFor(1e9f);
            }
        }
    }

    private static void AddDispatcher() => new SceneObject("Dispatcher").AddComponent<Dispatcher>();

    private static void AddViews(int views)
    {
        var factory = new SceneObject("ViewFactory").AddComponent<ViewFactory>();
        factory.Init();
        var pool = Pool.Create(() =>
        {
            var view = new SceneObject("Coin").AddComponent<SteppedView>();
            view.Transform.SetParent(factory.Transform);
            return view;
        });
        for (var i = 0; i < views; i++)
        {
            pool.Take();
        }
    }

    private sealed class SteppedView : View
    {
        private float elapsed;

        public override void Process(float deltaTime) => elapsed += deltaTime;
    }
}
