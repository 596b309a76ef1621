/*
 * Runs rewarded shows through the real AdLoadingWindow, with the ad network manager and the
 * windows module in one application. Start registers the window assets, starts both modules and
 * runs frames until ads can be cached; a test then asks for a show, and the window makes the
 * attempts. Made looks the window up again on each use, so conditions can poll it before it
 * exists. Results reach the caller before the window has finished closing, which is why tests call
 * Settle before they look at the windows.
 */
using Engine;
using Plinth.AdmobAdsManager;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;
using Sdk.Ads;
using Manager = Plinth.AdmobAdsManager.AdmobAdsManager;
using Brannock.Testing;

namespace Plinth.Tests.LiveOps.Ads;

/// <summary>The ad network manager with the windows module: rewarded shows behind the real ad loading window.</summary>
[Collection("Host")]
public sealed class LoadingWindowTests : AdsTest
{
    private Manager _ads = null!;
    private WindowsManager _windows = null!;

    /// <summary>
    /// The base class registers only the ads modules, so the windows module has to be added before
    /// a link to it is used.
    /// </summary>
    static LoadingWindowTests() => ModuleRegistry.Register(typeof(WindowsManager));

    [Fact]
    public void Through_the_window_the_reward_reaches_the_caller_when_the_promise_settles_before_closed_refill_and_success()
    {
        // The long delay keeps the failed fourth load from being retried during the show, which
        // would disturb the load counts below.
        Start(new AdmobConfig { loadDelayAfterLoadingFailure = 60f });
        var events = Record();
        Network.Script.QueueLoads(AdFormat.Rewarded, LoadOutcome.NoFill);

        var result = _ads.ShowRewardedWithLoadingWindow("double_offline_revenue");
        result.Done(r => events.Add("caller " + r));
        // Unlike a direct show, this one starts only after the window has opened, so the ad
        // appears some frames after the call.
        FramesUntil(() => Network.OnScreen != null, 30);
        Assert.True(Window.IsShown);
        Assert.Equal(1, Boot.IgnoredPauses);

        // The back key while the ad is up does not close the window under it.
        Window.HandleCloseButtonClick();
        // Kept in a local because the surface belongs to the ad on screen, and the close below
        // ends that ad.
        var surface = Network.Surface!;
        FramesUntil(() => surface.CloseButton!.Owner.ActiveInHierarchy, 70);
        surface.CloseButton!.OnClick.Invoke();
        FramesUntil(() => result.CurrentState == PromiseState.Resolved, 6);
        Frames(2);

        // The caller's True stands before the closed event, so the window passes the result on as
        // soon as the promise settles. The counts 4 and 5 place the refill between closed and
        // success.
        Assert.Equal(
            [
                "attempt double_offline_revenue", "show started double_offline_revenue", "error double_offline_revenue failed_to_load",
                "caller True", "closed double_offline_revenue loads 4", "success double_offline_revenue loads 5",
            ],
            events);
        Settle();
        Assert.False(Window.IsShown);
    }

    [Fact]
    public void No_ad_for_six_attempts_five_seconds_apart_gives_false_and_the_generic_error_message()
    {
        // Set before Start, so that the cache is empty when the window makes its first attempt.
        Network.Script.SetLoads(AdFormat.Rewarded, LoadOutcome.NoFill);
        Start(new AdmobConfig());
        var attempts = 0;
        _ads.OnRewardedAttemptToShow += _ => attempts++;
        bool? result = null;
        _ads.ShowRewardedWithLoadingWindow("p").Done(r => result = r);

        // Six attempts have five waits of 5 s between them, 25 s in all; 300 frames allow 30 s.
        FramesUntil(() => result != null, 300);
        Settle();

        Assert.False(result);
        Assert.Equal(6, attempts);
        Assert.False(Window.IsShown);
        // The message has to be the top window once the loading window is gone, so the player sees
        // why no reward came.
        var message = Assert.IsType<PopUpWindow>(_windows.GetTopWindow());
        Assert.Equal("generic_error", message.messageText!.Text);
    }

    [Fact]
    public void An_early_close_gives_false_at_once_without_the_message()
    {
        Start(new AdmobConfig());
        // The cache was filled by Start, so the first attempt gets an ad at once and the scripted
        // early close ends it.
        Network.Script.QueueShows(ShowOutcome.ClosedEarly);
        bool? result = null;
        _ads.ShowRewardedWithLoadingWindow("p").Done(r => result = r);
        FramesUntil(() => result != null, 30);
        Settle();

        Assert.False(result);
        // A cancel is the player's own choice, so no message is left open, unlike after failed
        // attempts.
        Assert.Null(_windows.GetTopWindow());
    }

