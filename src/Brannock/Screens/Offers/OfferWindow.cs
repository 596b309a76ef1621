/*
 * Fills a pop-up for the offer passed as its argument. Init hooks the buy button once; each
 * showing sets that button up at once and adds the title, icon and rewards when the offer has
 * loaded. A successful purchase reported by the button hides the window.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A special offer's own window: its title, icon and rewards, and the buy button; a successful purchase closes it.</summary>
public class OfferWindow : WindowWithArgs<ShopItemLink>, ISpecialOfferTag
{
    public BuyShopItemButton? buyButton;

    public RichText? titleText;

    public Image? iconImage;

    public ElementSet? rewards;

    /// <summary>
    /// Keeps a repeated Init from subscribing twice, which would run OnPurchased twice for one
    /// purchase.
    /// </summary>
    private bool _listening;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        if (!_listening && buyButton != null)
        {
            _listening = true;
            buyButton.OnPurchased += OnPurchased;
        }
    }

    public override void OnStartShowing(ShopItemLink arguments)
    {
        if (arguments == null)
        {
            return;
        }

        buyButton?.SetUp(arguments);
        arguments.Load().Then(
            item =>
            {
                // The window may have been destroyed or shown for another offer while this one
                // loaded; the late result must not overwrite the newer contents.
                if (!IsAlive || !Equals(Arguments, arguments))
                {
                    return;
                }

                if (titleText != null)
                {
                    // The text key is built from the link's name: an offer named "starter" needs
                    // the key "starter_title".
                    titleText.Text = AppLocalization.Current.GetText(arguments.GetName() + "_title");
                }

                iconImage?.SetSpriteAsync(item.icon);
                rewards?.SetUp<RewardText, RewardLink>(item.rewards ?? []);
            },
            e => EngineLog.LogError("Offer " + arguments + " cannot be shown: " + e.Message));
    }

    private void OnPurchased(TransactionResult result)
    {
        // A purchase can complete after the player has closed the window, and then there is
        // nothing to hide.
        if (result == TransactionResult.Success && IsShown)
        {
            Hide();
        }
    }
}
