/*
 * Follows the show and hide animation of windows and of the top bar one frame at a time. Recorders
 * on the animated objects keep each progress value they are given, while the test windows list the
 * hooks that ran, so both can be compared exactly. The tests choose the real length of a frame
 * and, where it matters, the game time as well, because the animation has to follow real time. A
 * frame is run before a show to set the length that the show's first step will use.
 */
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>The animation routine frame by frame: the values a window's animation gets, when hooks and events run, the top bar.</summary>
[Collection("Host")]
public sealed class WindowAnimationTests : WindowsTest
{
    [Theory]
    // 0.125 s frames reach 0.5 s exactly: that frame waits one more frame, then only the final 1 comes.
    [InlineData(0.125f, 1f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 4)]
    // 0.2 s frames pass 0.5 s: the end step runs in the frame that passes it.
    [InlineData(0.2f, 1f, new[] { 0f, 0.4f, 0.8f, 1f }, 2)]
    // Real time, whatever the game's time scale.
    [InlineData(0.125f, 0f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 4)]
    public void A_show_runs_on_real_time_and_ends_with_exactly_one(float frame, float timeScale, float[] values, int framesUntilDone)
    {
        // With 0.2 s frames and a 0.5 s animation, Show itself gives 0 and the first frame 0.4.
        // The second gives 0.8 and passes the end, so the final 1 follows in that same frame and
        // the count is two.
        var window = Make<PopUpP>();
        Frames(1, frame, frame * timeScale);

        window.Show();
        for (var i = 0; i < framesUntilDone; i++)
        {
            // Checked before each frame, so finishing early fails just as finishing late does
            // after the loop.
            Assert.True(Manager.IsShowingAnimation());
            Frames(1, frame, frame * timeScale);
        }

        Assert.False(Manager.IsShowingAnimation());
        Assert.Equal(values, window.Recorder!.Shows);
        Assert.Equal(["start-show", "shown"], window.Calls);
    }

    [Fact]
    public void A_first_frame_longer_than_the_animation_runs_start_and_end_within_the_call()
    {
        var window = Make<PopUpP>();
        var shown = 0;
        Manager.OnWindowShown += _ => shown++;
        // At 0.7 s this frame is longer than the whole 0.5 s, so Show can start and finish without
        // a further frame.
        Frames(1, 0.7f);

        window.Show();

        Assert.Equal([0f, 1f], window.Recorder!.Shows);
        Assert.Equal(["start-show", "shown"], window.Calls);
        Assert.Equal(1, shown);
        Assert.False(Manager.IsShowingAnimation());
    }

