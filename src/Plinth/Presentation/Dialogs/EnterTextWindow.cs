using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// Text entry with length limits. Confirming a text shorter than the minimum shows the toast "#too_short" and keeps
/// the window open; otherwise the text is the result. Closed without confirming, the result is rejected with an
/// <see cref="OperationCanceledException"/>, so the caller's promise always settles.
/// </summary>
[AddrSingleton]
public class EnterTextWindow : WindowWithArgsAndResult<EnterTextArgs, string>
{
    public const string TooShortKey = "#too_short";

    public InputField? textField;

    public RichText? title;

    public Button? confirmButton;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        confirmButton?.OnClick.AddListener(OnConfirmClick);
    }

    public override void OnStartShowing(EnterTextArgs arguments)
    {
        if (arguments == null)
        {
            return;
        }

        if (title != null)
        {
            title.Text = AppLocalization.Current.GetText(arguments.titleKey);
        }

        if (textField != null)
        {
            textField.CharacterLimit = arguments.characherLimit;
            textField.Text = arguments.originalText ?? string.Empty;
        }
    }

    public void OnConfirmClick()
    {
        var text = textField?.Text ?? string.Empty;
        if (text.Length < (Arguments?.minCharsAmount ?? 0))
        {
            PopUpMessage.ShowLocalized(TooShortKey);
            return;
        }

        Resolve(text);
        Hide();
    }

    public override void OnStartHiding()
    {
        if (!Resolved)
        {
            Reject(new OperationCanceledException("The text entry was closed without confirming."));
        }
    }
}
