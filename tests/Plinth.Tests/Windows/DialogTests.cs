/*
 * Exercises the general-purpose windows: dialog, message box, toast, busy window and text entry.
 * The constructor registers a template builder for each one, and the tests open them through the
 * manager or through the window's own methods. Answers come back as promises, so a typical test
 * starts a window, settles the frames, acts as the player would and then reads the promise state.
 * Clicks are either invoked on the button directly or, through Tap, sent as scripted input that
 * has to find its target on screen.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Windows;

/// <summary>The general windows from their shipped templates: dialog, message box, toast, busy window, text entry.</summary>
[Collection("Host")]
public sealed class DialogTests : WindowsTest
{
    public DialogTests()
    {
        _ = Manager;
        Content.Template<WindowLink>(typeof(DialogWindow).ToAddress(), DialogTemplates.BuildDialog);
        Content.Template<WindowLink>(typeof(PopUpWindow).ToAddress(), DialogTemplates.BuildPopUp);
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Content.Template<WindowLink>(typeof(ProcessWindow).ToAddress(), DialogTemplates.BuildProcess);
        Content.Template<WindowLink>(typeof(EnterTextWindow).ToAddress(), DialogTemplates.BuildEnterText);
        Frames(1);
    }

    [Fact]
    public void The_toast_lasts_one_second_of_real_time_even_with_the_game_paused()
    {
        PopUpMessage.ShowNoGold();
        var toast = Get<PopUpMessage>();
        Assert.True(toast.IsShown);
        Assert.Equal("#nogold", toast.messageText!.Text);

        // The zero is the game's time step, so only real time moves on. After these nine frames
        // the toast still stands with no animation running; two more frames bring it into its hide
        // animation.
        Frames(9, Frame, 0f);
        Assert.True(toast.IsShown);
        Assert.False(Manager.IsShowingAnimation());
        Frames(2, Frame, 0f);
        Assert.True(Manager.IsShowingAnimation());
        Settle();
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void A_toast_asked_for_while_shown_keeps_its_text_and_without_a_windows_module_none_shows()
    {
        PopUpMessage.ShowLocalized("first");
        Settle();
        // The first toast is still up at this point, so the second request must leave its text
        // alone.
        PopUpMessage.ShowLocalized("second");
        Settle();
        Assert.Equal("first", Get<PopUpMessage>().messageText!.Text);

        // With no ready modules the toast cannot find a windows manager, and the call has to end
        // in a logged error.
        App.ReadyModules.Clear();
        PopUpMessage.ShowNoGold();
        Assert.True(Logged(LogLevel.Error, "IWindowsManager not found! Cannot show No Gold Message"));
    }

    [Fact]
    public void A_dialog_answers_once_with_the_first_click()
    {
        var dialog = Get<DialogWindow>();
        // ShowDialog sets the texts and hands out the answer promise, while the separate Show call
        // brings the window up.
        var answer = dialog.ShowDialog("#reset_question", "#yes", "#no");
        dialog.Show();
        Settle();

        Assert.Equal(("#reset_question", "#yes", "#no"), (dialog.messageText!.Text, dialog.yesText!.Text, dialog.cancelText!.Text));
        dialog.yesButton!.OnClick.Invoke();
        // Both clicks land before any frame passes, so the window is still there for the second
        // one. The answer must stay true, as the first click has already settled it.
        dialog.cancelButton!.OnClick.Invoke();
        Settle();

        Assert.True(ValueOf(answer));
        Assert.False(dialog.IsShown);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("cover")]
    public void A_dialog_closed_without_an_answer_answers_no(string how)
    {
        var dialog = Get<DialogWindow>();
        var answer = dialog.ShowDialog("#q", "#yes", "#no");
        dialog.Show();
        Settle();

        // Each case closes the dialog by another route, without touching yes or no: its close
        // button, the back key, or a click on the cover behind it. All three must answer false and
        // hide the window.
        switch (how)
        {
            case "close":
                dialog.closeButton!.OnClick.Invoke();
                break;
            case "back":
                Host.Script!.Back();
                // Back is scripted input, so the host needs a step to process it.
                Host.Step(Frame);
                break;
            default:
                dialog.Owner.GetComponentInChildren<WindowCover>()!.OnPointerClick(null!);
                break;
        }

        Settle();
        Assert.False(ValueOf(answer));
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void Taps_reach_the_dialogs_buttons_and_its_backdrop_covers_the_top_bar()
    {
        var barImage = WindowLook.Stretched(Bar.RectTransform, "Bar Picture").Owner.AddComponent<Engine.UI.Image>();
        // As a raycast target over the whole bar, the picture could take a tap itself if the
        // dialog's backdrop did not lie above it.
        barImage.RaycastTarget = true;
        Manager.SetTopBarShown(true);
        var dialog = Get<DialogWindow>();
        var yes = dialog.ShowDialog("#q", "#yes", "#no");
        dialog.Show();
        Settle();

        Tap(Engine.UI.UIGeometry.ScreenRect(dialog.yesButton!.RectTransform!).Center);
        Settle();
        Assert.True(ValueOf(yes));

        // The same dialog instance is asked again; the new call gives a fresh promise, independent
        // of the one already answered.
        var no = dialog.ShowDialog("#q", "#yes", "#no");
        dialog.Show();
        Settle();
        // Guards the premise of the next tap: the point does lie on the bar's picture, so a false
        // answer shows that the backdrop took the tap.
        Assert.True(Engine.UI.UIGeometry.ContainsScreenPoint(barImage.RectTransform!, new System.Numerics.Vector2(20f, 20f)));
        Tap(new System.Numerics.Vector2(20f, 20f));
        Settle();
        Assert.False(ValueOf(no));
    }

    [Fact]
    public void The_message_box_shows_its_localized_key_and_ok_closes_it()
    {
        Manager.Show<PopUpWindow, string>("generic_error");
        Settle();
        var box = Get<PopUpWindow>();

        Assert.Equal("generic_error", box.messageText!.Text);
        box.okayButton!.OnClick.Invoke();
        Settle();
        Assert.False(box.IsShown);
    }

    [Fact]
    public void The_busy_window_spins_hides_on_success_and_shows_its_error_look_on_failure()
    {
        var work = Promise.Create();
        Manager.Show<ProcessWindow, IPromise>(work);
        Settle();
        var busy = Get<ProcessWindow>();
        var before = busy.progressIcon!.LocalEulerZ;
        Frames(1, 0.25f, 0f);
        // A quarter second of real time with no game time must turn the icon by 90 degrees, that
        // is one full turn per second, even while the game is paused.
        Assert.Equal(90f, Math.Abs(busy.progressIcon.LocalEulerZ - before) % 360f, 1);
        Assert.False(busy.closeButton!.Owner.ActiveSelf);

        work.Resolve();
        Settle();
        Assert.False(busy.IsShown);

        // This promise is already rejected when the window opens. Unlike success, failure must
        // keep the window up, swap the process panel and icon for the error panel, and offer the
        // close button that was hidden during the work.
        Manager.Show<ProcessWindow, IPromise>(Promise.Rejected(new InvalidOperationException("offline")));
        Settle();
        Assert.True(busy.IsShown);
        Assert.True(busy.errorPanel!.ActiveSelf);
        Assert.False(busy.processPanel!.ActiveSelf);
        Assert.False(busy.progressIcon.Owner.ActiveSelf);
        Assert.True(busy.closeButton.Owner.ActiveSelf);
    }

    [Fact]
    public void The_text_entry_refuses_a_short_text_with_the_toast_and_confirms_a_long_enough_one()
    {
        var result = Manager.Show<EnterTextWindow, EnterTextArgs, string>(new EnterTextArgs { titleKey = "#name", originalText = "Zed" });
        Settle();
        var entry = Get<EnterTextWindow>();
        Assert.Equal(("#name", "Zed"), (entry.title!.Text, entry.textField!.Text));

        // Sixteen letters go in and twelve stay, so the field cuts the text as soon as it is
        // assigned.
        entry.textField.Text = "ABCDEFGHIJKLMNOP";
        Assert.Equal("ABCDEFGHIJKL", entry.textField.Text);
        // Two letters are refused and the three of "Abe" further down are accepted, which places
        // the shortest allowed text at three.
        entry.textField.Text = "Ab";
        entry.confirmButton!.OnClick.Invoke();
        Settle();
        Assert.True(entry.IsShown);
        Assert.True(Get<PopUpMessage>().IsShown);
        Assert.Equal("#too_short", Get<PopUpMessage>().messageText!.Text);
        // A refusal must leave the promise open, so that the same window can still be confirmed
        // with a better text.
        Assert.Equal(PromiseState.Pending, result.CurrentState);

        entry.textField.Text = "Abe";
        entry.confirmButton.OnClick.Invoke();
        Settle();
        Assert.Equal("Abe", ValueOf(result));
        Assert.False(entry.IsShown);
    }

    [Fact]
    public void The_text_entry_closed_without_confirming_ends_its_promise_as_cancelled()
    {
        var result = Manager.Show<EnterTextWindow, EnterTextArgs, string>(new EnterTextArgs());
        Settle();

        Get<EnterTextWindow>().HandleCloseButtonClick();
        Settle();

        Exception? error = null;
        // The promise has already been rejected by now; Catch is used to get hold of its error.
        result.Catch(e => error = e);
        Assert.IsType<OperationCanceledException>(error);
    }

    /// <summary>
    /// Sends a scripted tap at a screen position and steps the host twice to process it. It doesn't
    /// wait for animations, so callers settle before they check whether a window has closed.
    /// </summary>
    private void Tap(System.Numerics.Vector2 position)
    {
        Host.Script!.Tap(position);
        Host.Step(Frame);
        Host.Step(Frame);
    }
}
