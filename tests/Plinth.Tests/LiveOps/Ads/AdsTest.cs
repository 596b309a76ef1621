using Engine;
using Plinth.AdmobAdsManager;
using Plinth.AdsManager;
using Plinth.Core;
using Plinth.Tests.App;
using Plinth.Tests.Modules;
using Sdk.Ads;

namespace Plinth.Tests.LiveOps.Ads;

/// <summary>
/// The application with the core modules and the ads modules the test lists, the ads network on a scheduler the
/// test moves with the frames, and a boot that counts pause announcements.
/// </summary>
public abstract class AdsTest : AppTest
{
    private readonly AdNetwork _previousNetwork;
    private TestContent? _content;

    static AdsTest() => ModuleRegistry.Register(
        typeof(AdsMediator), typeof(global::Plinth.AdmobAdsManager.AdmobAdsManager), typeof(DummyAdsManager),
        typeof(FirstAds), typeof(SecondAds), typeof(ThirdAds));

    protected AdsTest()
    {
        _previousNetwork = AdNetwork.Current;
        Scheduler = new ManualAdScheduler();
        Network = new AdNetwork(new AdNetworkOptions { Scheduler = Scheduler, LoadSeconds = 0.5d, RewardedSeconds = 5d, InterstitialSeconds = 3d });
        AdNetwork.Current = Network;
    }

    protected ManualAdScheduler Scheduler { get; }

    protected AdNetwork Network { get; }

    internal RecordingBoot Boot { get; } = new();

    protected TestApp Application => TestApp.Main;

    private TestContent Content => _content ??= new TestContent(Host);

    public override void Dispose()
    {
        base.Dispose();
        _content?.Dispose();
        Network.Dispose();
        AdNetwork.Current = _previousNetwork;
        GC.SuppressFinalize(this);
    }

    protected static ModuleLink Link<TImplementation>(ModuleConfigLink? config = null) =>
        ModuleLink.Create(typeof(TImplementation), typeof(IAdsManager), null, config);

    protected ModuleConfigLink Config(string address, ModuleConfig config) => Content.Config(address, config);

    /// <summary>The core modules and the given ads modules, started; frames run until start-up is over.</summary>
    protected void StartWith(params ModuleLink[] ads)
    {
        TestApp.Create(Boot, new EngineLogger(), new ListManifest([.. Links.Core, .. ads]), debugMode: false);
        for (var i = 0; i < 20 && Plinth.Core.App.State != AppState.ModulesInitialized; i++)
        {
            Frames();
        }

        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
    }

    /// <summary>Frames of real (and game) time; the network's clock moves with them, before each frame.</summary>
    protected void Frames(int count = 1, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            Scheduler.Advance(delta);
            Host.Step(delta, delta);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the bound.</summary>
    protected void FramesUntil(Func<bool> condition, int bound = 200, float delta = 0.1f)
    {
        for (var i = 0; i < bound && !condition(); i++)
        {
            Frames(1, delta);
        }

        Assert.True(condition(), "The condition did not hold within " + bound + " frames.");
    }
}
