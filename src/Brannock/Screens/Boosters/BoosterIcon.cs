/*
 * Shows one booster as an icon with its held amount, duration and, for an instant booster, its
 * first reward. Set-up writes the amount at once, but the rest waits for the booster's config,
 * which loads through a promise. The link stored in configLink ties the two steps together: a
 * config that arrives late is used only if the icon still stands for the same booster.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// A booster in stock: its icon, its one-unit duration ("∞" for one that does not run out) and how many are held; an
/// instant booster that grants rewards also shows the first reward's icon and amount.
/// </summary>
public class BoosterIcon : ElementFor<(BoosterConfigLink Link, int Amount)>
{
    public const string Forever = "\u221E";

    public RichText? durationText;

    public RichText? amountText;

    public Image? icon;

    public RichText? instantRewardAmount;

    public Image? currencyIcon;

    public SceneObject? instantRewardHolder;

    public BoosterConfigLink? configLink;

    public bool DoesLinkMatch(BoosterConfigLink link) => configLink != null && Equals(configLink, link);

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((BoosterConfigLink Link, int Amount) value)
    {
        // Stored before the load starts, because the callback compares this field with the link it
        // was started for.
        configLink = value.Link;
        if (amountText != null)
        {
            amountText.Text = value.Amount == 0 ? string.Empty : "x " + value.Amount;
        }

        value.Link.Load().Then(
            config =>
            {
                // If the icon was set up for another booster during the load, or destroyed, this
                // older result would overwrite the newer content or touch a dead object.
                if (!IsAlive || !Equals(configLink, value.Link))
                {
                    return;
                }

                if (durationText != null)
                {
                    durationText.Text = config.durationSeconds > 0 ? config.durationSeconds.ToDurationString(AppLocalization.Current) : Forever;
                }

                icon.SetSpriteAsync(config.icon);
                ShowInstantReward(config);
            },
            e => EngineLog.LogWarning("A booster icon cannot be shown: " + e.Message));
    }

    private void ShowInstantReward(BoosterConfig config)
    {
        // A layout without a reward holder skips the whole reward part.
        if (instantRewardHolder == null)
        {
            return;
        }

        var reward = config.type == BoosterType.Instant && config.instantBoosterHandler.Value is InstantRewardBoosterHandler handler
            ? handler.rewards?.FirstOrDefault()?.Value
            : null;
        // Set both ways, so a reused icon hides the reward of its previous booster.
        instantRewardHolder.SetActive(reward != null);
        if (reward == null)
        {
            return;
        }

        currencyIcon.SetSpriteAsync(reward.Icon);
        if (instantRewardAmount != null)
        {
            instantRewardAmount.Text = "+" + reward.GetAmount().ToString();
        }
    }
}
