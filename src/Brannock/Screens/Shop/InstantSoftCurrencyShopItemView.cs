using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Boosters;
using Plinth.ShopManager;

namespace Brannock.Screens;

/// <summary>
/// A booster that pays out income at once: the gold it grants now ("+" and the amount, which follows the production
/// speed and is read again each time the row becomes visible) and the minutes of income that makes.
/// </summary>
public class InstantSoftCurrencyShopItemView : ShopItemView
{
    public RichText? amountText;

    public RichText? durationText;

    public Image? currencyIcon;

    private InstantSoftCurrencyReward? _reward;

    public InstantSoftCurrencyReward? Reward => _reward;

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowAmount();
    }

    protected override void OnItemLoaded(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Gold packs grant the income directly; an instant booster wraps the same reward in its handler.
        _reward = item.GetAllRewards().FirstOrDefault() switch
        {
            InstantSoftCurrencyReward direct => direct,
            BoosterReward { booster.Value.instantBoosterHandler.Value: InstantRewardBoosterHandler handler } =>
                handler.rewards?.FirstOrDefault()?.Value as InstantSoftCurrencyReward,
            _ => null,
        };
        if (_reward == null)
        {
            return;
        }

        currencyIcon.SetSpriteAsync(_reward.Icon);
        if (durationText != null)
        {
            durationText.Text = _reward.GetDurationSeconds().ToDurationString(AppLocalization.Current);
        }

        ShowAmount();
    }

    private void ShowAmount()
    {
        if (_reward != null && amountText != null)
        {
            amountText.Text = "+" + _reward.GetAmount().ToString();
        }
    }
}