    [Fact]
    public void Behind_the_boots_loading_screen_a_window_is_shown_in_its_place_at_once_and_animates_again_once_it_lifts()
    {
        var boot = new CoveringBoot { Shown = true };
        App.Boot = boot;
        var covered = Make<PopUpP>();
        Frames(1, 0.125f);

        covered.Show();

        // Only the end value is given, with no 0 before it, yet both hooks still run.
        Assert.Equal([1f], covered.Recorder!.Shows);
        Assert.Equal(["start-show", "shown"], covered.Calls);
        Assert.False(Manager.IsShowingAnimation());

        // The boot's flag matters at the moment of a show, so the second window gets the full run
        // of values.
        boot.Shown = false;
        var seen = Make<PopUpQ>();
        seen.Show();
        Assert.True(Manager.IsShowingAnimation());
        Frames(4, 0.125f);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen.Recorder!.Shows);
    }

    [Fact]
    public void Hooks_and_events_run_in_their_order_and_a_window_is_shown_from_the_start_of_its_show_to_the_end_of_its_hide()
    {
        var window = Make<PopUpP>();
        // Events note either IsShown or the number of hooks run so far. "enabled:1" therefore
        // means that start-show had run and shown had not, while "shown:2" means both had.
        var order = new List<string>();
        Manager.OnWindowWillBeShown += _ => order.Add("will-show:" + window.IsShown);
        Manager.OnWindowJustEnabled += _ => order.Add("enabled:" + window.Calls.Count);
        Manager.OnWindowShown += _ => order.Add("shown:" + window.Calls.Count);
        Manager.OnWindowWillBeHidden += _ => order.Add("will-hide:" + window.IsShown);
        Manager.OnWindowHidden += _ => order.Add("hidden:" + window.IsShown);
        Frames(1);

        window.Show();
        Assert.True(window.IsShown);
        Assert.True(window.Owner.ActiveSelf);
        Settle();
        window.HandleCloseButtonClick();
        Frames(1);
        // One frame into the hide the window still counts as shown; that changes only when the
        // hide ends.
        Assert.True(window.IsShown);
        Settle();

        Assert.False(window.IsShown);
        Assert.False(window.Owner.ActiveSelf);
        Assert.Equal(["will-show:False", "enabled:1", "shown:2", "will-hide:True", "hidden:False"], order);
        Assert.Equal(["start-show", "shown", "start-hide", "hidden"], window.Calls);
        // Hiding also ends at 1: the value is the progress of the hide, not how visible the window
        // is.
        Assert.Equal(1f, window.Recorder!.Hides[^1]);
    }

    [Fact]
    public void A_window_without_animation_still_takes_the_whole_duration()
    {
        var window = Make<PopUpP>(animated: false);
        Frames(1);

        window.Show();
        Frames(4);
        // There is nothing to animate, but the hooks keep their timing: still busy after four
        // frames and done after the fifth.
        Assert.True(Manager.IsShowingAnimation());
        Frames(1);

        Assert.False(Manager.IsShowingAnimation());
        Assert.Equal(["start-show", "shown"], window.Calls);
    }

    [Fact]
    public void The_top_bar_animates_in_with_a_bar_window_and_goes_back_to_its_place_without_a_final_call()
    {
        var bars = Bar.Owner.GetComponent<ProgressRecorder>()!;
        // Points the manager's bar animation at the bar's own object, so that the recorder there
        // receives the values.
        Manager.topBarAnimation.SceneObject = Bar.Owner;
        var rest = Bar.RectTransform.LocalPosition;
        var without = Make<WindowC>(full: true);
        var with = Make<WindowA>(full: true, topBar: true);
        // A window that doesn't want the bar goes first, so the bar is hidden and has to animate
        // in for the next one.
        without.Show();
        Settle();
        Frames(1, 0.125f);

        with.Show();
        Assert.True(Bar.IsShown);
        Assert.True(Bar.canvas!.Enabled);
        // Moved away on purpose during the animation, to see that the end puts the bar back at its
        // resting place.
        Bar.RectTransform.LocalPosition = new System.Numerics.Vector3(0f, 300f, 0f);
        Frames(4, 0.125f);

        // A window would get a closing 1 here; the bar gets none, which is why its place has to be
        // restored separately.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], bars.Shows);
        Assert.Equal(rest, Bar.RectTransform.LocalPosition);

        without.Show();
        Frames(3, 0.125f);
        // After three frames the bar is still on its way out, so it must stay shown with its
        // canvas enabled until the hide is over.
        Assert.True(Bar.IsShown);
        Settle();
        Assert.False(Bar.IsShown);
        Assert.False(Bar.canvas!.Enabled);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], bars.Hides);
    }

    [Fact]
    public void The_first_full_screen_window_of_a_batch_whose_wish_differs_decides_for_the_bar()
    {
        // Both windows are full screen, so either may decide for the bar, but only this one asks
        // for it.
        var a = Make<WindowA>(full: true, topBar: true);
        var c = Make<WindowC>(full: true);

        // Bar hidden: C agrees with it and decides nothing, A then shows the bar.
        Manager.SetStack([a, c]);
        var stack = Manager.SetStack([(IWindow)c, a]);
        Settle();

        Assert.Equal(PromiseState.Resolved, stack.CurrentState);
        Assert.True(Bar.IsShown);
    }

    /// <summary>
    /// Lets a test raise and lift the boot's loading screen. IBoot is named again in the base list
    /// so that a read through the interface reaches the property below.
    /// </summary>
    private sealed class CoveringBoot : DummyBoot, IBoot
    {
        public bool Shown { get; set; }

        public bool LoadingScreenShown => Shown;
    }
}
