using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The yes-or-no dialog. <see cref="ShowDialog"/> fills it and hands back the answer's promise; the caller shows it.
/// A dialog closed any other way (close button, back key, backdrop, hidden by another window) answers no, so the
/// caller never waits for ever.
/// </summary>
[AddrSingleton]
public class DialogWindow : Window
{
    public RichText? messageText;

    public RichText? cancelText;

    public RichText? yesText;

    public Button? yesButton;

    public Button? cancelButton;

    private Promise<bool>? _promise;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        cancelButton?.OnClick.AddListener(OnCancelClick);
        yesButton?.OnClick.AddListener(OnYesClick);
    }

    /// <summary>Fills the texts from their keys and makes a new answer promise (an earlier one is dropped unsettled).</summary>
    public IPromise<bool> ShowDialog(string messageKey, string yesKey, string cancelKey)
    {
        _promise = Promise<bool>.Create();
        SetText(messageText, messageKey);
        SetText(cancelText, cancelKey);
        SetText(yesText, yesKey);
        return _promise;
    }

    public void OnYesClick() => Answer(true);

    public void OnCancelClick() => Answer(false);

    public override void OnStartHiding() => Settle(false);

    private static void SetText(RichText? text, string key)
    {
        if (text != null)
        {
            text.Text = AppLocalization.Current.GetText(key);
        }
    }

    private void Answer(bool yes)
    {
        Settle(yes);
        Hide();
    }

    private void Settle(bool yes)
    {
        var promise = _promise;
        if (promise == null)
        {
            return;
        }

        _promise = null;
        promise.Resolve(yes);
    }
}
