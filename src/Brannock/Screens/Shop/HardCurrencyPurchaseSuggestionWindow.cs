using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// Not enough gems: tells how many are missing and offers the smallest pack (of those listed in ascending amount)
/// that covers the price, the last one when none does. A successful purchase closes it.
/// </summary>
public class HardCurrencyPurchaseSuggestionWindow : WindowWithArgs<BigNumber>
{
    public const string TitleKey = "get_needed_amount_here";

    public SuggestedItem[] itemsToSuggest = [];

    public HardCurrencyShopItemView? itemView;

    public RichText? titleText;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        if (itemView != null)
        {
            itemView.Init();
            itemView.OnPurchased += (result, _) =>
            {
                if (result == TransactionResult.Success && IsShown)
                {
                    Hide();
                }
            };
        }
    }

    public override void OnStartShowing(BigNumber arguments)
    {
        base.OnStartShowing(arguments);
        if (titleText != null)
        {
            var have = AppAccess.Current()?.GetModule<IIdleGameModule>()?.HardFunds?.Amount.Value ?? default;
            titleText.Text = AppLocalization.Current.GetText(TitleKey, (arguments - have).ToString());
        }

        if (Pick(itemsToSuggest, arguments) is { } pick)
        {
            itemView?.SetUp(pick.item);
        }
    }

    /// <summary>The first pack whose amount covers the need, else the last; none when the list is empty.</summary>
    public static SuggestedItem? Pick(IReadOnlyList<SuggestedItem> items, BigNumber needed)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items.FirstOrDefault(s => s.amount >= needed) ?? (items.Count > 0 ? items[^1] : null);
    }
}
