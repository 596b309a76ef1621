using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.Views;
using Plinth.Views;

namespace Brannock.Benchmarks.Frame;

/// <summary>
/// One engine frame of a host whose view factory steps that many taken views, as the game has one host with its own
/// pools (the frame-step benchmarks hold several hosts side by side in one process).
/// </summary>
[MemoryDiagnoser]
public class ViewFactoryBenchmarks
{
    private const float Frame = 1f / 60f;

    private EngineHost _host = null!;

    [Params(0, 500)]
    public int Views { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost();
        var factory = new SceneObject("ViewFactory").AddComponent<ViewFactory>();
        factory.Init();
        var pool = Pool.Create(() =>
        {
            var view = new SceneObject("Coin").AddComponent<SteppedView>();
            view.Transform.SetParent(factory.Transform);
            return view;
        });
        for (var i = 0; i < Views; i++)
        {
            pool.Take();
        }

        _host.Step(Frame);
        _host.Step(Frame);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Pool.DisposeAllPools();
        _host.Dispose();
    }

    [Benchmark]
    public void ViewFactoryFrame() => _host.Step(Frame);

    private sealed class SteppedView : View
    {
        private float _elapsed;

        public override void Process(float deltaTime) => _elapsed += deltaTime;
    }
}
