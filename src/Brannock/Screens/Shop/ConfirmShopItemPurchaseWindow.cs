using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>Asks before a shop item is bought: the price view's button answers yes; any other way out answers no.</summary>
public class ConfirmShopItemPurchaseWindow : WindowWithArgsAndResult<ShopItemLink, bool>
{
    public PriceView? price;

    public RichText? itemTitle;

    public override void OnStartShowing(ShopItemLink arguments)
    {
        if (arguments?.Value is not { } item)
        {
            return;
        }

        price?.Init(item.price, OnConfirmClick, 0f);
        if (itemTitle != null)
        {
            itemTitle.Text = AppLocalization.Current.GetText(arguments.GetName() + "_title");
        }
    }

    public void OnConfirmClick()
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
