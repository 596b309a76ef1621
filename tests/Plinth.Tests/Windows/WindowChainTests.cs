/*
 * Tests three ways in which the manager handles several windows: chained windows that wait for one
 * another, SetStack, which replaces the whole stack, and the transition panel that covers a
 * change. Chained shows and stack changes return promises, and their states are checked between
 * steps to see what is still waiting. The transition test steps frames of 0.05 s and records the
 * panel's alpha after each, so its timing can be read from the list.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>Chained windows, replacing the stack, and the screen transition.</summary>
[Collection("Host")]
public sealed class WindowChainTests : WindowsTest
{
    [Fact]
    public void Three_chained_windows_show_one_after_another_each_once_the_one_before_has_hidden()
    {
        var p = Make<PopUpP>(close: true);
        var q = Make<PopUpQ>(close: true);
        var r = Make<PopUpR>(close: true);
        var first = Manager.ShowChained<PopUpP>();
        var second = Manager.ShowChained<PopUpQ>();
        var third = Manager.ShowChained<PopUpR>();

        // The first promise is resolved before any frame has run, so it marks the start of a show
        // and not the end of its animation.
        Assert.Equal((PromiseState.Resolved, PromiseState.Pending, PromiseState.Pending), (first.CurrentState, second.CurrentState, third.CurrentState));
        Settle();
        Assert.True(p.IsShown);
        Assert.False(q.IsShown);

        p.HandleCloseButtonClick();
        Settle();
        Assert.Equal(PromiseState.Resolved, second.CurrentState);
        Assert.Equal(PromiseState.Pending, third.CurrentState);
        // The first settle finishes the hide and lets the next window start; this one gives that
        // window time to finish showing.
        Settle();
        Assert.True(q.IsShown);

        q.HandleCloseButtonClick();
        Settle();
        Settle();
        Assert.Equal(PromiseState.Resolved, third.CurrentState);
        Assert.True(r.IsShown);
        r.HandleCloseButtonClick();
        Settle();

        // The chain is empty again: the next chained window shows at once.
        Assert.Equal(PromiseState.Resolved, Manager.ShowChained<PopUpP>().CurrentState);
    }

    [Fact]
    public void A_chained_window_that_cannot_be_got_is_skipped_with_a_log_and_the_chain_goes_on()
    {
        var p = Make<PopUpP>(close: true);
        var q = Make<PopUpQ>();
        Manager.ShowChained<PopUpP>();
        // No template exists under this path. The request joins the chain behind the first window,
        // so its failure comes up only when its turn arrives.
        var missing = Manager.ShowChained<PopUpR>(Link.Create<WindowLink>("Windows/Missing"));
        var after = Manager.ShowChained<PopUpQ>();
        Settle();

        p.HandleCloseButtonClick();
        Settle();
        // Leaves time for the missing window to fail and for the chain to move on to the one after
        // it.
        Frames(5);
        Settle();

        Assert.Equal(PromiseState.Rejected, missing.CurrentState);
        Assert.True(Logged(LogLevel.Error, "A chained window could not be shown and is skipped"));
        Assert.Equal(PromiseState.Resolved, after.CurrentState);
        Assert.True(q.IsShown);
    }

    [Fact]
    public void A_chained_window_shows_at_once_over_an_unchained_one_and_one_already_shown_waits_for_its_next_hide()
    {
        var a = Make<WindowA>(full: true);
        var p = Make<PopUpP>(close: true);
        var q = Make<PopUpQ>();
        a.Show();
        p.Show();
        Settle();

        // The window is already up, so the promise resolves at once, but it now takes a place in
        // the chain. The next request therefore waits until it hides.
        var again = Manager.ShowChained<PopUpP>();
        var next = Manager.ShowChained<PopUpQ>();
        Settle();

        Assert.Equal(PromiseState.Resolved, again.CurrentState);
        Assert.Equal(PromiseState.Pending, next.CurrentState);
        p.HandleCloseButtonClick();
        Settle();
        Settle();
        Assert.True(q.IsShown);
        // The unchained full-screen window was shown all along and never held the chain up.
        Assert.True(a.IsShown);
    }

    [Fact]
    public void Set_stack_by_class_pushes_in_order_shows_only_the_top_part_and_hides_nothing()
    {
        var a = Make<WindowA>(full: true);
        var b = Make<WindowB>(full: true);
        var p = Make<PopUpP>();
        var c = Make<WindowC>(full: true);
        c.Show();
        Settle();

        var replaced = Manager.SetStack<WindowA, WindowB, PopUpP>();
        Settle();

        Assert.Equal(PromiseState.Resolved, replaced.CurrentState);
        Assert.Equal("WindowA WindowB PopUpP", StackText());
        // The full-screen window above covers this one, so it enters the stack without being
        // shown, and none of its hooks may run.
        Assert.False(a.IsShown);
        Assert.True(b.IsShown);
        Assert.True(p.IsShown);
        // No longer in the stack, but SetStack itself doesn't hide what was on screen.
        Assert.True(c.IsShown);
        Assert.Empty(a.Calls);

        // Three replacements in a row with no frames between them, using the forms for one, two
        // and four windows; the last call decides the stack.
        Manager.SetStack<WindowA>();
        Manager.SetStack<WindowA, WindowB>();
        Manager.SetStack<WindowA, WindowB, PopUpP, WindowC>();
        Settle();
        Assert.Equal("WindowA WindowB PopUpP WindowC", StackText());
    }

    [Fact]
    public void Set_stack_by_links_follows_the_array_whatever_order_the_loads_finish_in_and_a_failure_keeps_the_stack()
    {
        // Without preloading this window needs frames to arrive, so the second link is ready first
        // although it stands later in the array.
        var slow = Content.Template<WindowLink>("Windows/Slow", () => TestWindows.Build<WindowA>(true, false, false, false), preload: false);
        var fast = Content.Template<WindowLink>("Windows/Fast", () => TestWindows.Build<PopUpP>(false, false, false, false));
        var c = Make<WindowC>(full: true);
        c.Show();
        Settle();

        var replaced = Manager.SetStack([slow, fast]);
        Assert.Equal(PromiseState.Pending, replaced.CurrentState);
        Frames(3);
        Settle();

        Assert.Equal(PromiseState.Resolved, replaced.CurrentState);
        // The order comes from the array, with its last entry on top, not from which load finished
        // first.
        Assert.Equal("WindowA PopUpP", StackText());

        // One of the two links could be loaded, but a single failure rejects the whole change and
        // the old stack must stay as it was.
        var failed = Manager.SetStack([fast, Link.Create<WindowLink>("Windows/Missing")]);
        Frames(3);
        Assert.Equal(PromiseState.Rejected, failed.CurrentState);
        Assert.Equal("WindowA PopUpP", StackText());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_transition_fades_in_a_quarter_second_runs_its_action_holds_a_quarter_and_fades_out_a_quarter(float timeScale)
    {
        var panel = Manager.transitionPanel!;
        // Stays at -1 if the action never runs. The action copies the loop counter below, which is
        // declared outside the loop so that both share it.
        var ran = -1;
        var frame = 0;
        var wait = Promise.Create();
        Frames(1, 0.05f, 0.05f * timeScale);

        var transition = Manager.MakeTransition(wait, () => ran = frame);
        Assert.True(panel.Owner.ActiveSelf);
        // Entry 0 is the alpha right after the call, so entry n belongs to frame n.
        var alphas = new List<float> { panel.Alpha };
        for (frame = 1; frame <= 30; frame++)
        {
            // The hold of a quarter second is over by frame 10, so for the last frames before this
            // only the promise keeps the panel up.
            if (frame == 12)
            {
                wait.Resolve();
            }

            Frames(1, 0.05f, 0.05f * timeScale);
            alphas.Add(panel.Alpha);
        }

        // Fade-in frames 0-4, the action at frame 5 with the panel opaque, held to frame 10 and while the promise
        // waits (frame 12), then the fade-out frames 12-16, and off.
        Assert.Equal(5, ran);
        // Each frame adds 0.05 / 0.25 = 0.2, and the same has to hold with the time scale at zero.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], alphas.Take(6).Select(a => MathF.Round(a, 3)));
        // Entries 5 to 11: the hold followed by the wait for the promise, fully opaque throughout.
        Assert.All(alphas.Skip(5).Take(7), a => Assert.Equal(1f, a, 3));
        Assert.Equal(PromiseState.Resolved, transition.CurrentState);
        Assert.False(panel.Owner.ActiveSelf);
        // Shows that the panel fades and isn't just switched off: by frame 16 its alpha must be
        // almost gone.
        Assert.True(alphas[16] < 0.25f);
    }

    [Fact]
    public void A_rejected_wait_ends_the_transition_like_a_resolved_one_and_windows_animate_under_the_panel()
    {
        var p = Make<PopUpP>();
        Frames(1, 0.05f);
        // The wait has failed before the transition even starts. The action must still run and the
        // panel must still go away, or the screen would stay covered.
        var transition = Manager.MakeTransition(Promise.Rejected(new InvalidOperationException("nope")), p.Show);
        // Two seconds leave ample room for the fades, the hold and the show animation of the
        // window.
        Frames(40, 0.05f);

        Assert.Equal(PromiseState.Resolved, transition.CurrentState);
        Assert.True(p.IsShown);
        Assert.False(Manager.transitionPanel!.Owner.ActiveSelf);
    }
}
