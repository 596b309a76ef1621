/*
 * Shows one day of the daily gift cycle. Setting up the view loads the day's asset, then its first
 * reward, and fills in the icon and amount when both have arrived. The three look setters are
 * independent of each other and of that loading, so the caller must switch off the old look when
 * it switches on a new one.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.DailyReward;

/// <summary>One day of the cycle: the icon and amount of its first reward, and one of three looks (available, current, taken).</summary>
public class DailyRewardItemView : ElementFor<DailyRewardLink>
{
    public static readonly Color DimmedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public RichText? rewardAmountText;

    public Image? icon;

    /// <summary>The day's label ("Day 3"); set by the window from the view's place in the cycle.</summary>
    public RichText? dayText;

    public SceneObject[] currentRewardBg = [];

    public SceneObject[] takenRewardBg = [];

    public SceneObject[] availableRewardBg = [];

    public Image[] imagesToDim = [];

    public void SetAvailable(bool on) => SetActive(availableRewardBg, on);

    public void SetCurrent(bool on) => SetActive(currentRewardBg, on);

    /// <summary>
    /// Also tints the amount and the listed images. Switching off restores plain white, not the
    /// colours they had before.
    /// </summary>
    public void SetTaken(bool on)
    {
        var colour = on ? DimmedColor : Color.White;
        if (rewardAmountText != null)
        {
            rewardAmountText.Color = colour;
        }

        foreach (var image in imagesToDim ?? [])
        {
            image.Color = colour;
        }

        SetActive(takenRewardBg, on);
    }

    /// <summary>
    /// A click on a day does nothing in this view.
    /// </summary>
    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(DailyRewardLink value)
    {
        value.Load().Then(
            day =>
            {
                // Later rewards of the day are not shown: with coins then gems, only the coins
                // appear. A null or empty list, or an unset first link, leaves icon and amount as
                // they were.
                var first = day.rewardItems?.FirstOrDefault();
                if (first is not { HasValue: true })
                {
                    return;
                }

                first.Load().Then(reward =>
                {
                    // The load can finish after the view was destroyed; its elements must not be
                    // touched then.
                    if (!IsAlive)
                    {
                        return;
                    }

                    icon.SetSpriteAsync(reward.Icon);
                    if (rewardAmountText != null)
                    {
                        rewardAmountText.Text = reward.GetAmount().Value.ToPrettyString();
                    }
                });
            },
            e => EngineLog.LogWarning("A daily gift cannot be shown: " + e.Message));
    }

    private static void SetActive(SceneObject[]? objects, bool on)
    {
        // A null array counts as empty, so a look without objects is allowed.
        foreach (var item in objects ?? [])
        {
            item.SetActive(on);
        }
    }
}
