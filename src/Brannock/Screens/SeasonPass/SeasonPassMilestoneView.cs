/*
 * Fills one row of the pass track from a season pass and a milestone index, and reports taps back
 * as events. SetUp keeps the pair, switches the premium states and claim buttons, and hands both
 * reward lists to their element sets, with GetRewards adding the claimed flag to each reward. The
 * row claims nothing itself: OnClaim and OnRewardClick only tell listeners what was tapped, so a
 * change in the pass shows after SetUp runs again.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.SeasonPass;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One milestone of the track: its number, its progress, the free and premium rewards and their claim buttons.</summary>
public class SeasonPassMilestoneView : Behaviour
{
    public Button? claimPremiumButton;

    public Button? claimFreeButton;

    public RichText? indexText;

    public ProgressBar progress = new();

    public ElementSet? freeFewards;

    public ElementSet? premiumFewards;

    public SceneObject[] premiumPurchasedState = [];

    public SceneObject[] premiumLockedState = [];

    private (ISeasonPass? seasonPass, int index) value;

    public event Action<(int index, bool premium)> OnClaim = static _ => { };

    public event Action<(SeasonPassMilestoneRewardView view, RewardLink reward, bool claimed, int targetPoints)> OnRewardClick = static _ => { };

    public (ISeasonPass? SeasonPass, int Index) Value => value;

    public void SetUp((ISeasonPass seasonPass, int index) row)
    {
        // Stored before anything else, because GetRewards and the claim handlers read the pass and
        // the index from this field.
        value = row;
        var (seasonPass, index) = row;
        var (milestone, fraction) = seasonPass.GetMilestone(index);
        var premium = seasonPass.PremiumPassPurchased.Value;
        foreach (var state in premiumLockedState ?? [])
        {
            state.SetActive(!premium);
        }

        foreach (var state in premiumPurchasedState ?? [])
        {
            state.SetActive(premium);
        }

        if (indexText != null)
        {
            // The index counts from zero and the display from one: index 0 shows 1.
            indexText.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (progress.HasValue)
        {
            progress.Value!.SetUp(fraction);
        }

        claimFreeButton?.Owner.SetActive(seasonPass.IsMilestoneRewardAvailable(index, false));
        claimPremiumButton?.Owner.SetActive(seasonPass.IsMilestoneRewardAvailable(index, true));
        // Without a milestone there are no rewards to list; the number, progress and buttons are
        // already set by then.
        if (milestone == null)
        {
            return;
        }

        freeFewards?.Owner.SetActive(milestone.freeRewards.Count > 0);
        premiumFewards?.Owner.SetActive(milestone.premiumRewards.Count > 0);
        freeFewards?.SetUp<SeasonPassMilestoneRewardView, (RewardLink, bool, int, int)>(GetRewards(false, milestone).ToList(), HandleRewardClick);
        premiumFewards?.SetUp<SeasonPassMilestoneRewardView, (RewardLink, bool, int, int)>(GetRewards(true, milestone).ToList(), HandleRewardClick);
    }

    /// <summary>
    /// The claimed flag is asked for once per side, so all rewards of a side carry the same one;
    /// without a pass it is false. As an iterator this runs, null check included, only when
    /// enumerated, which SetUp does at once with ToList.
    /// </summary>
    public IEnumerable<(RewardLink reward, bool claimed, int targetPoint, int milestoneIndex)> GetRewards(bool premium, Milestone milestone)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        var claimed = value.seasonPass?.IsMilestoneRewardClaimed(value.index, premium) ?? false;
        foreach (var reward in premium ? milestone.premiumRewards : milestone.freeRewards)
        {
            yield return (reward, claimed, milestone.targetPoints, milestone.Index);
        }
    }

    protected override void OnCreate()
    {
        claimFreeButton?.OnClick.AddListener(OnFreeClaimClick);
        claimPremiumButton?.OnClick.AddListener(OnPremiumClaimClick);
    }

    private void OnFreeClaimClick() => OnClaim((value.index, false));

    private void OnPremiumClaimClick() => OnClaim((value.index, true));

    private void HandleRewardClick(ElementFor<(RewardLink reward, bool claimed, int targetPoint, int milestoneIndex)> element)
    {
        if (element is SeasonPassMilestoneRewardView view)
        {
            OnRewardClick((view, element.Value.reward, element.Value.claimed, element.Value.targetPoint));
        }
    }
}
