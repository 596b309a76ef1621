/*
 * Checks what callers get back from the manager's Show forms when a window takes arguments, gives
 * a result, or does both. MakeOwn first places a window under the manager, so Show can find it by
 * class without any registered content. The tests then play the user by calling Resolve, SetArgs
 * or HandleCloseButtonClick, and use Settle so that one show or hide is over before the next
 * begins. The nested windows record the arguments of each OnStartShowing call, which tells a
 * rebuild from a mere change of arguments.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>Windows that take arguments and give results through the manager's promise-returning shows.</summary>
[Collection("Host")]
public sealed class WindowResultTests : WindowsTest
{
    [Fact]
    public void A_result_settles_once_and_each_show_gets_a_fresh_promise()
    {
        var window = MakeOwn<AnswerWindow>();
        var first = Manager.Show<AnswerWindow, int>();
        Settle();

        window.Resolve(1);
        // Only the first answer counts: a second Resolve, a late Reject and the close button all
        // leave the value at 1.
        window.Resolve(2);
        window.Reject(new InvalidOperationException("late"));
        window.HandleCloseButtonClick();
        Settle();
        var second = Manager.Show<AnswerWindow, int>();
        Settle();
        // Goes to the promise of the latest show; the first one keeps its 1.
        window.Resolve(3);

        Assert.Equal(1, ValueOf(first));
        Assert.Equal(3, ValueOf(second));
    }

    [Fact]
    public void A_window_shown_again_before_answering_settles_only_the_second_callers_promise()
    {
        var window = MakeOwn<AskWindow>();
        var first = Manager.Show<AskWindow, string, int>("one");
        Settle();
        // Closing without an answer neither resolves nor rejects, so the first caller's promise
        // stays pending even after the window answers the second caller with 7.
        window.HandleCloseButtonClick();
        Settle();

        var second = Manager.Show<AskWindow, string, int>("two");
        Settle();
        window.Resolve(7);

        Assert.Equal(PromiseState.Pending, first.CurrentState);
        Assert.Equal(7, ValueOf(second));
        Assert.Equal(["one", "two"], window.Built);
    }

    [Fact]
    public void Arguments_are_set_before_the_show_and_the_content_is_rebuilt_at_each_show_only()
    {
        var window = MakeOwn<ArgWindow>();
        var shown = Manager.Show<ArgWindow, string>("first");
        // Resolved before Settle, so this promise reports that the window was found and told to
        // show, not that its animation ended.
        Assert.Equal(PromiseState.Resolved, shown.CurrentState);
        Settle();

        // Replaces Arguments at once but does not run OnStartShowing, so Built keeps its single
        // entry until the next show.
        window.SetArgs("changed while shown");
        Assert.Equal("changed while shown", window.Arguments);
        Assert.Equal(["first"], window.Built);
        window.HandleCloseButtonClick();
        Settle();
        // Shows through the window itself, not the manager; the new arguments must reach
        // OnStartShowing this way too.
        window.Show("second");
        Settle();

        Assert.Equal(["first", "second"], window.Built);
        Assert.Equal("second", window.Arguments);
    }

    [Fact]
    public void A_failed_lookup_rejects_every_show_form_and_the_hides_do_nothing()
    {
        var missing = Link.Create<WindowLink>("Windows/Missing");
        // The forms give promises of different types, so they are gathered under their common
        // interface to be checked together.
        var forms = new IBasePromise[]
        {
            Manager.Show(missing), Manager.Show<ArgWindow>(missing), Manager.Show<ArgWindow, string>("x", missing),
            Manager.Show<AnswerWindow, int>(missing), Manager.Show<AskWindow, string, int>("x", missing),
        };
        // Hide is called for its lack of effect: a link with no content must neither throw nor
        // touch the stack.
        Manager.Hide(missing);
        Frames(5);

        Assert.All(forms, p => Assert.Equal(PromiseState.Rejected, p.CurrentState));
        Assert.Empty(Manager.GetWindowStack());
    }

    [Fact]
    public void Settling_a_result_that_was_never_asked_for_does_nothing()
    {
        var window = MakeOwn<AnswerWindow>();
        // A plain Show asks for no result, so the Resolve below has no promise to settle and
        // Result throws instead of giving a default value.
        window.Show();
        Settle();

        window.Resolve(4);

        Assert.False(window.Resolved);
        Assert.Throws<InvalidOperationException>(() => window.Result);
    }

    /// <summary>
    /// Creates the window with a null link, which makes it the held singleton for T. Call it before
    /// any Show by class, and once per class in a test, since a second singleton of the same class
    /// is refused.
    /// </summary>
    private T MakeOwn<T>()
        where T : Window, new()
    {
        var template = SceneObject.CreateTemplate(() => TestWindows.Build<T>(false, false, true, false));
        return (T)Manager.InstantiateWindow(template.GetComponent<T>()!, null)!;
    }

    public sealed class AnswerWindow : WindowWithResult<int>;

    public sealed class ArgWindow : WindowWithArgs<string>
    {
        public List<string> Built { get; } = new();

        public override void OnStartShowing(string arguments) => Built.Add(arguments);
    }

    public sealed class AskWindow : WindowWithArgsAndResult<string, int>
    {
        public List<string> Built { get; } = new();

        public override void OnStartShowing(string arguments) => Built.Add(arguments);
    }
}
