/*
 * Drives the offline revenue window through the windows manager and checks the one boolean it
 * answers: true after a watched ad, false for the other ways out. Open shows the window and
 * gathers its answers in a list, the tests press its buttons and resolve the ad's promise by hand,
 * and Settle lets the window react before the list is read.
 */
using Brannock.Screens;
using Plinth.Core;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class OfflineRevenueWindowTests : ScreensTest
{
    private (OfflineRevenueWindow Window, List<bool> Answers) Open(long seconds = 600)
    {
        // A list rather than a single flag, so a test can tell an open question (empty) from a
        // settled one, and a second answer would show as a second element.
        var answers = new List<bool>();
        Manager.Show<OfflineRevenueWindow, (BigNumber, FundsSourceLink, long), bool>((new BigNumber(1_284_500), Gold, seconds)).Done(answers.Add);
        Settle();
        return (Get<OfflineRevenueWindow>(), answers);
    }

    // One unit only, the largest one, in whole units: a minute and three quarters reads as its one whole minute.
    [Theory]
    [InlineData(90_000, "#days:1")]
    [InlineData(3_600, "#hours:1")]
    [InlineData(3_599, "#minutes:59")]
    [InlineData(105, "#minutes:1")]
    [InlineData(45, "#seconds:45")]
    public void The_window_shows_the_revenue_and_the_time_away_in_one_unit(long seconds, string expected)
    {
        var (window, answers) = Open(seconds);

        Assert.Equal(expected, window.durationText!.Text);
        // 1,284,500 is cut, not rounded: 1.28 million rounded to one decimal would read 1,3M.
        Assert.Equal("1,2M", window.amountText!.amountText!.Text);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_watched_ad_answers_double_and_closes_the_window()
    {
        var ads = AddAds();
        var (window, answers) = Open();

        window.doubleRewardButton!.OnClick.Invoke();
        Assert.Equal([OfflineRevenueWindow.Placement], ads.Placements);
        // The press only asks for the ad. Until its promise resolves there must be no answer, or
        // the doubling would be granted before the ad was seen.
        Assert.Empty(answers);
        ads.Show.Resolve(true);
        Settle();

        Assert.Equal([true], answers);
        Assert.False(window.IsShown);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("collect")]
    [InlineData("hidden")]
    public void An_ad_not_watched_then_any_way_out_answers_single_once(string how)
    {
        var ads = AddAds();
        var (window, answers) = Open();
        window.doubleRewardButton!.OnClick.Invoke();
        // A failed ad leaves the question open, so the way out chosen below has to give the one
        // and only answer.
        ads.Show.Resolve(false);
        Settle();
        Assert.True(window.IsShown);
        Assert.Empty(answers);

        switch (how)
        {
            case "close":
                window.closeButton!.OnClick.Invoke();
                break;
            case "back":
                Host.Script!.Back();
                Host.Step(Frame);
                break;
            case "collect":
                window.collectButton!.OnClick.Invoke();
                break;
            // HideAll presses none of the window's buttons, yet whoever waits on the answer must
            // still get false.
            default:
                Manager.HideAll();
                break;
        }

        Settle();
        Assert.Equal([false], answers);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void An_ad_that_ends_after_the_window_was_closed_doubles_nothing()
    {
        var ads = AddAds();
        var (window, answers) = Open();
        window.doubleRewardButton!.OnClick.Invoke();
        window.closeButton!.OnClick.Invoke();
        Settle();

        // The ad succeeds after false was already given, so the late result must not add a second
        // answer.
        ads.Show.Resolve(true);
        Settle();
        Assert.Equal([false], answers);

        // The next showing answers for itself.
        var next = new List<bool>();
        Manager.Show<OfflineRevenueWindow, (BigNumber, FundsSourceLink, long), bool>((new BigNumber(5), Gold, 60L)).Done(next.Add);
        Settle();
        // The earlier reference is shown again, so the window object is reused and nothing left
        // over from the first showing may answer the second.
        Assert.True(window.IsShown);
        Assert.Empty(next);
    }

    [Fact]
    public void Without_an_ads_module_the_double_button_leaves_the_question_open()
    {
        var (window, answers) = Open();
        window.doubleRewardButton!.OnClick.Invoke();
        Settle();

        Assert.True(window.IsShown);
        Assert.Empty(answers);
        Assert.True(Logged(Engine.LogLevel.Error, "No ads module"));
    }
}
