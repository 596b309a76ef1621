using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One reward as an icon with its amount, optionally with its description; the amount may carry "x" or "+".</summary>
public class RewardIcon : ElementFor<RewardLink>
{
    public RichText? descText;

    public RichText? amountText;

    public Image? rewardIcon;

    public bool insertPlusSign;

    public bool insertXSign;

    // Rows reuse their element: a slow load of an earlier reward must not overwrite the current one.
    private RewardLink? _shown;

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(RewardLink value)
    {
        _shown = value;
        if (value is not { HasValue: true })
        {
            return;
        }

        value.Load(reward => Show(value, reward), e => EngineLog.LogError("Cannot show reward " + value + ": " + e.Message));
    }

    private void Show(RewardLink link, IReward reward)
    {
        if (!IsAlive || !ReferenceEquals(link, _shown) || reward == null)
        {
            return;
        }

        if (descText != null)
        {
            descText.Text = AppLocalization.Current.GetText(reward.GetDescription());
        }

        if (amountText != null)
        {
            var amount = reward.GetAmount().ToString();
            amountText.Text = insertXSign ? "x" + amount : insertPlusSign ? "+" + amount : amount;
        }

        rewardIcon.SetSpriteAsync(reward.Icon);
    }
}