    [Fact]
    public void Closing_the_window_while_it_waits_for_an_ad_gives_false_and_a_second_request_meanwhile_is_refused()
    {
        Network.Script.SetLoads(AdFormat.Rewarded, LoadOutcome.NoFill);
        Start(new AdmobConfig());
        bool? first = null;
        bool? second = null;
        var attempts = 0;
        _ads.OnRewardedAttemptToShow += _ => attempts++;
        _ads.ShowRewardedWithLoadingWindow("first").Done(r => first = r);
        // Refused within the call, while the first request stays pending and keeps the window.
        _ads.ShowRewardedWithLoadingWindow("second").Done(r => second = r);
        Assert.False(second);

        // Waits until one attempt has found no ad, so the close arrives during the pause before
        // the next.
        FramesUntil(() => Made?.Attempts is { Attempts: 1 }, 30);
        Window.closeButton!.OnClick.Invoke();
        Frames(1);
        Settle();

        Assert.False(first);
        Assert.False(Window.IsShown);
        Assert.Null(_windows.GetTopWindow());
        // Six seconds reach past the 5 s delay; a retry that was still scheduled would raise the
        // attempt count to 2.
        Frames(60);
        Assert.Equal(1, attempts);
    }

    [Fact]
    public void Hiding_every_window_while_it_waits_gives_the_caller_false()
    {
        Network.Script.SetLoads(AdFormat.Rewarded, LoadOutcome.NoFill);
        Start(new AdmobConfig());
        bool? result = null;
        _ads.ShowRewardedWithLoadingWindow("p").Done(r => result = r);
        FramesUntil(() => Made?.Attempts is { Attempts: 1 }, 30);

        // Takes the window away without its close button; the caller's promise must still settle,
        // or the caller would wait forever.
        _windows.HideAll();
        Settle();

        Assert.False(result);
    }

    [Fact]
    public void A_windows_module_without_the_loading_window_still_gives_one_show()
    {
        // The windows module runs, but the asset of the loading window is not registered, so the
        // request falls back to one direct show.
        Start(new AdmobConfig(), withTemplate: false);
        Network.Script.QueueShows(ShowOutcome.Watched);
        bool? result = null;
        _ads.ShowRewardedWithLoadingWindow("p").Done(r => result = r);
        Frames(4);

        Assert.True(result);
        Assert.True(Logged(LogLevel.Info, "Cannot show rewarded with loading window. IWindowsManager or AdLoadingWindow not found"));
    }

    /// <summary>
    /// For use once the window exists; polling conditions read Made instead, which gives null until
    /// then.
    /// </summary>
    private AdLoadingWindow Window => Made ?? throw new InvalidOperationException("The ad loading window is not made.");

    private AdLoadingWindow? Made
    {
        get
        {
            AdLoadingWindow? window = null;
            // Done calls back at once only if the lookup has already settled; otherwise the local
            // stays null and the caller sees no window yet.
            _windows.GetWindow<AdLoadingWindow>().Done(w => window = w);
            return window;
        }
    }

    /// <summary>
    /// The order matters: the screen size and assets are set before StartWith, because the windows
    /// manager is itself made from an asset address. The closing 30 frames give 3 s, enough for
    /// three chained loads of 0.5 s.
    /// </summary>
    private void Start(AdmobConfig config, bool withTemplate = true)
    {
        Host.Device.Screen.SetSize(1080, 1920);
        var configLink = Config("Configs/AdmobConfig", config);
        WindowsContent.Register(AssetStore.Current);
        if (withTemplate)
        {
            AdLoadingWindowTemplate.Register(AssetStore.Current);
        }

        var windows = ModuleLink.Create(typeof(WindowsManager), typeof(IWindowsManager), Plinth.Core.Link.Create<BehaviourModuleLink>(WindowsContent.ManagerAddress), null);
        StartWith(windows, Link<Manager>(configLink));
        _ads = Application.GetModule<Manager>()!;
        _windows = (WindowsManager)Application.GetModule<IWindowsManager>()!;
        Frames(30);
    }

    /// <summary>
    /// Runs frames until the windows have come to rest, at most 100 of them, so that checks do not
    /// catch one halfway through hiding.
    /// </summary>
    private void Settle() => _windows.Settle(() => Frames(), most: 100);

    /// <summary>
    /// Load counts are read as each event fires. Start has already used three loads for the cache,
    /// so the first one after a show is number 4.
    /// </summary>
    private List<string> Record()
    {
        var events = new List<string>();
        _ads.OnRewardedAttemptToShow += p => events.Add("attempt " + p);
        _ads.OnRewardedShowStarted += p => events.Add("show started " + p);
        _ads.OnRewardedClosed += p => events.Add("closed " + p + " loads " + Network.LoadCount(AdFormat.Rewarded));
        _ads.OnRewardedSuccessfully += p => events.Add("success " + p + " loads " + Network.LoadCount(AdFormat.Rewarded));
        _ads.OnRewardedError += e => events.Add("error " + e.placementId + " " + e.errorType);
        return events;
    }
}
