using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One reward of a milestone: its description, its icon once loaded, and the mark once claimed.</summary>
public class SeasonPassMilestoneRewardView : ElementFor<(RewardLink reward, bool claimed, int targetPoint, int milestoneIndex)>
{
    public RichText? descText;

    public Image? icon;

    public SceneObject? claimedState;

    // Rows reuse their elements: a slow load of an earlier reward must not overwrite the current one.
    private RewardLink? _shown;

    protected override void OnSetUp((RewardLink reward, bool claimed, int targetPoint, int milestoneIndex) value)
    {
        claimedState?.SetActive(value.claimed);
        var link = value.reward;
        _shown = link;
        if (link is not { HasValue: true })
        {
            return;
        }

        link.Load(
            reward =>
            {
                if (!IsAlive || !ReferenceEquals(link, _shown) || reward == null)
                {
                    return;
                }

                if (descText != null)
                {
                    descText.Text = AppLocalization.Current.GetText(reward.GetDescription());
                }

                icon.SetSpriteAsync(reward.Icon);
            },
            e => EngineLog.LogError("Cannot show reward " + link + ": " + e.Message));
    }

    protected override void OnClicked()
    {
    }
}
