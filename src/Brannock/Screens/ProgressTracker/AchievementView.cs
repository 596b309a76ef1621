/*
 * Adds two things to the shared progress row: claiming through the tracker's achievement calls,
 * and stars for achievements with more than one step.
 */
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>An achievement row; a ladder of several steps shows its steps as stars, the claimed ones lit.</summary>
public class AchievementView : BaseProgressView<AchievementConfig, AchievementData>
{
    public StarBar? starBar;

    public IWindowsManager? windowsManager;

    private readonly Action<(AchievementConfig, AchievementData)> _onClaim;

    public AchievementView() =>
        _onClaim = value => Claim(value, static (tracker, id) => tracker.ClaimAchievementReward(id), static tracker => tracker.GetAchievements());

    public override void Init()
    {
        base.Init();
        windowsManager = AppAccess.Current()?.GetModule<IWindowsManager>();
        // Removing before adding keeps a repeated Init from sending one claim twice.
        OnClaimClicked -= _onClaim;
        OnClaimClicked += _onClaim;
    }

    protected override void OnSetUp((AchievementConfig, AchievementData) value)
    {
        var status = SetUpRow(value);
        var (config, data) = value;
        var steps = config.steps.Length;
        if (starBar == null)
        {
            return;
        }

        starBar.Owner.SetActive(steps > 1);
        // Lit stars, then all stars. With 3 steps, currentStep 1 gives (1, 3) and a rewarded row
        // (3, 3); Min keeps a currentStep past the end from lighting more than exist.
        starBar.SetUp(status == ProgressItemStatus.Rewarded ? (steps, steps) : (Math.Min(data.currentStep, steps), steps));
    }
}
