/*
 * Drives AdLoadingAttempts without a window, against a FirstAds manager whose show results are
 * queued up front. Begin starts the application, hooks Hide, ShowError and Result into the single
 * list _seen, and then starts the attempts. Each test moves time with Frames and compares _seen,
 * so the order of the hide, the pop-up and the result is checked along with their presence.
 */
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Tests.LiveOps.Ads;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because
/// AdNetwork.Current and TestApp.Main are static.
/// </summary>
[Collection("Host")]
public sealed class AdLoadingAttemptsTests : AdsTest
{
    private readonly List<string> _seen = new();
    private ScriptedAdsManager _ads = null!;

    [Fact]
    public void A_manager_never_ready_is_asked_six_times_five_seconds_apart_then_the_pop_up_and_false()
    {
        // No results are queued, so each show answers NotReady. A count of 5 means five retries
        // after the first attempt, six shows in all, and 320 frames of 0.1 s leave 32 s for the 25
        // s of waiting.
        var attempts = Begin(delay: 5f, count: 5);
        var times = new List<double>();
        for (var i = 0; i < 320 && !attempts.Resolved; i++)
        {
            var before = _ads.Calls.Count;
            Frames();
            if (_ads.Calls.Count > before)
            {
                times.Add(Scheduler.Now);
            }
        }

        Assert.Equal(6, _ads.Calls.Count);
        // Also proves that Begin itself makes no attempt, since a call made before the loop would
        // have no entry in times.
        Assert.Equal(6, times.Count);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 4.95d, 5.25d));
        Assert.Equal(["hide", "pop-up generic_error", "result False"], _seen);
        Assert.Equal(-1, attempts.AttemptsCounter);
    }

    [Fact]
    public void No_retries_means_one_attempt_and_the_pop_up()
    {
        // Even with no retries the first attempt is made; only the waiting is left out.
        var attempts = Begin(delay: 2f, count: 0);
        Frames(3);

        Assert.Single(_ads.Calls);
        Assert.Equal(["hide", "pop-up generic_error", "result False"], _seen);
        Assert.True(attempts.Resolved);
    }

    [Fact]
    public void A_cancel_on_the_third_attempt_ends_at_once_with_false_and_no_pop_up()
    {
        // The count would allow three more attempts, and 80 frames (8 s) reach past the time of a
        // fourth at a 2 s delay.
        var attempts = Begin(delay: 2f, count: 5, RewardedShowResult.NotReady, RewardedShowResult.Error, RewardedShowResult.Canceled);
        Frames(80);

        Assert.Equal(3, _ads.Calls.Count);
        Assert.Equal(["hide", "result False"], _seen);
        Assert.Equal(3, attempts.Attempts);
    }

    [Fact]
    public void An_error_then_a_success_hides_the_window_and_gives_true_once()
    {
        var attempts = Begin(delay: 2f, count: 5, RewardedShowResult.Error, RewardedShowResult.Success);
        Frames(80);

        Assert.Equal(2, _ads.Calls.Count);
        Assert.Equal(["hide", "result True"], _seen);
    }

    [Fact]
    public void Closing_the_window_before_a_result_gives_false_but_not_while_the_ad_is_on_screen()
    {
        var attempts = Begin(delay: 2f, count: 5);
        var held = Promise<RewardedShowResult>.Create();
        // Setting Held after Begin is early enough because the first attempt is made in a later
        // frame.
        _ads.Held = held;
        Frames(3);

        Assert.True(attempts.AdOnScreen);
        Assert.False(attempts.Abandon());
        held.Resolve(RewardedShowResult.NotReady);
        _ads.Held = null;
        Assert.False(attempts.AdOnScreen);

        // Waiting for the next attempt, the player closes the window: no pop-up, no further attempt, false.
        Assert.True(attempts.Abandon());
        // 4 s is twice the delay, so a retry still pending would show up as a second call.
        Frames(40);
        Assert.Single(_ads.Calls);
        Assert.Equal(["hide", "result False"], _seen);
    }

    private AdLoadingAttempts Begin(float delay, int count, params RewardedShowResult[] results)
    {
        StartWith(Link<FirstAds>());
        _ads = Application.GetModule<FirstAds>()!;
        foreach (var r in results)
        {
            _ads.Results.Enqueue(r);
        }

        var attempts = new AdLoadingAttempts(
            new AdLoadingWindow.Args { placementId = "p", delayBetweenAttempts = delay, attemptsCount = count, adsManager = _ads },
            Application.Timer!);
        // The handlers are attached before Begin, so nothing the attempts raise can be missed.
        attempts.Hide += () => _seen.Add("hide");
        attempts.ShowError += key => _seen.Add("pop-up " + key);
        attempts.Result.Done(r => _seen.Add("result " + r));
        attempts.Begin();
        return attempts;
    }
}
