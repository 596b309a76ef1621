using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>
/// Sequences of stack changes and what they leave: the stack (bottom first), the shown windows, the end events of
/// the last step ("+X" shown, "-X" hidden, in the order raised) and whether the top bar is shown. A, B: full-screen
/// with the top bar and a close button; C: full-screen, no bar, no close button; p: pop-up with a close button; q:
/// pop-up without one. Steps: a name shows it, "-X" is its Hide(), "x:X" its close button, "top" hides the top
/// full-screen window, "all" hides everything, "back" presses the back key; "&amp;" joins steps run without waiting
/// for the animations in between.
/// </summary>
[Collection("Host")]
public sealed class WindowStackTests : WindowsTest
{
    private readonly Dictionary<string, TestWindow> _windows = new();
    private readonly List<string> _events = new();

    public WindowStackTests()
    {
        _windows["A"] = Make<WindowA>(full: true, topBar: true, close: true);
        _windows["B"] = Make<WindowB>(full: true, topBar: true, close: true);
        _windows["C"] = Make<WindowC>(full: true);
        _windows["p"] = Make<PopUpP>(close: true);
        _windows["q"] = Make<PopUpQ>();
        Manager.OnWindowShown += w => _events.Add("+" + Short(w));
        Manager.OnWindowHidden += w => _events.Add("-" + Short(w));
    }

    [Theory]
    // Pop-ups over a full-screen window leave the stack with it; the old window stays in the stack, hidden.
    [InlineData("A p B", "A B", "B", "-p -A +B", true)]
    [InlineData("A p B top", "A", "A", "-B +A", true)]
    [InlineData("A p C", "A C", "C", "-p -A +C", false)]
    // Only the shown top full-screen window hides; the one below comes back.
    [InlineData("A B -A", "A B", "B", "", true)]
    [InlineData("A B -B", "A", "A", "-B +A", true)]
    // A pop-up below another leaves the stack alone; the one above stays.
    [InlineData("A p q -p", "A q", "A q", "-p", true)]
    [InlineData("p q top", "", "", "-q -p", false)]
    // A hidden window lower in the stack is pushed again.
    [InlineData("A B A", "A B A", "A", "-B +A", true)]
    // The back key closes only a top window with a close button, through its close request.
    [InlineData("A p back", "A", "A", "-p", true)]
    [InlineData("A q back", "A q", "A q", "", true)]
    [InlineData("C back", "C", "C", "", false)]
    [InlineData("A back", "", "", "-A", true)]
    [InlineData("A x:A", "", "", "-A", true)]
    // Requests during an animation: a hide waits for the show; the back key and close buttons are ignored.
    [InlineData("A&-A", "", "", "+A -A", true)]
    [InlineData("A p&back", "A p", "A p", "+p", true)]
    [InlineData("A p&x:p", "A p", "A p", "+p", true)]
    // The bar follows the full-screen window that comes on top.
    [InlineData("C A", "C A", "A", "-C +A", true)]
    [InlineData("A C", "A C", "C", "-A +C", false)]
    [InlineData("A p all", "", "", "-A -p", true)]
    public void A_sequence_leaves_the_stack_the_shown_windows_the_events_and_the_top_bar(string steps, string stack, string shown, string lastEvents, bool bar)
    {
        var groups = steps.Split(' ');
        for (var i = 0; i < groups.Length; i++)
        {
            if (i == groups.Length - 1)
            {
                _events.Clear();
            }

            foreach (var step in groups[i].Split('&'))
            {
                Run(step);
            }

            Settle();
        }

        Assert.Equal(stack, string.Join(" ", Manager.GetWindowStack().Reverse().Select(Short)));
        Assert.Equal(shown, string.Join(" ", _windows.Where(w => w.Value.IsShown).Select(w => w.Key)));
        Assert.Equal(lastEvents, string.Join(" ", _events));
        Assert.Equal(bar, Bar.IsShown);
    }

    [Fact]
    public void Two_shows_in_one_frame_run_one_after_the_other()
    {
        Frames(1);
        _windows["p"].Show();
        _windows["q"].Show();

        Assert.True(_windows["p"].IsShown);
        Assert.False(_windows["q"].IsShown);
        Frames(5);
        Assert.False(_windows["q"].IsShown);
        Frames(1);
        Assert.True(_windows["q"].IsShown);
        Assert.Equal(["+p"], _events);
    }

    [Fact]
    public void A_pop_ups_close_button_hides_it_at_once_but_its_Hide_waits_for_the_next_frame_step()
    {
        _windows["p"].Show();
        _windows["q"].Show();
        Settle();

        _windows["p"].HandleCloseButtonClick();
        _windows["q"].Hide();

        Assert.Contains("start-hide", _windows["p"].Calls);
        Assert.DoesNotContain("start-hide", _windows["q"].Calls);
        Settle();
        Assert.Contains("start-hide", _windows["q"].Calls);
        Assert.Equal("", StackText());
    }

    [Fact]
    public void Stack_queries_read_the_stack_and_only_stacked_windows_count_as_shown()
    {
        Assert.Null(Manager.GetTopWindow());
        Assert.Null(Manager.GetBottomWindow());
        Run("A");
        Run("p");
        Settle();

        Assert.Same(_windows["p"], Manager.GetTopWindow());
        Assert.Same(_windows["A"], Manager.GetBottomWindow());
        Assert.True(Manager.AnyWindowShown(CanvasType.Window));
        Assert.False(Manager.AnyWindowShown(CanvasType.HUD));

        // Put back on the stack without hiding, then dropped from it: still shown, but no longer counted.
        Manager.SetStack([_windows["C"]]);
        Settle();
        Assert.True(_windows["A"].IsShown);
        Manager.HideAll();
        Settle();
        Assert.False(Manager.AnyWindowShown(CanvasType.Window));
    }

    [Fact]
    public void Showing_a_null_window_logs_and_changes_nothing()
    {
        Manager.Show((Window)null!);

        Assert.True(Logged(Engine.LogLevel.Error, "Cannot show window! Argument is null"));
        Assert.Equal(0, Manager.QueuedActionCount);
    }

    private static string Short(IWindow window) => ((Window)window).Owner.Name switch
    {
        "WindowA" => "A",
        "WindowB" => "B",
        "WindowC" => "C",
        "PopUpP" => "p",
        "PopUpQ" => "q",
        var other => other,
    };

    private void Run(string step)
    {
        switch (step)
        {
            case "top":
                Manager.HideTopFullScreenWindow();
                break;
            case "all":
                Manager.HideAll();
                break;
            case "back":
                Host.Script!.Back();
                Host.Step(Frame);
                break;
            case var s when s.StartsWith("x:", StringComparison.Ordinal):
                _windows[s[2..]].HandleCloseButtonClick();
                break;
            case var s when s.StartsWith('-'):
                _windows[s[1..]].Hide();
                break;
            default:
                _windows[step].Show();
                break;
        }
    }
}
