using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>A message box: the localized text of its argument key and an OK button that closes it.</summary>
[AddrSingleton]
public class PopUpWindow : WindowWithArgs<string>
{
    public RichText? messageText;

    public Button? okayButton;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        okayButton?.OnClick.AddListener(Hide);
    }

    public override void OnStartShowing(string arguments)
    {
        if (messageText != null)
        {
            messageText.Text = AppLocalization.Current.GetText(arguments);
        }
    }
}
