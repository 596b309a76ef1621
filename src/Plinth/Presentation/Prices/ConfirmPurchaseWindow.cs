using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// Asks the player to confirm paying a price: the price view's button confirms (true, then the window hides); a
/// window closed any other way answers false, so the caller never waits for ever.
/// </summary>
public class ConfirmPurchaseWindow : WindowWithArgsAndResult<PriceLink, bool>
{
    public const string TitleKey = "purchase_confirmation_title";

    /// <summary>Optional: the localized question with the price's text as its argument.</summary>
    public RichText? message;

    public PriceView? price;

    public override void OnStartShowing(PriceLink arguments)
    {
        if (arguments == null)
        {
            return;
        }

        price?.Init(arguments, OnConfirmClick, 0f);
        if (message != null)
        {
            message.Text = AppLocalization.Current.GetText(TitleKey, PriceTexts.Display(arguments.GetPriceString(0f)));
        }
    }

    public virtual void OnConfirmClick()
    {
        if (!Resolved)
        {
            Resolve(true);
        }

        Hide();
    }

    public override void OnStartHiding()
    {
        if (!Resolved)
        {
            Resolve(false);
        }
    }
}
