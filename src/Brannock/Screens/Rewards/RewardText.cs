/*
 * Loads the reward behind a link and writes its localized description and icon into the row once
 * the load ends. An empty link starts no load and leaves the row's present text and icon.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One reward as its description beside its icon (the rows of a task list).</summary>
public class RewardText : ElementFor<RewardLink>
{
    public GenericText rewardText = new();

    public GenericImage rewardIcon = new();

    /// <summary>
    /// The link set up last; a load that ends for an earlier one is dropped, since rows may be
    /// reused.
    /// </summary>
    private RewardLink? _shown;

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(RewardLink value)
    {
        // Stored before the empty check, so that an empty link also cancels the effect of a load
        // still running.
        _shown = value;
        if (value is not { HasValue: true })
        {
            return;
        }

        value.Load(
            reward =>
            {
                if (!IsAlive || !ReferenceEquals(value, _shown) || reward == null)
                {
                    return;
                }

                if (rewardText.Value is { } text)
                {
                    text.Text = AppLocalization.Current.GetText(reward.GetDescription());
                }

                rewardIcon.Value?.SetSprite(reward.Icon);
            },
            e => EngineLog.LogError("Cannot show reward " + value + ": " + e.Message));
    }
}
