/*
 * Checks what happens once a loaded ad is shown: the countdown drawn over the game, the reward and
 * the close, the scripted outcomes, the refusals and the banner strips. Tests load an ad, call
 * Show, move time with Step, and then compare the callbacks in Calls with what Network.Surface
 * displays. Step counts follow from 0.1 s per step against 5 s for a rewarded ad and 3 s for an
 * interstitial.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Sdk.Ads;

namespace Sdk.Tests;

[Collection("Host")]
public sealed class AdShowTests : AdNetworkTest
{
    [Fact]
    public void A_shown_rewarded_ad_counts_down_over_the_window_pays_at_the_end_and_closes_on_the_button()
    {
        var ad = LoadedRewarded();
        ad.Show();
        Step();

        var surface = Network.Surface!;
        Assert.Same(ad, Network.OnScreen);
        Assert.Equal(["opening"], Calls);
        Assert.Equal(AdSurface.SortOrder, surface.Owner.GetComponent<Canvas>()!.SortOrder);
        // One step has already passed, so about 4.9 s remain: the text rounds up to whole seconds.
        Assert.Contains("Reward in 5 s", surface.Texts);
        Assert.Contains(ad.Sponsor!.Name, surface.Texts);
        Assert.Contains("Test ad", surface.Texts);
        Assert.False(surface.CloseButton!.Owner.ActiveInHierarchy);

        // Closing before the end is not possible: the button is not there and a direct close is refused.
        surface.Close();
        // With the earlier step this makes 48, or 4.8 s; the 0.2 s left are shown as 1.
        Step(47);
        Assert.Equal(["opening"], Calls);
        Assert.Contains("Reward in 1 s", surface.Texts);

        // Brings the total to 51 steps, or 5.1 s, just past the end.
        Step(3);
        Assert.Equal(["opening", "reward"], Calls);
        Assert.True(surface.CloseButton!.Owner.ActiveInHierarchy);
        Assert.Contains("Reward earned! Close the ad.", surface.Texts);

        // A tap at the button's place goes through the host's input, so it also shows that nothing
        // covers the button.
        TapCentreOf(surface.CloseButton.Owner.RectTransform!);
        Assert.Equal(["opening", "reward", "closed"], Calls);
        Assert.Null(Network.OnScreen);
        Assert.Equal(AdState.Used, ad.State);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void The_countdown_runs_in_real_time_while_the_game_is_paused()
    {
        var ad = LoadedRewarded();
        ad.Show();
        // Written out because Step gives the same delta to both clocks. Here game time stands
        // still while 52 frames add 5.2 s of real time, enough for the 5 s countdown.
        for (var i = 0; i < 52; i++)
        {
            Scheduler.Advance(0.1d);
            Host.Step(0f, 0.1f);
        }

        Assert.Equal(["opening", "reward"], Calls);
    }

    [Fact]
    public void An_interstitial_has_no_reward_and_its_shorter_countdown_then_the_close()
    {
        var ad = Network.CreateInterstitial(AdUnits.AndroidInterstitial);
        ad.OnAdClosed += () => Calls.Add("closed");
        ad.LoadAd(AdRequest.Empty);
        Step(6);
        ad.Show();
        // 32 steps are 3.2 s, past the 3 s countdown.
        Step(32);

        var surface = Network.Surface!;
        Assert.Contains("You can close the ad now.", surface.Texts);
        // Invokes the click handler directly; the path through a real tap is covered by the
        // rewarded test.
        surface.CloseButton!.OnClick.Invoke();
        Step();
        Assert.Equal(["closed"], Calls);
    }

    /// <summary>
    /// A reward can come without an opening or a close, as in the last row, so code that listens
    /// for rewards cannot count on either.
    /// </summary>
    [Theory]
    [InlineData(ShowOutcome.Watched, new[] { "opening", "reward", "closed" })]
    [InlineData(ShowOutcome.ClosedEarly, new[] { "opening", "closed" })]
    [InlineData(ShowOutcome.FailsToShow, new[] { "failed to show: The ads network could not present the ad." })]
    [InlineData(ShowOutcome.RewardThenFailsToShow, new[] { "reward", "failed to show: The ad stopped before it ended." })]
    public void Scripted_shows_report_their_callbacks_without_drawing(ShowOutcome outcome, string[] expected)
    {
        var ad = LoadedRewarded();
        // Has to be queued before Show, which picks the outcome; a single step then delivers all
        // callbacks, with no countdown to wait for.
        Network.Script.QueueShows(outcome);
        ad.Show();
        Step();

        Assert.Equal(expected, Calls);
        Assert.Null(Network.OnScreen);
    }

    [Fact]
    public void A_show_that_throws_an_ad_shown_twice_and_a_second_ad_on_screen_are_refused()
    {
        var thrower = LoadedRewarded();
        Network.Script.QueueShows(ShowOutcome.Throws);
        // This outcome leaves Show as an exception to the caller, not as a failed-to-show
        // callback.
        Assert.Throws<InvalidOperationException>(thrower.Show);

        // Both ads are loaded before either is shown, because loading through the helper clears
        // Calls.
        var first = LoadedRewarded();
        var second = LoadedRewarded();
        first.Show();
        // The two refusals differ: the second ad is blocked by the one on screen, while the first
        // is turned away for having been shown already.
        second.Show();
        first.Show();
        Step();

        Assert.Equal(
            ["opening", "failed to show: There is no window to show the ad in, or another ad is on screen.", "failed to show: The ad was already shown."],
            Calls);
        Assert.Same(first, Network.OnScreen);
    }

    [Fact]
    public void A_banner_appears_once_loaded_hides_and_reports_a_tap_as_opening()
    {
        var banner = Network.CreateBanner(AdUnits.AndroidBanner, AdSize.SmartBanner, AdPosition.Bottom);
        banner.OnAdOpening += () => Calls.Add("opening");
        banner.LoadAd(AdRequest.Empty);
        // No Show call is needed: the strip appears by itself once the load is over.
        Step(6);

        var surface = Network.Surface!;
        var strip = Assert.Single(surface.Strips).Value;
        var rect = UIGeometry.ScreenRect(strip.RectTransform!);
        // Allows one pixel for rounding.
        Assert.True(rect.Width >= Host.Device.Screen.Width - 1, "A smart banner spans the window.");

        TapCentreOf(strip.RectTransform!);
        Assert.Equal(["opening"], Calls);

        // Hiding takes the strip away but keeps the loaded ad, so Show brings it back without
        // another LoadAd. Each change is read after a step.
        banner.Hide();
        Step();
        Assert.Empty(surface.Strips);
        banner.Show();
        Step();
        Assert.Single(surface.Strips);
        banner.Destroy();
        Step();
        Assert.Empty(surface.Strips);
    }

    /// <summary>
    /// Taps the middle of the rectangle as it lies on the screen, then runs three frames for the
    /// input to be handled. Those frames also move the ad clock by 0.3 s.
    /// </summary>
    private void TapCentreOf(RectTransform rect)
    {
        var r = UIGeometry.ScreenRect(rect);
        Input.Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        Step(3);
    }
}
