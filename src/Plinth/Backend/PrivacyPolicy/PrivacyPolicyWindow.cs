using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.PrivacyPolicy;

/// <summary>
/// The consent window: the message with its links, an agreement toggle and the accept and deny buttons. Accept is
/// enabled only while the toggle is on. Closed by any other way than its two buttons, the answer is "no".
/// </summary>
[AddrSingleton]
public class PrivacyPolicyWindow : WindowWithArgsAndResult<PrivacyPolicyWindow.Args, bool>
{
    public Button? acceptButton;

    public Button? denyButton;

    public SimpleToggle? agreementToggle;

    public HyperLink? privacyText;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        acceptButton?.OnClick.AddListener(OnAccepClick);
        denyButton?.OnClick.AddListener(OnDenyClick);
        agreementToggle?.OnValueChanged.AddListener(OnAgreementToggleValueChanged);
    }

    public override void OnStartShowing(Args arguments)
    {
        base.OnStartShowing(arguments);
        if (privacyText?.Text is { } label)
        {
            label.Text = arguments.messageBody;
        }

        agreementToggle?.SetValue(arguments.acceptedByDefault);
        SetAcceptable(arguments.acceptedByDefault);
    }

    public void OnAgreementToggleValueChanged(bool agreed) => SetAcceptable(agreed);

    public void OnAccepClick()
    {
        Resolve(true);
        Hide();
    }

    public void OnDenyClick()
    {
        Resolve(false);
        Hide();
    }

    public override void OnStartHiding()
    {
        if (!Resolved)
        {
            Resolve(false);
        }
    }

    private void SetAcceptable(bool acceptable)
    {
        if (acceptButton != null)
        {
            acceptButton.Interactable = acceptable;
        }
    }

    /// <summary>What the window shows: whether the toggle starts on, and the message, already localized and formatted.</summary>
    public readonly record struct Args(bool acceptedByDefault, string messageBody);
}
