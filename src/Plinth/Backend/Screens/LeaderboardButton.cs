/*
 * Writes a leaderboard's localized title into the text when the element is set up; a missing text
 * is skipped, a null leaderboard throws, and clicks do nothing here.
 */
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Playfab;

/// <summary>A list element naming one leaderboard by its localized title.</summary>
public class LeaderboardButton : ElementFor<ILeaderboard>
{
    public RichText? nameText;

    protected override void OnSetUp(ILeaderboard value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (nameText != null)
        {
            nameText.Text = AppLocalization.Current.GetText(value.GetTitle());
        }
    }

    protected override void OnClicked()
    {
    }
}
