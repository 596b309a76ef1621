using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// A random reward for sale: its description, and a roll at every tap of its buy button before the confirmation or
/// purchase, so the reward granted is always the one rolled; a successful purchase shows what it gave.
/// </summary>
public class RandomRewardShopItemView : ShopItemView
{
    public RichText? descText;

    private bool _rolling;

    public override void Init()
    {
        base.Init();
        if (!_rolling && buyButton != null)
        {
            _rolling = true;
            buyButton.OnBeforePurchase += Roll;
            OnPurchased += ShowResult;
        }
    }

    public static void Roll(ShopItemLink item)
    {
        ArgumentNullException.ThrowIfNull(item);
        (item.Value as RandomRewardShopItem)?.RollReward();
    }

    private static void ShowResult(TransactionResult result, ShopItemLink item)
    {
        if (result == TransactionResult.Success && item != null)
        {
            AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<RandomPurchaseResultWindow, ShopItemLink>(item);
        }
    }

    protected override void OnItemLoaded(ShopItem item)
    {
        if (descText != null && Value != null)
        {
            descText.Text = AppLocalization.Current.GetText(Value.GetName() + "_desc");
        }
    }
}
