using System.Globalization;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Playfab;

/// <summary>One leaderboard row: position, name, score in its short form, the avatar and the score's icon.</summary>
public class LeaderboardEntryView : ElementFor<LeaderboardPlayerEntry>
{
    public RichText? displayName;

    public RichText? position;

    public RichText? score;

    public DownloadabeRawImage? avatar;

    public Image? valueIcon;

    protected override void OnSetUp(LeaderboardPlayerEntry value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (displayName != null)
        {
            // A name is the player's own text: its tags show as written, never as markup.
            displayName.Text = RichText.Escape(value.DisplayName);
        }

        if (position != null)
        {
            position.Text = value.Position.ToString(CultureInfo.InvariantCulture);
        }

        if (score != null)
        {
            score.Text = value.Score.ToString();
        }

        avatar?.SetUp(value.Avatar);
        if (valueIcon != null && value.ValueIcon != null)
        {
            valueIcon.SetSpriteAsync(value.ValueIcon);
        }
    }

    protected override void OnClicked()
    {
    }
}
