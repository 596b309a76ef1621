using Engine;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>One leaderboard: its backend statistic, its title, its row icon, how many rows a fetch asks for, how often the score is posted.</summary>
[PrewarmAsset]
public class PlayfabLeaderboardConfig : DataAsset
{
    /// <summary>The icon beside each row's score.</summary>
    public SpriteLink valueIcon = new();

    /// <summary>The localization key of the title.</summary>
    public string titleKey = string.Empty;

    /// <summary>The backend statistic; also the leaderboard's id.</summary>
    public string id = string.Empty;

    /// <summary>Rows a global or friends fetch asks for; requests ask for at most 100.</summary>
    public int maxResultsCount = 100;

    /// <summary>Least seconds of game time between two throttled posts.</summary>
    public int scorePostFrequency = 60;
}
