using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;
using Plinth.Core.Pooling;

namespace Brannock.Benchmarks.Startup;

/// <summary>
/// The framework's share of start-up, in process and headless: a new host and asset store, the application object
/// made from a manifest of the five core modules (what the game's manifest holds today), frames stepped until the
/// first frame after every module has settled, then the teardown of a restart. The boot's authored delay is left out:
/// it is a wait, not work. The baseline makes the host and the store and steps the same frames with no application.
/// </summary>
[MemoryDiagnoser]
public class AppStartupBenchmarks
{
    private const float Frame = 1f / 60f;

    [GlobalSetup]
    public void SetUp() => KernelLoadHooks.Register();

    [Benchmark(Baseline = true, Description = "host, store and 3 frames, no application")]
    public long HostOnly()
    {
        using var host = new EngineHost();
        AssetStore.Current = new AssetStore(new AssetStoreOptions());
        for (var i = 0; i < 3; i++)
        {
            host.Step(Frame);
        }

        return host.FrameCount;
    }

    [Benchmark(Description = "start-up to the first frame after the modules settled, then teardown")]
    public long StartUpAndTearDown()
    {
        using var host = new EngineHost();
        AssetStore.Current = new AssetStore(new AssetStoreOptions());
        BenchRoot.Create(new DummyBoot(), new DummyLogger(), new CoreManifest(), debugMode: false);
        while (!(App.Initialized && App.State == AppState.ModulesInitialized))
        {
            host.Step(Frame);
        }

        host.Step(Frame);
        var frames = host.FrameCount;
        App.Core!.Unload();
        Pool.DisposeAllPools();
        return frames;
    }

    public sealed class BenchRoot : App<BenchRoot>;

    /// <summary>The five core modules, listed last as the game lists them.</summary>
    private sealed class CoreManifest : IModuleFactory
    {
        private static readonly ModuleLink[] _links =
        [
            Link<Plinth.ServerTime.LocalClock, IClock>(),
            Link<Plinth.CoroutineManager.CoroutineManager, ICoroutineManager>(),
            Link<SaveStorageManager, ISaveStorage>(),
            Link<Plinth.Views.ViewFactory, IViewFactory>(),
            Link<Plinth.CoroutineTimer.CoroutineTimer, ITimer>(),
        ];

        public IPromise<T> CreateModule<T>()
            where T : class => Promise<T>.Rejected(new NotSupportedException());

        public IPromise<IModule> CreateModule(ModuleLink? moduleLink) =>
            moduleLink?.CreateModule() ?? Promise<IModule>.Rejected(new NotSupportedException());

        public IEnumerable<ModuleLink> GetModuleLinks() => _links;

        private static ModuleLink Link<TImplementation, TInterface>() =>
            ModuleLink.Create(typeof(TImplementation), typeof(TInterface), null, null);
    }
}
