/*
 * Sets up ad tests so that time passes only when a test says so. The constructor builds the input,
 * the host, the scheduler and the network in that order, and Step moves the scheduler and the host
 * together. The Rewarded helpers write callbacks into Calls, one list shared by all ads of a test,
 * whose entries do not say which ad raised them.
 */
using Brannock.Testing;
using Engine;
using Sdk.Ads;

namespace Sdk.Tests;

/// <summary>A headless host, a network on a hand-moved scheduler, and a record of every callback in order.</summary>
public abstract class AdNetworkTest : IDisposable
{
    private readonly TestHost _test;

    protected AdNetworkTest()
    {
        Input = new ScriptedInput();
        _test = new TestHost(new EngineHostOptions { Input = Input });
        Host.Step(0f);
        Scheduler = new ManualAdScheduler();
        // At the default 0.1 s per step, a load takes 5 steps, a rewarded ad 50 and an
        // interstitial 30.
        Network = new AdNetwork(new AdNetworkOptions { Scheduler = Scheduler, LoadSeconds = 0.5d, RewardedSeconds = 5d, InterstitialSeconds = 3d });
    }

    protected EngineHost Host => _test.Host;

    protected ScriptedInput Input { get; }

    protected ManualAdScheduler Scheduler { get; }

    protected AdNetwork Network { get; }

    protected CaptureLogSink Sink => _test.Log;

    protected List<string> Calls { get; } = new();

    /// <summary>
    /// The network is disposed first, while the host it draws in is still there.
    /// </summary>
    public virtual void Dispose()
    {
        Network.Dispose();
        _test.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frames of real time: the network's clock moves with the window's.</summary>
    protected void Step(int frames = 1, float delta = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            // The scheduler goes first, so callbacks due by the new time have run before the
            // host's frame.
            Scheduler.Advance(delta);
            Host.Step(delta, delta);
        }
    }

    /// <summary>
    /// Subscribes before any load, so no callback of the ad is missed.
    /// </summary>
    protected RewardedAd Rewarded(string unit = AdUnits.AndroidRewarded)
    {
        var ad = Network.CreateRewarded(unit);
        ad.OnAdLoaded += () => Calls.Add("loaded");
        ad.OnAdFailedToLoad += m => Calls.Add("failed to load: " + m);
        ad.OnAdOpening += () => Calls.Add("opening");
        ad.OnAdFailedToShow += m => Calls.Add("failed to show: " + m);
        ad.OnUserEarnedReward += () => Calls.Add("reward");
        ad.OnAdClosed += () => Calls.Add("closed");
        return ad;
    }

    /// <summary>
    /// Six steps are 0.6 s, past the 0.5 s load time. Clearing Calls lets a test compare only what
    /// follows, but it also wipes entries of ads made earlier.
    /// </summary>
    protected RewardedAd LoadedRewarded(string unit = AdUnits.AndroidRewarded)
    {
        var ad = Rewarded(unit);
        ad.LoadAd(AdRequest.Empty);
        Step(6);
        Assert.True(ad.IsLoaded());
        Calls.Clear();
        return ad;
    }
}
