using Brannock.Core;
using Plinth.Core;
using Plinth.DailyReward;

namespace Brannock.Scenes;

/// <summary>
/// For development scenes that open something over the running game: claims the start of play's daily gift as soon as
/// it shows and tells when the start of play is over (its last window shown), so what the scene opens stays on top.
/// </summary>
internal sealed class StartOfPlayGift
{
    private bool _claimed;

    /// <summary>Called every frame; true once the gift is claimed (or none was due) and the start of play has ended.</summary>
    public bool IsPast(IWindowsManager windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        if (!_claimed)
        {
            if (windows.GetTopWindow() is DailyRewardWindow { IsShown: true } gift && !windows.IsShowingAnimation())
            {
                _claimed = true;
                gift.claimButton?.OnClick.Invoke();
            }
            else if (App.Core?.GetModule<IDailyRewardManager>() is { Processed.Value: true })
            {
                _claimed = true;
            }

            return false;
        }

        // The start of play ends with the offline revenue: wait for all of it.
        return App.Core?.GetModule<IUIManager>() is not UIManager { StartSequence.CurrentState: PromiseState.Pending } && !windows.IsShowingAnimation();
    }
}
